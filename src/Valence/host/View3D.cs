using System.Numerics;

namespace Valence.Host;

/// <summary>
/// A perspective camera for a <see cref="View3D"/>. Its space is left-handed like the 2D world seen from the front:
/// x right, y up, z away from the viewer; with no rotation the camera looks along +z. A positive turn about x tilts
/// the view down, a positive turn about y turns it to the right (clockwise seen from above).
/// </summary>
public sealed class Camera3D
{
    public Vector3 Position { get; set; } = new(0, 0, -5);
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40f;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The turn about the vertical axis in degrees, in [0, 360): where the camera faces, seen from above.</summary>
    public float Heading
    {
        get
        {
            var f = Forward;
            if (MathF.Abs(f.X) < 1e-6f && MathF.Abs(f.Z) < 1e-6f)
            {
                var u = Up; // looking straight up or down: the heading is where the top of the view points
                f = f.Y < 0 ? u : -u;
            }
            float deg = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            return deg < 0 ? deg + 360f : deg;
        }
    }

    /// <summary>A rotation of pitch degrees about x, then heading degrees about the vertical axis (no roll).</summary>
    public static Quaternion FromHeadingPitch(float headingDegrees, float pitchDegrees)
    {
        const float toRad = MathF.PI / 180f;
        // The numbers of a rotation do not depend on handedness, only how it looks: about x, +z turns toward -y
        // (the view tilts down); about y, +z turns toward +x (the view turns right, seen from above).
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * toRad);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * toRad);
        return Quaternion.Concatenate(pitch, yaw); // pitch first, then yaw
    }
}

/// <summary>Draws solid shapes in a 3D view's space (positions and sizes in that space's units).</summary>
public interface IDraw3D
{
    void Sphere(Vector3 center, float radius, Color color);

    void Cylinder(Vector3 from, Vector3 to, float radius, Color color);
}

/// <summary>A backend that can render 3D views; <see cref="View3D"/> calls it from its custom-draw hook.</summary>
public interface IBackend3D
{
    /// <summary>Renders the view's scene through its camera into a picture of sizePx virtual pixels.</summary>
    void RenderView(View3D view, Vector2 sizePx);
}

/// <summary>
/// A panel picture that shows a small 3D scene through a perspective <see cref="Camera"/>: the backend renders the
/// scene into a picture of the view's size and draws that where the view is. <see cref="Size"/> is in world units.
/// A backend with no 3D (the headless one) draws nothing; tests read the scene with a <see cref="RecordingDraw3D"/>.
/// </summary>
public abstract class View3D : Renderer, ICustomDrawable
{
    protected View3D() => Layer = Layers.Ui;

    public Camera3D Camera { get; } = new();

    public Vector2 Size { get; set; } = new(3, 3);

    /// <summary>Fill behind the scene; clear shows the panel underneath.</summary>
    public Color Background { get; set; } = Color.Clear;

    /// <summary>Light direction (pointing from the light into the scene), for backends that shade.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.4f, -0.7f, 0.6f));

    /// <summary>The view's rectangle in the world.</summary>
    public Rect Area
    {
        get
        {
            var s = GameObject.LossyScale;
            return Rect.FromCenter(GameObject.Position2, new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)));
        }
    }

    /// <summary>Draws the scene's shapes; backends call it between setting up the camera and finishing the picture.</summary>
    public abstract void DrawScene(IDraw3D draw);

    public override void Draw(ICanvas canvas)
    {
        DrawTransform(out var center, out var scale, out _);
        canvas.DrawCustom(this, center, new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y)));
    }

    void ICustomDrawable.Render(object backend, Vector2 sizePx)
    {
        if (backend is IBackend3D b) b.RenderView(this, sizePx);
    }
}

/// <summary>Records what a 3D scene draws (tests, and backends with no 3D).</summary>
public sealed class RecordingDraw3D : IDraw3D
{
    public List<(Vector3 Center, float Radius, Color Color)> Spheres { get; } = new();
    public List<(Vector3 From, Vector3 To, float Radius, Color Color)> Cylinders { get; } = new();

    public void Sphere(Vector3 center, float radius, Color color) => Spheres.Add((center, radius, color));

    public void Cylinder(Vector3 from, Vector3 to, float radius, Color color) => Cylinders.Add((from, to, radius, color));

    public void Clear()
    {
        Spheres.Clear();
        Cylinders.Clear();
    }
}
