using System.Numerics;
using Valence.Host;
using Valence.Host.RaylibHost;

namespace Valence.Tests.Window;

/// <summary>The canvas hands a texture to a new picture only when it shows exactly what the texture was rendered of.</summary>
[Collection(nameof(PictureLookTests))]
public sealed class PictureLookTests
{
    private static Picture Badge(string text = "Na", float size = 1f, float tipX = 0.5f, Color? fill = null) =>
        new("badge", new Vector2(size, size),
            new CircleShape(Vector2.Zero, size / 2, fill ?? new Color(0.2f, 0.4f, 0.9f), Color.White, 0.05f),
            new PolygonShape([new Vector2(-0.5f, 0), new Vector2(tipX, 0), new Vector2(0, 0.5f)], Color.White),
            new TextShape(text, Vector2.Zero, 0.4f, Color.White, Bold: true));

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
        if (same) Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void A_look_is_a_copy_and_does_not_follow_later_edits()
    {
        var picture = Badge();
        var look = new PictureLook(picture);
        picture.Add(new RectShape(Vector2.Zero, new Vector2(0.1f, 0.1f), Color.White));

        Assert.NotEqual(look, new PictureLook(picture));
        Assert.Equal(look, new PictureLook(Badge()));
    }
}
