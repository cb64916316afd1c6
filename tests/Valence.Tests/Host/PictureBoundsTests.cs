/*
 * Checks that a picture's texture is big enough for shapes that reach past the picture's size. One
 * test measures hand-made overhangs one axis at a time; the other plays real scenes headlessly and
 * gathers the pictures their sprite renderers hold. Both rely on RaylibCanvas.TextureExtent adding
 * the overhang on both sides, so the drawing stays centred.
 */
using System.Numerics;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Host.RaylibHost;

namespace Valence.Tests.Host;

/// <summary>Pictures drawn into a texture are drawn whole: a shape reaching past the picture's size is not cut off.</summary>
public class PictureBoundsTests
{
    /// <summary>
    /// Each row gives a shape and its reach past a half size of 0.5. The circle ends at 0.1 + 0.5 =
    /// 0.6, so 0.1 in x; the line gains half its width, 0.1, past its end. Text counts for nothing,
    /// however far out it lies.
    /// </summary>
    public static TheoryData<Shape, float, float> Overhangs => new()
    {
        { new CircleShape(new Vector2(0.1f, 0), 0.5f, Color.White), 0.1f, 0f },
        { new RingShape(Vector2.Zero, 0.3f, 0.6f, Color.White), 0.1f, 0.1f },
        { new RectShape(new Vector2(0, -0.05f), new Vector2(1f, 1f), Color.White), 0f, 0.05f },
        { new PolygonShape([new Vector2(0, -0.7f), new Vector2(-0.4f, 0), new Vector2(0.4f, 0)], Color.White), 0f, 0.2f },
        { new LineShape(new Vector2(-0.5f, 0), new Vector2(0.5f, 0), 0.2f, Color.White), 0.1f, 0f },
        { new TextShape("far away", new Vector2(3, 3), 20, Color.White), 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Overhangs))]
    public void A_shape_past_the_edge_of_a_one_unit_picture_is_measured_on_its_own_axis(Shape shape, float x, float y)
    {
        var picture = new Picture("p", new Vector2(1, 1), new CircleShape(Vector2.Zero, 0.2f, Color.White), shape);
        var overhang = picture.Overhang();
        Assert.Equal(x, overhang.X, 4);
        Assert.Equal(y, overhang.Y, 4);
        Assert.Equal(new Vector2(1 + 2 * x, 1 + 2 * y), RaylibCanvas.TextureExtent(picture));
    }

    public static TheoryData<string> Scenes => new([SceneCatalog.Main, SceneCatalog.MoleculeMaker, SceneCatalog.Covalent, SceneCatalog.Equations]);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_picture_of_a_scene_fits_its_texture_whole(string scene)
    {
        var host = new HeadlessHost(TestContent.Configure, 1);
        host.Start(scene);
        host.Seconds(1.5f);
        var renderers = new List<SpriteRenderer>();
        foreach (var root in host.Engine.Roots) root.GetComponentsInChildren(renderers);
        var pictures = renderers.Select(r => r.Picture).OfType<Picture>().Distinct().ToList();
        // Without this, a scene that yielded no pictures would pass the loop below unchecked.
        Assert.NotEmpty(pictures);
        // the hint arrow's point and the buttons' shadows reach past their pictures; their textures grow to hold them
        Assert.Contains(pictures, p => p.Overhang() != Vector2.Zero);
        foreach (var picture in pictures)
        {
            // The same shapes in a picture of the texture's size must have no overhang left.
            var grown = new Picture(picture.Name, RaylibCanvas.TextureExtent(picture), [.. picture.Shapes]);
            Assert.True(grown.Overhang() == Vector2.Zero, $"{picture.Name} reaches {picture.Overhang()} past its size {picture.Size}");
        }
    }
}
