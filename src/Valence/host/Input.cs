using System.Numerics;

namespace Valence.Host;

/// <summary>Keys the game listens to. Shift stands for either shift key; D0–D9 are the digit keys.</summary>
public enum Key
{
    Escape, F11, Enter, Space, Tab, Shift, Left, Right, Up, Down, F1, Backspace,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}

/// <summary>What happened: the pointer moved, went down or up, a key went down (again, when held: a repeat) or up, a character was typed, the wheel turned.</summary>
public enum InputEventKind : byte { PointerMove, PointerDown, PointerUp, KeyDown, KeyUp, Char, Wheel }

/// <summary>One input event, as a backend saw it (points in virtual-screen pixels, origin top-left).</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Point = default, Key Key = default, int Codepoint = 0, float Amount = 0)
{
    public static InputEvent Move(Vector2 p) => new(InputEventKind.PointerMove, p);
    public static InputEvent Down() => new(InputEventKind.PointerDown);
    public static InputEvent Up() => new(InputEventKind.PointerUp);
    public static InputEvent KeyDown(Key k) => new(InputEventKind.KeyDown, Key: k);
    public static InputEvent KeyUp(Key k) => new(InputEventKind.KeyUp, Key: k);
    public static InputEvent Char(int codepoint) => new(InputEventKind.Char, Codepoint: codepoint);
    public static InputEvent Wheel(float notches) => new(InputEventKind.Wheel, Amount: notches);
}

/// <summary>
/// The events waiting for the engine, oldest first: a ring of fixed size, so posting allocates nothing. Moves in a row
/// keep only the last one (the pointer is where it ended up); every press, release, key and character is kept. When the
/// ring is full (thousands of events no frame took), further events are dropped and counted.
/// </summary>
public sealed class InputQueue
{
    public const int Capacity = 4096;
    private readonly InputEvent[] ring = new InputEvent[Capacity];
    private int head, count;

    public int Count => count;

    /// <summary>Events refused because the ring was full.</summary>
    public long Dropped { get; private set; }

    public void Post(in InputEvent e)
    {
        if (e.Kind == InputEventKind.PointerMove && count > 0)
        {
            ref var last = ref ring[(head + count - 1) % Capacity];
            if (last.Kind == InputEventKind.PointerMove) { last = e; return; }
        }
        if (count == Capacity) { Dropped++; return; }
        ring[(head + count) % Capacity] = e;
        count++;
    }

    public bool TryPeek(out InputEvent e)
    {
        if (count == 0) { e = default; return false; }
        e = ring[head];
        return true;
    }

    public void Pop()
    {
        if (count == 0) return;
        head = (head + 1) % Capacity;
        count--;
    }

    public void Clear() { head = 0; count = 0; }
}

/// <summary>
/// A snapshot of held input (where the pointer is, what is held, wheel notches). Backends that only know states post
/// one each frame with <see cref="Input.PostState"/>, which turns the differences into events.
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
}

/// <summary>
/// Pointer and keys as the game reads them. Backends post events as they happen (<see cref="Post"/>); each frame takes
/// them in order until the pointer or a key would change a second time, and the rest waits for the next frame. So a
/// press and its release inside one frame are a press in this frame and a release in the next, and two taps in one
/// frame are two taps over four frames: none is lost, and code that reads states and edges sees each one. The pointer's
/// moves keep their place too: a move after a press or release waits for the next frame, and a release after a move
/// made while held waits for the frame after that move, so a drag that was quick is still seen held where it ended.
/// "Fire1" is the primary pointer; "Mouse X" is the horizontal pointer motion this frame in virtual pixels x 0.1;
/// "Mouse ScrollWheel" is 0.1 per wheel notch.
/// </summary>
public sealed class Input
{
    /// <summary>Characters taken in one frame at most; more wait for the next.</summary>
    public const int MaxCharsPerFrame = 32;

    private readonly Camera camera;
    private readonly InputQueue queue = new();
    private readonly int[] chars = new int[MaxCharsPerFrame];
    private int charCount;
    private Vector2 pointer, previousPointer;
    private bool held, wentDown, wentUp;
    private ulong keysHeld, keysDown, keysUp, keysRepeat, keysTaken;
    private float wheel;
    private InputFrame posted; // the last state posted by PostState

    internal Input(Camera camera)
    {
        this.camera = camera;
        pointer = previousPointer = posted.Pointer = new Vector2(Camera.ScreenWidth / 2f, Camera.ScreenHeight / 2f);
    }

    /// <summary>The events not taken yet.</summary>
    public InputQueue Queue => queue;

    public void Post(in InputEvent e) => queue.Post(e);

    /// <summary>Posts the differences between this state and the one posted last (pointer first, then keys, then the wheel).</summary>
    public void PostState(in InputFrame f)
    {
        if (f.Pointer != posted.Pointer) Post(InputEvent.Move(f.Pointer));
        if (f.PointerHeld != posted.PointerHeld) Post(f.PointerHeld ? InputEvent.Down() : InputEvent.Up());
        PostKey(Key.Escape, f.EscapeHeld, posted.EscapeHeld);
        PostKey(Key.F11, f.F11Held, posted.F11Held);
        PostKey(Key.Enter, f.EnterHeld, posted.EnterHeld);
        PostKey(Key.Space, f.SpaceHeld, posted.SpaceHeld);
        if (f.WheelNotches != 0) Post(InputEvent.Wheel(f.WheelNotches));
        posted = f with { WheelNotches = 0 };
    }

    private void PostKey(Key k, bool now, bool before)
    {
        if (now != before) Post(now ? InputEvent.KeyDown(k) : InputEvent.KeyUp(k));
    }

    /// <summary>Whether the game's window has the keyboard focus (backends without windows leave it true).</summary>
    public bool WindowFocused { get; set; } = true;

    private static ulong Bit(Key k) => 1UL << (int)k;

    /// <summary>Takes this frame's events from the queue, in order (see the class summary).</summary>
    internal void Advance()
    {
        if (!held) captor = null; // released last frame: the press is over
        previousPointer = pointer;
        wentDown = wentUp = false;
        keysDown = keysUp = keysRepeat = 0;
        charCount = 0;
        wheel = 0;
        bool pointerChanged = false, movedWhileHeld = false;
        ulong keysChanged = 0;
        while (queue.TryPeek(out var e))
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    if (pointerChanged) return; // a move after a press or release is the next frame's
                    if (!float.IsNaN(e.Point.X) && !float.IsNaN(e.Point.Y))
                        pointer = new Vector2(Math.Clamp(e.Point.X, 0, Camera.ScreenWidth), Math.Clamp(e.Point.Y, 0, Camera.ScreenHeight));
                    movedWhileHeld |= held;
                    break;
                case InputEventKind.PointerDown:
                case InputEventKind.PointerUp:
                {
                    bool down = e.Kind == InputEventKind.PointerDown;
                    if (down == held) break; // no change (a second down without an up between)
                    // One press or release a frame; and a drag's last move is seen held before its release.
                    if (pointerChanged || (!down && movedWhileHeld)) return;
                    pointerChanged = true;
                    held = down;
                    if (down) wentDown = true; else wentUp = true;
                    break;
                }
                case InputEventKind.KeyDown:
                case InputEventKind.KeyUp:
                {
                    if ((uint)e.Key > (uint)Key.D9) break;
                    ulong bit = Bit(e.Key);
                    bool down = e.Kind == InputEventKind.KeyDown;
                    bool isHeld = (keysHeld & bit) != 0;
                    if (down && isHeld) { if ((keysChanged & bit) == 0) keysRepeat |= bit; break; }
                    if (!down && !isHeld) break;
                    if ((keysChanged & bit) != 0) return;
                    keysChanged |= bit;
                    if (down) { keysHeld |= bit; keysDown |= bit; }
                    else
                    {
                        keysHeld &= ~bit;
                        if ((keysTaken & bit) != 0) keysTaken &= ~bit; // its press was taken: so is its release
                        else keysUp |= bit;
                    }
                    break;
                }
                case InputEventKind.Char:
                    if (charCount == MaxCharsPerFrame) return;
                    if (e.Codepoint > 0 && e.Codepoint <= 0x10FFFF) chars[charCount++] = e.Codepoint;
                    break;
                case InputEventKind.Wheel:
                    if (float.IsFinite(e.Amount)) wheel += e.Amount;
                    break;
            }
            queue.Pop();
        }
    }

    /// <summary>Whether this frame brought a press or release, a key, a character or a turn of the wheel (a move alone is none).</summary>
    public bool Acted => wentDown || wentUp || (keysDown | keysUp | keysRepeat) != 0 || charCount > 0 || wheel != 0;

    /// <summary>This frame's state as a snapshot.</summary>
    public InputFrame Current => new()
    {
        Pointer = pointer,
        PointerHeld = held,
        WheelNotches = wheel,
        EscapeHeld = GetKey(Key.Escape),
        F11Held = GetKey(Key.F11),
        EnterHeld = GetKey(Key.Enter),
        SpaceHeld = GetKey(Key.Space),
    };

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
        if (held) captor = owner;
    }

    /// <summary>Pointer position in virtual-screen pixels (origin top-left, y down).</summary>
    public Vector2 PointerPosition => pointer;

    /// <summary>Pointer position in world units through the main camera.</summary>
    public Vector2 PointerWorld => camera.ScreenToWorld(pointer);

    public bool GetMouseButton(int button) => button == 0 && held;
    public bool GetMouseButtonDown(int button) => button == 0 && wentDown;
    public bool GetMouseButtonUp(int button) => button == 0 && wentUp;

    public bool GetButton(string name) { CheckButton(name); return held; }
    public bool GetButtonDown(string name) { CheckButton(name); return wentDown; }
    public bool GetButtonUp(string name) { CheckButton(name); return wentUp; }

    public bool GetKey(Key k) => (keysHeld & Bit(k)) != 0;
    public bool GetKeyDown(Key k) => (keysDown & Bit(k)) != 0;
    public bool GetKeyUp(Key k) => (keysUp & Bit(k)) != 0;

    /// <summary>The key went down this frame or repeats while held (the system's key repeat).</summary>
    public bool GetKeyPressed(Key k) => ((keysDown | keysRepeat) & Bit(k)) != 0;

    /// <summary>Whether any key went down this frame.</summary>
    public bool AnyKeyDown => keysDown != 0;

    /// <summary>Takes this frame's press of a key for the caller: later readers this frame do not see it go down.</summary>
    /// <remarks>A key taken while held keeps its release to itself too: readers that act on the release (the back key) do not see it.</remarks>
    public void UseKey(Key k)
    {
        ulong bit = Bit(k);
        if ((keysDown & bit) != 0) keysTaken |= bit;
        keysDown &= ~bit;
        keysRepeat &= ~bit;
    }

    /// <summary>The characters typed this frame, in order.</summary>
    public ReadOnlySpan<int> Chars => chars.AsSpan(0, charCount);

    /// <summary>Takes this frame's typed characters for the caller.</summary>
    public void UseChars() => charCount = 0;

    public float WheelNotches => wheel;

    public float GetAxis(string name) => name switch
    {
        "Mouse X" => (pointer.X - previousPointer.X) * 0.1f,
        "Mouse Y" => (previousPointer.Y - pointer.Y) * 0.1f,
        "Mouse ScrollWheel" => wheel * 0.1f,
        _ => throw new ArgumentException($"input axis \"{name}\" is not set up"),
    };

    private static void CheckButton(string name)
    {
        if (name != "Fire1") throw new ArgumentException($"input button \"{name}\" is not set up");
    }
}
