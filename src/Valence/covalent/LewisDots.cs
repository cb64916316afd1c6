using System.Numerics;
using Valence.Host;

namespace Valence.Covalent;

/// <summary>
/// Where an atom's valence electrons sit on its ball: each unpaired electron a single dot, each lone pair two dots
/// side by side, spread evenly round the ball in the room its bond lines leave.
/// </summary>
public static class LewisDots
{
    /// <summary>One place on the ball: its direction (radians, 0 to the right, counter-clockwise) and whether it
    /// holds a pair.</summary>
    public readonly record struct Spot(float Angle, bool Pair);

    /// <summary>
    /// The spots of <paramref name="singles"/> unpaired electrons and <paramref name="pairs"/> lone pairs on an atom
    /// whose bond lines leave in <paramref name="bondAngles"/>. With no bonds the electrons take the four sides of the
    /// usual Lewis symbol (top, right, bottom, left); with bonds each spot goes into the widest gap between the bonds
    /// and the spots already placed, so no dot lies on a bond line while there is room beside it.
    /// </summary>
    public static IReadOnlyList<Spot> Layout(IReadOnlyList<float> bondAngles, int singles, int pairs)
    {
        int count = singles + pairs;
        var spots = new List<Spot>(count);
        if (count == 0)
        {
            return spots;
        }
        // Singles and pairs alternate round the ball, so that a lone pair does not crowd the other pair.
        var kinds = new List<bool>(count);
        for (int s = singles, p = pairs; s + p > 0;)
        {
            if (p > 0 && (p >= s)) { kinds.Add(true); p--; }
            if (s > 0) { kinds.Add(false); s--; }
        }
        var directions = Directions(bondAngles, count);
        for (int i = 0; i < count; i++)
        {
            spots.Add(new Spot(directions[i], kinds[i]));
        }
        return spots;
    }

    /// <summary><paramref name="count"/> directions spread over the gaps between the bond directions, each gap's
    /// share spaced evenly within it.</summary>
    private static List<float> Directions(IReadOnlyList<float> bondAngles, int count)
    {
        var result = new List<float>(count);
        if (bondAngles.Count == 0)
        {
            // Top first, then clockwise round the sides, as a Lewis symbol is written.
            float step = count <= 4 ? MathF.PI / 2 : 2 * MathF.PI / count;
            for (int i = 0; i < count; i++)
            {
                result.Add(Normal(MathF.PI / 2 - i * step));
            }
            return result;
        }
        var bonds = bondAngles.Select(Normal).Order().ToArray();
        int g = bonds.Length;
        var gapStart = new float[g];
        var gapWidth = new float[g];
        for (int i = 0; i < g; i++)
        {
            gapStart[i] = bonds[i];
            float next = i + 1 < g ? bonds[i + 1] : bonds[0] + 2 * MathF.PI;
            gapWidth[i] = next - bonds[i];
        }
        // Each spot goes where it leaves the most room: into the gap whose spacing stays widest with it added.
        var share = new int[g];
        for (int k = 0; k < count; k++)
        {
            int best = 0;
            for (int i = 1; i < g; i++)
            {
                if (gapWidth[i] / (share[i] + 2) > gapWidth[best] / (share[best] + 2) + 1e-4f) best = i;
            }
            share[best]++;
        }
        for (int i = 0; i < g; i++)
        {
            for (int k = 1; k <= share[i]; k++)
            {
                result.Add(Normal(gapStart[i] + gapWidth[i] * k / (share[i] + 1)));
            }
        }
        return result;
    }

    private static float Normal(float angle)
    {
        float full = 2 * MathF.PI;
        angle %= full;
        return angle < 0 ? angle + full : angle;
    }

    /// <summary>The dots of <paramref name="spots"/> as a picture centred on the atom: dots of radius
    /// <paramref name="dotRadius"/> at <paramref name="distance"/> from the centre, a pair's two dots side by side.</summary>
    public static Picture Picture(string name, IReadOnlyList<Spot> spots, float distance, float dotRadius, Color colour)
    {
        float half = distance + 3 * dotRadius;
        var picture = new Picture(name, new Vector2(2 * half, 2 * half));
        foreach (var spot in spots)
        {
            var along = new Vector2(MathF.Cos(spot.Angle), MathF.Sin(spot.Angle));
            var across = new Vector2(-along.Y, along.X);
            if (spot.Pair)
            {
                picture.Shapes.Add(new CircleShape(along * distance + across * (dotRadius * 1.45f), dotRadius, colour));
                picture.Shapes.Add(new CircleShape(along * distance - across * (dotRadius * 1.45f), dotRadius, colour));
            }
            else
            {
                picture.Shapes.Add(new CircleShape(along * distance, dotRadius, colour));
            }
        }
        return picture;
    }
}

/// <summary>
/// An atom's Lewis dots and its status ring. Each bond drawn to the atom takes one of its unpaired electrons; its lone
/// pairs stay as pairs. A ring tells the state: calm once every unpaired electron is used, red when the atom has more
/// bonds than it has electrons to share, or when the last check found the atom where the molecule has none like it.
/// </summary>
public class AtomDotsScript : Component
{
    /// <summary>Unpaired valence electrons of the free atom: the bonds it can form.</summary>
    public int valence;
    /// <summary>Lone pairs of the free atom.</summary>
    public int lonePairs;
    public SpriteRenderer dots = null!;
    public SpriteRenderer statusRing = null!;
    public Picture calmRing = null!;
    public Picture alarmRing = null!;
    public float dotDistance = 0.415f;
    public float dotRadius = 0.062f;
    public Color dotColour = Color.Black;

    private string shownKey = "";

    /// <summary>The bonds the atom has now (the sum of its line counts).</summary>
    public int Bonds { get; private set; }

    /// <summary>The last check marked this atom as not matching the molecule.</summary>
    public bool Flagged { get; private set; }

    public int UnpairedLeft => Math.Max(0, valence - Bonds);
    public bool OverBonded => Bonds > valence;
    public bool Complete => Bonds == valence && valence > 0;
    public bool RingedRed => OverBonded || Flagged;
    public bool RingedCalm => Complete && !Flagged;

    /// <summary>The spots now shown, for whoever needs to know where the dots are.</summary>
    public IReadOnlyList<LewisDots.Spot> Spots { get; private set; } = [];

    /// <summary>Shows the atom with <paramref name="bonds"/> bonds whose lines leave in
    /// <paramref name="bondAngles"/>; <paramref name="flagged"/> rings it red whatever its count.</summary>
    public void Show(int bonds, IReadOnlyList<float> bondAngles, bool flagged)
    {
        Bonds = bonds;
        Flagged = flagged;
        Spots = LewisDots.Layout(bondAngles, UnpairedLeft, lonePairs);
        string key = string.Join(";", Spots.Select(s => (s.Pair ? "p" : "s") + MathF.Round(s.Angle * 100)));
        if (key != shownKey)
        {
            shownKey = key;
            dots.Picture = Spots.Count == 0 ? null : LewisDots.Picture("lewis " + key, Spots, dotDistance, dotRadius, dotColour);
        }
        statusRing.Picture = RingedRed ? alarmRing : RingedCalm ? calmRing : null;
    }
}
