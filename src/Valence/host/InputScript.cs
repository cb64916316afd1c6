using System.Globalization;
using System.Numerics;

namespace Valence.Host;

/// <summary>
/// A script of pointer and key actions by frame, one per line ('#' starts a comment):
/// <code>
/// 30 move 640 360            pointer to virtual-screen pixel (x, y), origin top-left
/// 31 press [x y | name]      primary pointer down (optionally moving first)
/// 35 release [x y | name]    pointer up
/// 40 click x y | name        press in this frame, release in the next (a name presses the centre of that object)
/// 41 tap x y | name          press and release inside this one frame (what a touchpad tap sends)
/// 50 drag x1 y1 x2 y2 n      press at (x1, y1), move evenly to (x2, y2) over n frames (1 to MaxDragFrames), release
/// 60 key NAME                the key goes down in this frame and up in the next: escape, f11, enter, space, tab,
///                            shift+tab, left, right, up, down, f1, backspace, a–z, 0–9 (a letter or digit types it too)
/// 61 hold NAME n             the key is held for n frames (1 to MaxDragFrames), then let go
/// 65 type TEXT               types the characters of TEXT, one a frame ("?" too)
/// 70 wheel n                 n wheel notches (negative scrolls down)
/// 80 focus off|on            the window loses or gets back the keyboard focus
/// 90 quit                    ask the game to quit
/// </code>
/// </summary>
public sealed class InputScript
{
    public enum Kind { Move, Press, Release, KeyDown, KeyUp, Char, Wheel, Focus, Quit }

    public readonly record struct Event(long Frame, Kind Kind, Vector2 Point, string? Target, Key Key, float Amount, int Line);

    private readonly List<Event> events;

    private InputScript(List<Event> events) => this.events = events;

    public IReadOnlyList<Event> Events => events;

    public long LastFrame => events.Count == 0 ? 0 : events[^1].Frame;

    public static InputScript Empty { get; } = new(new List<Event>());

    /// <summary>The longest drag a line can ask for: over five minutes at 60 frames a second, one event a frame.</summary>
    public const int MaxDragFrames = 20000;

    /// <summary>The most events a whole script can hold (a drag makes one a frame).</summary>
    public const int MaxEvents = 1_000_000;

    /// <summary>The largest script file read (a million events of short lines fit in it).</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    /// <summary>
    /// Reads a script from a regular file of at most <see cref="MaxFileBytes"/> (through <see cref="SafeFile"/>: a
    /// FIFO or a device is refused, never waited on or read for ever) of UTF-8 text (else <see cref="NotUtf8Exception"/>).
    /// </summary>
    public static InputScript Load(string path)
    {
        // Strict UTF-8: a byte that is no text is refused at its line, not read as a replacement character.
        var text = GameFiles.DecodeStrict(SafeFile.ReadAll(path, MaxFileBytes), Path.GetFileName(path));
        return Parse(text.Split('\n'), Path.GetFileName(path));
    }

    /// <summary>A line as a refusal shows it: control characters escaped, at most 200 characters.</summary>
    internal static string Echo(string raw)
    {
        const int max = 200;
        var sb = new System.Text.StringBuilder();
        foreach (char c in raw.Trim())
        {
            if (char.IsControl(c) || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
            if (sb.Length > max) break;
        }
        if (sb.Length > max) { sb.Length = max - 1; sb.Append('…'); }
        return sb.ToString();
    }

    /// <summary>Parses a script; a bad line throws <see cref="FormatException"/> naming the line.</summary>
    public static InputScript Parse(IEnumerable<string> lines, string source = "input")
    {
        var list = new List<Event>();
        int lineNo = 0;
        foreach (var raw in lines)
        {
            lineNo++;
            var text = raw;
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var w = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            string Where() => $"{source} line {lineNo}: \"{Echo(raw)}\"";
            if (!long.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out var f))
                throw new FormatException($"{Where()}: the line must start with a frame number");
            var verb = w.Length > 1 ? w[1].ToLowerInvariant() : "";
            var args = w.Skip(2).ToArray();
            float Num(int i)
            {
                if (i >= args.Length || !float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                    throw new FormatException($"{Where()}: argument {i + 1} must be a number");
                return v;
            }
            void Need(int n)
            {
                if (args.Length != n) throw new FormatException($"{Where()}: \"{verb}\" takes {n} argument(s)");
            }
            (Vector2 P, string? Name, bool Has) Target(bool required)
            {
                if (args.Length == 0)
                {
                    if (required) throw new FormatException($"{Where()}: \"{verb}\" needs x y or an object name");
                    return (default, null, false);
                }
                if (args.Length == 1) return (default, args[0], true);
                Need(2);
                return (new Vector2(Num(0), Num(1)), null, true);
            }
            switch (verb)
            {
                case "move": Need(2); list.Add(new Event(f, Kind.Move, new Vector2(Num(0), Num(1)), null, default, 0, lineNo)); break;
                case "press":
                case "release":
                case "click":
                case "tap":
                {
                    var (p, name, has) = Target(verb is "click" or "tap");
                    if (has) list.Add(new Event(f, Kind.Move, p, name, default, 0, lineNo));
                    if (verb != "release") list.Add(new Event(f, Kind.Press, p, name, default, 0, lineNo));
                    if (verb == "release") list.Add(new Event(f, Kind.Release, p, name, default, 0, lineNo));
                    if (verb == "click") list.Add(new Event(f + 1, Kind.Release, p, name, default, 0, lineNo));
                    if (verb == "tap") list.Add(new Event(f, Kind.Release, p, name, default, 0, lineNo));
                    break;
                }
                case "drag":
                {
                    Need(5);
                    var a = new Vector2(Num(0), Num(1));
                    var b = new Vector2(Num(2), Num(3));
                    float frames = Num(4);
                    if (frames < 1 || frames > MaxDragFrames || frames != MathF.Floor(frames))
                        throw new FormatException($"{Where()}: the frame count must be a whole number at least 1 and at most {MaxDragFrames}");
                    int n = (int)frames;
                    list.Add(new Event(f, Kind.Move, a, null, default, 0, lineNo));
                    list.Add(new Event(f, Kind.Press, a, null, default, 0, lineNo));
                    for (int i = 1; i <= n; i++)
                        list.Add(new Event(f + i, Kind.Move, Vector2.Lerp(a, b, i / (float)n), null, default, 0, lineNo));
                    list.Add(new Event(f + n + 1, Kind.Release, b, null, default, 0, lineNo));
                    break;
                }
                case "key":
                case "hold":
                {
                    Need(verb == "key" ? 1 : 2);
                    int frames = 1;
                    if (verb == "hold")
                    {
                        float n = Num(1);
                        if (n < 1 || n > MaxDragFrames || n != MathF.Floor(n))
                            throw new FormatException($"{Where()}: the frame count must be a whole number at least 1 and at most {MaxDragFrames}");
                        frames = (int)n;
                    }
                    var name = args[0].ToLowerInvariant();
                    bool shift = name.StartsWith("shift+", StringComparison.Ordinal) && name.Length > 6;
                    if (shift) name = name[6..];
                    if (!KeyNamed(name, out var k))
                        throw new FormatException($"{Where()}: unknown key \"{Echo(args[0])}\" (escape, f11, enter, space, tab, shift+tab, left, right, up, down, f1, backspace, a-z, 0-9)");
                    if (shift) list.Add(new Event(f, Kind.KeyDown, default, null, Key.Shift, 0, lineNo));
                    list.Add(new Event(f, Kind.KeyDown, default, null, k, 0, lineNo));
                    if (TypedBy(k, shift) is int c) list.Add(new Event(f, Kind.Char, default, null, default, c, lineNo));
                    list.Add(new Event(f + frames, Kind.KeyUp, default, null, k, 0, lineNo));
                    if (shift) list.Add(new Event(f + frames, Kind.KeyUp, default, null, Key.Shift, 0, lineNo));
                    break;
                }
                case "type":
                {
                    if (args.Length != 1) throw new FormatException($"{Where()}: \"type\" takes the text to type, without spaces");
                    int i = 0;
                    foreach (var rune in args[0].EnumerateRunes())
                        list.Add(new Event(f + i++, Kind.Char, default, null, default, rune.Value, lineNo));
                    break;
                }
                case "focus":
                {
                    Need(1);
                    var state = args[0].ToLowerInvariant();
                    if (state is not ("on" or "off")) throw new FormatException($"{Where()}: \"focus\" takes on or off");
                    list.Add(new Event(f, Kind.Focus, default, null, default, state == "on" ? 1 : 0, lineNo));
                    break;
                }
                case "wheel": Need(1); list.Add(new Event(f, Kind.Wheel, default, null, default, Num(0), lineNo)); break;
                case "quit": Need(0); list.Add(new Event(f, Kind.Quit, default, null, default, 0, lineNo)); break;
                default:
                    throw new FormatException($"{Where()}: unknown action \"{Echo(verb)}\" (move, press, release, click, tap, drag, key, hold, type, wheel, focus, quit)");
            }
            if (list.Count > MaxEvents)
                throw new FormatException($"{source} line {lineNo}: the script holds more than {MaxEvents} events (a drag makes one a frame)");
        }
        // A stable sort: events of one frame keep the order of their lines, and of their line.
        var sorted = list.Select((e, i) => (e, i)).OrderBy(t => t.e.Frame).ThenBy(t => t.e.Line).ThenBy(t => t.i).Select(t => t.e).ToList();
        return new InputScript(sorted);
    }

    /// <summary>The key a script names: escape, f11, enter, space, tab, left, right, up, down, f1, backspace, a letter, a digit.</summary>
    public static bool KeyNamed(string name, out Key key)
    {
        key = name switch
        {
            "escape" or "esc" or "back" => Key.Escape,
            "f11" => Key.F11,
            "enter" or "return" => Key.Enter,
            "space" => Key.Space,
            "tab" => Key.Tab,
            "shift" => Key.Shift,
            "left" => Key.Left,
            "right" => Key.Right,
            "up" => Key.Up,
            "down" => Key.Down,
            "f1" => Key.F1,
            "backspace" => Key.Backspace,
            [>= 'a' and <= 'z'] => Key.A + (name[0] - 'a'),
            [>= '0' and <= '9'] => Key.D0 + (name[0] - '0'),
            _ => (Key)(-1),
        };
        return key >= 0;
    }

    /// <summary>The character a key types (a letter, upper case with shift; a digit; a space), if any.</summary>
    public static int? TypedBy(Key k, bool shift) => k switch
    {
        >= Key.A and <= Key.Z => (shift ? 'A' : 'a') + (k - Key.A),
        >= Key.D0 and <= Key.D9 when !shift => '0' + (k - Key.D0),
        Key.Space => ' ',
        _ => null,
    };
}

/// <summary>Plays an <see cref="InputScript"/> into an <see cref="InputFrame"/>, frame by frame.</summary>
public sealed class ScriptPlayer
{
    private readonly InputScript script;
    private int next;

    public ScriptPlayer(InputScript script) => this.script = script;

    public bool Finished => next >= script.Events.Count;

    /// <summary>Posts the events of this frame (frames count from 1) to the engine's input.</summary>
    public void Apply(long frame, Engine engine)
    {
        var evs = script.Events;
        var input = engine.Input;
        while (next < evs.Count && evs[next].Frame <= frame)
        {
            var e = evs[next++];
            switch (e.Kind)
            {
                case InputScript.Kind.Move:
                    input.Post(InputEvent.Move(e.Target != null ? ObjectPoint(engine, e.Target) : e.Point));
                    break;
                case InputScript.Kind.Press: input.Post(InputEvent.Down()); break;
                case InputScript.Kind.Release: input.Post(InputEvent.Up()); break;
                case InputScript.Kind.Wheel: input.Post(InputEvent.Wheel(e.Amount)); break;
                case InputScript.Kind.KeyDown: input.Post(InputEvent.KeyDown(e.Key)); break;
                case InputScript.Kind.KeyUp: input.Post(InputEvent.KeyUp(e.Key)); break;
                case InputScript.Kind.Char: input.Post(InputEvent.Char((int)e.Amount)); break;
                case InputScript.Kind.Focus: input.WindowFocused = e.Amount != 0; break;
                case InputScript.Kind.Quit: engine.Quit(); break;
            }
        }
    }

    /// <summary>The virtual-screen pixel at the centre of a named object's picture (or button area, or position).</summary>
    public static Vector2 ObjectPoint(Engine engine, string name)
    {
        var go = engine.Find(name);
        if (go == null)
        {
            engine.Log.Write($"Input: no object named \"{name}\"");
            return engine.Input.PointerPosition;
        }
        return engine.Camera.WorldToScreen(ObjectCenter(go));
    }

    public static Vector2 ObjectCenter(GameObject go)
    {
        var b = go.GetComponent<Button>();
        if (b != null) return b.Area.Center;
        var s = go.GetComponent<SpriteRenderer>();
        if (s?.Picture != null) return s.Bounds.Center;
        return go.Position2;
    }
}
