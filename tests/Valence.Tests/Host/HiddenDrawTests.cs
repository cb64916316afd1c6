using System.Numerics;
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Tests.CatchGame;
using Color = Valence.Host.Color;

namespace Valence.Tests.Host;

/// <summary>
/// A scene marks what it keeps out of sight and brings in at a player's word, so the window can make those pictures
/// and font sizes while the scene shows, and the frame that brings them in has them at hand.
/// </summary>
public class HiddenDrawTests
{
    private sealed class Broken : Renderer
    {
        public override void Draw(ICanvas canvas) => throw new InvalidOperationException("broken art");
    }

    private static Picture Art(string name) => new(name, Vector2.One, new CircleShape(Vector2.Zero, 0.5f, Color.White));

    private static HashSet<Picture> PicturesOf(RecordingCanvas canvas) => [.. canvas.Pictures.Select(p => p.Picture)];

    [Fact]
    public void Only_what_is_marked_and_still_out_of_sight_is_drawn_ahead_until_the_next_load()
    {
        Picture inField = Art("inField"), shown = Art("shown"), unmarked = Art("unmarked"), off = Art("off"), spark = Art("spark"), card = Art("card");
        GameObject field = null!;
        Label counter = null!;
        var host = TestHosts.With(e =>
        {
            field = e.Create("field");
            e.Create("piece", field).Add(new SpriteRenderer { Picture = inField });
            e.Create("piece2", field).Add(new SpriteRenderer { Picture = off }).Enabled = false; // a renderer switched off stays off
            e.Create("broken", field).Add(new Broken());
            field.SetActive(false);
            e.ShowsLater(field);
            e.ShowsLater("spark", spark);
            e.Create("menu").Add(new SpriteRenderer { Picture = shown });
            var other = e.Create("other");
            other.Add(new SpriteRenderer { Picture = unmarked });
            other.SetActive(false);
            counter = e.Create("counter").Add(new Label { FontSize = 31, Bold = true }); // empty until a game starts
            e.WritesLater(counter, "0/1");
        });
        var e = host.Engine;
        var ahead = new RecordingCanvas();
        e.DrawHidden(ahead);
        Assert.Equal([inField, spark], PicturesOf(ahead));
        Assert.Equal([("0/1", 31f, true)], ahead.Texts.Select(t => (t.Text, t.Size, t.Bold)));
        Assert.True(e.Find("broken")!.GetComponent<Broken>()!.Enabled); // reported, not switched off: it was never shown

        // A picture set again as it is changes nothing; set anew it takes the place of the one before; null takes it back.
        int version = e.LaterVersion;
        e.ShowsLater("spark", spark);
        Assert.Equal(version, e.LaterVersion);
        e.ShowsLater("spark", card);
        e.ShowsLater("nothing", null);
        Assert.Equal(version + 1, e.LaterVersion);
        ahead.Clear();
        field.SetActive(true); // brought in: drawn for real now, not ahead
        e.DrawHidden(ahead);
        Assert.Equal([card], PicturesOf(ahead));
        e.ShowsLater("spark", null);
        ahead.Clear();
        e.DrawHidden(ahead);
        Assert.Empty(ahead.Pictures);

        field.SetActive(false);
        e.ShowsLater("spark", spark);
        version = e.LaterVersion;
        e.Scenes.LoadNow("other"); // the marks go with their scene
        Assert.NotEqual(version, e.LaterVersion);
        ahead.Clear();
        e.DrawHidden(ahead);
        Assert.Empty(ahead.Pictures);
        Assert.Empty(ahead.Texts);
    }

    [Theory]
    [InlineData(GameScript.GAMETYPE.RapidMode)]
    [InlineData(GameScript.GAMETYPE.RelaxedMode)]
    public void Play_brings_in_no_picture_and_no_font_size_the_menu_had_not_drawn_or_marked(GameScript.GAMETYPE mode)
    {
        var c = new CatchHost(seed: 3);
        if (c.Game.currentGameType != mode) c.Host.Click("gameModeButton");
        c.Host.Seconds(0.5f);
        var atHand = new RecordingCanvas();
        c.Engine.Draw(atHand);
        c.Engine.DrawHidden(atHand);
        Assert.Contains(atHand.Pictures, p => p.Picture.Name == "flask");

        c.Host.Click("playButton");
        var game = new RecordingCanvas();
        for (int i = 0; i < 60; i++) // the first second: the card slides in, the first elements come out and fall
        {
            c.Host.Step();
            c.Engine.Draw(game);
        }
        Assert.Contains(game.Pictures, p => p.Picture.Name.StartsWith("formula", StringComparison.Ordinal) && p.Picture.Shapes.Count > 1);
        Assert.Empty(PicturesOf(game).Except(PicturesOf(atHand)).Select(p => p.Name));
        Assert.Empty(game.Sizes.Except(atHand.Sizes));
    }

    private static Picture? Ahead(CatchHost c)
    {
        var ahead = new RecordingCanvas();
        c.Engine.DrawHidden(ahead);
        var cards = ahead.Pictures.Select(p => p.Picture).Where(p => p.Name.StartsWith("formula", StringComparison.Ordinal) && p.Name != "formulaPanel").ToList();
        Assert.True(cards.Count <= 1, string.Join(", ", cards.Select(p => p.Name)));
        return cards.FirstOrDefault();
    }

    private static Picture? Dealt(CatchHost c) => c.Host.Find("formula").GetComponent<SpriteRenderer>()!.Picture;

    [Fact]
    public void The_card_made_ahead_is_the_one_dealt_next_in_either_mode_after_a_lost_game_and_none_past_the_end()
    {
        var c = new CatchHost();
        // Rapid from the menu, then each next one in the game, until the order is about to be shuffled again.
        var ahead = Ahead(c);
        c.Play();
        Assert.Same(ahead, Dealt(c));
        var order = c.Game.rapidModeElements!;
        for (int i = 1; i < order.Length; i++)
        {
            c.Host.Step();
            ahead = Ahead(c);
            c.Game.showNextCompound();
            Assert.Same(ahead, Dealt(c));
            Assert.Equal(order[i], GameScript.currentCompoundID);
        }
        c.Host.Step();
        Assert.Null(Ahead(c)); // the next order is not drawn yet

        // Relaxed after it: the compound the Rapid game stood at, then the next ones; after a lost game, the same again.
        c.Host.PressKey(Key.Escape);
        c.Host.Click("gameModeButton");
        c.Host.Step();
        ahead = Ahead(c);
        c.Host.Click("playButton");
        Assert.Same(ahead, Dealt(c));
        c.Host.Step();
        ahead = Ahead(c);
        c.Game.showNextCompound();
        Assert.Same(ahead, Dealt(c));
        c.ParkFlask();
        var needed = c.Game.getFormula().Split(',');
        c.Drop(ElementSymbols.All.First(s => !needed.Contains(s))); // an atom the compound has not: the game is lost
        Assert.True(c.Game.isGameOver);
        c.Host.Step();
        Assert.Null(Ahead(c));
        int lostAt = GameScript.currentCompoundID;
        c.Host.Click("restartButton");
        c.Host.Click("gameModeButton");
        c.Host.Step();
        ahead = Ahead(c);
        c.Host.Click("playButton");
        Assert.Equal(lostAt, GameScript.currentCompoundID);
        Assert.Same(ahead, Dealt(c));

        // Past the last compound of the run: nothing to deal, nothing made ahead.
        c.Host.PressKey(Key.Escape);
        c.Host.Click("gameModeButton");
        c.Game.cheatElementID = c.Game.rapidModeElements!.Length;
        c.Host.Step();
        Assert.Null(Ahead(c));
        Assert.Equal(0, c.Log.ErrorCount);
    }
}
