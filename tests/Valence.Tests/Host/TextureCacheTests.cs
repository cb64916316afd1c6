using System.Numerics;
using Valence.Host;
using Valence.Host.RaylibHost;
using Valence.Tests.CatchGame;

namespace Valence.Tests.Host;

/// <summary>When the desktop canvas lets go of the textures it made of pictures.</summary>
public class TextureCacheTests
{
    private sealed class Tex(long bytes) : TextureCache<Tex>.Entry
    {
        public int Releases;
        public override long Bytes => bytes;
        public override void Release() => Releases++;
    }

    [Fact]
    public void Between_loads_a_texture_goes_after_six_hundred_idle_frames_and_after_a_load_unless_the_first_frame_drew_it()
    {
        var cache = new TextureCache<Tex>();
        Tex steady = new(100), once = new(10), acrossLoad = new(1), old = new(1000);
        void Frame(int loads, params Tex[] drawn)
        {
            cache.BeginFrame(loads);
            foreach (var t in drawn) cache.Use(t);
            cache.EndFrame();
        }

        Frame(0, steady, once, acrossLoad, old);
        Assert.Equal(1111, cache.Bytes);
        const int Idle = TextureCache<Tex>.IdleFrames;
        while (cache.Frame < Idle) Frame(0, steady, acrossLoad, old);
        Assert.Equal(0, once.Releases); // the sweep at frame 600 finds it idle for 599 frames: kept
        while (cache.Frame < 2 * Idle - 1) Frame(0, steady, acrossLoad, old);
        Assert.Equal(0, once.Releases);
        Frame(0, steady, acrossLoad, old);
        Assert.Equal(1, once.Releases); // the next sweep, at frame 1200
        Assert.Equal((3, 1101L), (cache.Count, cache.Bytes));

        // A load: what its first frame draws stays, the rest goes at once.
        Frame(1, steady, acrossLoad);
        Assert.Equal((1, 0, 0), (old.Releases, steady.Releases, acrossLoad.Releases));
        Assert.Equal((2, 101L), (cache.Count, cache.Bytes));

        // A released texture drawn again is cached again, and goes again when it is left undrawn.
        Frame(1, steady, acrossLoad, old);
        Assert.Equal((3, 1101L), (cache.Count, cache.Bytes));
        Frame(2, steady);
        Assert.Equal((2, 1, 0), (old.Releases, acrossLoad.Releases, steady.Releases));
        Assert.Equal((1, 100L, 4, 1111L), (cache.Count, cache.Bytes, cache.PeakCount, cache.PeakBytes));

        cache.Clear();
        Assert.Equal((0, 0L, 1), (cache.Count, cache.Bytes, steady.Releases));
    }

    /// <summary>A canvas that keeps a texture per picture the way the desktop canvas does, and watches what it keeps.</summary>
    private sealed class CachingCanvas(Engine engine) : ICanvas
    {
        public sealed class Entry(CachingCanvas owner, Picture picture) : TextureCache<Entry>.Entry
        {
            public readonly Picture Picture = picture;
            public override long Bytes => 4L * (long)(Picture.Size.X * 200) * (long)(Picture.Size.Y * 200);

            public override void Release()
            {
                owner.live.Remove(this);
                if (ReferenceEquals(Picture.BackendCache, this)) Picture.BackendCache = null;
            }
        }

        private readonly HashSet<Entry> live = new();
        private readonly HashSet<Picture> drawnThisFrame = new();
        private long frame = -1;
        private int loads = -1;
        private bool loadFrame;

        public TextureCache<Entry> Cache { get; } = new();

        /// <summary>Load frames after which a texture of a picture that frame did not draw was still kept.</summary>
        public int StaleAfterLoad { get; private set; }

        public int LoadFramesSeen { get; private set; }

        public void DrawPicture(Picture picture, Vector2 center, Vector2 scale, float rotationDegrees, Color tint)
        {
            if (engine.Time.FrameCount != frame)
            {
                if (frame >= 0) EndFrame();
                frame = engine.Time.FrameCount;
                loadFrame = loads >= 0 && engine.Scenes.LoadCount != loads;
                loads = engine.Scenes.LoadCount;
                Cache.BeginFrame(loads);
                drawnThisFrame.Clear();
            }
            drawnThisFrame.Add(picture);
            if (picture.BackendCache is not Entry e)
            {
                e = new Entry(this, picture);
                picture.BackendCache = e;
                live.Add(e);
            }
            Cache.Use(e);
        }

        private void EndFrame()
        {
            Cache.EndFrame();
            if (!loadFrame) return;
            LoadFramesSeen++;
            if (live.Any(e => !drawnThisFrame.Contains(e.Picture))) StaleAfterLoad++;
        }

        public void DrawText(string text, Vector2 topLeft, float fontSizePx, Color color, bool bold) { }
        public float MeasureText(string text, float fontSizePx, bool bold) => text.Length * fontSizePx * 0.5f;
        public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { }
        public void DrawCircle(Vector2 center, float radius, Color color) { }
        public void DrawCustom(ICustomDrawable drawable, Vector2 center, Vector2 size) { }
    }

    [Fact]
    public void Forty_language_restarts_keep_about_one_menus_worth_of_textures()
    {
        var host = MenuRun.AtMenu();
        var canvas = new CachingCanvas(host.Engine);
        host.Canvas = canvas;
        host.Click("settingsButton");
        host.Seconds(2);
        int oneMenu = canvas.Cache.PeakCount;
        Assert.True(oneMenu > 10, $"the menu drew only {oneMenu} pictures");

        for (int i = 0; i < 40; i++)
        {
            host.Click("langButton"); // each press restarts the menu in the next language
            host.Seconds(0.3f);
        }

        Assert.True(canvas.LoadFramesSeen >= 40, $"only {canvas.LoadFramesSeen} loads were drawn");
        Assert.Equal(0, canvas.StaleAfterLoad);
        // In a load's frame the new menu's textures are made while the old one's are still there; nothing piles up beyond.
        Assert.InRange(canvas.Cache.PeakCount, oneMenu, 3 * oneMenu);
        // What the last menu drew only while it came in goes once it has been idle a while.
        host.Seconds(21);
        Assert.InRange(canvas.Cache.Count, 1, oneMenu);
        Assert.Equal(0, host.Log.ErrorCount);
    }
}
