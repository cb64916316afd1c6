using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Valence.Host.RaylibHost;

/// <summary>
/// The window's input as events, in the order they happened. raylib keeps the mouse as a state it samples once a frame,
/// so a press and its release between two frames (a touchpad tap, an instant click) leave no trace there. raylib runs on
/// GLFW, which calls back for every button, key, character, cursor and wheel event; the raylib library we ship links
/// GLFW in without exporting it, but keeps its symbol table, so the GLFW functions are found there, checked against an
/// exported function, and our callbacks are set in front of raylib's own, which each one calls in turn (raylib's state
/// keeps working for everything else). Where that cannot be done (another build of raylib, another system), the host
/// samples states as before and says so once in the log.
/// </summary>
internal static unsafe class GlfwEvents
{
    private static Input? target;
    private static Func<Vector2, Vector2>? toVirtual;
    private static delegate* unmanaged<nint, int, int, int, void> nextButton;
    private static delegate* unmanaged<nint, double, double, void> nextCursor;
    private static delegate* unmanaged<nint, int, int, int, int, void> nextKey;
    private static delegate* unmanaged<nint, uint, void> nextChar;
    private static delegate* unmanaged<nint, double, double, void> nextScroll;

    /// <summary>Whether the callbacks are in place (events reach <see cref="Input"/> as they happen).</summary>
    public static bool Installed { get; private set; }

    /// <summary>
    /// Sets the callbacks on raylib's window, posting to input with window points mapped by toVirtual. Returns false,
    /// with the reason, when GLFW cannot be reached in the loaded raylib.
    /// </summary>
    public static bool Install(Input input, Func<Vector2, Vector2> mapPoint, out string? problem)
    {
        problem = null;
        if (Installed) { target = input; toVirtual = mapPoint; return true; }
        if (!OperatingSystem.IsLinux()) { problem = "events are read from GLFW on Linux only"; return false; }
        try
        {
            var f = Find(out problem);
            if (f == null) return false;
            var window = ((delegate* unmanaged<nint>)f["glfwGetCurrentContext"])();
            if (window == 0) { problem = "raylib's window has no GLFW context on this thread"; return false; }
            target = input;
            toVirtual = mapPoint;
            nextButton = ((delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)f["glfwSetMouseButtonCallback"])(window, &OnButton);
            nextCursor = ((delegate* unmanaged<nint, delegate* unmanaged<nint, double, double, void>, delegate* unmanaged<nint, double, double, void>>)f["glfwSetCursorPosCallback"])(window, &OnCursor);
            nextKey = ((delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>>)f["glfwSetKeyCallback"])(window, &OnKey);
            nextChar = ((delegate* unmanaged<nint, delegate* unmanaged<nint, uint, void>, delegate* unmanaged<nint, uint, void>>)f["glfwSetCharCallback"])(window, &OnChar);
            nextScroll = ((delegate* unmanaged<nint, delegate* unmanaged<nint, double, double, void>, delegate* unmanaged<nint, double, double, void>>)f["glfwSetScrollCallback"])(window, &OnScroll);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static readonly string[] Needed =
    [
        "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback",
        "glfwSetCharCallback", "glfwSetScrollCallback",
    ];

    /// <summary>The GLFW functions inside the loaded raylib, or null with the reason.</summary>
    private static Dictionary<string, nint>? Find(out string? problem)
    {
        problem = null;
        // Where raylib is loaded: the first mapping of the library file is its load base.
        string? path = null;
        ulong mapBase = 0;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0 || !line.AsSpan(slash).EndsWith("libraylib.so", StringComparison.Ordinal) && !line.Contains("/libraylib.so.", StringComparison.Ordinal)) continue;
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6 || fields[2] != "00000000") continue;
            path = line[slash..];
            mapBase = Convert.ToUInt64(fields[0][..fields[0].IndexOf('-')], 16);
            break;
        }
        if (path == null) { problem = "raylib is not loaded from a file this process can see"; return null; }

        var symbols = ReadSymbols(path, [.. Needed, "InitWindow"]);
        foreach (var n in Needed)
            if (!symbols.ContainsKey(n)) { problem = $"{Path.GetFileName(path)} has no symbol {n}"; return null; }
        if (!symbols.TryGetValue("InitWindow", out var initValue)) { problem = "raylib's symbol table has no InitWindow"; return null; }

        // The symbol table must agree with the loader about an exported function, or its addresses are not ours.
        var lib = NativeLibrary.Load(path);
        var init = (ulong)NativeLibrary.GetExport(lib, "InitWindow");
        if (mapBase + initValue != init) { problem = "raylib's symbol table does not match the loaded library"; return null; }
        var found = new Dictionary<string, nint>();
        foreach (var n in Needed) found[n] = (nint)(mapBase + symbols[n]);
        return found;
    }

    /// <summary>The values of the named function symbols in an ELF64 little-endian file's symbol table.</summary>
    internal static Dictionary<string, ulong> ReadSymbols(string path, IReadOnlyCollection<string> names)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (bytes.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            throw new InvalidDataException($"{Path.GetFileName(path)} is not a 64-bit little-endian ELF file");
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var result = new Dictionary<string, ulong>();
        var wanted = new HashSet<string>(names);
        for (int i = 0; i < shnum; i++)
        {
            var sh = Slice(span, shoff + (ulong)(i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum) continue;
            var strh = Slice(span, shoff + (ulong)(link * shentsize), 64);
            var strtab = Slice(span, BinaryPrimitives.ReadUInt64LittleEndian(strh[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(strh[0x20..]));
            var table = Slice(span, off, size);
            for (ulong at = 0; at + 24 <= size; at += entsize)
            {
                var sym = table[(int)at..];
                if ((sym[4] & 0xF) != 2) continue; // STT_FUNC
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (name >= strtab.Length) continue;
                var rest = strtab[name..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                var s = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(s)) result[s] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return result;
    }

    private static Span<byte> Slice(Span<byte> all, ulong offset, ulong length)
    {
        if (offset > (ulong)all.Length || length > (ulong)all.Length - offset) throw new InvalidDataException("a section lies outside the file");
        return all.Slice((int)offset, (int)length);
    }

    // ---- the callbacks: post the event, then let raylib see it too ----

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && action is 0 or 1) Post(action == 1 ? InputEvent.Down() : InputEvent.Up());
        if (nextButton != null) nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnCursor(nint window, double x, double y)
    {
        if (toVirtual != null) Post(InputEvent.Move(toVirtual(new Vector2((float)x, (float)y))));
        if (nextCursor != null) nextCursor(window, x, y);
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (KeyOf((KeyboardKey)key) is Key k)
            Post(action == 0 ? InputEvent.KeyUp(k) : InputEvent.KeyDown(k)); // 1 press, 2 repeat
        if (nextKey != null) nextKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnChar(nint window, uint codepoint)
    {
        Post(InputEvent.Char((int)codepoint));
        if (nextChar != null) nextChar(window, codepoint);
    }

    [UnmanagedCallersOnly]
    private static void OnScroll(nint window, double x, double y)
    {
        Post(InputEvent.Wheel((float)y));
        if (nextScroll != null) nextScroll(window, x, y);
    }

    private static void Post(in InputEvent e)
    {
        try { target?.Post(e); }
        catch (Exception) { /* an exception must not cross into native code; the event is lost, the game goes on */ }
    }

    /// <summary>The game's key for a raylib (GLFW) key code, if the game reads it.</summary>
    internal static Key? KeyOf(KeyboardKey k) => k switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.LeftShift or KeyboardKey.RightShift => Key.Shift,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.F1 => Key.F1,
        KeyboardKey.Backspace => Key.Backspace,
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (k - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.D0 + (k - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.D0 + (k - KeyboardKey.Kp0),
        _ => null,
    };
}
