using System.Numerics;
using Valence.Host.RaylibHost;

namespace Valence.Tests.Window;

[Collection(nameof(LetterboxTests))]
public sealed class LetterboxTests
{
    [Theory]
    // window w, h, expected scale, offset x, y
    [InlineData(1280, 720, 1.0f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(640, 360, 0.5f, 0f, 0f)]
    [InlineData(1000, 1000, 0.78125f, 0f, 218.75f)]  // taller than 16:9: bars above and below
    [InlineData(2560, 720, 1.0f, 640f, 0f)]          // wider: bars left and right
    public void The_virtual_screen_fits_centred_and_the_pointer_maps_back(float w, float h, float scale, float ox, float oy)
    {
        var box = Letterbox.For(w, h);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(ox, oy), box.Offset);
        // the corners of the picture in the window map to the corners of the virtual screen
        Assert.Equal(Vector2.Zero, box.ToVirtual(box.Offset));
        var far = box.ToVirtual(new Vector2(w - ox, h - oy));
        Assert.Equal(1280f, far.X, 3);
        Assert.Equal(720f, far.Y, 3);
        // a point on a bar lies outside the virtual screen
        if (ox > 0) Assert.True(box.ToVirtual(new Vector2(ox / 2, h / 2)).X < 0);
        if (oy > 0) Assert.True(box.ToVirtual(new Vector2(w / 2, oy / 2)).Y < 0);
        var p = new Vector2(333, 222);
        Assert.Equal(p, box.ToVirtual(box.ToWindow(p)));
    }

    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, 0)]
    [InlineData(float.NaN, 720)]
    public void A_minimised_window_maps_without_dividing_by_zero(float w, float h)
    {
        var box = Letterbox.For(w, h);
        var p = box.ToVirtual(new Vector2(10, 10));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }
}

[Collection(nameof(FramePacingTests))]
public sealed class FramePacingTests
{
    [Theory]
    // reported refresh rate, frames per second paced to
    [InlineData(0, 60)]      // the display does not say (virtual displays, some remote desktops)
    [InlineData(-1, 60)]
    [InlineData(1, 60)]      // a rate no display runs at
    [InlineData(23, 60)]
    [InlineData(24, 24)]
    [InlineData(30, 30)]
    [InlineData(60, 60)]
    [InlineData(75, 75)]
    [InlineData(144, 144)]
    [InlineData(240, 240)]
    [InlineData(100000, 60)]
    public void An_unknown_or_unbelievable_refresh_rate_means_60(int reportedHz, int fps) =>
        Assert.Equal(fps, DesktopHost.FrameRateFor(reportedHz));
}
