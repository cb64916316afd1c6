using System.Numerics;
using Valence.Host;

namespace Valence.Effects;

/// <summary>
/// Turns a 3D view's camera about the world origin: by itself (<see cref="animate"/>), under mouse drags, and nearer
/// or farther with the scroll wheel within [<see cref="distanceMin"/>, <see cref="distanceMax"/>]. The view is tilted
/// down by 30 degrees and stands at rotation × (0, 1, −distance). The camera moves only while <see cref="target"/> is
/// set and still exists. Runs after all other per-frame work.
/// </summary>
public class CameraOrbit : Component
{
    public const float Tilt = 30f;

    public GameObject? target;
    public float distance = 5.0f;
    public float xSpeed = 120.0f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15.0f;
    public bool animate = true;

    /// <summary>The camera turned; none takes the camera of the 3D view on this object.</summary>
    public Camera3D? orbitCamera;

    /// <summary>
    /// When set, drags turn the camera only while a press that began over this view is held, and the wheel zooms only
    /// with the pointer over it; none listens to the pointer anywhere.
    /// </summary>
    public View3D? pointerArea;

    private float x;
    private bool dragging;

    /// <summary>The heading in degrees (not wrapped).</summary>
    public float Heading => x;

    protected override void Start()
    {
        orbitCamera ??= GetComponent<View3D>()?.Camera;
        if (orbitCamera != null) x = orbitCamera.Heading;
    }

    /// <summary>Switches the automatic turn on or off.</summary>
    public void setOrbit() => animate = !animate;

    protected override void LateUpdate()
    {
        var input = Input;
        if (pointerArea != null)
        {
            bool over = pointerArea.IsActiveAndEnabled && pointerArea.Area.Contains(input.PointerWorld);
            if (input.GetMouseButtonDown(0))
            {
                dragging = over;
                if (over) input.CapturePointer(this); // the drag is the view's: nothing beneath takes it
            }
            else if (!input.GetMouseButton(0)) dragging = false;
        }
        else dragging = input.GetMouseButton(0);

        if (target is not { IsAlive: true } || orbitCamera == null) return;
        float dt = Time.DeltaTime;
        if (animate) x += dt * xSpeed * distance * 0.02f;
        // The frame a press begins does not count: a finger that lands far from where the pointer last was would
        // otherwise spin the view by the jump.
        if (dragging && input.GetMouseButton(0) && !input.GetMouseButtonDown(0))
            x += input.GetAxis("Mouse X") * xSpeed * distance * 0.02f;
        var rotation = Camera3D.FromHeadingPitch(x, Tilt);

        float scroll = input.GetAxis("Mouse ScrollWheel");
        if (pointerArea != null && !pointerArea.Area.Contains(input.PointerWorld)) scroll = 0;
        distance = Math.Max(distanceMin, Math.Min(distanceMax, distance - 5f * scroll));

        orbitCamera.Rotation = rotation;
        orbitCamera.Position = Vector3.Transform(new Vector3(0, 1, -distance), rotation);
    }
}
