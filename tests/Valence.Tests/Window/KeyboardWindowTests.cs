using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.MoleculeMaker;
using Valence.Tests.Covalent;
using Valence.Tests.Equations;
using Valence.Tests.MoleculeMaker;

namespace Valence.Tests.Window;

/// <summary>
/// The real window played with real X key presses only (xdotool key and type; the mouse is never pressed). What to
/// press is worked out from the same scene in the headless host with the same seed, and the same presses are checked
/// there first, so a failure in the window is the window's. Each game's play is a class of its own, in a collection
/// of its own, on a virtual display of its own: the four run beside each other and beside the other tests, and hold
/// the headless scenes' shared state (<see cref="SharedStateGate"/>) only while they work out what to press.
/// </summary>
public abstract class KeyboardWindowTests : IDisposable
{
    protected const int Seed = 7;
    protected readonly string dir = Directory.CreateTempSubdirectory("valence-keys-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    protected string[] LogLines => File.ReadAllLines(Path.Combine(dir, "log.txt"));

    /// <summary>One step of the keyboard player: keys to press one after another (xdotool's names), then a pause.</summary>
    protected readonly record struct Step(string[] Keys, string Text, float PauseSeconds);

    private static Key KeyOf(string xName) => xName switch
    {
        "Return" => Key.Enter,
        "Tab" => Key.Tab,
        _ when xName.Length == 1 && char.IsAsciiDigit(xName[0]) => Key.D0 + (xName[0] - '0'),
        _ => throw new ArgumentException(xName),
    };

    /// <summary>Plays the steps in the headless host, a key a frame as the window will get them.</summary>
    protected static void PlayHeadless(HeadlessHost host, IEnumerable<Step> steps)
    {
        foreach (var s in steps)
        {
            foreach (var k in s.Keys)
            {
                bool shift = k.StartsWith("shift+", StringComparison.Ordinal);
                host.PressKey(KeyOf(shift ? k[6..] : k), shift);
                host.Step(5);
            }
            foreach (var ch in s.Text)
            {
                host.Type(ch.ToString());
                host.Step(5);
            }
            host.Seconds(s.PauseSeconds);
        }
    }

    private protected GameRun PlayInWindow(string scene, float seconds, IEnumerable<Step> steps)
    {
        GameProcess.SeenEveryCard(dir); // a returning player: the games open straight onto their play
        var lines = new List<string>
        {
            $"$GAME --scene {scene} --seed {Seed} --frames {(int)(seconds * 60)} --settings '{Path.Combine(dir, "settings.json")}' --log '{Path.Combine(dir, "log.txt")}' &",
            "GAME_PID=$!",
            "W=$(xdotool search --sync --name '^Valence$' | head -1)",
            "xdotool windowfocus --sync $W 2>/dev/null; sleep 2",
        };
        foreach (var s in steps)
        {
            if (s.Keys is [var raw] && raw.StartsWith('!')) lines.Add("xdotool " + raw[1..]); // a raw xdotool command (keydown, keyup)
            else if (s.Keys.Length > 0) lines.Add($"xdotool key --delay 120 {string.Join(' ', s.Keys)}");
            if (s.Text.Length > 0) lines.Add($"xdotool type --delay 150 '{s.Text}'");
            lines.Add($"sleep {s.PauseSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }
        lines.Add("wait $GAME_PID");
        return GameProcess.RunShell(string.Join("\n", lines), frames: (long)(seconds * 60), waitSeconds: seconds);
    }

    /// <summary>
    /// From a fresh start to a game by keys: the splash goes by itself, the first Tab shows the ring on PLAY, Tab walks
    /// on to the game's button and Enter opens the game. Returns the steps and the headless host, played through them.
    /// </summary>
    protected static (List<Step> Steps, HeadlessHost Host) FromTheMenu(string button)
    {
        var menu = new Valence.Tests.CatchGame.CatchHost(Seed, dismissSplash: false);
        var steps = new List<Step> { new([], "", 2.0f) }; // the splash leaves after 3 s (2 s have gone before the first step)
        PlayHeadless(menu.Host, steps);
        menu.Host.Seconds(1.2f);
        var names = menu.Engine.Focus.ReachableNames(menu.Engine).ToList();
        int tabs = (names.IndexOf(button) - names.IndexOf("playButton") + names.Count) % names.Count;
        var keys = new List<string> { "Tab" };
        for (int i = 0; i < tabs; i++) keys.Add("Tab");
        keys.Add("Return");
        var open = new Step([.. keys], "", 2.0f);
        PlayHeadless(menu.Host, [open]);
        steps.Add(open);
        if (menu.Engine.Find("levelButton1") != null)
        {
            // The covalent and equation games start on their level screen: Tab to level 1 and Enter.
            var level = new List<string>();
            for (int i = 0; i < 10 && menu.Engine.Focus.Focused?.GameObject.Name != "levelButton1"; i++)
            {
                menu.Host.PressKey(Key.Tab);
                menu.Host.Step(5);
                level.Add("Tab");
            }
            Assert.Equal("levelButton1", menu.Engine.Focus.Focused?.GameObject.Name);
            level.Add("Return");
            menu.Host.PressKey(Key.Enter);
            menu.Host.Step(5);
            var choose = new Step([.. level], "", 2.0f);
            menu.Host.Seconds(2.0f);
            steps.Add(choose);
        }
        return (steps, menu.Host);
    }

    /// <summary>
    /// Balances equations: the check button has the focus when it appears (the keyboard is in use); Shift+Tab walks back
    /// over the pickers from the last, a digit sets each, and Enter on a picker checks and then goes on.
    /// </summary>
    protected static List<Valence.Chemistry.EquationEntry> LevelOne => [.. Valence.Tests.TestContent.Shipped.Equations.Where(q => q.Level == 1)];

    protected static List<Step> EquationSteps(IReadOnlyList<int> order, int count)
    {
        var steps = new List<Step>();
        for (int n = 0; n < count; n++)
        {
            var entry = LevelOne[order[n]];
            var keys = new List<string>();
            for (int i = entry.Coefficients.Count - 1; i >= 0; i--)
            {
                keys.Add("shift+Tab");
                keys.Add(entry.Coefficients[i].ToString());
            }
            keys.Add("Return");
            keys.Add("Return");
            steps.Add(new([.. keys], "", 2.5f));
        }
        return steps;
    }

}

[Collection(nameof(EquationKeyboardWindowTests))]
[Trait("Category", "Window")]
public sealed class EquationKeyboardWindowTests : KeyboardWindowTests
{
    [WindowFact(MovesTheMouse = true)]
    public void Equations_are_balanced_from_the_menu_in_the_window_with_key_presses_alone()
    {
        const int count = 3;
        List<Step> steps;
        using (SharedStateGate.Hold())
        {
            (steps, var host) = FromTheMenu("equationButton");
            var play = new EquationPlay(host);
            Assert.Equal(SceneCatalog.Equations, host.Engine.Scenes.ActiveName);
            var more = EquationSteps(play.Manager.EqnOrder, count);
            PlayHeadless(host, more);
            Assert.Equal(count, play.Manager.CurrentEqnID);
            steps.AddRange(more);
        }

        var run = PlayInWindow(SceneCatalog.Main, 2 + steps.Sum(s => s.PauseSeconds + 0.15f * s.Keys.Length) + 3, steps);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(LogLines.Count(l => l == "Equation show complete") >= count + 1, string.Join("\n", LogLines));
        Assert.DoesNotContain(LogLines, l => l.StartsWith("error:"));
    }

}

[Collection(nameof(MoleculeMakerKeyboardWindowTests))]
[Trait("Category", "Window")]
public sealed class MoleculeMakerKeyboardWindowTests : KeyboardWindowTests
{
    [WindowFact(MovesTheMouse = true)]
    public void The_molecule_maker_is_played_from_the_menu_to_its_end_in_the_window_by_typing_symbols()
    {
        List<Step> steps;
        using (SharedStateGate.Hold())
        {
            (steps, var host) = FromTheMenu("gameModeButton2");
            var play = new MoleculeMakerPlay(host);
            Assert.Equal(SceneCatalog.MoleculeMaker, host.Engine.Scenes.ActiveName);
            var more = new List<Step>();
            for (int k = 0; k < MoleculeMakerManager.MoleculesToComplete; k++)
            {
                // A comma after each symbol ends it at once (no wait for a second letter; a space would press the focused button).
                foreach (var s in play.OrderAvoidingOtherTargets(k))
                    more.Add(new([], s[..1] + s[1..].ToLowerInvariant() + ",", 0.3f));
                more.Add(new([], "", CompoundMakerScript.SlideSeconds + 0.6f)); // the last tile settles and the molecule is made
            }
            PlayHeadless(host, more);
            Assert.Equal(MoleculeMakerManager.MoleculesToComplete, play.Made);
            steps.AddRange(more);
        }

        var run = PlayInWindow(SceneCatalog.Main, 2 + steps.Sum(s => s.PauseSeconds + 0.2f * s.Text.Length + 0.15f * s.Keys.Length) + 3, steps);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(MoleculeMakerManager.MoleculesToComplete, LogLines.Count(l => l == "moleculeCreated"));
        Assert.DoesNotContain(LogLines, l => l.StartsWith("error:"));

        // What the game recorded outlives it: the file beside the settings holds the record and every molecule made.
        var progress = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "progress.json"))).RootElement;
        Assert.Equal(MoleculeMakerManager.MoleculesToComplete, progress.GetProperty("best/maker/all").GetInt32());
        Assert.Equal(MoleculeMakerManager.MoleculesToComplete, progress.EnumerateObject()
            .Where(p => p.Name.StartsWith("made/compound:")).Sum(p => p.Value.GetInt32()));
    }

}

[Collection(nameof(CovalentKeyboardWindowTests))]
[Trait("Category", "Window")]
public sealed class CovalentKeyboardWindowTests : KeyboardWindowTests
{
    [WindowFact(MovesTheMouse = true)]
    public void A_covalent_molecule_is_bonded_checked_and_passed_in_the_window_with_key_presses_alone()
    {
        Valence.Chemistry.MoleculeDefinition molecule;
        List<Step> steps;
        using (SharedStateGate.Hold())
        using (var play = new CovalentPlay(seed: Seed))
        {
            var game = play.Game;
            molecule = Valence.Tests.TestContent.Shipped.Molecules[game.CurrentMolecule];
            var order = play.Host.Engine.Focus.Reachable(play.Host.Engine);
            int n = order.Count, at = order.Select(c => c.GameObject.Name).ToList().IndexOf("checkButton");
            int IndexOfAtom(int id) => order.Select(c => c.GameObject).ToList().IndexOf(game.Molecules[id].GameObject);
            var keys = new List<string> { "Tab" }; // the first key shows the ring on the check button
            void TabTo(int index)
            {
                for (int k = (index - at + n) % n; k > 0; k--) keys.Add("Tab");
                at = index;
            }
            foreach (var bond in molecule.Bonds)
            {
                for (int k = 0; k < bond.Order; k++)
                {
                    TabTo(IndexOfAtom(bond.From));
                    keys.Add("Return");
                    TabTo(IndexOfAtom(bond.To));
                    keys.Add("Return");
                }
            }
            TabTo(order.Select(c => c.GameObject.Name).ToList().IndexOf("checkButton"));
            steps = [new([.. keys, "Return"], "", 3f), new(["Return"], "", 1f)]; // check, wait for the dialog, next
            PlayHeadless(play.Host, steps);
            Assert.Contains("numMatchesFound = " + molecule.Bonds.Count, play.Log.Lines);
            Assert.NotEqual(molecule, Valence.Tests.TestContent.Shipped.Molecules[game.CurrentMolecule]);
        }

        var run = PlayInWindow(SceneCatalog.Covalent, 2 + steps.Sum(s => s.PauseSeconds + 0.15f * s.Keys.Length) + 3, steps);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("numMatchesFound = " + molecule.Bonds.Count, LogLines);
        Assert.Equal(2, LogLines.Count(l => l.StartsWith("molecules[0].transform.position = "))); // the next molecule came
        Assert.DoesNotContain(LogLines, l => l.StartsWith("error:"));
    }

}

[Collection(nameof(CatchKeyboardWindowTests))]
[Trait("Category", "Window")]
public sealed class CatchKeyboardWindowTests : KeyboardWindowTests
{
    [WindowFact(MovesTheMouse = true)]
    public void The_catch_game_starts_steers_pauses_and_shows_its_help_from_real_key_presses()
    {
        var steps = new List<Step>
        {
            new(["Return"], "", 0.8f),          // the splash
            new(["Return"], "", 0.2f),          // PLAY has the focus
            new(["!keydown a"], "", 0.8f),      // steer to the far left, where nothing falls
            new(["!keyup a"], "", 0.3f),
            new(["p"], "", 1.0f),               // pause
            new(["p"], "", 0.5f),               // go on
            new(["F1"], "", 0.8f),              // the help
            new(["Escape"], "", 1.0f),          // closes it; the game goes on
        };
        var run = PlayInWindow(SceneCatalog.Main, 2 + steps.Sum(s => s.PauseSeconds) + 3, steps);

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = LogLines;
        Assert.Contains(lines, l => l.StartsWith("currentCompoundID = "));
        Assert.Equal(["Paused", "Resumed", "Keyboard help shown", "Keyboard help closed"],
            lines.Where(l => l is "Paused" or "Resumed" or "Keyboard help shown" or "Keyboard help closed"));
        Assert.DoesNotContain(lines, l => l.StartsWith("flask collision")); // A took the flask out from under the columns
        Assert.DoesNotContain(lines, l => l.StartsWith("error:"));
    }
}
