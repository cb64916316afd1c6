using System.Numerics;
using Valence.Chemistry;
using Valence.Covalent;
using Valence.Effects;
using Valence.Host;

namespace Valence.Content;

/// <summary>Ball-and-stick models of the molecules, from their atoms' 3D places, in the CPK colours.</summary>
internal static class MoleculeModels
{
    /// <summary>Covalent radii in ångströms, in the game's element order (Ca, C, Cl, Cu, H, Fe, Mg, N, O, P, K, Si, Na, S, F, Br, I).</summary>
    private static readonly float[] s_covalentRadii =
        [1.76f, 0.76f, 1.02f, 1.32f, 0.31f, 1.32f, 1.41f, 0.71f, 0.66f, 1.07f, 2.03f, 1.11f, 1.66f, 1.05f, 0.57f, 1.20f, 1.39f];

    /// <summary>A ball's radius: small enough that the sticks show, larger atoms still larger.</summary>
    public static float BallRadius(int element) => 0.18f + 0.22f * s_covalentRadii[element];

    /// <summary>The model of a molecule, or none when any of its atoms has no 3D place.</summary>
    public static BallStickModel? From(MoleculeDefinition molecule)
    {
        int n = molecule.Atoms.Count;
        var positions = new Vector3[n];
        var colours = new Color[n];
        var radii = new float[n];
        for (int i = 0; i < n; i++)
        {
            var atom = molecule.Atoms[i];
            if (atom.Position3D is not { } p) return null;
            positions[i] = new Vector3(p[0], p[1], p[2]);
            colours[i] = ElementArt.CpkOf(atom.Symbol);
            radii[i] = BallRadius(atom.Element);
        }
        var bonds = molecule.Bonds.Select(b => (b.From, b.To, b.Order)).ToArray();
        return new BallStickModel(positions, colours, radii, bonds);
    }

    /// <summary>
    /// Puts the turning model of the current molecule on the reference panel's empty view object: the view, drawn
    /// above the panel, and the orbiting camera that turns by itself, under drags begun on the view and zooms with the
    /// wheel over it.
    /// </summary>
    public static Model3DView AddView(GameObject viewObject, Vector2 size, CovalentGameScript controller,
        IReadOnlyList<MoleculeDefinition> molecules, int layer, int order)
    {
        var view = viewObject.Add(new Model3DView
        {
            Size = size,
            Layer = layer,
            Order = order,
            models = molecules.Select(From).ToArray(),
            currentModel = () => (uint)controller.currentMoleID < (uint)controller.MoleculeOrder.Count ? controller.CurrentMolecule : -1,
        });
        view.Camera.FieldOfView = 50;
        viewObject.Add(new CameraOrbit { target = viewObject, pointerArea = view, distanceMin = 2.5f, distanceMax = 12f });
        return view;
    }
}
