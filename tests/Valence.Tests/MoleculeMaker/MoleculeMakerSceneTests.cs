/*
 * Plays the molecule maker scene through simulated pointer input and checks targets, tiles,
 * counts, texts and log lines. Tests reach a known target set through MoleculeMakerPlay.WithSet,
 * which finds a seed that draws it, then drop tiles and read the manager, the build area and the
 * log. A dropped tile first slides to its slot and is counted only on arrival, so counts are read
 * after Settle or after enough time has run. Two tests build the host themselves, because they
 * must alter the compound table after the scene loads but before the first step, when the
 * controller draws its set.
 */
using System.Numerics;
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.MoleculeMaker;
using Valence.Services;

namespace Valence.Tests.MoleculeMaker;

public class MoleculeMakerSceneTests
{
    /// <summary>
    /// These numbers index both targetSets and buttonSets, so a set added there is covered here
    /// only once its number is listed.
    /// </summary>
    public static TheoryData<int> Sets => new() { 0, 1, 2, 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Autopilot_builds_the_four_targets_of_every_set_and_completes(int set)
    {
        var play = MoleculeMakerPlay.WithSet(set);
        var m = play.Manager;
        var table = play.Engine.FindComponent<CompoundsData>()!;
        // The arrays are compared element by element, so the order of the targets counts too; the
        // labels below rely on that same order.
        Assert.Equal(MoleculeMakerManager.targetSets[set], m.findObjindexArray);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(table.compoundNameArray[m.findObjindexArray[i]], play.Host.Find("targetLabel" + i).GetComponent<Label>()!.Text);
        }
        string[] buttons = play.ButtonSymbols();
        // Both sides are sorted, so this fixes which symbols are offered, duplicates included, but
        // not where they sit. Only the S at index 7 has its place checked.
        Assert.Equal(MoleculeMakerManager.buttonSets[set].Order(), buttons.Order());
        Assert.Equal("S", buttons[7]);
        Assert.False(play.Host.Find("restartButton").ActiveSelf);
        Assert.False(play.Host.Find("congratsText").ActiveSelf);

        for (int k = 0; k < 4; k++)
        {
            // In an order that never passes through another target on the way (nitric acid passes nitrous acid
            // if the last tile is an O).
            play.BuildTarget(k);
            // Made counts log lines over the whole run and does not drop when the area empties,
            // hence k + 1.
            Assert.Equal(k + 1, play.Made);
            Assert.Equal(MoleculeMakerManager.MadeTargetColor, play.Host.Find("targetLabel" + k).GetComponent<Label>()!.Color);
            Assert.Equal(0, play.Counted);
            Assert.Empty(play.Area.addedElements);
            // The area's list is already empty, but a tile object can still be pending
            // destruction, so a frame runs before the objects are counted.
            play.Host.Step();
            Assert.Equal(0, play.TileObjects);
            Assert.Equal(1, play.FormulaAnimator.GetInteger("animdirection"));
            // The formula pictures are indexed by compound id, not by the target's position k in
            // the set.
            Assert.Same(play.Host.Find("formulaPanel").GetComponent<FormulaScript>()!.formulaSprites[m.findObjindexArray[k]],
                play.Host.Find("formulaPanel").GetComponent<SpriteRenderer>()!.Picture);
            // Contains looks at the whole log, so it must be false after the first three molecules
            // and true from the fourth.
            Assert.Equal(k == 3, play.Log.Contains("Game Completed"));
        }

        Assert.True(play.Host.Find("restartButton").ActiveSelf);
        var congrats = play.Host.Find("congratsText");
        Assert.True(congrats.ActiveSelf);
        Assert.Equal(LangData.GetWord("game_youareawesome"), congrats.GetComponent<Label>()!.Text);
        Assert.Equal(0, play.Log.ErrorCount);

        // Play goes on: a target made before is compared again, and a fifth molecule completes again.
        foreach (string symbol in play.Formula(m.findObjindexArray[0]))
        {
            play.Drop(symbol);
        }
        play.Settle();
        Assert.Equal(5, play.Made);
        // Completion is logged at the fourth molecule and again at the fifth, which makes two
        // lines.
        Assert.Equal(2, play.Log.CountOf("Game Completed"));

        // Restart: the scene starts afresh with nothing made.
        play.Host.Click("restartButton");
        play.Host.Step();
        // The first start is load 1 and the restart is load 2, on the same engine. Manager is
        // looked up anew at each use, so the checks below read the new scene's controller and not
        // the old m.
        Assert.Equal(2, play.Engine.Scenes.LoadCount);
        Assert.Equal(0, play.Manager.NumMoleculesCreated);
        Assert.Equal(0, play.Counted);
        Assert.False(play.Host.Find("restartButton").ActiveSelf);
    }

    [Theory]
    [InlineData("RUS", "Ты обалденный!", "Перезапуск", "Молекулярный Создатель", "Вода")]
    [InlineData("GER", "Du bist toll!", "Neustart", "Molekül-Schöpfer", "Wasser")] // its stored word ends in a line break
    public void The_texts_are_in_the_current_language(string lang, string congrats, string restart, string title, string water)
    {
        // Making the same target four times also completes the game.
        var play = MoleculeMakerPlay.WithSet(0, lang);
        int[] ids = play.Manager.findObjindexArray;
        // The water label may be at any of the four positions; only its translation is checked.
        Assert.Contains(water, Enumerable.Range(0, 4).Select(i => play.Host.Find("targetLabel" + i).GetComponent<Label>()!.Text));
        for (int k = 0; k < 4; k++)
        {
            foreach (string symbol in play.Formula(ids[0]))
            {
                play.Drop(symbol);
            }
            play.Settle();
        }
        Assert.Equal(1, play.Log.CountOf("Game Completed"));
        Assert.Equal(congrats, play.Host.Find("congratsText").GetComponent<Label>()!.Text);
        Assert.Equal(restart, play.Host.Find("restartButtonText").GetComponent<Label>()!.Text);
        Assert.Equal(title, play.Host.Find("title").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Follows one tile through its states: picked up, over the area, off it, released outside,
    /// then a second one released inside. The tint has to follow the overlap in both directions,
    /// and the count may change only at the end of the slide.
    /// </summary>
    [Fact]
    public void A_tile_turns_yellow_over_the_area_white_off_it_and_is_counted_only_when_it_has_settled()
    {
        var play = MoleculeMakerPlay.WithSet(0);
        var host = play.Host;
        var button = play.Button("H").GameObject.Position2;
        var outside = new Vector2(6.3f, -3.5f);

        host.PointerToWorld(button);
        host.Press();
        host.Step();
        var tile = play.Engine.FindComponent<CombineElementScript>()!;
        var tint = tile.GetComponent<SpriteRenderer>()!;
        Assert.Equal(play.Button("H").GetSpriteForElement("H"), tint.Picture);
        // The tile rides 0.5 above the pointer from its first frame. AreaDropPoint allows for this
        // lift by lying DragLift below the area's centre.
        Assert.Equal(new Vector3(button.X, button.Y + 0.5f, 0), tile.GameObject.Position);

        host.PointerToWorld(MoleculeMakerPlay.AreaDropPoint);
        // Moving the pointer alone does not update the tile; frames must run before the overlap
        // flag and the tint can follow.
        host.Step(3);
        Assert.True(tile.isCollidingWithArea);
        Assert.Equal(CompoundMakerScript.OverAreaTint, tint.Color);
        host.PointerToWorld(outside);
        host.Step(3);
        Assert.False(tile.isCollidingWithArea);
        Assert.Equal(Color.White, tint.Color);

        // Let go off the area: the tile goes, nothing is counted.
        host.Release();
        host.Step(2);
        Assert.Equal(0, play.TileObjects);
        Assert.Equal(0, play.Counted);

        // Let go over it: white at once, sliding to slot 1, counted when it arrives.
        play.Drop("H");
        // Single also fails if the tile released outside had been kept in the list.
        var placed = play.Area.addedElements.Single();
        Assert.Equal(Color.White, placed.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(1, play.Area.SlidingCount);
        Assert.Equal(0, play.Counted);
        play.Settle();
        // ElementCounts is indexed by element: 0 is H here, and other tests read O at 1.
        Assert.Equal(1, play.Manager.ElementCounts[0]);
        Assert.Equal(play.Area.moleculePosArray[1].Position, placed.Position);
        Assert.Equal(0, play.Log.ErrorCount);
    }

    /// <summary>
    /// An unknown symbol must clear the picture rather than keep the previous one, while the symbol
    /// itself still passes on to the tile. Setting a known symbol afterwards has to bring a picture
    /// back.
    /// </summary>
    [Fact]
    public void A_symbol_outside_the_thirteen_shows_no_picture_on_the_button_or_its_tiles()
    {
        var play = MoleculeMakerPlay.WithSet(0);
        var button = play.Host.Find("elementButton0").GetComponent<ElementCreatorButtonScript>()!;
        button.SetElementID("FE");
        Assert.Null(button.GetComponent<SpriteRenderer>()!.Picture);
        play.Host.PointerToWorld(button.GameObject.Position2);
        play.Host.Press();
        play.Host.Step();
        var tile = play.Engine.FindComponent<CombineElementScript>()!;
        Assert.Equal("FE", tile.elementID);
        Assert.Null(tile.GetComponent<SpriteRenderer>()!.Picture);
        button.SetElementID("CL");
        // CL has index 4 in the button's picture array, so reordering that array breaks this
        // check.
        Assert.Same(button.elementSprites[4], button.GetComponent<SpriteRenderer>()!.Picture);
    }

    [Fact]
    public void The_line_runs_through_the_tiles_and_follows_a_sliding_tile()
    {
        var play = MoleculeMakerPlay.WithSet(0);
        var line = play.Host.Find("buildArea").GetComponent<LineRenderer>()!;
        play.Drop("H");
        play.Settle();
        Assert.Equal(1, line.PositionCount); // one tile: one point, nothing drawn

        play.Drop("H");
        var second = play.Area.addedElements[1];
        // Five frames leave the second tile still on its way, which the NotEqual below confirms.
        // Without that, the line could be drawn to the slot instead of the tile and the test would
        // not notice.
        play.Host.Step(5);
        Assert.Equal(2, line.PositionCount);
        Assert.NotEqual(play.Area.moleculePosArray[2].Position, second.Position);
        // Line points count from 0 but slots from 1: the second tile is point 1 and ends in slot
        // 2.
        Assert.Equal(second.Position, line.GetPosition(1));
        Assert.Equal(play.Area.addedElements[0].Position, line.GetPosition(0));
        play.Settle();
        Assert.Equal(play.Area.moleculePosArray[2].Position, line.GetPosition(1));

        play.Host.Click("clearButton");
        Assert.Equal(0, line.PositionCount);
    }

    [Fact]
    public void After_emptying_the_next_tile_goes_to_slot_1_again()
    {
        var play = MoleculeMakerPlay.WithSet(0);
        // H, H and N together match no target of set 0, so the tiles stay in the area until the
        // clear button takes them.
        play.Drop("H");
        play.Drop("H");
        play.Drop("N"); // still sliding when the area is emptied: it is neither kept nor counted
        play.Host.Click("clearButton");
        Assert.Equal(0, play.Area.nextMolePos);
        Assert.Equal(0, play.TileObjects);
        // A second outlasts the slide that was under way. If the removed N still reported its
        // arrival, the count would become 1 here.
        play.Host.Seconds(1);
        Assert.Equal(0, play.Counted);

        play.Drop("O");
        play.Settle();
        Assert.Equal(play.Area.moleculePosArray[1].Position, play.Area.addedElements.Single().Position);
        Assert.Equal(1, play.Manager.ElementCounts[1]);
    }

    /// <summary>
    /// Three H match no target of set 0: ammonia needs an N with them, and water takes only two.
    /// Nothing is made, and the settled tiles remain both in the area and in the counts until the
    /// clear button resets the two together.
    /// </summary>
    [Fact]
    public void Too_many_of_an_element_is_a_bad_combo_and_the_tiles_stay_until_cleared()
    {
        var play = MoleculeMakerPlay.WithSet(0); // water, ammonia, sodium chloride, carbon dioxide
        foreach (string s in new[] { "H", "H", "H" })
        {
            play.Drop(s);
        }
        play.Settle();
        Assert.True(play.Log.Contains("Too much elements"));
        Assert.True(play.Log.Contains("Bad Combo"));
        Assert.Equal(0, play.Made);
        Assert.Equal(3, play.Area.addedElements.Count);
        Assert.Equal(3, play.Manager.ElementCounts[0]);

        play.Host.Click("clearButton");
        Assert.Equal(0, play.Counted);
        Assert.Equal(0, play.TileObjects);
    }

    [Fact]
    public void Each_slide_reports_its_own_tile()
    {
        // Target 2 of this set is sodium chloride, so one NA and one CL must make it, whichever
        // slide ends first.
        var play = MoleculeMakerPlay.WithSet(0);
        // CL is dropped while NA still slides; if both slides reported the later tile, this would be CL, CL.
        play.Drop("NA", frames: 2);
        Assert.Equal(1, play.Area.SlidingCount);
        // Two-frame drags are short enough for the second drop to land before the first slide
        // ends; the SlidingCount of 2 proves the overlap this test depends on.
        play.Drop("CL", frames: 2);
        Assert.Equal(2, play.Area.SlidingCount);
        play.Settle();
        Assert.Equal(1, play.Made);
        // The check line carries the target's displayed name, so it is put together from the label
        // instead of a fixed English word.
        Assert.Contains(play.Log.Lines, l => l == "Check for Compound : " + play.Host.Find("targetLabel2").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_tile_dropped_on_a_full_area_is_removed_and_not_counted()
    {
        var play = MoleculeMakerPlay.WithSet(0);
        int capacity = play.Area.Capacity;
        Assert.True(capacity > CompoundsFile.MaxAtoms, "the build area must hold more tiles than the longest formula");
        // No target of set 0 consists of H alone, so no molecule is made on the way and the area
        // really fills up.
        for (int i = 0; i < capacity; i++)
        {
            play.Drop("H");
        }
        play.Settle();
        Assert.Equal(capacity, play.Counted);

        // An O is used so that a wrongly counted tile would show at index 1, apart from the H
        // tiles at index 0.
        play.Drop("O");
        play.Host.Step();
        Assert.Equal(capacity, play.TileObjects);
        // The extra second would let a late slide report, in case the refused tile had been given
        // one.
        play.Host.Seconds(1);
        Assert.Equal(capacity, play.Counted);
        Assert.Equal(0, play.Manager.ElementCounts[1]);
        Assert.Equal(0, play.Made);
        Assert.Equal(0, play.Log.ErrorCount);
    }

    /// <summary>
    /// Each molecule starts its own 3 s wait that hides the panel, and a later molecule neither
    /// cancels nor extends it. If the first is made at 10.0 s and the second at 11.2 s, the panel
    /// hides at about 13.0 s. A third made at 13.8 s shows it again, and the second's wait hides it
    /// at about 14.2 s, after only 0.4 s.
    /// </summary>
    [Fact]
    public void Every_wait_hides_the_panel_on_its_own_time_and_none_is_cancelled()
    {
        var play = MoleculeMakerPlay.WithSet(0);
        var panel = play.Host.Find("formulaPanel");
        var time = play.Engine.Time;
        // Formula takes a compound id, not a target position.
        string[] salt = play.Formula(2);

        // Drops the atoms quickly and returns the engine time at which the molecule count reaches
        // made. The argument is the running total, not the number to make, so successive calls
        // must pass 1, 2, 3.
        double MakeSalt(int made)
        {
            foreach (string s in salt)
            {
                play.Drop(s, frames: 2);
            }
            Assert.True(play.Host.RunUntil(() => play.Made == made, 120));
            return time.Time;
        }

        double first = MakeSalt(1);
        play.Host.Seconds(0.5f);
        double second = MakeSalt(2);
        // The gap must stay below the 3 s wait, or the panel would already have been hidden before
        // the second molecule.
        Assert.InRange(second - first, 0.5, 2.5);
        Assert.Equal(1, play.FormulaAnimator.GetInteger("animdirection"));

        // The first molecule's wait hides the panel 3 s after it, though the second was made later.
        Assert.True(play.Host.RunUntil(() => play.FormulaAnimator.GetInteger("animdirection") == -1, 400));
        // The upper limit allows about 0.042 s for frame steps. A wait restarted by the second
        // molecule would end at least 0.5 s later and fail.
        Assert.InRange(time.Time - first, 3.0, 3.0 + 2.5 / 60);
        Assert.False(panel.GetComponent<FormulaPanelMotion>()!.IsShown);

        // A third molecule before the second wait ends is hidden by that wait, early.
        double third = MakeSalt(3);
        Assert.True(third < second + 3, "the third molecule came too late to show the second wait");
        // The third molecule has to show the panel again first, otherwise the next RunUntil would
        // succeed at once on the old -1.
        Assert.Equal(1, play.FormulaAnimator.GetInteger("animdirection"));
        Assert.True(play.Host.RunUntil(() => play.FormulaAnimator.GetInteger("animdirection") == -1, 400));
        Assert.InRange(time.Time - second, 3.0, 3.0 + 2.5 / 60);
        Assert.Equal(0, play.Log.ErrorCount);
    }

    /// <summary>
    /// Each gesture starts with one settled H in the area, so addedElements[0] exists. The key
    /// serves as the test's argument and as the lookup name, and the one beginning "tap the slot"
    /// is also matched by its text in the test. In the button corner gesture, "is var b" matches
    /// whatever it gets and only names the bounds; the tap lands 0.03 inside the rectangle's
    /// corner, which the round button must ignore.
    /// </summary>
    private static readonly Dictionary<string, Action<MoleculeMakerPlay>> strayGestures = new()
    {
        { "tap on empty space", p => p.Host.TapWorld(new Vector2(0, -4.2f)) },
        { "tap on the build area", p => p.Host.TapWorld(MoleculeMakerScene.AreaCenter.AsVector2()) },
        { "tap on a settled tile", p => p.Host.TapWorld(p.Area.addedElements[0].Position2) },
        { "tap on a button's corner, outside its circle", p => p.Host.TapWorld(p.Button("O").GetComponent<SpriteRenderer>()!.Bounds is var b ? new Vector2(b.XMax - 0.03f, b.YMax - 0.03f) : default) },
        { "tap between two buttons", p => p.Host.TapWorld((p.Host.Find("elementButton3").Position2 + p.Host.Find("elementButton4").Position2) / 2) },
        { "drag from a button over another, release there", p => p.Host.DragWorld(p.Host.Find("elementButton0").Position2, p.Host.Find("elementButton1").Position2) },
        { "drag from a button off the window", p => p.Drop("C", new Vector2(-40, 30), 8) },
        { "drag over the area and out, release outside", p => { p.Host.PointerToWorld(p.Button("N").GameObject.Position2); p.Host.Press(); p.Host.Step(); p.Host.PointerToWorld(MoleculeMakerPlay.AreaDropPoint); p.Host.Step(4); p.Host.PointerToWorld(new Vector2(0, 4.3f)); p.Host.Step(4); p.Host.Release(); p.Host.Step(); } },
        { "drag from empty space into the area", p => p.Host.DragWorld(new Vector2(0, -4.2f), MoleculeMakerPlay.AreaDropPoint) },
        { "tap the slot of a sliding tile", p => { p.Drop("O", frames: 1); p.Host.TapWorld(p.Area.moleculePosArray[2].Position2); p.Host.TapWorld(p.Area.addedElements[1].Position2); } },
    };

    /// <summary>
    /// Only the names are handed to xUnit, which gives each gesture a readable test case of its
    /// own; the test looks the action up by name.
    /// </summary>
    public static TheoryData<string> StrayGestures => new(strayGestures.Keys);

    [Theory]
    [MemberData(nameof(StrayGestures))]
    public void Stray_input_never_errs_never_leaves_a_tile_and_never_counts_twice(string gesture)
    {
        var act = strayGestures[gesture];
        var play = MoleculeMakerPlay.WithSet(0);
        play.Drop("H");
        play.Settle();
        // Each tile that settles logs one check against the first target, so the growth of this
        // count tells how often an arrival was reported.
        int slidBefore = play.Log.CountOf("Check for Compound : " + play.Host.Find("targetLabel0").GetComponent<Label>()!.Text);

        act(play);
        play.Host.Step(2);
        // Checked once while a tile may still be sliding and again after it has settled.
        // AssertConsistent leaves sliding tiles out of the expected count, so it must hold at both
        // moments.
        play.AssertConsistent();
        play.Settle();
        play.AssertConsistent();

        // Only this gesture drops a tile into the area. H plus O is not yet water, so no molecule
        // is made and both tiles stay, giving 2 where the others give 1.
        bool addsOne = gesture.StartsWith("tap the slot", StringComparison.Ordinal);
        Assert.Equal(addsOne ? 2 : 1, play.Area.addedElements.Count);
        Assert.Equal(addsOne ? 2 : 1, play.Counted);
        Assert.Equal(slidBefore + (addsOne ? 1 : 0), play.Log.CountOf("Check for Compound : " + play.Host.Find("targetLabel0").GetComponent<Label>()!.Text));
        Assert.Equal(0, play.Log.ErrorCount);
    }

    [Fact]
    public void The_back_control_returns_to_the_menu()
    {
        var play = MoleculeMakerPlay.WithSet(1);
        // The active scene is read straight after the click, so the load must be complete by the
        // time Click returns.
        play.Host.Click("backButton");
        Assert.Equal(SceneCatalog.Main, play.Engine.Scenes.ActiveName);
        Assert.Equal(0, play.Log.ErrorCount);
    }

    [Fact]
    public void A_drawn_set_the_table_cannot_serve_is_refused_in_one_line_and_another_is_played()
    {
        // The seed makes set 0 the first choice. WithSet cannot be used, because its constructor
        // already runs the step in which the controller reads the table.
        var host = new HeadlessHost(TestContent.Configure, MoleculeMakerPlay.SeedFor(0));
        host.Start(SceneCatalog.MoleculeMaker);
        var table = host.Engine.FindComponent<CompoundsData>()!;
        // Compound 3 is a target of set 0 only; give it an element no button of that set offers.
        table.compoundFormulaArray = (string[])table.compoundFormulaArray.Clone();
        table.compoundFormulaArray[3] = "C,FE";
        host.Step();
        var m = host.Engine.FindComponent<MoleculeMakerManager>()!;
        // With set 0 refused, set 1 is taken; it stays playable because compound 3 is not among
        // its targets.
        Assert.Equal(1, m.TargetSet);
        Assert.Equal(1, host.Log.ErrorCount);
        // Single makes sure that the refusal is one log line, which must name the compound, the
        // symbol and the replacement set together.
        string line = host.Log.Lines.Single(l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains("compound 3", line);
        Assert.Contains("\"FE\"", line);
        Assert.Contains("playing set 1 instead", line);
        Assert.Equal(MoleculeMakerManager.targetSets[1], m.findObjindexArray);
    }

    [Fact]
    public void A_table_that_serves_no_set_leaves_the_scene_playable_without_targets()
    {
        // The seed does not matter here, since whichever set is drawn has to be refused.
        var host = new HeadlessHost(TestContent.Configure, 3);
        host.Start(SceneCatalog.MoleculeMaker);
        // Lowering the limit before the first step leaves every set with a target outside the
        // table.
        host.Engine.FindComponent<CompoundsData>()!.maxNumCompounds = 3;
        host.Step();
        // -1 means that no set is in play.
        Assert.Equal(-1, host.Engine.FindComponent<MoleculeMakerManager>()!.TargetSet);
        Assert.Equal(1, host.Log.ErrorCount);
        Assert.Contains(host.Log.Lines, l => l.Contains("no molecule maker set can be played", StringComparison.Ordinal));

        // Tiles are still taken in and nothing faults.
        var button = host.Find("elementButton0").Position2;
        host.DragWorld(button, MoleculeMakerPlay.AreaDropPoint);
        host.Seconds(1);
        Assert.Single(host.Engine.FindComponent<CompoundMakerScript>()!.addedElements);
        // Still 1: this is the earlier message about the sets, and the drop has added no other.
        Assert.Equal(1, host.Log.ErrorCount);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Random_play_raises_no_error_and_keeps_tiles_and_counts_in_step(int seed)
    {
        var play = new MoleculeMakerPlay(seed);
        var driver = new RandomInputDriver(seed);
        int baseline = play.Engine.ObjectCount;
        // The scene's own objects, a full build area and the one tile being dragged. A peak above
        // this means that tiles are being left behind.
        int bound = baseline + play.Area.Capacity + 1;
        for (int chunk = 0; chunk < 40; chunk++)
        {
            if (play.Engine.Scenes.ActiveName != SceneCatalog.MoleculeMaker)
            {
                play.Engine.Scenes.LoadNow(SceneCatalog.MoleculeMaker); // the back control was hit: play on
                play.Host.Step();
            }
            // Read after the possible reload above, so only a load during the random play changes
            // it. Such a chunk skips the checks, because its peak may include another scene's
            // objects and the tiles may belong to a fresh scene.
            int loads = play.Engine.Scenes.LoadCount;
            int peak = driver.Run(play.Host, 250);
            play.Host.Step(); // a back key released in the last frame has its scene load land
            if (play.Engine.Scenes.LoadCount == loads)
            {
                Assert.True(peak <= bound, $"{peak} objects, more than {bound}");
                play.AssertConsistent();
            }
        }
        Assert.Equal(0, play.Log.ErrorCount);
    }

    /// <summary>
    /// Drops tiles from random buttons to random points without waiting for slides to end, and
    /// checks after each drag that every live tile is in the area's list or being dragged.
    /// </summary>
    [Fact]
    public void Random_drags_between_buttons_area_and_window_edges_keep_every_tile_owned()
    {
        var play = MoleculeMakerPlay.WithSet(2);
        // The fixed seed repeats the same gestures on each run. An extra draw anywhere in the loop
        // would shift all those after it.
        var rng = new Random(5);
        var buttons = Enumerable.Range(0, 9).Select(i => play.Host.Find("elementButton" + i).Position2).ToArray();
        // Covers x from -11 to 11 and y from -6 to 6; a draw of 0.75 for x gives 0.75 * 22 - 11 =
        // 5.5.
        Vector2 Anywhere() => new((float)(rng.NextDouble() * 22 - 11), (float)(rng.NextDouble() * 12 - 6));
        for (int i = 0; i < 400; i++)
        {
            var from = buttons[rng.Next(buttons.Length)];
            double r = rng.NextDouble();
            // About 60% of the drags aim near the drop point, up to 5 to either side and 0.5 up or
            // down, so that the area really fills. The rest may end anywhere.
            var to = r < 0.6 ? MoleculeMakerPlay.AreaDropPoint + new Vector2((float)(rng.NextDouble() * 10 - 5), (float)(rng.NextDouble() - 0.5)) : Anywhere();
            // Next excludes its upper limit, so a drag takes 1 to 7 frames; the short ones let
            // several slides overlap.
            play.Host.DragWorld(from, to, rng.Next(1, 8));
            // About 20 of the 400 rounds empty the area, possibly while tiles are still sliding.
            if (rng.NextDouble() < 0.05)
            {
                play.Host.Click("clearButton");
            }
            play.AssertConsistent();
        }
        play.Settle();
        play.AssertConsistent();
        Assert.Equal(0, play.Log.ErrorCount);
    }
}

internal static class VectorExtensions
{
    /// <summary>
    /// Drops Z, so that a scene position can be used as a pointer target.
    /// </summary>
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
