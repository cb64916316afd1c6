/*
 * Checks two decisions that let the canvas save work: whether two pictures look the same, and
 * whether one picture hides the whole screen. Both are tables of named cases, most of them one
 * small step away from a case that passes, so that a comparison grown too loose fails. No window
 * is opened; PictureLook and RaylibCanvas.Covers are called directly with pictures built here.
 */
using System.Numerics;
using Valence.Host;
using Valence.Host.RaylibHost;

namespace Valence.Tests.Window;

/// <summary>The canvas hands a texture to a new picture only when it shows exactly what the texture was rendered of.</summary>
[Collection(nameof(PictureLookTests))]
public sealed class PictureLookTests
{
    /// <summary>
    /// Builds new shapes and a new point array on each call, so two badges can be equal only by
    /// their contents, not by reference. Each parameter changes one thing and leaves the rest
    /// alike.
    /// </summary>
    private static Picture Badge(string text = "Na", float size = 1f, float tipX = 0.5f, Color? fill = null) =>
        new("badge", new Vector2(size, size),
            new CircleShape(Vector2.Zero, size / 2, fill ?? new Color(0.2f, 0.4f, 0.9f), Color.White, 0.05f),
            new PolygonShape([new Vector2(-0.5f, 0), new Vector2(tipX, 0), new Vector2(0, 0.5f)], Color.White),
            new TextShape(text, Vector2.Zero, 0.4f, Color.White, Bold: true));

    /// <summary>
    /// The differences are kept small on purpose, such as 0.5 to 0.51 for a point or 0.9 to 0.91
    /// for blue: a near match still has to count as different.
    /// </summary>
    public static TheoryData<string, Picture, bool> Cases => new()
    {
        { "built again alike", Badge(), true },
        { "another text", Badge(text: "Cl"), false },
        { "another size", Badge(size: 1.2f), false },
        { "a polygon point moved", Badge(tipX: 0.51f), false },
        { "another fill", Badge(fill: new Color(0.2f, 0.4f, 0.91f)), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Two_pictures_look_the_same_only_when_every_shape_and_the_size_are_equal(string what, Picture other, bool same)
    {
        var a = new PictureLook(Badge());
        var b = new PictureLook(other);

        Assert.True(same == a.Equals(b), what);
        // Equal looks must share a hash code to be found as a key; unequal ones may collide, so
        // nothing is asked of them.
        if (same) Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void A_look_is_a_copy_and_does_not_follow_later_edits()
    {
        var picture = Badge();
        var look = new PictureLook(picture);
        picture.Add(new RectShape(Vector2.Zero, new Vector2(0.1f, 0.1f), Color.White));

        // The edited picture must differ, and the look taken before the edit must still equal an
        // untouched badge. The second check fails if the look holds on to the picture's live list
        // of shapes.
        Assert.NotEqual(look, new PictureLook(picture));
        Assert.Equal(look, new PictureLook(Badge()));
    }
}

/// <summary>What counts as covering the whole screen, so that everything drawn before it is skipped (the splash over the menu).</summary>
[Collection(nameof(ScreenCoverTests))]
public sealed class ScreenCoverTests
{
    /// <summary>
    /// Has no alpha given and counts as opaque; the rows that expect true depend on that.
    /// </summary>
    private static readonly Color Navy = new(0.06f, 0.09f, 0.16f);

    public static TheoryData<string, Picture, float, Color, bool> Cases
    {
        get
        {
            // The exact size of the view in world units, so the first row also shows that reaching
            // the edges is enough. In the "pixel short" row the block is one pixel narrower and
            // moved half a pixel left: its left edge stays on the screen's edge and its right edge
            // falls one pixel inside.
            var full = new Vector2(2 * new Camera().HalfWidth, 2 * Camera.HalfHeight);
            return new()
            {
                { "an opaque gradient over the screen", new Picture("bg", full, new GradientRectShape(Vector2.Zero, full, Navy, Color.White)), 0f, Color.White, true },
                { "an opaque block a little larger", new Picture("bg", full, new RectShape(Vector2.Zero, full * 1.1f, Navy)), 0f, Color.White, true },
                { "a gradient fading to clear", new Picture("bg", full, new GradientRectShape(Vector2.Zero, full, Navy, Color.White.WithAlpha(0.5f))), 0f, Color.White, false },
                { "tinted half clear (a fade)", new Picture("bg", full, new GradientRectShape(Vector2.Zero, full, Navy, Navy)), 0f, Color.White.WithAlpha(0.99f), false },
                { "turned", new Picture("bg", full, new RectShape(Vector2.Zero, full * 1.5f, Navy)), 10f, Color.White, false },
                { "a pixel short of the right edge", new Picture("bg", full, new RectShape(new Vector2(-0.5f / Camera.PixelsPerUnit, 0), full - new Vector2(1f / Camera.PixelsPerUnit, 0), Navy)), 0f, Color.White, false },
                { "rounded corners", new Picture("bg", full, new RectShape(Vector2.Zero, full, Navy, Roundness: 0.1f)), 0f, Color.White, false },
                { "with a circle on it (rendered as a texture)", new Picture("bg", full, new RectShape(Vector2.Zero, full, Navy), new CircleShape(Vector2.Zero, 1f, Color.White)), 0f, Color.White, false },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_an_opaque_unturned_block_or_gradient_past_every_edge_covers_the_screen(string what, Picture picture, float rotation, Color tint, bool covers)
    {
        var camera = new Camera();
        // Position zero and scale one are the same for all rows, so the answer turns on the
        // shapes, the rotation and the tint.
        Assert.True(covers == RaylibCanvas.Covers(camera, picture, Vector2.Zero, Vector2.One, rotation, tint), what);
    }
}
