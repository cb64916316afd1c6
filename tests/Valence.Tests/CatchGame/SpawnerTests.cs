/*
 * Runs the catch game frame by frame on a test host and checks when spawners make elements, when
 * their gates move and which compound's timings they carry. SpawnerWatch compares a spawner with
 * its state one frame earlier and notes game times in three lists, which the tests then compare as
 * gaps. SpawnerTests sets one spawner's timings by hand, while ScheduleTests starts real games and
 * lets the schedule set them. A watch sees changes only while its own Run or RunAll steps the
 * game, so it must be created and run at the right moment.
 */
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Content;
using Valence.Host;
using static Valence.CatchGame.GameScript;

namespace Valence.Tests.CatchGame;

/// <summary>Watches one spawner frame by frame: when it made elements and when its gate opened and closed.</summary>
internal sealed class SpawnerWatch(CatchHost c, Spawner s)
{
    public readonly List<double> Made = new(), Opened = new(), Closed = new();
    private GameObject? last = s.lastElement;
    /// <summary>
    /// Starts from the gate's present state, so a gate that is already closed does not count as a
    /// closing.
    /// </summary>
    private bool gateShown = s.spawnStopper!.ActiveSelf;

    public void Run(float seconds) => RunAll(c, seconds, this);

    /// <summary>Steps the game, watching several spawners at once.</summary>
    public static void RunAll(CatchHost c, float seconds, params SpawnerWatch[] watches)
    {
        // Rounds up to whole frames, so a run lasts at least the seconds asked for.
        int frames = (int)MathF.Ceiling(seconds / c.Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            c.Host.Step();
            foreach (var w in watches) w.Observe();
        }
    }

    /// <summary>
    /// Called once after each step. A time noted here is that of the frame in which the change was
    /// seen, so it can lag the exact moment by up to a frame; the tests' tolerances allow for this.
    /// </summary>
    private void Observe()
    {
        double t = c.Engine.Time.Time;
        if (s.lastElement != last) { Made.Add(t); last = s.lastElement; }
        bool shown = s.spawnStopper!.ActiveSelf;
        if (shown != gateShown) { (shown ? Closed : Opened).Add(t); gateShown = shown; }
    }

    /// <summary>
    /// Differences between neighbours: n times give n - 1 gaps, and fewer than two give none.
    /// Assert.All passes on an empty array, so callers check the number of elements as well.
    /// </summary>
    public static double[] Gaps(List<double> times) => times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
}

public class SpawnerTests
{
    /// <summary>The menu's spawner 1 (the game not started, the flask put away), switched on with these timings.</summary>
    static (CatchHost C, Spawner S, SpawnerWatch W) Running(float interval, float open)
    {
        var c = new CatchHost();
        c.Host.Find("playField").SetActive(true); // the gates, put away while the menu shows
        var s = c.Spawners[0];
        s.spawnInterval = interval;
        s.spawnOpenInterval = open;
        s.spawnActive = true;
        // Created last, so the watch takes the gate's state after playField has been switched on.
        return (c, s, new SpawnerWatch(c, s));
    }

    [Fact]
    public void A_cycle_is_the_countdown_plus_the_hold_plus_a_second_of_open_gate()
    {
        var (_, s, w) = Running(2.25f, 1.05f);
        w.Run(20);
        // The first countdown ran from the value at scene start; the later ones are 2.25 + 1.05 + 1 = 4.3 s.
        Assert.True(w.Made.Count >= 4);
        // The three phases can each end up to a frame late, hence the allowance of 3.5 frames at
        // 60 a second, about 0.06 s.
        Assert.All(SpawnerWatch.Gaps(w.Made), g => Assert.InRange(g, 4.3, 4.3 + 3.5 / 60));
        // Pairing by index works because the watch begins with the gate closed and nothing made:
        // element i comes before opening i, and opening i before closing i.
        for (int i = 0; i < w.Opened.Count; i++) Assert.InRange(w.Opened[i] - w.Made[i], 1.05, 1.05 + 1.5 / 60);
        for (int i = 0; i < w.Closed.Count; i++) Assert.InRange(w.Closed[i] - w.Opened[i], 1.0, 1.0 + 1.5 / 60);
        Assert.Equal("H", s.lastElement!.GetComponent<Element>()!.elementID);
    }

    [Fact]
    public void A_held_element_waits_behind_the_gate_and_drops_when_it_opens()
    {
        var (c, s, w) = Running(0.5f, 1.5f);
        // Long enough for the first element to appear, yet with more than 0.5 s of its 1.5 s hold
        // still to run.
        w.Run(1.2f);
        var held = s.lastElement!;
        var at = held.Position;
        c.Host.Seconds(0.5f);
        Assert.True(s.spawnStopper!.ActiveSelf);
        Assert.InRange(held.Position.Y, at.Y - 0.15f, at.Y + 0.01f); // settled on the gate
        Assert.Equal(CatchScene.SpawnerColumns[0], held.Position.X, 2);

        // Switched off while holding: it stays in view, the gate closed, as long as the spawner is off.
        s.spawnActive = false;
        // Far longer than the 1.5 s hold, so a hold that kept running while the spawner was off
        // would have opened the gate.
        c.Host.Seconds(8);
        Assert.True(s.spawnStopper.ActiveSelf);
        Assert.True(held.IsAlive);
        Assert.InRange(held.Position.Y, at.Y - 0.15f, at.Y + 0.01f);

        s.spawnActive = true;
        c.Host.Seconds(1.5f);
        Assert.False(s.spawnStopper.ActiveSelf);
        Assert.True(held.Position.Y < at.Y - 1);
        // Nothing catches it: below the field it removes itself.
        Assert.True(c.Host.RunUntil(() => held.IsDestroyed, 240));
        Assert.Equal(0, c.Log.ErrorCount);
    }

    [Fact]
    public void A_start_delay_pauses_the_cycle_in_its_phase_even_with_the_gate_open()
    {
        var (c, s, w) = Running(0.5f, 0.5f);
        Assert.True(c.Host.RunUntil(() => s.isSpawnerOpened, 240));
        s.setStartDelay(4);
        // The 4 s delay and the 1 s of open gate add up to 5 s: at 4.9 s the gate must still be
        // open, and by 5.2 s it must have closed once.
        w.Run(4.9f);
        Assert.Empty(w.Closed);
        Assert.False(s.spawnStopper!.ActiveSelf);
        w.Run(0.3f);
        Assert.Single(w.Closed);
        Assert.Equal(-1, s.spawnDelay);
    }

    [Theory]
    [InlineData("O", 1)]
    [InlineData("CU", 8)]
    [InlineData("K", 12)]
    public void An_element_carries_the_spawners_symbol_and_its_picture(string symbol, int index)
    {
        var (c, s, _) = Running(0.2f, 0.2f);
        // Set before the first element is made, since the symbol and the picture are checked on
        // that element.
        s.elementID = symbol;
        c.Host.RunUntil(() => s.lastElement != null, 120);
        Assert.Equal(symbol, s.lastElement!.GetComponent<Element>()!.elementID);
        Assert.Same(s.elementSprites[index], s.lastElement.GetComponent<SpriteRenderer>()!.Picture);
        Assert.Equal("balls", s.lastElement.Tag);
    }

    [Fact]
    public void A_new_countdown_applies_after_the_gate_closes_and_a_new_hold_at_once()
    {
        var (c, s, _) = Running(1f, 2f);
        Assert.True(c.Host.RunUntil(() => s.isWaitingForStopper, 240));
        // A fresh watch takes the element now being held as already seen, so Made[0] is the next
        // one, made with the new countdown.
        var w = new SpawnerWatch(c, s);
        double t0 = c.Engine.Time.Time;
        s.spawnOpenInterval = 0.25f; // the running hold is cut short
        s.spawnInterval = 3f;
        // Covers what is expected: at most about 0.25 s of hold, 1 s of open gate and 3 s of
        // countdown, 4.25 s in all.
        w.Run(6);
        Assert.InRange(w.Opened[0] - t0, 0, 0.3);
        Assert.InRange(w.Made[0] - w.Closed[0], 3.0, 3.0 + 1.5 / 60);
    }
}

public class ScheduleTests
{
    /// <summary>
    /// Puts the wanted compounds at the front of the rapid list, then starts the game. Swapping
    /// keeps the list a permutation, and with distinct values a later swap leaves the places
    /// already set alone. It must happen before Play, which takes its first compound from this
    /// list.
    /// </summary>
    static void StartRapidWith(CatchHost c, params int[] first)
    {
        var list = c.Game.rapidModeElements!;
        for (int i = 0; i < first.Length; i++)
        {
            int at = Array.IndexOf(list, first[i]);
            (list[i], list[at]) = (list[at], list[i]);
        }
        c.Play();
        c.ParkFlask();
    }

    static void Cell(Spawner s, string element, float interval, float open, bool on)
    {
        Assert.Equal((element, on), (s.elementID, s.spawnActive));
        Assert.Equal(interval, s.spawnInterval, 4);
        Assert.Equal(open, s.spawnOpenInterval, 4);
    }

    [Fact]
    public void Rapid_scales_the_rewritten_cells_once_and_the_cells_left_unchanged_again_at_every_compound()
    {
        var c = new CatchHost();
        StartRapidWith(c, 4, 0);
        Assert.Equal(4, currentCompoundID);
        var s = c.Spawners;
        // Spawner 2 is the one to follow: water leaves its cell unchanged, so its 2.25 and 0.75
        // are multiplied by 0.6 again and become 1.35 and 0.45 below.
        Cell(s[2], "H", 2.25f, 0.75f, true);
        c.MakeMolecule();
        Assert.Equal(0, currentCompoundID);
        // Water's own cells are scaled once: countdown plus hold is 2.25 s here against 3.75 s in
        // relaxed mode, and 3 s against 5 s for oxygen.
        Cell(s[0], "H", 1.5f, 0.75f, true);
        Cell(s[1], "O", 2.55f, 0.45f, true);
        Cell(s[2], "H", 1.35f, 0.45f, false);
        Assert.All(s, x => Assert.Equal(CompoundSchedule.NewCompoundDelay, x.spawnDelay, 1));
    }

    [Fact]
    public void Relaxed_water_drops_hydrogen_every_four_and_three_quarter_seconds_and_oxygen_every_six()
    {
        var c = new CatchHost();
        c.Play(GAMETYPE.RelaxedMode);
        c.ParkFlask();
        var h = new SpawnerWatch(c, c.Spawners[0]);
        var o = new SpawnerWatch(c, c.Spawners[1]);
        var n = new SpawnerWatch(c, c.Spawners[2]);
        SpawnerWatch.RunAll(c, 30, h, o, n);
        // The period includes the second of open gate, so hydrogen's countdown and hold make up
        // 3.75 s and oxygen's 5 s. The first gap is not checked.
        Assert.All(SpawnerWatch.Gaps(h.Made).Skip(1), g => Assert.InRange(g, 4.75, 4.75 + 3.5 / 60));
        Assert.All(SpawnerWatch.Gaps(o.Made).Skip(1), g => Assert.InRange(g, 6.0, 6.0 + 3.5 / 60));
        Assert.True(h.Made.Count >= 5 && o.Made.Count >= 4);
        Assert.Empty(n.Made);
    }

    [Fact]
    public void The_rapid_list_is_reshuffled_after_the_last_compound_and_the_next_is_the_first_of_the_new_order()
    {
        var c = new CatchHost(seed: 5);
        c.Game.maxGameTime = 1e5f; // room for every compound; the clock is not what this is about
        c.Play();
        c.ParkFlask();
        // A copy is needed: the list is refilled in place, so a plain reference would show the
        // second order by the end.
        int[] first = [.. c.Game.rapidModeElements!];
        var visited = new List<int> { currentCompoundID };
        // The starting compound and 19 molecules make 20 visits; the last, visited[19], already
        // belongs to the new order.
        for (int k = 0; k < 19; k++)
        {
            c.MakeMolecule();
            visited.Add(currentCompoundID);
        }
        Assert.Equal(first, visited.Take(19));
        int[] second = c.Game.rapidModeElements!;
        Assert.Equal(0, c.Game.currentRapidID);
        Assert.Equal(second[0], visited[19]);
        Assert.Equal(Enumerable.Range(0, 19), second.Order());
        Assert.Equal("19 Molecules Made", c.Label("numCompoundTxt"));
        Assert.Equal(0, c.Log.ErrorCount);
    }

    [Theory]
    [InlineData(2, new[] { 1, 0 })]
    [InlineData(3, new[] { 1, 2, 0 })]
    public void A_small_table_always_gets_the_same_rapid_order_from_the_shared_draw(int n, int[] order)
    {
        for (int seed = 1; seed <= 12; seed++)
        {
            GameScript? game = null;
            var host = Valence.Tests.Host.TestHosts.With(e =>
            {
                // A bare controller with its compound data is enough, as the order depends on
                // maxNumCompounds and the host's seeded draw.
                var go = e.Create("controller");
                var data = go.Add(new CompoundsData { maxNumCompounds = n });
                game = go.Add(new GameScript { compData = data });
            }, seed);
            game!.initRapidModeElements();
            Assert.Equal(order, game.rapidModeElements);
            int[] before = game.rapidModeElements!;
            game.initRapidModeElements();
            Assert.Same(before, game.rapidModeElements); // refilled in place
            Assert.Equal(order, game.rapidModeElements);
        }
    }
}
