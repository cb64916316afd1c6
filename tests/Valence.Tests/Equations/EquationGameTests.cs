/*
 * Plays the balancing scene on a headless host and checks what a player sees and hears: status
 * words, clock, button, cards and sounds. Most tests begin with EquationPlay.Start, which builds
 * the scene, applies the authored settings and steps one frame. A round then runs WaitForCheck,
 * SetCoefficients, PressCheck to submit and PressCheck again to move on; the wait comes first
 * because a press during the entrance submits nothing. EqnOrder turns a place in the order of play
 * into an index in the entry list, so a test with its own entries must hand the same list to
 * CurrentEntry or SolveCurrent.
 */
using System.Numerics;
using Valence.Chemistry;
using Valence.Content;
using Valence.Equations;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;
using Valence.Tests.Host;

namespace Valence.Tests.Equations;

/// <summary>Scene "equationbalance" played through the pointer, as a player plays it.</summary>
public class EquationGameTests
{
    private static IReadOnlyList<EquationEntry> Shipped => TestContent.Shipped.Equations;

    private static IReadOnlyList<EquationEntry> FirstOf(int n) => Shipped.Take(n).ToList();

    [Theory]
    [InlineData(1, "ENG", "Correct", "Next >", "Game Over!", 1)]
    [InlineData(7, "RUS", "Верный", "Следующая>", "Игра закончена!", 1)]
    [InlineData(2, "ENG", "Correct", "Next >", "Game Over!", 2)]
    [InlineData(3, "GER", "Richtig", "Weiter>", "Spiel ist aus!", 3)]
    public void An_autopilot_balances_every_equation_of_a_level_and_the_game_ends(
        int seed, string lang, string correct, string next, string gameOver, int level)
    {
        var entries = Shipped.Where(e => e.Level == level).ToList();
        // A level holds more than one clock's worth of equations; this clock lasts long enough for all of them.
        var play = EquationPlay.Start(seed, lang, entries, m => m.maxGameTime = 10f * entries.Count);
        // The clock is set to ten seconds for each entry, so a level of 12 equations would get 120
        // s in place of the usual 60.
        int n = entries.Count;
        var seen = new List<int>();
        for (int k = 0; k < n; k++)
        {
            Assert.True(play.WaitForCheck(), $"equation {k} never became answerable");
            // CurrentEqnID is the place in the order of play, not the index of the entry;
            // EqnOrder[k] gives that index, and it is what seen collects.
            Assert.Equal(k, play.Manager.CurrentEqnID);
            var entry = play.CurrentEntry(entries);
            seen.Add(play.Manager.EqnOrder[k]);
            Assert.Equal(entry.Coefficients.Count, play.Current.prefixes.Length);

            play.SetCoefficients(entry.Coefficients);
            // Counting the sounds before the press lets Skip leave only those this check made.
            // Assert.Single then fails on silence as well as on a sound played twice.
            int sounds = play.Host.Audio.Played.Count;
            play.PressCheck();
            Assert.Equal(correct, play.Status);
            Assert.Equal(next, play.ButtonLabel);
            Assert.Equal(EquationScene.NextColor, play.ButtonColor);
            Assert.Equal("SFX_COMPOUNDMADE", Assert.Single(play.Host.Audio.Played.Skip(sounds)));
            Assert.True(play.Engine.FindComponent<ParticleEffect>()!.IsAlive());

            // The second press means "Next >". It hides the button and restores its check colour
            // at once, after the last equation too.
            play.PressCheck();
            Assert.False(play.CheckButton.ActiveSelf);
            Assert.Equal(EquationScene.CheckColor, play.ButtonColor);
        }

        // Sorted, the collected indices must be exactly 0 to n - 1, which shows that each equation
        // was played once and none was skipped or repeated.
        Assert.Equal(Enumerable.Range(0, n), seen.Order());
        Assert.Equal(gameOver, play.Status);
        // The clock still has time left here, so an unchanged text after 70 more seconds shows
        // that the end of the game stopped it, and that "Time's Up!" cannot replace the final
        // words.
        string clock = play.Clock;
        Assert.True(play.Manager.GameTimer > 0);
        play.Host.Seconds(70);
        Assert.Equal(gameOver, play.Status);
        Assert.Equal(clock, play.Clock);
        Assert.False(play.CheckButton.ActiveSelf);
        Assert.True(play.Host.Find("backButton").ActiveInHierarchy);
        Assert.All(play.Manager.equations, e => Assert.False(e.GameObject.ActiveSelf));
        // Counted after the long wait, so an ending that fired again on a later frame would show
        // up as a second log line.
        Assert.Equal(1, play.Host.Log.CountOf("Game Over"));
        Assert.Equal(0, play.Host.Log.ErrorCount);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 2)]
    public void A_level_builds_the_equation_it_shows_first_and_each_next_one_while_the_one_before_is_played(int seed, int level)
    {
        // The same ten seconds an entry as above keep the clock from ending the game before the
        // last card has been built.
        var entries = Shipped.Where(e => e.Level == level).ToList();
        var play = EquationPlay.Start(seed, "ENG", entries, m => m.maxGameTime = 10f * entries.Count);
        // Counts the cards that exist as root objects, shown or hidden, by the start of their
        // names. Right after the first frame only the opening equation may be there.
        int Built() => play.Engine.Roots.Count(r => r.Name.StartsWith("equation ", StringComparison.Ordinal));
        Assert.Equal(1, Built());

        // Carries the picture name expected for the next round, so each card seen ahead of time is
        // checked again once it is the one on show.
        string? next = null;
        for (int k = 0; k < entries.Count; k++)
        {
            Assert.True(play.WaitForCheck(), $"equation {k} never became answerable");
            if (next != null) Assert.Equal(next, play.Current.GameObject.GetComponent<SpriteRenderer>()!.Picture!.Name);
            // The shown card, those before it and one ahead exist by now. With three entries the
            // counts are 2, 3 and 3, the last held down by Math.Min because nothing is left to
            // build.
            Assert.Equal(Math.Min(k + 2, entries.Count), Built());
            // The card made ahead is the one that comes next, and only it.
            var ahead = new RecordingCanvas();
            play.Engine.DrawHidden(ahead);
            var cards = ahead.Pictures.Select(p => p.Picture.Name).Where(n => n.StartsWith("equation ", StringComparison.Ordinal)).Distinct().ToList();
            // After the last equation there is no next one: next becomes null and the hidden
            // drawing must hold no equation card at all.
            next = k + 1 < entries.Count ? "equation " + entries[play.Manager.EqnOrder[k + 1]].Id : null;
            Assert.Equal(next is null ? [] : [next], cards);
            play.SolveCurrent(entries);
        }
        Assert.Equal(entries.Count, play.Manager.equations.Length);
        Assert.Equal(0, play.Host.Log.ErrorCount);
    }

    [Fact]
    public void The_first_equation_slides_in_with_its_arrows_for_ten_seconds_and_can_be_checked_only_once_it_is_in()
    {
        var play = EquationPlay.Start(seed: 3);
        var first = play.Current;
        var rest = EquationScene.EquationRest;
        Assert.Equal("Time:59s", play.Clock);
        Assert.Equal("(Status)", play.Status);
        Assert.False(play.CheckButton.ActiveSelf);
        Assert.True(first.GameObject.ActiveSelf);
        // The card starts more than three units left of its resting place, so the entrance has a
        // real distance to cover.
        Assert.True(first.GameObject.Position.X < rest.X - 3);
        Assert.All(first.prefixes, p => Assert.True(p.tutorialArrow!.ActiveSelf));
        Assert.All(play.Manager.equations.Where(e => e != first), e => Assert.False(e.GameObject.ActiveSelf));

        // During the entrance a press where the button will be, or a direct call, submits nothing.
        first.prefixes[0].value = 5;
        play.Host.TapWorld(new Vector2(0, -2.75f));
        play.Manager.CheckCurrentEqnStatus();
        Assert.Equal("(Status)", play.Status);
        // Had either attempt been judged wrong, five seconds would be gone and the clock would
        // stand near 55, so this range also proves that nothing was submitted.
        Assert.InRange(play.Manager.GameTimer, 59.9f, 60f);

        Assert.True(play.WaitForCheck(70));
        // The entrance lasts one second, which is about 60 frames; the range leaves room for the
        // frames at either end.
        Assert.InRange(play.Engine.Time.FrameCount, 59, 62);
        Assert.Equal(rest, first.GameObject.Position);
        Assert.Equal("Check ?", play.ButtonLabel);
        Assert.Equal(1, play.Host.Log.CountOf("Equation show complete"));

        // The ten seconds run from the start of the scene, not from the end of the entrance: 1 s
        // of sliding and 8.7 s here make about 9.7 s with arrows, and 0.4 s more passes the limit.
        play.Host.Seconds(8.7f);
        Assert.All(first.prefixes, p => Assert.True(p.tutorialArrow!.ActiveSelf));
        play.Host.Seconds(0.4f);
        Assert.All(first.prefixes, p => Assert.False(p.tutorialArrow!.ActiveSelf));

        // The next equation comes without arrows.
        play.SetCoefficients(play.CurrentEntry().Coefficients);
        play.PressCheck();
        play.PressCheck();
        Assert.True(play.WaitForCheck());
        Assert.NotSame(first, play.Current);
        Assert.All(play.Current.prefixes, p => Assert.False(p.tutorialArrow!.ActiveSelf));
        Assert.False(first.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_wrong_check_costs_five_seconds_and_the_player_may_correct_it_and_a_solved_equation_moves_on_whatever_is_tapped_after()
    {
        var play = EquationPlay.Start(seed: 5);
        Assert.True(play.WaitForCheck());
        var entry = play.CurrentEntry();
        // Only the first coefficient changes, which cannot leave a balanced equation balanced. The
        // remainder keeps the value between 1 and MaxCoefficient: 2 becomes 3, and MaxCoefficient
        // itself wraps to 1.
        var wrong = entry.Coefficients.Select((c, i) => i == 0 ? c % EquationsData.MaxCoefficient + 1 : c).ToList();
        play.SetCoefficients(wrong);

        float before = play.Manager.GameTimer;
        play.PressCheck();
        // A click spends two frames and the clock runs through both, so they are taken off along
        // with the penalty of five seconds.
        Assert.Equal(before - 5 - 2 * play.Host.FrameTime, play.Manager.GameTimer, 3);
        Assert.Equal("Wrong !!", play.Status);
        Assert.Equal("Check ?", play.ButtonLabel);
        Assert.Equal(EquationScene.CheckColor, play.ButtonColor);
        // Nothing has been played since the scene began, so neither the taps on the pickers nor
        // the wrong check makes a sound.
        Assert.Empty(play.Host.Audio.Played);

        // Submitting the same wrong values again costs another five seconds. Both losses are
        // measured from the one reading in before, hence 10 seconds and four frames.
        play.PressCheck();
        Assert.Equal(before - 10 - 4 * play.Host.FrameTime, play.Manager.GameTimer, 3);

        play.SetCoefficients(entry.Coefficients);
        play.PressCheck();
        Assert.Equal("Correct", play.Status);

        // Taps after a right check change the pickers but not the way on.
        var solved = play.Current;
        play.Tap(solved.prefixes[0]);
        Assert.False(solved.CheckIfValuesAreCorrect());
        float timer = play.Manager.GameTimer;
        play.PressCheck();
        Assert.False(play.CheckButton.ActiveSelf);
        // Only the two frames of the click are gone. A penalty here would mean that the press had
        // judged the changed pickers again instead of moving on.
        Assert.Equal(timer - 2 * play.Host.FrameTime, play.Manager.GameTimer, 3);

        // 1.0 s out and 1.0 s in, then the next one can be answered.
        long pressed = play.Engine.Time.FrameCount;
        Assert.True(play.WaitForCheck());
        Assert.InRange(play.Engine.Time.FrameCount - pressed, 119, 122);
        Assert.NotSame(solved, play.Current);
        Assert.Equal("(Status)", play.Status);
        Assert.Equal(0, play.Host.Log.ErrorCount);
    }

    [Fact]
    public void When_the_clock_runs_out_nothing_can_be_submitted_but_the_pickers_still_turn()
    {
        var play = EquationPlay.Start(seed: 2);
        Assert.True(play.WaitForCheck());
        // With the second already spent on the entrance this comes to about 60.5 s, just past the
        // end of the 60 s clock.
        play.Host.Seconds(59.5f);
        Assert.Equal("Time's Up!", play.Status);
        Assert.Equal("Time:0s", play.Clock);
        Assert.Equal(0, play.Manager.GameTimer);
        Assert.False(play.CheckButton.ActiveSelf);

        play.SetCoefficients(play.CurrentEntry().Coefficients);
        // The right values were reached by tapping, which shows that the pickers still respond.
        // They also make the next attempts meaningful, since a balanced equation would be accepted
        // if checks were still taken.
        Assert.True(play.Current.CheckIfValuesAreCorrect());
        play.Host.TapWorld(new Vector2(0, -2.75f));
        // Calling the manager directly goes around the hidden button, so the refusal must come
        // from the check itself.
        play.Manager.CheckCurrentEqnStatus();
        play.Host.Step(30);
        Assert.Equal("Time's Up!", play.Status);
        Assert.False(play.Manager.IsEquationCorrect);
        Assert.False(play.CheckButton.ActiveSelf);
        Assert.Empty(play.Host.Audio.Played);
        Assert.Equal(0, play.Manager.GameTimer);
        Assert.Equal(0, play.Host.Log.ErrorCount);
    }

    [Fact]
    public void A_wrong_check_with_three_seconds_left_ends_the_game_at_once()
    {
        var play = EquationPlay.Start(seed: 4);
        Assert.True(play.WaitForCheck());
        // The two extra frames are those the press below will use up, so the clock stands under
        // three seconds when the penalty has been taken.
        play.Host.RunUntil(() => play.Manager.GameTimer < 3 + 2 * play.Host.FrameTime);
        play.Current.prefixes[0].value = play.CurrentEntry().Coefficients[0] % EquationsData.MaxCoefficient + 1;
        play.Host.PointerToWorld(play.CheckButton.Position2);
        play.Host.Press();
        play.Host.Step();
        play.Host.Release();
        play.Host.Step();
        // The press is taken before the clock's update in the same frame, which finds the clock below zero.
        Assert.Equal("Time's Up!", play.Status);
        // Three seconds less the penalty of five would be about -2; the clock must be held at
        // exactly zero.
        Assert.True(play.Manager.GameTimer == 0, $"the clock shows {play.Manager.GameTimer}");
        Assert.Equal("Time:0s", play.Clock);
        Assert.False(play.CheckButton.ActiveSelf);
        play.Host.Step();
        Assert.Equal("Time's Up!", play.Status);
    }

    [Fact]
    public void A_clock_that_runs_out_during_an_entrance_keeps_the_button_hidden_when_the_entrance_completes()
    {
        // Half a second is shorter than the one-second entrance, so time runs out while the card
        // is still moving. The two waits add up to 1.1 s, just past the end of the slide.
        var play = EquationPlay.Start(seed: 6, authored: m => m.maxGameTime = 0.5f);
        play.Host.Seconds(0.6f);
        Assert.Equal("Time's Up!", play.Status);
        play.Host.Seconds(0.5f);
        Assert.Equal(1, play.Host.Log.CountOf("Equation show complete"));
        Assert.Equal(EquationScene.EquationRest, play.Current.GameObject.Position);
        Assert.False(play.CheckButton.ActiveSelf);
        Assert.Equal("Time's Up!", play.Status);
    }

    [Fact]
    public void Time_up_during_an_exit_lets_the_next_equation_slide_in_under_the_time_up_text()
    {
        var play = EquationPlay.Start(seed: 8);
        Assert.True(play.WaitForCheck());
        play.SetCoefficients(play.CurrentEntry().Coefficients);
        play.PressCheck();
        // The clock keeps running after a right check until "Next >" is pressed. Starting the
        // one-second exit with less than half a second left makes time run out in the middle of
        // it.
        play.Host.RunUntil(() => play.Manager.GameTimer < 0.5f);
        var solved = play.Current;
        play.PressCheck();
        play.Host.Seconds(0.6f);
        Assert.Equal("Time's Up!", play.Status);
        // The waits since the press now total 1.1 s, so the exit is over and the next card has
        // become current. Another 1.2 s covers its entrance.
        play.Host.Seconds(0.5f);
        Assert.NotSame(solved, play.Current);
        Assert.Equal("Time's Up!", play.Status);
        play.Host.Seconds(1.2f);
        Assert.Equal(EquationScene.EquationRest, play.Current.GameObject.Position);
        Assert.False(play.CheckButton.ActiveSelf);
        Assert.Equal("Time's Up!", play.Status);
        Assert.Equal(0, play.Host.Log.ErrorCount);
    }

    [Theory]
    [InlineData(1, "0")]
    [InlineData(2, "1,0")]
    [InlineData(3, "1,2,0")]
    [InlineData(4, "1,2,3,0 2,0,3,1")]
    public void The_order_of_play_follows_the_shuffle_whose_draw_excludes_the_last_place(int n, string orders)
    {
        // The set drops repeats and sorts by ordinal, so the joined text does not depend on which
        // seed gave which order. It must match exactly: for four entries both orders have to turn
        // up within the 40 seeds, and no third one may.
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        for (int seed = 1; seed <= 40; seed++)
        {
            var play = EquationPlay.Start(seed, entries: FirstOf(n));
            seen.Add(string.Join(",", play.Manager.EqnOrder));
        }
        Assert.Equal(orders, string.Join(" ", seen));
    }

    [Fact]
    public void A_short_list_ends_after_its_last_equation_and_the_back_control_returns_to_the_menu()
    {
        var entries = FirstOf(2);
        var play = EquationPlay.Start(seed: 9, entries: entries);
        for (int k = 0; k < 2; k++)
        {
            // EqnOrder holds indices into this short list, so the list is passed along; the
            // default would look them up among all shipped equations.
            play.SolveCurrent(entries);
        }
        Assert.Equal("Game Over!", play.Status);
        play.Host.Seconds(2);
        Assert.Equal("Game Over!", play.Status);
        Assert.False(play.CheckButton.ActiveSelf);
        // A direct call after the end must leave the final words alone, even though no button is
        // there to press.
        play.Manager.CheckCurrentEqnStatus();
        Assert.Equal("Game Over!", play.Status);

        play.Host.Click("backButton");
        Assert.Equal(SceneCatalog.Main, play.Engine.Scenes.ActiveName);
        Assert.Equal(0, play.Host.Log.ErrorCount);
    }

    [Fact]
    public void Random_play_for_thousands_of_frames_raises_no_error_and_keeps_the_objects_bounded()
    {
        var play = EquationPlay.Start(seed: 11);
        // The object count of a fresh scene is the base for the bound at the end, so it is read
        // before any random input.
        int built = play.Engine.ObjectCount;
        var driver = new RandomInputDriver(11) { BackKeyChance = 0.01 };
        int peak = 0;
        for (int chunk = 0; chunk < 200; chunk++)
        {
            // The back key goes to the menu: come back and play on. A chunk that went there counted the menu's
            // objects too, so only the chunks that stayed count.
            if (play.Engine.Scenes.ActiveName != "equations under test")
            {
                play.Engine.Scenes.LoadNow("equations under test");
            }
            // Comparing the load count before and after tells whether the chunk changed scenes.
            // The single step comes before the second reading, so a load that completes in it also
            // rules the chunk out.
            int loads = play.Engine.Scenes.LoadCount;
            int chunkPeak = driver.Run(play.Host, 100);
            play.Host.Step();
            if (play.Engine.Scenes.LoadCount == loads) peak = Math.Max(peak, chunkPeak);
        }
        Assert.Equal(0, play.Host.Log.ErrorCount);
        // The lower bound of 1 fails the test if every chunk changed scenes, since peak would then
        // still be 0 and nothing would have been measured.
        Assert.InRange(peak, 1, built + 5 + SummaryCard.MaxObjects); // the summary card of a game that ended
    }

    [Fact]
    public void A_bad_equations_file_is_refused_with_one_line_before_any_scene_is_built()
    {
        // The random part of the name keeps test runs that share the temp folder from touching
        // each other's file.
        var dir = Path.Combine(Path.GetTempPath(), $"valence-eq-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, EquationsData.FileName);
        // Water balances, with 4 H and 2 O on both sides. Rust does not: 2 Fe stand against 4,
        // though oxygen agrees at 6. The message must therefore name the second entry, index 1.
        File.WriteAllText(path, """
            { "equations": [
              { "id": "water", "reactants": ["H2", "O2"], "products": ["H2O"], "coefficients": [2, 1, 2] },
              { "id": "rust", "reactants": ["Fe", "O2"], "products": ["Fe2O3"], "coefficients": [2, 3, 2] }
            ] }
            """);
        try
        {
            var line = Assert.Throws<ContentException>(() => GameContentFiles.Load(GameContentFiles.ShippedDir, dir)).Message;
            Assert.Contains(path, line);
            Assert.Contains("equations[1] (rust)", line);
            Assert.Contains("field coefficients", line);
            Assert.DoesNotContain('\n', line);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("ENG")]
    [InlineData("RUS")]
    public void Every_shipped_equation_fits_the_screen_with_pickers_a_finger_can_hit(string lang)
    {
        var play = EquationPlay.Start(lang: lang);
        Assert.True(play.WaitForCheck()); // the first equation has slid in to its resting place
        float halfWidth = play.Engine.Camera.HalfWidth;
        for (int i = 0; i < Shipped.Count; i++)
        {
            // The manager's array follows the order of the entry list, not the order of play, so
            // index i means the same equation here and in Shipped below.
            var eq = play.Manager.equations[i];
            var card = eq.GameObject.GetComponent<SpriteRenderer>()!.Bounds;
            Assert.InRange(card.X, -halfWidth + 0.2f, halfWidth);
            Assert.InRange(card.XMax, -halfWidth, halfWidth - 0.2f);
            foreach (var s in eq.GameObject.GetComponentsInChildren<SpriteRenderer>().Where(s => s.Picture != null))
            {
                var b = s.Bounds;
                Assert.True(b.X >= card.X && b.XMax <= card.XMax && b.Y >= -5 && b.YMax <= 5, $"{eq.GameObject.Name}/{s.GameObject.Name} leaves the card");
            }

            // Layout gives places in the card's own units, measured from its centre, so they are
            // scaled to compare with the pickers' world bounds. At scale 0.5, a formula at X 1
            // with width 2 covers 0 to 1 right of the centre. Its height of 0.1 is nominal, as
            // only the horizontal extent is compared.
            float scale = eq.GameObject.LossyScale.X;
            var formulas = EquationArt.Layout(Shipped[i], out _)
                .Where(p => p.Kind == EquationArt.PartKind.Formula)
                .Select(p => Rect.FromCenter(new Vector2(card.Center.X + p.X * scale, card.Center.Y), new Vector2(p.Width * scale, 0.1f)))
                .ToList();
            var boxes = eq.prefixes.Select(p => p.GetComponent<SpriteRenderer>()!.Bounds).ToList();
            Assert.Equal(eq.prefixes.Length, formulas.Count);
            Assert.All(boxes, b => Assert.True(b.Height * Camera.PixelsPerUnit >= 56, $"{eq.GameObject.Name}: a picker only {b.Height * Camera.PixelsPerUnit:0} px tall"));
            // Sorted by left edge, it is enough to compare neighbours: if each piece starts at or
            // after the end of the one before, no two can overlap.
            var all = boxes.Concat(formulas).OrderBy(b => b.X).ToList();
            for (int k = 1; k < all.Count; k++)
            {
                Assert.True(all[k].X >= all[k - 1].XMax, $"{eq.GameObject.Name}: pieces {k - 1} and {k} overlap");
            }

            // Subscripts are the smallest text on the card, at 0.6 of the formula size, so they
            // set the limit for readability.
            float textPx = EquationArt.FormulaSize * 0.6f * eq.GameObject.LossyScale.Y * Camera.PixelsPerUnit;
            Assert.True(textPx >= 18, $"{eq.GameObject.Name}: subscripts only {textPx:0} px");
        }
    }

    [Theory]
    [InlineData("ENG")]
    [InlineData("RUS")]
    [InlineData("GER")]
    public void Right_and_wrong_status_lines_are_coloured_and_marked_beside_their_words_and_the_first_line_is_plain(string lang)
    {
        var play = EquationPlay.Start(seed: 5, lang: lang);
        var status = play.Host.Find("eqnStatusText").GetComponent<Label>()!;
        var mark = play.Host.Find("eqnStatusMark").GetComponent<Label>()!;
        // Checks words, sign and colours for one state. The plain state has an empty sign, so it
        // returns before the placement checks, which need a mark to measure.
        void Expect(string key, string sign, Color colour)
        {
            Assert.Equal(LangData.GetWord(key), status.Text); // the word table's words, untouched
            Assert.Equal(sign, mark.Text);
            Assert.Equal(colour, status.Color);
            if (sign.Length == 0) return;
            // Labels are placed by their centre, so half the drawn width leads to the edge. Words
            // 300 px wide, shrunk by a FitScale of 0.8, are drawn 240 px wide and start 120 px
            // left of the centre.
            Assert.Equal(colour, mark.Color);
            // Just left of the words, on screen, not over them.
            float wordsLeft = status.GameObject.Position.X - FontMetrics.For(true).Measure(status.Text, status.FontSize) * status.FitScale / Camera.PixelsPerUnit / 2;
            float markRight = mark.GameObject.Position.X + FontMetrics.For(true).Measure(sign, mark.FontSize) / Camera.PixelsPerUnit / 2;
            Assert.InRange(wordsLeft - markRight, 0.05f, 0.6f);
            Assert.True(mark.GameObject.Position.X - 0.5f > -Camera.ScreenWidth / 2f / Camera.PixelsPerUnit);
        }

        Expect("game_eqnstatus", "", Theme.Text);
        Assert.True(play.WaitForCheck());
        var entry = play.CurrentEntry();
        play.SetCoefficients(entry.Coefficients.Select((c, i) => i == 0 ? c % EquationsData.MaxCoefficient + 1 : c).ToList());
        play.PressCheck();
        Expect("game_eqnstatwrong", "✗", Theme.WrongText);
        play.SetCoefficients(entry.Coefficients);
        play.PressCheck();
        Expect("game_eqnstatcorrect", "✓", Theme.RightText);
        play.PressCheck();
        Assert.True(play.WaitForCheck());
        Expect("game_eqnstatus", "", Theme.Text); // the next equation starts plain again
    }

    [Theory]
    [InlineData("eqnStatusText", "game_eqnstatus game_eqnstatcorrect game_eqnstatwrong game_eqntimeup game_eqngameover")]
    [InlineData("checkButtonText", "game_eqnbtncheck game_eqnbtnnext")]
    [InlineData("title", "game_eqntitle")]
    public void Every_text_of_the_scene_fits_its_place_in_every_language_at_a_readable_size(string label, string keys)
    {
        var play = EquationPlay.Start();
        var l = play.Host.Find(label).GetComponent<Label>()!;
        float boxPx = l.BoxSize.X * Camera.PixelsPerUnit;
        foreach (var key in keys.Split(' '))
        {
            // Single throws if the key is missing or appears twice. Reading the whole row covers
            // all seven languages without restarting the scene for each.
            var row = WordTable.Rows.Single(r => r.Key == key);
            foreach (var text in new[] { row.English, row.French, row.Portuguese, row.Spanish, row.Italian, row.Russian, row.German })
            {
                float width = FontMetrics.For(l.Bold).Measure(text, l.FontSize);
                // Text wider than its box shrinks in proportion, and shorter text is not enlarged.
                // At size 40 in a 300 px box, 400 px of text is drawn at 30 px and passes, while
                // 600 px comes down to 20 and fails.
                float drawnPx = l.FontSize * Math.Min(1, boxPx / width);
                Assert.True(drawnPx >= 24, $"{label} \"{text}\" would be drawn at {drawnPx:0} px");
            }
        }
    }

    [Fact]
    public void A_formula_picture_draws_its_counts_as_lowered_smaller_subscripts_in_writing_order()
    {
        var picture = EquationArt.Formula(ChemicalFormula.Parse("Al2(SO4)3"));
        var texts = picture.Shapes.OfType<TextShape>().ToList();
        // Joining the pieces in the order they were added must give back the formula, so no
        // symbol, bracket or count is lost or drawn out of turn.
        Assert.Equal("Al2(SO4)3", string.Concat(texts.Select(t => t.Text)));
        var symbol = texts.First(t => t.Text == "Al");
        foreach (var sub in texts.Where(t => char.IsAsciiDigit(t.Text[0])))
        {
            Assert.True(sub.Size < symbol.Size && sub.Position.Y < symbol.Position.Y, $"\"{sub.Text}\" is not a subscript");
        }
        // Sorting by X must change nothing, so the pieces also run from left to right on the
        // picture.
        Assert.Equal(texts.OrderBy(t => t.Position.X), texts);

        var hydrate = EquationArt.Formula(ChemicalFormula.Parse("CuSO4·5H2O"));
        // The dot of a hydrate is a drawn circle, not text. The 5 after it multiplies the whole
        // H2O, so it stays on the base line while counts are lowered.
        Assert.Single(hydrate.Shapes.OfType<CircleShape>());
        var five = hydrate.Shapes.OfType<TextShape>().Single(t => t.Text == "5");
        Assert.Equal(0, five.Position.Y);
    }
}
