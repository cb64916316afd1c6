using System.Numerics;
using Valence.Host;

namespace Valence.Effects;

/// <summary>A ball-and-stick model: atoms as coloured balls, bonds as one, two or three sticks between them.</summary>
public sealed class BallStickModel
{
    public BallStickModel(Vector3[] positions, Color[] colours, float[] radii, (int From, int To, int Order)[] bonds)
    {
        if (colours.Length != positions.Length || radii.Length != positions.Length)
            throw new ArgumentException("a model needs a colour and a radius for every atom");
        foreach (var (from, to, order) in bonds)
            if ((uint)from >= (uint)positions.Length || (uint)to >= (uint)positions.Length || from == to || order is < 1 or > 3)
                throw new ArgumentException($"bond {from}-{to} of order {order} does not fit a model of {positions.Length} atoms");
        Positions = positions;
        Colours = colours;
        Radii = radii;
        Bonds = bonds;
    }

    /// <summary>Atom centres, relative to the molecule's centre.</summary>
    public Vector3[] Positions { get; }
    public Color[] Colours { get; }
    public float[] Radii { get; }
    public (int From, int To, int Order)[] Bonds { get; }
}

/// <summary>
/// Shows one of a list of <see cref="BallStickModel"/>s in a 3D view: the one <see cref="currentModel"/> names, or
/// none. Each stick is drawn in two halves in the colours of its two atoms; double and triple bonds are parallel sticks
/// side by side in the plane of a neighbouring atom (or, in a straight molecule, one across it). The model's centre
/// sits at <see cref="pivot"/>, the point on which an orbiting camera's view stays, whatever its heading and distance.
/// </summary>
public class Model3DView : View3D
{
    /// <summary>Where the orbit camera (tilted by <see cref="CameraOrbit.Tilt"/>, offset one unit up) always looks.</summary>
    public static readonly Vector3 OrbitFocus = new(0, 1f / MathF.Cos(CameraOrbit.Tilt * MathF.PI / 180f), 0);

    public BallStickModel?[] models = [];

    /// <summary>The index into <see cref="models"/> to show now; a value outside the list shows nothing.</summary>
    public Func<int>? currentModel;

    public Vector3 pivot = OrbitFocus;

    /// <summary>A model is scaled so that it fits within this radius about the pivot however it turns...</summary>
    public float fitRadius = 1.85f;

    /// <summary>...but small molecules are not blown up beyond this scale.</summary>
    public float maxScale = 1.5f;
    public float stickRadius = 0.075f;
    public float multipleStickRadius = 0.05f;
    public float stickGap = 0.13f;

    private BallStickModel? shown;
    private int shownIndex = int.MinValue;
    private Segment[] segments = [];
    private int segmentCount;

    private struct Segment
    {
        public Vector3 From, To;
        public float Radius;
        public Color Colour;
    }

    public BallStickModel? Shown => shown;

    /// <summary>View units per model unit for the model shown.</summary>
    public float ModelScale { get; private set; } = 1f;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        int index = currentModel?.Invoke() ?? 0;
        if (index == shownIndex) return;
        shownIndex = index;
        Show((uint)index < (uint)models.Length ? models[index] : null);
    }

    /// <summary>Shows this model (none clears the view).</summary>
    public void Show(BallStickModel? model)
    {
        shown = model;
        segmentCount = 0;
        ModelScale = 1f;
        if (model == null) return;
        float reach = 0;
        for (int i = 0; i < model.Positions.Length; i++) reach = MathF.Max(reach, model.Positions[i].Length() + model.Radii[i]);
        ModelScale = reach > 0 ? MathF.Min(maxScale, fitRadius / reach) : 1f;
        float k = ModelScale;
        int needed = 0;
        foreach (var b in model.Bonds) needed += 2 * b.Order;
        if (segments.Length < needed) segments = new Segment[needed];
        foreach (var (from, to, order) in model.Bonds)
        {
            var a = model.Positions[from] * k;
            var b = model.Positions[to] * k;
            var mid = (a + b) * 0.5f;
            var side = Across(model, from, to);
            float radius = (order == 1 ? stickRadius : multipleStickRadius) * k;
            for (int j = 0; j < order; j++)
            {
                float offset = (j - (order - 1) * 0.5f) * stickGap * k;
                var o = side * offset;
                segments[segmentCount++] = new Segment { From = a + o, To = mid + o, Radius = radius, Colour = model.Colours[from] };
                segments[segmentCount++] = new Segment { From = mid + o, To = b + o, Radius = radius, Colour = model.Colours[to] };
            }
        }
    }

    // A unit vector across the bond: toward a neighbour of either end that is off the bond's line, else a fixed one.
    private static Vector3 Across(BallStickModel model, int from, int to)
    {
        var a = model.Positions[from];
        var axis = model.Positions[to] - a;
        float len = axis.Length();
        if (len < 1e-5f) return Vector3.UnitY;
        axis /= len;
        foreach (var (f, t, _) in model.Bonds)
        {
            int other = f == from || f == to ? t : t == from || t == to ? f : -1;
            if (other < 0 || other == from || other == to) continue;
            var v = model.Positions[other] - a;
            var perp = v - axis * Vector3.Dot(v, axis);
            if (perp.Length() > 0.1f) return Vector3.Normalize(perp);
        }
        var across = Vector3.Cross(axis, Vector3.UnitZ);
        if (across.Length() < 0.1f) across = Vector3.Cross(axis, Vector3.UnitX);
        return Vector3.Normalize(across);
    }

    public override void DrawScene(IDraw3D draw)
    {
        var model = shown;
        if (model == null) return;
        for (int i = 0; i < segmentCount; i++)
        {
            ref var s = ref segments[i];
            draw.Cylinder(pivot + s.From, pivot + s.To, s.Radius, s.Colour);
        }
        for (int i = 0; i < model.Positions.Length; i++)
            draw.Sphere(pivot + model.Positions[i] * ModelScale, model.Radii[i] * ModelScale, model.Colours[i]);
    }
}
