using System.Numerics;

namespace Valence.Host;

/// <summary>Keys the game listens to.</summary>
public enum Key { Escape, F11, Enter, Space }

/// <summary>
/// The raw input a backend samples once per frame: where the pointer is (virtual-screen pixels, top-left origin),
/// whether the primary pointer (mouse button 0 or the first touch) is held, wheel notches this frame, and held keys.
/// </summary>
public struct InputFrame
{
    public Vector2 Pointer;
    public bool PointerHeld;
    public float WheelNotches;
    public bool EscapeHeld;
    public bool F11Held;
    public bool EnterHeld;
    public bool SpaceHeld;

    internal readonly bool Held(Key k) => k switch
    {
        Key.Escape => EscapeHeld,
        Key.F11 => F11Held,
        Key.Enter => EnterHeld,
        Key.Space => SpaceHeld,
        _ => false,
    };
}

/// <summary>
/// Pointer and keys as the game reads them. Presses and releases are edges between this frame and the last.
/// "Fire1" is the primary pointer; "Mouse X" is the horizontal pointer motion this frame in virtual pixels x 0.1;
/// "Mouse ScrollWheel" is 0.1 per wheel notch.
/// </summary>
public sealed class Input
{
    private InputFrame current;
    private InputFrame previous;
    private readonly Camera camera;

    internal Input(Camera camera) => this.camera = camera;

    internal void Advance(in InputFrame frame)
    {
        if (!current.PointerHeld) captor = null; // released last frame: the press is over
        previous = current;
        current = frame;
        current.Pointer = new Vector2(Math.Clamp(frame.Pointer.X, 0, Camera.ScreenWidth), Math.Clamp(frame.Pointer.Y, 0, Camera.ScreenHeight));
        if (float.IsNaN(current.Pointer.X) || float.IsNaN(current.Pointer.Y)) current.Pointer = previous.Pointer;
    }

    public InputFrame Current => current;

    private object? captor;

    /// <summary>
    /// A control that took the press now held for itself (a 3D view turned by dragging): other components leave that
    /// press alone. It lasts until the frame after the release.
    /// </summary>
    public bool PointerCaptured => captor != null;

    public object? PointerCaptor => captor;

    /// <summary>Takes the press now held; does nothing when the pointer is up.</summary>
    public void CapturePointer(object owner)
    {
        if (current.PointerHeld) captor = owner;
    }

    /// <summary>Pointer position in virtual-screen pixels (origin top-left, y down).</summary>
    public Vector2 PointerPosition => current.Pointer;

    /// <summary>Pointer position in world units through the main camera.</summary>
    public Vector2 PointerWorld => camera.ScreenToWorld(current.Pointer);

    public bool GetMouseButton(int button) => button == 0 && current.PointerHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && current.PointerHeld && !previous.PointerHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && !current.PointerHeld && previous.PointerHeld;

    public bool GetButton(string name) { CheckButton(name); return current.PointerHeld; }
    public bool GetButtonDown(string name) { CheckButton(name); return GetMouseButtonDown(0); }
    public bool GetButtonUp(string name) { CheckButton(name); return GetMouseButtonUp(0); }

    public bool GetKey(Key k) => current.Held(k);
    public bool GetKeyDown(Key k) => current.Held(k) && !previous.Held(k);
    public bool GetKeyUp(Key k) => !current.Held(k) && previous.Held(k);

    public float GetAxis(string name) => name switch
    {
        "Mouse X" => (current.Pointer.X - previous.Pointer.X) * 0.1f,
        "Mouse Y" => (previous.Pointer.Y - current.Pointer.Y) * 0.1f,
        "Mouse ScrollWheel" => current.WheelNotches * 0.1f,
        _ => throw new ArgumentException($"input axis \"{name}\" is not set up"),
    };

    private static void CheckButton(string name)
    {
        if (name != "Fire1") throw new ArgumentException($"input button \"{name}\" is not set up");
    }
}
