/*
 * Holds the shipped molecules' coordinates to two standards: the 3D places against measured bond
 * lengths and angles, and the flat x-y places against the rules for a readable structure drawing.
 * The tests share one static molecule list and only read it. Bonds refer to atoms by index into
 * the molecule's atom list, so each check first turns those indexes into vectors through P for 3D
 * or P2 for the flat drawing. Failure messages name the formula, since most tests loop over the
 * whole list.
 */
using System.Numerics;
using Valence.Chemistry;
using Valence.Content;

namespace Valence.Tests.Covalent;

/// <summary>The 3D places of the shipped molecules must be their real shapes: bond lengths and angles.</summary>
[Collection(nameof(MoleculeGeometryTests))]
public class MoleculeGeometryTests
{
    private static readonly IReadOnlyList<MoleculeDefinition> s_molecules = TestContent.Shipped.Molecules;

    /// <summary>
    /// Needs a Position3D of at least three numbers and throws on null, so a molecule without 3D
    /// places must be caught before this is called.
    /// </summary>
    private static Vector3 P(MoleculeAtom a) => new(a.Position3D![0], a.Position3D[1], a.Position3D[2]);

    // Ranges of measured bond lengths in ångströms, by the two elements (in alphabetical order) and the bond order.
    private static readonly Dictionary<string, (float Min, float Max)> s_lengths = new()
    {
        ["H-H1"] = (0.73f, 0.75f), ["Cl-Cl1"] = (1.98f, 2.00f), ["O-O2"] = (1.20f, 1.22f), ["N-N3"] = (1.09f, 1.11f),
        ["Cl-H1"] = (1.26f, 1.29f), ["H-O1"] = (0.94f, 0.98f), ["H-S1"] = (1.33f, 1.35f), ["O-O1"] = (1.45f, 1.49f),
        ["H-N1"] = (1.00f, 1.03f), ["H-P1"] = (1.41f, 1.43f), ["C-H1"] = (1.05f, 1.12f), ["H-Si1"] = (1.47f, 1.49f),
        ["C-O2"] = (1.15f, 1.22f), ["C-S2"] = (1.54f, 1.57f), ["C-N3"] = (1.15f, 1.17f), ["C-C3"] = (1.19f, 1.21f),
        // A C-C single bond beside a double bond is shorter (1.50 in propene) than between two saturated carbons;
        // a C-O single bond of an acid (1.34 to 1.36) shorter than that of an alcohol (1.43).
        ["C-C2"] = (1.33f, 1.35f), ["C-C1"] = (1.50f, 1.55f), ["C-O1"] = (1.33f, 1.44f),
        ["F-H1"] = (0.91f, 0.93f), ["F-F1"] = (1.40f, 1.42f), ["Br-Br1"] = (2.27f, 2.29f), ["I-I1"] = (2.66f, 2.67f),
        ["Br-H1"] = (1.40f, 1.42f), ["C-Cl1"] = (1.72f, 1.79f), ["C-O3"] = (1.12f, 1.14f), ["Cl-O1"] = (1.68f, 1.70f),
        ["Cl-P1"] = (2.03f, 2.05f), ["N-O1"] = (1.42f, 1.44f), ["N-O2"] = (1.16f, 1.18f), ["C-N1"] = (1.46f, 1.48f),
        ["N-N1"] = (1.44f, 1.46f),
    };

    [Fact]
    public void Every_atom_has_a_3D_place_every_bond_its_real_length_and_each_molecule_turns_about_its_centre()
    {
        foreach (var m in s_molecules)
        {
            // Comes before the distance checks because P would otherwise fail with a bare null
            // reference that doesn't name the molecule.
            Assert.All(m.Atoms, a => Assert.True(a.Position3D != null, $"{m.Formula}: an atom has no pos3d"));
            foreach (var b in m.Bonds)
            {
                // Sorting makes the key independent of the direction in which the bond was
                // written: an O to C double bond and a C to O one both give "C-O2". Ordinal order
                // is needed to match the table, whose keys put "C" before "Cl" and "Cl" before
                // "H".
                var pair = new[] { m.Atoms[b.From].Symbol, m.Atoms[b.To].Symbol }.Order(StringComparer.Ordinal).ToArray();
                string key = $"{pair[0]}-{pair[1]}{b.Order}";
                // A new kind of bond in the shipped content fails here until a range for it is
                // added to the table.
                Assert.True(s_lengths.TryGetValue(key, out var range), $"{m.Formula}: no reference length for {key}");
                float length = Vector3.Distance(P(m.Atoms[b.From]), P(m.Atoms[b.To]));
                Assert.True(length >= range.Min && length <= range.Max, $"{m.Formula}: {key} is {length:0.000} Å");
            }
            // This is the plain mean of the atom places, with no weighting by mass. It must lie
            // within 0.01 of the origin, the point the model is turned about.
            var centre = m.Atoms.Aggregate(Vector3.Zero, (s, a) => s + P(a)) / m.Atoms.Count;
            Assert.True(centre.Length() < 0.01f, $"{m.Formula}: centred at {centre}");
            // Starting j at i + 1 visits each pair once and never compares an atom with itself.
            // The 0.7 floor sits just under the shortest length in the table, 0.73 for H-H, so
            // bonded hydrogens still pass.
            for (int i = 0; i < m.Atoms.Count; i++)
                for (int j = i + 1; j < m.Atoms.Count; j++)
                    Assert.True(Vector3.Distance(P(m.Atoms[i]), P(m.Atoms[j])) > 0.7f, $"{m.Formula}: atoms {i} and {j} overlap");
        }
    }

    /// <summary>
    /// Decides how many arms the angle test expects and how it judges them. Linear and Bent share
    /// one check, since both have two arms and differ only in the expected angle.
    /// </summary>
    public enum Shape { Linear, Bent, TrigonalPlanar, TrigonalPyramidal, Tetrahedral }

    /// <summary>
    /// The number after the formula is the centre's index in the molecule's atom list, which
    /// needn't be 0: in HCN the carbon is atom 1. For TrigonalPlanar the angle isn't compared; that
    /// case uses a fixed range of 115 to 125 degrees.
    /// </summary>
    [Theory]
    [InlineData("H2O", 0, Shape.Bent, 104.5f)]
    [InlineData("H2S", 0, Shape.Bent, 92.1f)]
    [InlineData("H2O2", 0, Shape.Bent, 94.8f)]
    [InlineData("NH3", 0, Shape.TrigonalPyramidal, 106.7f)]
    [InlineData("PH3", 0, Shape.TrigonalPyramidal, 93.3f)]
    [InlineData("CH4", 0, Shape.Tetrahedral, 109.47f)]
    [InlineData("SiH4", 0, Shape.Tetrahedral, 109.47f)]
    [InlineData("C2H6", 0, Shape.Tetrahedral, 109.47f)]
    [InlineData("CH3OH", 0, Shape.Tetrahedral, 109.47f)]
    [InlineData("CH3OH", 1, Shape.Bent, 108.9f)]
    [InlineData("CO2", 0, Shape.Linear, 180f)]
    [InlineData("CS2", 0, Shape.Linear, 180f)]
    [InlineData("HCN", 1, Shape.Linear, 180f)]
    [InlineData("C2H2", 0, Shape.Linear, 180f)]
    [InlineData("C2H4", 0, Shape.TrigonalPlanar, 120f)]
    [InlineData("CCl4", 0, Shape.Tetrahedral, 109.47f)]
    [InlineData("CH2Cl2", 0, Shape.Tetrahedral, 109.47f)]
    [InlineData("PCl3", 0, Shape.TrigonalPyramidal, 100.3f)]
    [InlineData("HOCl", 0, Shape.Bent, 103f)]
    [InlineData("C2H3Cl", 1, Shape.TrigonalPlanar, 120f)]
    [InlineData("CH2O", 0, Shape.TrigonalPlanar, 120f)]
    public void The_bonds_about_a_centre_atom_have_the_angles_of_its_shape(string formula, int centre, Shape shape, float angle)
    {
        // Single also fails if the formula is absent or listed twice.
        var m = s_molecules.Single(x => x.Formula == formula);
        var c = P(m.Atoms[centre]);
        // One unit vector per bond, pointing from the centre to the partner, whichever end of the
        // bond the centre is. Bond order plays no part, so the double bonds of CO2 count as two
        // arms, not four.
        var arms = m.Bonds.Where(b => b.From == centre || b.To == centre)
            .Select(b => Vector3.Normalize(P(m.Atoms[b.From == centre ? b.To : b.From]) - c)).ToList();
        // Takes the angle of every pair of arms: two arms give one angle, three give three, four
        // give six. The clamp matters because rounding can push a dot product slightly past 1 or
        // -1, where Acos returns NaN; this is likeliest for straight molecules, whose dot product
        // is about -1.
        var angles = new List<float>();
        for (int i = 0; i < arms.Count; i++)
            for (int j = i + 1; j < arms.Count; j++)
                angles.Add(MathF.Acos(Math.Clamp(Vector3.Dot(arms[i], arms[j]), -1f, 1f)) * 180f / MathF.PI);

        // The fallback of 3 covers both trigonal shapes.
        int expectedArms = shape switch { Shape.Linear or Shape.Bent => 2, Shape.Tetrahedral => 4, _ => 3 };
        Assert.Equal(expectedArms, arms.Count);
        switch (shape)
        {
            case Shape.TrigonalPlanar:
                Assert.Equal(360f, angles.Sum(), 1); // all three arms in one plane
                Assert.All(angles, a => Assert.InRange(a, 115f, 125f));
                break;
            case Shape.TrigonalPyramidal:
                // Three arms sum to 360 degrees only when flat. Ammonia's three angles of 106.7
                // sum to about 320.
                Assert.True(angles.Sum() < 359f, $"{formula} is flat");
                Assert.All(angles, a => Assert.Equal(angle, a, 0.3f));
                break;
            case Shape.Tetrahedral:
                Assert.All(angles, a => Assert.Equal(angle, a, 2.3f)); // ethane and methanol open up slightly
                break;
            default:
                // Single holds because two arms, asserted above, make exactly one pair.
                Assert.Equal(angle, Assert.Single(angles), 0.3f);
                break;
        }
    }

    // Valence electrons by the element's group, kept here apart from the game's element table.
    private static readonly Dictionary<string, int> s_valenceElectrons = new()
    {
        ["H"] = 1, ["C"] = 4, ["Si"] = 4, ["N"] = 5, ["P"] = 5, ["O"] = 6, ["S"] = 6, ["Cl"] = 7,
    };

    /// <summary>
    /// X and Y belong to the flat drawing and are independent of Position3D.
    /// </summary>
    private static Vector2 P2(MoleculeAtom a) => new(a.X, a.Y);

    [Fact]
    public void The_flat_drawings_show_the_shapes_chemists_draw_for_each_centre_atom()
    {
        foreach (var m in s_molecules)
        {
            for (int centre = 0; centre < m.Atoms.Count; centre++)
            {
                var mine = m.Bonds.Where(b => b.From == centre || b.To == centre).ToList();
                // An atom with one bond has no angle to judge. Skipping it here also keeps it out
                // of the valence table, which therefore needs only elements that occur with two or
                // more bonds.
                if (mine.Count < 2) continue;
                // Electrons not used in bonds, taken in pairs. Oxygen in water gives (6 - 2) / 2 =
                // 2, nitrogen in ammonia (5 - 3) / 2 = 1, carbon in CO2 (4 - 4) / 2 = 0.
                int lonePairs = (s_valenceElectrons[m.Atoms[centre].Symbol] - mine.Sum(b => b.Order)) / 2;
                var c = P2(m.Atoms[centre]);
                // Atan2 gives -180 to 180, so negative angles are raised by 360 and then sorted,
                // which puts neighbouring arms next to each other. The last gap wraps round to the
                // first arm: arms at 220 and 320 give gaps of 100 and 260.
                var directions = mine
                    .Select(b => P2(m.Atoms[b.From == centre ? b.To : b.From]) - c)
                    .Select(v => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI)
                    .Select(a => a < 0 ? a + 360f : a)
                    .Order().ToList();
                // The angles between neighbouring arms going round the atom.
                var gaps = directions.Select((a, k) => k + 1 < directions.Count ? directions[k + 1] - a : 360f - a + directions[0]).ToList();
                string where = $"{m.Formula} atom {centre} ({m.Atoms[centre].Symbol}), arms at {string.Join(", ", directions.Select(d => d.ToString("0")))}°";
                switch (mine.Count, lonePairs)
                {
                    case (2, 0): // linear: CO2, HCN, ethyne
                        // With two arms the gaps sum to 360, so testing one settles the other.
                        Assert.True(Math.Abs(gaps[0] - 180f) < 1f, where + ": should be a straight line");
                        break;
                    case (2, _): // bent by its lone pairs: water, hydrogen sulfide, the O of methanol and of hydrogen peroxide
                        // The smaller gap is the angle between the bonds; the larger one is the
                        // open side.
                        Assert.True(gaps.Min() >= 90f && gaps.Min() <= 140f, where + ": should be bent, as water is");
                        break;
                    case (3, 0): // trigonal planar: ethene, formaldehyde
                        Assert.All(gaps, g => Assert.True(g >= 80f, where + ": two arms crowd each other"));
                        break;
                    case (3, 1): // a tripod with its lone pair on the open side, never a T with two arms in line
                        // Never the flat T (two arms in line); the three-centre drawings ammonia and phosphine splay
                        // all to one side, a pyramid's drawing with a chain (methylamine) may fan out.
                        Assert.All(gaps, g => Assert.True(Math.Abs(g - 180f) > 10f, where + ": two arms in line, a T"));
                        // Four atoms with three bonds at the centre means no chain. A gap of 190
                        // or more forces all three arms into the remaining 170 degrees.
                        if (m.Atoms.Count == 4)
                            Assert.True(gaps.Max() >= 190f, where + ": the three arms should splay to one side, none two in line");
                        Assert.All(gaps, g => Assert.True(g >= 40f, where + ": two arms crowd each other"));
                        break;
                    case (4, 0): // tetrahedral, drawn as the cross of a flat formula
                        Assert.All(gaps, g => Assert.True(Math.Abs(g - 90f) < 5f, where + ": should be a cross"));
                        break;
                    default:
                        // Makes an unlisted combination fail visibly instead of passing unchecked.
                        Assert.Fail(where + $": {mine.Count} bonds and {lonePairs} lone pairs is a shape no test here knows");
                        break;
                }
            }
        }
    }

    [Fact]
    public void The_flat_drawings_keep_the_balls_apart_and_no_bond_runs_through_a_third_atom()
    {
        // Read from the scene, so a change of ball size there is tested against every drawing.
        float radius = CovalentScene.AtomRadius;
        foreach (var m in s_molecules)
        {
            for (int i = 0; i < m.Atoms.Count; i++)
                for (int j = i + 1; j < m.Atoms.Count; j++)
                    Assert.True(Vector2.Distance(P2(m.Atoms[i]), P2(m.Atoms[j])) > 2 * radius + 0.3f, $"{m.Formula}: atoms {i} and {j} touch");
            foreach (var b in m.Bonds)
            {
                Vector2 a = P2(m.Atoms[b.From]), d = P2(m.Atoms[b.To]) - a;
                for (int k = 0; k < m.Atoms.Count; k++)
                {
                    if (k == b.From || k == b.To) continue;
                    var p = P2(m.Atoms[k]);
                    // Finds the point of the bond nearest to the atom, with t running from 0 at
                    // one end to 1 at the other. For a bond from (0,0) to (2,0) and an atom at
                    // (1,1), t is 2 / 4 = 0.5 and the distance 1. Without the clamp, an atom lying
                    // beyond an end on the same line would count as crossed.
                    float t = Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
                    Assert.True(Vector2.Distance(p, a + t * d) > radius, $"{m.Formula}: the bond {b.From}-{b.To} runs through atom {k}");
                }
            }
        }
    }
}
