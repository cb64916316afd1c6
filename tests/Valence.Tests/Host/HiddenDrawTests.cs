using System.Numerics;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Color = Valence.Host.Color;

namespace Valence.Tests.Host;

/// <summary>
/// A scene marks what it keeps out of sight and brings in at a player's word, so the window can render those pictures
/// while the scene shows, and the frame that brings them in has them at hand.
/// </summary>
public class HiddenDrawTests
{
    private sealed class Gather : ICanvas
    {
        public readonly HashSet<Picture> Pictures = new();
        public void DrawPicture(Picture picture, Vector2 center, Vector2 scale, float rotationDegrees, Color tint) => Pictures.Add(picture);
        public void DrawText(string text, Vector2 topLeft, float fontSizePx, Color color, bool bold) { }
        public float MeasureText(string text, float fontSizePx, bool bold) => FontMetrics.For(bold).Measure(text, fontSizePx);
        public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { }
        public void DrawCircle(Vector2 center, float radius, Color color) { }
        public void DrawCustom(ICustomDrawable drawable, Vector2 center, Vector2 size) { }
    }

    private sealed class Broken : Renderer
    {
        public override void Draw(ICanvas canvas) => throw new InvalidOperationException("broken art");
    }

    private static Picture Art(string name) => new(name, Vector2.One, new CircleShape(Vector2.Zero, 0.5f, Color.White));

    [Fact]
    public void Only_what_is_marked_and_still_out_of_sight_is_drawn_ahead_until_the_next_load()
    {
        Picture inField = Art("inField"), shown = Art("shown"), unmarked = Art("unmarked"), off = Art("off");
        GameObject field = null!;
        var host = TestHosts.With(e =>
        {
            field = e.Create("field");
            e.Create("piece", field).Add(new SpriteRenderer { Picture = inField });
            e.Create("piece2", field).Add(new SpriteRenderer { Picture = off }).Enabled = false; // a renderer switched off stays off
            e.Create("broken", field).Add(new Broken());
            field.SetActive(false);
            e.ShowsLater(field);
            e.Create("menu").Add(new SpriteRenderer { Picture = shown });
            var other = e.Create("other");
            other.Add(new SpriteRenderer { Picture = unmarked });
            other.SetActive(false);
        });
        var e = host.Engine;
        var ahead = new Gather();
        e.DrawHidden(ahead);
        Assert.Equal([inField], ahead.Pictures);
        Assert.True(e.Find("broken")!.GetComponent<Broken>()!.Enabled); // reported, not switched off: it was never shown

        field.SetActive(true); // brought in: drawn for real now, not ahead
        ahead.Pictures.Clear();
        e.DrawHidden(ahead);
        Assert.Empty(ahead.Pictures);

        field.SetActive(false);
        e.Scenes.LoadNow("other"); // the marks go with their scene
        e.DrawHidden(ahead);
        Assert.Empty(ahead.Pictures);
    }

    [Fact]
    public void Play_brings_in_no_picture_the_menu_had_not_drawn_or_marked_but_the_compound_to_make()
    {
        var host = new HeadlessHost(TestContent.Configure, seed: 3).Start(SceneCatalog.Main);
        host.Click("splashBG");
        host.Seconds(0.5f);
        var atHand = new Gather();
        host.Engine.Draw(atHand);
        host.Engine.DrawHidden(atHand);
        Assert.Contains(atHand.Pictures, p => p.Name == "flask");

        host.Click("playButton");
        host.Step();
        var first = new Gather();
        host.Engine.Draw(first);
        var fresh = first.Pictures.Except(atHand.Pictures).Select(p => p.Name).ToList();
        Assert.True(fresh.All(n => n.StartsWith("formula", StringComparison.Ordinal)), string.Join(", ", fresh));
    }
}
