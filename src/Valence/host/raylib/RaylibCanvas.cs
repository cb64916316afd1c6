using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Valence.Host.RaylibHost;

/// <summary>
/// Draws the engine's frame straight into the window's back buffer, the 1280 x 720 virtual screen mapped onto the
/// window's letterbox by the viewport (or, for tools, into a 1280 x 720 render texture). Pictures are rendered once per
/// <see cref="Picture.Version"/> into textures of their own at twice their pixel size, so edges stay smooth, and kept
/// premultiplied so tints and transparency compose without dark fringes; pictures of plain blocks and gradients are
/// drawn as quads. Nothing here allocates per frame once every picture and font size has been seen.
/// A render texture is only made or freed between passes: raylib binds the window's framebuffer when it has made or
/// freed one, so doing it inside a pass would send the rest of that pass (and what waits in the batch) elsewhere.
/// </summary>
internal sealed unsafe class RaylibCanvas : ICanvas, IBackend3D, IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private const int MaxPictureSide = 1600;

    private enum Blend { None, Premultiplied }

    private readonly Camera camera;
    private readonly FontSet fonts;
    private readonly TextureCache<PictureTexture> cached = new();
    private Vector2[] fan = new Vector2[64];
    private RenderTexture2D screen;
    private bool inScreen;
    private Blend blend;
    // Where the frame goes: the window (the letterbox rectangle in framebuffer pixels, GL's origin bottom-left) or the screen texture.
    private bool toWindow;
    private int viewX, viewY, viewW, viewH;
    private bool letterboxed;
    private int preparedLoad = -1;
    private readonly GlyphProbe probe;
    // Textures a scene load let go of, kept for a few loads by what they show: a scene built again (the menu after a
    // game, a restart) draws pictures of the same shapes, which take these instead of being rendered anew.
    // Several pictures of a scene can look alike (a row of buttons of one size and colour): each keeps its own spare.
    private readonly Dictionary<PictureLook, List<Spare>> spares = new();
    private int spareCount;
    private long spareBytes;
    // Textures let go of wait here a few frames before they are freed: freeing one that the last frame drew from (which
    // a software GL's threads may still be drawing) would wait for that frame to be done, in the middle of this one.
    private readonly List<(RenderTexture2D Target, Texture2D Plain, long Frame)> stale = new();
    internal const int RetireFrames = 2;
    // What a later opaque picture covering the whole screen hides (all under the splash) is not drawn: a counting
    // pass over the frame finds the last such cover, and the drawing pass starts with it. Pictures it hides are
    // rendered into their textures a few a frame meanwhile, so they are ready when the cover goes.
    private bool counting;
    private int drawIndex, firstShown;
    private readonly List<Picture> seen = new();
    private int hiddenCount;
    /// <summary>Hidden pictures rendered ahead in one frame, at most.</summary>
    internal const int AheadPerFrame = 2;
    private int loadsNow;
    /// <summary>
    /// Scene loads a spare texture waits to be taken before it is freed: enough for a trip through every game and its
    /// level screen and back to find a game's pictures again (the budget below bounds what they take).
    /// </summary>
    internal const int SpareLoads = 24;
    /// <summary>The most memory spare textures may take; the oldest go first beyond it.</summary>
    internal const long SpareBudget = 32L << 20;

    public RaylibCanvas(Camera camera, FontSet fonts)
    {
        this.camera = camera;
        this.fonts = fonts;
        probe = new GlyphProbe(fonts, camera);
        hiddenProbe = new GlyphProbe(fonts, camera) { OutOfSight = true };
    }

    /// <summary>The virtual screen as <see cref="DrawFrameToTexture"/> last drew it (made on first use).</summary>
    public Texture2D Screen
    {
        get
        {
            if (screen.Id == 0)
            {
                screen = Raylib.LoadRenderTexture(Camera.ScreenWidth, Camera.ScreenHeight);
                Raylib.SetTextureFilter(screen.Texture, TextureFilter.Bilinear);
            }
            return screen.Texture;
        }
    }

    /// <summary>While a custom drawable renders: its rectangle in virtual-screen pixels.</summary>
    public Rectangle CustomTarget { get; private set; }

    public int CachedPictures => cached.Count;

    /// <summary>3D views holding a render texture.</summary>
    public int CachedViews => views3D.Count;

    /// <summary>One line on what the texture caches hold now and held at most (written when the window closes).</summary>
    public string CacheReport() =>
        $"Texture cache: {cached.Count} pictures ({cached.Bytes / 1024} KiB) and {views3D.Count} 3D views now; " +
        $"at most {cached.PeakCount} pictures ({cached.PeakBytes / 1024} KiB); {spareCount} kept for the next scenes ({spareBytes / 1024} KiB), " +
        $"{Bakes} baked where they stand ({BakedSinceLoad} since the scene's load), {RenderedSinceLoad} rendered since the scene's load ({AheadSinceLoad} of them ahead, out of sight), {SparesTaken} taken again, " +
        $"{Entrances} scenes shown over their backdrop first";

    /// <summary>Pictures rendered (not taken from a spare) since the scene now showing was loaded.</summary>
    public int RenderedSinceLoad { get; private set; }

    /// <summary>Of <see cref="RenderedSinceLoad"/>, those made ahead: what the scene holds out of sight, not yet shown.</summary>
    public int AheadSinceLoad { get; private set; }

    /// <summary>Pieces of work made since the canvas was made: pictures rendered and font sizes rasterised.</summary>
    public int Made => rendered + fonts.Rasterised;
    private int rendered;

    /// <summary>Pictures whose texture came from a spare instead of being rendered (since the canvas was made).</summary>
    public int SparesTaken { get; private set; }

    /// <summary>Spare textures held now.</summary>
    public int SpareCount => spareCount;

    /// <summary>
    /// Draws one engine frame into the window's back buffer (between BeginDrawing and EndDrawing), the virtual screen
    /// placed by <paramref name="box"/> in a framebuffer of <paramref name="framebufferWidth"/> x <paramref name="framebufferHeight"/>.
    /// </summary>
    public void DrawFrame(Engine engine, RlColor clear, Letterbox box, int framebufferWidth, int framebufferHeight)
    {
        toWindow = true;
        viewW = Math.Max(1, (int)MathF.Round(Camera.ScreenWidth * box.Scale));
        viewH = Math.Max(1, (int)MathF.Round(Camera.ScreenHeight * box.Scale));
        viewX = (int)MathF.Round(box.Offset.X);
        viewY = framebufferHeight - (int)MathF.Round(box.Offset.Y) - viewH;
        letterboxed = viewX != 0 || viewY != 0 || viewW != framebufferWidth || viewH != framebufferHeight;
        onGrid = viewW == Camera.ScreenWidth && viewH == Camera.ScreenHeight;
        pixelExact = Baking && onGrid;
        (windowClear, windowCleared) = (clear, false);
        Draw(engine, clear);
    }

    /// <summary>Draws one engine frame into the 1280 x 720 screen texture (<see cref="Screen"/>).</summary>
    public void DrawFrameToTexture(Engine engine, RlColor clear)
    {
        _ = Screen;
        toWindow = false;
        onGrid = true;
        pixelExact = Baking;
        Draw(engine, clear);
    }

    private void Draw(Engine engine, RlColor clear)
    {
        DrawnBaked = DrawnFiltered = 0;
        drawingGiven = false; // the frame before was shown: the GL has done all it was given
        int loads = engine.Scenes.LoadCount;
        FreeStale();
        if (loads != loadsNow)
        {
            // A new scene: every texture of the one that went becomes a spare, and the new one takes back what it shows.
            // (The first scene's pictures may have been rendered ahead, before there was a scene before it.)
            fromAnother = loadsNow != 0;
            if (fromAnother)
            {
                FreeSpares(olderThan: loads - SpareLoads);
                cached.Clear();
            }
            loadsNow = loads;
            RenderedSinceLoad = 0;
            BakedSinceLoad = 0;
            AheadSinceLoad = 0;
        }
        cached.BeginFrame(loads);
        views3D.BeginFrame(loads);
        bool loadedNow = preparedLoad != loads;
        if (loadedNow)
        {
            // A new scene: render its pictures before its first frame starts, rather than one by one inside it; one
            // opened from another with many new pictures has them rendered behind its backdrop over its first frames.
            preparedLoad = loads;
            probe.Pictures.Clear();
            newTexts.Clear();
            probe.Deferred = fromAnother ? newTexts : null;
            engine.Draw(probe);
            probe.Deferred = null;
            if (fromAnother) Enter(probe.Pictures);
            else Prepare(probe.Pictures);
        }
        if (entering.Count > 0 || newTexts.Count > 0 || bakeWait > 0)
        {
            if (!loadedNow) RenderEntering(engine); // the frame of the load has built the scene: enough for one frame
            DrawBackdrop(engine, clear, 1);
        }
        else
        {
            if (fadeLeft == 0 && MakesAhead) RenderLater(engine);
            CountAndRenderAhead(engine);
            var kind = ++framesShown >= 2 ? NextKind() : default;
            if (kind.Id != 0) MeetInTexture(kind);
            BeginScreen(); // letterboxed, the clear stays inside the screen: the bars are the window's own clear
            Raylib.ClearBackground(clear);
            if (kind.Id != 0)
            {
                DrawUnseen(kind);
                Gpu.Release(kind);
            }
            drawIndex = 0;
            engine.Draw(this);
            if (fadeLeft > 0) DrawBackdrop(engine, clear, fadeLeft-- / (FadeFrames + 1f));
            EndScreen();
        }
        cached.EndFrame();
        views3D.EndFrame();
    }

    // ---------------------------------------------------------------- passes into textures, one at a time

    // A software GL (llvmpipe) renders what it is given on its rasteriser threads while the game goes on giving it
    // more. A pass into a texture given while the passes before it are still being rendered can leave that texture
    // taken, for many frames after, as one still being drawn into: in each of those frames the first draw from it has
    // the GL finish all of the frame given before it, and wait for that. The equation game's first visit drew its
    // coefficient boxes 0.9 ms late in each of the 27 frames its first equation slides in, and the splash drew its
    // first ten frames 1 ms late. So there a pass into a texture waits for what was given before it, if anything was.
    private bool drawingGiven;

    private void OneAtATime()
    {
        if (drawingGiven) Gpu.Finish();
        drawingGiven = true;
    }

    // ---------------------------------------------------------------- draw states met before they are needed

    // A software GL (llvmpipe) compiles the code of a draw for each kind of texture drawn from (its width and its
    // height each a power of two or not, filtered or not) and each kind of target, the first time it meets them, in
    // the frame: 0.4 ms, as the first draw from a spawner's gate after PLAY or from the covalent level screen's
    // buttons. From the second frame the first scene shows, each frame meets one of them (before a player can have
    // opened another scene: met in the frames after a first visit's entrance, they stretched its fade's): a quad from
    // a texture of that kind, wholly transparent (the target's pixels stay as they are), drawn into a texture and
    // into the screen.
    private static readonly (int W, int H, TextureFilter Filter)[] TextureKinds =
    [
        (2, 2, TextureFilter.Bilinear), (3, 2, TextureFilter.Bilinear), (2, 3, TextureFilter.Bilinear), (3, 3, TextureFilter.Bilinear),
        (2, 2, TextureFilter.Point), (3, 2, TextureFilter.Point), (2, 3, TextureFilter.Point), (3, 3, TextureFilter.Point),
    ];
    private int kindsMet, framesShown;

    /// <summary>A texture of the next kind not yet met (id 0 when all are, or it cannot be made).</summary>
    private unsafe Texture2D NextKind()
    {
        if (kindsMet >= TextureKinds.Length) return default;
        var (w, h, filter) = TextureKinds[kindsMet++];
        var pixels = stackalloc byte[4 * 9];
        var tex = new Texture2D { Id = Rlgl.LoadTexture(pixels, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (tex.Id != 0) Raylib.SetTextureFilter(tex, filter);
        return tex;
    }

    private void DrawUnseen(Texture2D tex)
    {
        UsePremultiplied();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0.25f, 0.25f, 1.5f, 1.5f), Vector2.Zero, 0, new RlColor(0, 0, 0, 0));
    }

    /// <summary>Before the screen's pass: the kind's quad into a texture of a pixel.</summary>
    private void MeetInTexture(Texture2D tex)
    {
        var target = Gpu.LoadColorTarget(1, 1);
        OneAtATime();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        DrawUnseen(tex);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        blend = Blend.None;
        Gpu.Release(target);
    }

    // ---------------------------------------------------------------- a new scene's entrance

    // A scene opened from another whose pictures and font sizes are not at hand (a first visit) would render and
    // rasterise them all in its first frame: several times a frame's work on a software GL, a visible hitch. Instead
    // its backdrop (the opaque picture that fills the screen under everything, as a background gradient does) shows
    // alone for a few frames while they are made a few a frame, then the scene fades in over it. The scene runs
    // meanwhile; only what is shown waits. The counts are frames and pieces of work, not times, so a run with a fixed
    // step shows the same frames every time. A font size costs about what two small pictures do, and a picture one
    // for each 64 Ki texels of its texture.

    /// <summary>
    /// The work (a small picture 1, a font size 2) a scene may bring and still be shown in its first frame: none. A
    /// picture rendered and drawn in the same frame has the software GL finish all it was given before (the frame
    /// before's drawing): a revisit of the molecule maker with two new atoms took a frame of 4.4 ms against its
    /// scene's 1.5.
    /// </summary>
    internal const int RenderedAtOnce = 0;
    /// <summary>
    /// The work done in each frame of an entrance. Four pieces made the entrance frames of the cheapest scenes (the
    /// level screens, the molecule maker) come to twice their frame at rest; with three, its frames stay clear of
    /// that and the molecule maker's first visit takes 32 frames of backdrop instead of 29.
    /// </summary>
    internal const int EntrancePerFrame = 3;
    private const int FontWork = 2;
    /// <summary>Frames over which the scene fades in over its backdrop once its pictures are ready.</summary>
    internal const int FadeFrames = 6;

    private readonly List<Picture> entering = new();
    private readonly List<(string Text, float Size, bool Bold)> newTexts = new();
    private bool fromAnother;
    private int fadeLeft;
    // While the backdrop is drawn alone (or again over the scene, fading): only what covers the screen, at this opacity.
    private bool backdropOnly;
    private float backdropAlpha = 1;

    /// <summary>Entrances made (scenes shown behind their backdrop first) since the canvas was made.</summary>
    public int Entrances { get; private set; }

    private void Enter(List<Picture> pictures)
    {
        entering.Clear();
        fadeLeft = 0;
        bakeWait = 0;
        foreach (var p in pictures)
            if (!IsFlat(p) && Ensure(p, render: false) == null) entering.Add(p);
        int sizes = 0;
        for (int i = 0; i < newTexts.Count; i++)
        {
            bool seenSize = false;
            for (int j = 0; j < i && !seenSize; j++)
                seenSize = newTexts[j].Bold == newTexts[i].Bold && MathF.Round(newTexts[j].Size) == MathF.Round(newTexts[i].Size);
            if (!seenSize) sizes++;
        }
        int work = FontWork * sizes;
        foreach (var p in entering) work += WorkOf(p);
        if (work <= RenderedAtOnce)
        {
            foreach (var (text, size, bold) in newTexts) fonts.Prepare(text, size, bold);
            newTexts.Clear();
            foreach (var p in entering) Ensure(p);
            entering.Clear();
            return;
        }
        entering.Reverse(); // taken from the end: in the order they are drawn
        newTexts.Reverse();
        Entrances++;
    }

    /// <summary>
    /// The work of rendering a picture: one for each 64 Ki texels of its texture as sliced, at least one (counted so
    /// also when slicing is off, so that a frame drawn either way comes at the same moment of an entrance).
    /// </summary>
    private static int WorkOf(Picture p)
    {
        var (w, h, k) = WholeTexture(p);
        var (sx, sy) = PictureSlices.Of(p, w, h, k);
        return Math.Max(1, (int)(((long)(w - sx.Removed) * (h - sy.Removed)) >> 16));
    }

    private void RenderEntering(Engine engine)
    {
        // What was made in the frames before and stands is baked first, each bake a piece of the frame's work.
        int work = BakeEntering(engine, EntrancePerFrame);
        if (bakeWait > 0)
        {
            // All made: the last ones baked and their bakes copied out, then the fade.
            if (--bakeWait == 0 || (!bakesDue && pendingBakes.Count == 0))
            {
                bakeWait = 0;
                fadeLeft = FadeFrames;
            }
            return;
        }
        while (work < EntrancePerFrame && PrepareNext(newTexts)) work += FontWork;
        while (work < EntrancePerFrame && entering.Count > 0)
        {
            var p = entering[^1];
            if (Ensure(p, render: false) == null)
            {
                int cost = WorkOf(p);
                if (work > 0 && work + cost > EntrancePerFrame) break; // a large picture gets a frame of its own,
                if (cost > EntrancePerFrame && MakeTarget(p)) break;   // and its texture one before that
                work += cost;
                Ensure(p);
            } // else drawn twice in the scene: rendered already
            entering.RemoveAt(entering.Count - 1);
        }
        if (entering.Count == 0 && newTexts.Count == 0) bakeWait = EntranceBakeFrames;
    }

    /// <summary>
    /// Frames an entrance may wait, at most, once all is made, for the pictures standing to be baked and their bakes
    /// copied out before the fade: a scene fading in drawn filtered over its backdrop cost more than twice a frame of
    /// it at rest drawn from its bakes. The last made stand a frame, are baked the next and copied out two later
    /// (<see cref="BakeCopyFrames"/>); a bake costs an entrance about what making a small picture does.
    /// </summary>
    internal const int EntranceBakeFrames = 8;
    /// <summary>Frames a picture made in an entrance stands before it is baked: its scene is at rest behind the backdrop.</summary>
    internal const int EntranceStandFrames = 1;
    private int bakeWait;
    // In the counting pass: a picture stands unbaked, or has just come, and a bake would be due for it.
    private bool bakesDue;

    /// <summary>
    /// In an entrance, a counting pass notes where the pictures made so far land and bakes up to
    /// <paramref name="room"/> of those that have stood there since the frame before; the bakes made.
    /// </summary>
    private int BakeEntering(Engine engine, int room)
    {
        bakesDue = false;
        if (!onGrid) return 0;
        (standNeeded, bakeRoom, bakePixelRoom, sheetBakes) = (EntranceStandFrames, room, EntranceBakePixels, true);
        try { return CountingPass(engine); }
        finally
        {
            (standNeeded, bakeRoom, bakePixelRoom, sheetBakes) = (StandFrames, BakesPerFrame, BakePixelsPerFrame, false);
            seen.Clear();
        }
    }

    /// <summary>
    /// The counting pass: the frame's draws walked without drawing, noting where the pictures land and what is hidden;
    /// then the bakes it found due are drawn (those drawn two frames before copied out first). The bakes drawn.
    /// </summary>
    private int CountingPass(Engine engine)
    {
        CopyOutBakes();
        counting = true;
        drawIndex = 0;
        firstShown = 0;
        hiddenCount = 0;
        seen.Clear();
        bakes.Clear();
        bakePixels = 0;
        try { engine.Draw(this); }
        finally { counting = false; }
        for (int i = bakes.Count - 1; i >= 0; i--)
            if (bakes[i].Pt.Target.Id == 0) bakes.RemoveAt(i);
        int made = bakes.Count;
        if (made > 0) BakeAll(bakes);
        bakes.Clear();
        return made;
    }

    /// <summary>
    /// Rasterises the font size of the last text of the list that needs one, taking it and those after it off the
    /// list; false when none did.
    /// </summary>
    private bool PrepareNext(List<(string Text, float Size, bool Bold)> texts)
    {
        while (texts.Count > 0)
        {
            var (text, size, bold) = texts[^1];
            texts.RemoveAt(texts.Count - 1);
            if (fonts.IsReady(text, size, bold)) continue; // a size made for an earlier text holds this one too
            fonts.Prepare(text, size, bold);
            return true;
        }
        return false;
    }

    /// <summary>Draws the scene's backdrop alone (inside the screen's pass if one is open, else in a pass of its own).</summary>
    private void DrawBackdrop(Engine engine, RlColor clear, float alpha)
    {
        bool own = !inScreen;
        if (own)
        {
            BeginScreen();
            Raylib.ClearBackground(clear);
        }
        backdropOnly = true;
        backdropAlpha = alpha;
        drawIndex = 0;
        try { engine.Draw(this); }
        finally { backdropOnly = false; }
        if (own) EndScreen();
    }

    /// <summary>The counting pass (no drawing), then a few of the pictures it found hidden rendered ahead.</summary>
    private void CountAndRenderAhead(Engine engine)
    {
        CountingPass(engine);
        int ahead = 0;
        for (int i = 0; i < hiddenCount && ahead < AheadPerFrame; i++)
        {
            var p = seen[i];
            if (p.BackendCache is PictureTexture pt && pt.Version == p.Version && pt.Target.Id != 0) continue;
            Ensure(p);
            ahead++;
        }
        seen.Clear();
    }

    /// <summary>The draws before the last cover are skipped; true for a draw that is not to be made (counting, or hidden).</summary>
    private bool Skipped()
    {
        if (backdropOnly) return true; // the backdrop itself is drawn by DrawPicture
        if (counting)
        {
            drawIndex++;
            return true;
        }
        return drawIndex++ < firstShown;
    }

    /// <summary>
    /// Whether this picture, drawn so, covers the whole virtual screen with opaque colour: a square block or
    /// gradient of full alpha, unturned, tinted opaque, reaching past every edge. Nothing drawn before it is seen.
    /// </summary>
    internal static bool Covers(Camera camera, Picture picture, Vector2 center, Vector2 scale, float rotationDegrees, Color tint)
    {
        if (rotationDegrees != 0 || tint.A < 1 || !IsFlat(picture)) return false;
        var c = camera.WorldToScreen(center);
        float kx = scale.X * Camera.PixelsPerUnit, ky = scale.Y * Camera.PixelsPerUnit;
        foreach (var shape in picture.Shapes)
        {
            var (sc, size, opaque) = shape switch
            {
                GradientRectShape g => (g.Center, g.Size, g.Top.A >= 1 && g.Bottom.A >= 1),
                RectShape r => (r.Center, r.Size, r.Fill.A >= 1),
                _ => (Vector2.Zero, Vector2.Zero, false),
            };
            if (!opaque) continue;
            float w = MathF.Abs(size.X * kx), h = MathF.Abs(size.Y * ky);
            float x = c.X + sc.X * kx - w / 2, y = c.Y - sc.Y * ky - h / 2;
            // As the quad is drawn: a gradient on whole pixels, a block on the pixels whose centres it holds.
            if (shape is GradientRectShape)
            {
                int ix = (int)MathF.Round(x), iy = (int)MathF.Round(y);
                if (ix <= 0 && iy <= 0 && ix + (int)MathF.Round(w) >= Camera.ScreenWidth && iy + (int)MathF.Round(h) >= Camera.ScreenHeight) return true;
            }
            else if (x <= 0 && y <= 0 && x + w >= Camera.ScreenWidth && y + h >= Camera.ScreenHeight) return true;
        }
        return false;
    }

    /// <summary>Renders these pictures into their textures now, outside any frame (switching targets once per picture, not back and forth).</summary>
    public void Prepare(List<Picture> pictures)
    {
        foreach (var p in pictures) if (!IsFlat(p)) Ensure(p);
    }

    // The window is cleared by the frame's first pass of the screen, not before the frame's drawing into textures: a
    // software GL (llvmpipe) holds a clear back until something is drawn, and a pass into a texture before that has it
    // clear the window in a pass of its own, and waits for it. A bake's copy at the start of a frame took 0.5 ms so
    // (0.01 ms after), and the molecule maker's first visit and the level screens' came to a fifth less.
    private RlColor windowClear;
    private bool windowCleared;

    private void BeginScreen()
    {
        if (toWindow)
        {
            // Letterboxed, the bars are the window's own clear; else the screen's own clear covers the window.
            if (!windowCleared && letterboxed) Raylib.ClearBackground(windowClear);
            windowCleared = true;
            // After a picture's texture pass raylib has put back the whole window; map the virtual screen onto the letterbox again.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(viewX, viewY, viewW, viewH);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, Camera.ScreenWidth, Camera.ScreenHeight, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            if (letterboxed)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(viewX, viewY, viewW, viewH);
            }
        }
        else Raylib.BeginTextureMode(screen);
        inScreen = true;
        blend = Blend.None;
        UsePremultiplied();
    }

    private void EndScreen()
    {
        drawingGiven = true;
        Raylib.EndBlendMode();
        if (toWindow)
        {
            Rlgl.DrawRenderBatchActive();
            if (letterboxed) Rlgl.DisableScissorTest();
        }
        else Raylib.EndTextureMode();
        inScreen = false;
        blend = Blend.None;
    }

    // One blend mode for every target: premultiplied colours over premultiplied content. Pictures rendered into a
    // clear texture come out premultiplied, so tints and transparency compose without dark fringes. (A software GL
    // compiles a pipeline per blend and texture state; one state keeps the first frame quick there.)
    private void UsePremultiplied()
    {
        if (blend == Blend.Premultiplied) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        blend = Blend.Premultiplied;
    }

    // ---------------------------------------------------------------- what a scene shows later

    // Once a scene shows, what it holds out of sight (a game's field and flask behind the menu, the card of the compound
    // it will deal, the font sizes of labels still empty) is made too, one piece of work a frame, and kept while the
    // scene lasts: the frame that brings it in then draws from what is at hand. A picture's own font sizes are each a
    // piece before the picture itself, and a large picture's texture one before it is drawn into, so no frame does
    // more than one.

    /// <summary>Whether what the scene shows later is made in this frame (off while the machine is busy with the start).</summary>
    public bool MakesAhead { get; set; } = true;

    private readonly GlyphProbe hiddenProbe;
    private readonly List<Picture> later = new();
    private readonly List<(string Text, float Size, bool Bold)> laterTexts = new();
    private int laterLoad = -1, laterVersion = -1;
    private long laterChanged;

    /// <summary>
    /// Frames the making ahead waits after what is to be made changes: a change comes with a load or a player's word
    /// (PLAY deals a compound and marks the next), whose own frames are busy enough, and an entrance with its fade takes
    /// about twelve. A piece made ahead costs a software GL about a frame's work of its own, so it waits for quiet ones.
    /// </summary>
    internal const int LaterSettleFrames = 20;

    private void RenderLater(Engine engine)
    {
        if (laterLoad != loadsNow || laterVersion != engine.LaterVersion)
        {
            laterLoad = loadsNow;
            laterVersion = engine.LaterVersion;
            laterChanged = cached.Frame;
            hiddenProbe.Pictures.Clear();
            laterTexts.Clear();
            hiddenProbe.Deferred = laterTexts;
            engine.DrawHidden(hiddenProbe);
            later.Clear();
            foreach (var p in hiddenProbe.Pictures) if (!IsFlat(p) && !later.Contains(p)) later.Add(p);
            hiddenProbe.Pictures.Clear();
        }
        // One piece of work a frame, and none while settling (what is at hand is marked used all the same).
        bool worked = cached.Frame - laterChanged < LaterSettleFrames || PrepareNext(laterTexts);
        foreach (var p in later)
        {
            if (Ensure(p, render: false) != null || worked) continue; // at hand (and marked used, so it is kept)
            worked = true;
            if (PrepareOneText(p)) continue;
            if (WorkOf(p) > EntrancePerFrame && MakeTarget(p)) continue; // a large one's texture is a piece of its own
            int before = RenderedSinceLoad;
            Ensure(p);
            AheadSinceLoad += RenderedSinceLoad - before;
        }
    }

    /// <summary>Rasterises the first of a picture's font sizes not made yet; false when it has none left to make.</summary>
    private bool PrepareOneText(Picture picture)
    {
        foreach (var shape in picture.Shapes)
            if (shape is TextShape t && GlyphProbe.TextPx(picture, t) is var px && px >= 1 && !fonts.IsReady(t.Text, px, t.Bold))
            {
                fonts.Prepare(t.Text, px, t.Bold);
                return true;
            }
        return false;
    }

    // ---------------------------------------------------------------- ICanvas

    public void DrawPicture(Picture picture, Vector2 center, Vector2 scale, float rotationDegrees, Color tint)
    {
        if (backdropOnly)
        {
            if (Covers(camera, picture, center, scale, rotationDegrees, tint)) DrawFlat(picture, center, scale, tint * new Color(1, 1, 1, backdropAlpha));
            return;
        }
        if (counting)
        {
            if (Covers(camera, picture, center, scale, rotationDegrees, tint))
            {
                firstShown = drawIndex;
                hiddenCount = seen.Count;
                bakes.Clear(); // what it hides is not drawn
                bakePixels = 0;
            }
            else if (!IsFlat(picture))
            {
                seen.Add(picture);
                NoteLanding(picture, center, scale, rotationDegrees);
            }
        }
        if (Skipped()) return;
        if (rotationDegrees == 0 && IsFlat(picture))
        {
            DrawFlat(picture, center, scale, tint);
            return;
        }
        var pt = Ensure(picture);
        if (pt == null) return;
        var c = camera.WorldToScreen(center);
        var extent = pt.Extent;
        float w = extent.X * scale.X * Camera.PixelsPerUnit;
        float h = extent.Y * scale.Y * Camera.PixelsPerUnit;
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        if (aw < 0.01f || ah < 0.01f) return; // squeezed to nothing (a dialog before it opens): its texture is made, no quad drawn
        UsePremultiplied();
        if (rotationDegrees == 0 && pixelExact)
        {
            float left = c.X - aw / 2, top = c.Y - ah / 2;
            var at = new Landing(left - MathF.Floor(left), top - MathF.Floor(top), aw, ah, w < 0, h < 0);
            if (pt.Baked.Id != 0 && pt.BakedVersion == pt.Version && pt.BakedAt == at)
            {
                // Pixel for pixel: the bake's own slices (if any) at whole pixels.
                var bt = pt.Baked;
                float bw = bt.Width + pt.BakedX.Removed, bh = bt.Height + pt.BakedY.Removed;
                DrawSliced(bt, pt.BakedX, pt.BakedY, new Vector2(MathF.Floor(left) + bw / 2, MathF.Floor(top) + bh / 2), bw, bh, false, false, 0, Premultiplied(tint));
                DrawnBaked++;
                return;
            }
        }
        DrawSliced(pt.Target.Texture, pt.SliceX, pt.SliceY, c, aw, ah, w < 0, h < 0, -rotationDegrees, Premultiplied(tint));
        DrawnFiltered++;
    }

    /// <summary>Pictures drawn in the frame last drawn from their bakes, and from their textures, filtered.</summary>
    public int DrawnBaked { get; private set; }
    public int DrawnFiltered { get; private set; }

    /// <summary>
    /// Draws a texture (sliced as given, or whole) as a picture of <paramref name="aw"/> x <paramref name="ah"/> pixels
    /// centred on <paramref name="centre"/>, flipped and turned about its centre as asked.
    /// </summary>
    private static void DrawSliced(Texture2D tex, SliceAxis sx, SliceAxis sy, Vector2 centre, float aw, float ah, bool flipX, bool flipY, float rotation, RlColor tint)
    {
        for (int j = 0; j < sy.Pieces; j++)
            for (int i = 0; i < sx.Pieces; i++)
            {
                var (src, x0, y0, x1, y1) = PictureSlices.Piece(tex.Width, tex.Height, sx, sy, aw, ah, flipX, flipY, i, j);
                // Each piece turns about the picture's centre, as the whole would.
                Raylib.DrawTexturePro(tex, src, new Rectangle(centre.X, centre.Y, x1 - x0, y1 - y0), new Vector2(aw / 2 - x0, ah / 2 - y0), rotation, tint);
            }
    }

    // ---------------------------------------------------------------- pictures baked where they stand

    // A software GL (llvmpipe, as on machines without a GPU driver) spends most of a frame filtering pictures' textures:
    // each screen pixel of a picture is four texels of its twice-sized texture, blended. A picture that stays where it
    // is (most of a screen: panels, buttons, atoms at rest) is therefore resampled once onto the screen's own pixel grid
    // at the sub-pixel place it is drawn at, into a texture of its own ("baked"), and drawn from that pixel for pixel,
    // unfiltered: the same pixels for a quarter of the work. Where it lands is its fraction of a pixel and its size, so
    // a picture moved by whole pixels keeps its bake. A picture that moves, grows or turns is drawn filtered, as before,
    // until it has stood still for a few frames. Only while the virtual screen is shown at its own size (a scaled window
    // would need the bake at the window's pixels).

    /// <summary>Where a picture lands on the pixel grid: its top-left corner's fraction of a pixel, its size in pixels and its flips.</summary>
    internal readonly record struct Landing(float Fx, float Fy, float W, float H, bool FlipX, bool FlipY);

    /// <summary>
    /// Pictures baked in one frame, at most, and the screen pixels they may cover together (each bake is one small pass,
    /// about as much work as drawing the picture once); the first of a frame is baked whatever its size. Six and a
    /// quarter of the screen made the frame after PLAY's first eight, where the catch game's pictures are baked, twice
    /// the game's own. (Two a frame left the catch game drawing a fifth slower at rest, with the same pictures drawn
    /// from the same bakes, for a reason not found; three or more did not.)
    /// </summary>
    internal const int BakesPerFrame = 3;
    internal const float BakePixelsPerFrame = Camera.ScreenWidth * Camera.ScreenHeight / 16f;
    private float bakePixels;

    private readonly List<(PictureTexture Pt, Landing At)> bakes = new();
    private bool pixelExact;
    // The virtual screen is shown at its own size: standing pictures are scheduled for bakes (drawn from them only
    // when baking is on; off, the same schedule is kept without the textures, so every frame comes as it would).
    private bool onGrid;

    /// <summary>
    /// Whether standing pictures are baked (on unless the VALENCE_NO_BAKE environment variable is 1: a developer's aid,
    /// to see a frame drawn both ways).
    /// </summary>
    internal bool Baking { get; set; } = Environment.GetEnvironmentVariable("VALENCE_NO_BAKE") != "1";

    /// <summary>
    /// Frames a picture stands in one place before it is baked there: the frames right after a scene load, busy with
    /// its new pictures, are left alone, and a picture that only pauses in its moves is not baked at every pause.
    /// </summary>
    internal const int StandFrames = 8;
    private int standNeeded = StandFrames;
    private int bakeRoom = BakesPerFrame;
    private float bakePixelRoom = BakePixelsPerFrame;
    /// <summary>The screen pixels an entrance's bakes may cover in one of its frames: its backdrop alone is light.</summary>
    internal const float EntranceBakePixels = Camera.ScreenWidth * Camera.ScreenHeight / 4f;

    /// <summary>In the counting pass: where this picture lands; once it has stood there <see cref="StandFrames"/> frames, it is due a bake.</summary>
    private void NoteLanding(Picture picture, Vector2 center, Vector2 scale, float rotationDegrees)
    {
        if (rotationDegrees != 0 || !onGrid) return;
        if (picture.BackendCache is not PictureTexture pt || pt.Version != picture.Version || pt.Target.Id == 0) return;
        var c = camera.WorldToScreen(center);
        float w = pt.Extent.X * scale.X * Camera.PixelsPerUnit, h = pt.Extent.Y * scale.Y * Camera.PixelsPerUnit;
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        float left = c.X - aw / 2, top = c.Y - ah / 2;
        // Off the screen, or too small to matter: nothing to bake.
        if (left >= Camera.ScreenWidth || top >= Camera.ScreenHeight || left + aw <= 0 || top + ah <= 0 || aw * ah < 64) return;
        var at = new Landing(left - MathF.Floor(left), top - MathF.Floor(top), aw, ah, w < 0, h < 0);
        if (at != pt.LastAt)
        {
            if (pt.LastAt.W == 0) bakesDue = true; // just come (a picture moving is not waited for)
            pt.LastAt = at;
            pt.Standing = 0;
            return;
        }
        if (pt.HasBake && pt.BakedVersion == pt.Version && pt.BakedAt == at) return;
        if (pt.BakePending) return; // a bake on its way
        bakesDue = true;
        if (++pt.Standing < standNeeded) return;
        if (bakes.Count >= bakeRoom || (bakes.Count > 0 && bakePixels + aw * ah > bakePixelRoom)) return;
        bakes.Add((pt, at));
        bakePixels += aw * ah;
    }

    /// <summary>
    /// Resamples the pictures' textures onto the pixel grid where they land (outside any pass of the screen): in an
    /// entrance all into one sheet, since each render target drawn into costs the software GL a pass of its own,
    /// whatever its size; at rest each into a target of its own (see <see cref="sheetBakes"/>).
    /// </summary>
    private void BakeAll(List<(PictureTexture Pt, Landing At)> list)
    {
        var sizes = new (int W, int H, SliceAxis X, SliceAxis Y)[list.Count];
        int widest = 0;
        for (int k = 0; k < list.Count; k++)
        {
            var (pt, at) = list[k];
            var tex = pt.Target.Texture;
            int fullW = (int)MathF.Ceiling(at.Fx + at.W), fullH = (int)MathF.Ceiling(at.Fy + at.H);
            // A sliced picture's bake is sliced too, along the run of alike pixels its stretched piece covers.
            var bakedX = PictureSlices.ForBake(pt.SliceX, at.W / (tex.Width + pt.SliceX.Removed), at.Fx, at.W, at.FlipX);
            var bakedY = PictureSlices.ForBake(pt.SliceY, at.H / (tex.Height + pt.SliceY.Removed), at.Fy, at.H, at.FlipY);
            (pt.BakingAt, pt.BakingX, pt.BakingY, pt.BakingVersion, pt.BakingFrame) = (at, bakedX, bakedY, pt.Version, cached.Frame);
            pt.BakePending = true;
            pendingBakes.Add(pt);
            sizes[k] = (fullW - bakedX.Removed, fullH - bakedY.Removed, bakedX, bakedY);
            widest = Math.Max(widest, sizes[k].W);
        }
        if (!Baking) return; // (the schedule alone)
        Bakes += list.Count;
        BakedSinceLoad += list.Count;
        if (sheetBakes) DrawSheet(list, sizes, 0, list.Count, Math.Max(widest, Camera.ScreenWidth));
        else
            for (int k = 0; k < list.Count; k++) DrawSheet(list, sizes, k, k + 1, sizes[k].W);
    }

    // Whether the bakes of this pass share one sheet: in an entrance, whose frames bake several at once; at rest each
    // has a target of its own (the catch game at rest drew a tenth slower from bakes copied out of shared sheets, for a
    // reason not found).
    private bool sheetBakes;

    /// <summary>Packs bakes <paramref name="from"/> to <paramref name="to"/> into one sheet in shelves and draws them there.</summary>
    private void DrawSheet(List<(PictureTexture Pt, Landing At)> list, (int W, int H, SliceAxis X, SliceAxis Y)[] sizes, int from, int to, int sheetW)
    {
        // Shelves, left to right, a gap between bakes.
        const int gap = 2;
        int x = 0, y = 0, rowH = 0, usedW = 0;
        var places = new (int X, int Y)[to - from];
        for (int k = from; k < to; k++)
        {
            if (x > 0 && x + sizes[k].W > sheetW) { x = 0; y += rowH + gap; rowH = 0; }
            places[k - from] = (x, y);
            usedW = Math.Max(usedW, x + sizes[k].W);
            x += sizes[k].W + gap;
            rowH = Math.Max(rowH, sizes[k].H);
        }
        var sheet = new BakeSheet { Target = Gpu.LoadColorTarget(usedW, y + rowH), Users = to - from };
        for (int k = from; k < to; k++)
        {
            var pt = list[k].Pt;
            long before = pt.Bytes;
            (pt.Sheet, pt.SheetX, pt.SheetY, pt.SheetW, pt.SheetH) = (sheet, places[k - from].X, places[k - from].Y, sizes[k].W, sizes[k].H);
            cached.Resized(before, pt.Bytes);
        }
        OneAtATime();
        Raylib.BeginTextureMode(sheet.Target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        blend = Blend.None;
        UsePremultiplied(); // over clear: the filtered texels themselves
        for (int k = from; k < to; k++)
        {
            var (pt, at) = list[k];
            var tex = pt.Target.Texture;
            var (_, _, bakedX, bakedY) = sizes[k];
            var (ox, oy) = places[k - from];
            for (int j = 0; j < pt.SliceY.Pieces; j++)
                for (int i = 0; i < pt.SliceX.Pieces; i++)
                {
                    var (src, x0, y0, x1, y1) = PictureSlices.Piece(tex.Width, tex.Height, pt.SliceX, pt.SliceY, at.W, at.H, at.FlipX, at.FlipY, i, j);
                    float left = bakedX.Shrink(at.Fx + x0), right = bakedX.Shrink(at.Fx + x1);
                    float top = bakedY.Shrink(at.Fy + y0), bottom = bakedY.Shrink(at.Fy + y1);
                    Raylib.DrawTexturePro(tex, src, new Rectangle(ox + left, oy + top, right - left, bottom - top), Vector2.Zero, 0, RlColor.White);
                }
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        blend = Blend.None;
    }

    /// <summary>The render target a frame's bakes are drawn into, until the last of them is copied out or let go.</summary>
    private sealed class BakeSheet
    {
        public RenderTexture2D Target;
        public int Users;
    }

    /// <summary>A picture's part of its bake sheet is done with (copied out, or the picture let go of).</summary>
    private void LeaveSheet(PictureTexture pt)
    {
        if (pt.Sheet is { } sheet && --sheet.Users == 0) Retire(sheet.Target);
        pt.Sheet = null;
    }

    /// <summary>Frames from a bake's drawing to its copy: by then the software GL has drawn it, and the copy waits for nothing.</summary>
    internal const int BakeCopyFrames = 2;
    private readonly List<PictureTexture> pendingBakes = new();

    /// <summary>
    /// Copies the bakes drawn <see cref="BakeCopyFrames"/> frames ago or more out of their render targets, each into a
    /// texture of its own, which the picture is drawn from from then on (outside any pass of the screen). A software GL
    /// (llvmpipe) draws from a texture it has rendered into at a cost: with a rasteriser thread on every core, the
    /// menu's frame took 3.0 ms drawing its bakes from their render targets and 1.7 ms drawing the same pixels from
    /// copies (its pictures drawn filtered, unbaked, took 1.8 ms). The copy waits until the bake is drawn: made in the
    /// bake's own frame, it waited for the rasteriser to finish all that frame's drawing before it, 1.7 ms.
    /// </summary>
    private void CopyOutBakes()
    {
        if (pendingBakes.Count == 0) return;
        int kept = 0;
        for (int i = 0; i < pendingBakes.Count; i++)
        {
            var pt = pendingBakes[i];
            if (!pt.BakePending) continue; // let go of meanwhile
            if (pt.BakingFrame > cached.Frame - BakeCopyFrames)
            {
                pendingBakes[kept++] = pt;
                continue;
            }
            long before = pt.Bytes;
            if (pt.Sheet != null) OneAtATime();
            var copy = pt.Sheet == null ? default : Gpu.CopyOut(pt.Sheet.Target, pt.SheetX, pt.SheetY, pt.SheetW, pt.SheetH);
            LeaveSheet(pt);
            pt.BakePending = false;
            Retire(pt.Baked);
            pt.Baked = copy;
            if (copy.Id != 0) Raylib.SetTextureFilter(copy, TextureFilter.Point);
            // Baking off, the schedule is kept as if it were made; not made (or out of date), drawn filtered as before.
            pt.HasBake = (copy.Id != 0 || !Baking) && pt.BakingVersion == pt.Version;
            if (pt.HasBake) (pt.BakedAt, pt.BakedX, pt.BakedY, pt.BakedVersion) = (pt.BakingAt, pt.BakingX, pt.BakingY, pt.BakingVersion);
            else pt.BakedVersion = -1;
            cached.Resized(before, pt.Bytes);
        }
        pendingBakes.RemoveRange(kept, pendingBakes.Count - kept);
    }

    /// <summary>Pictures baked where they stand (since the canvas was made).</summary>
    public int Bakes { get; private set; }

    /// <summary>Of <see cref="Bakes"/>, those since the scene now showing was loaded.</summary>
    public int BakedSinceLoad { get; private set; }

    // Square blocks and gradients need no texture: a quad each, drawn where they are, tint multiplied in.
    private void DrawFlat(Picture picture, Vector2 center, Vector2 scale, Color tint)
    {
        UsePremultiplied();
        var c = camera.WorldToScreen(center);
        float kx = scale.X * Camera.PixelsPerUnit, ky = scale.Y * Camera.PixelsPerUnit;
        foreach (var shape in picture.Shapes)
        {
            var (sc, size) = shape switch
            {
                GradientRectShape g => (g.Center, g.Size),
                RectShape r => (r.Center, r.Size),
                _ => (Vector2.Zero, Vector2.Zero),
            };
            float w = MathF.Abs(size.X * kx), h = MathF.Abs(size.Y * ky);
            float x = c.X + sc.X * kx - w / 2, y = c.Y - sc.Y * ky - h / 2;
            if (shape is GradientRectShape gs)
            {
                var (top, bottom) = ky < 0 ? (gs.Bottom, gs.Top) : (gs.Top, gs.Bottom);
                var t = Premultiplied(top * tint);
                var b = Premultiplied(bottom * tint);
                Raylib.DrawRectangleGradientV((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(w), (int)MathF.Round(h), t, b);
            }
            else if (shape is RectShape rs) Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), Premultiplied(rs.Fill * tint));
        }
    }

    public void DrawText(string text, Vector2 topLeft, float fontSizePx, Color color, bool bold)
    {
        if (Skipped()) return;
        if (text.Length == 0 || fontSizePx <= 0.5f) return;
        UsePremultiplied();
        fonts.Draw(text, camera.WorldToScreen(topLeft), fontSizePx, Premultiplied(color), bold);
    }

    public void DrawTextScaled(string text, Vector2 topLeft, float fontSizePx, float scale, Color color, bool bold)
    {
        if (Skipped()) return;
        if (text.Length == 0 || fontSizePx * scale <= 0.5f) return;
        UsePremultiplied();
        fonts.Draw(text, camera.WorldToScreen(topLeft), fontSizePx * scale, Premultiplied(color), bold, glyphsPx: fontSizePx);
    }

    public float MeasureText(string text, float fontSizePx, bool bold) =>
        text.Length == 0 ? 0 : fonts.Measure(text, fontSizePx, bold);

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        if (Skipped()) return;
        UsePremultiplied();
        Raylib.DrawLineEx(camera.WorldToScreen(from), camera.WorldToScreen(to), MathF.Max(1f, width * Camera.PixelsPerUnit), Premultiplied(color));
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        if (Skipped()) return;
        UsePremultiplied();
        Raylib.DrawCircleSector(camera.WorldToScreen(center), radius * Camera.PixelsPerUnit, 0, 360, 0, Premultiplied(color));
    }

    public void DrawCustom(ICustomDrawable drawable, Vector2 center, Vector2 size)
    {
        if (Skipped()) return;
        var c = camera.WorldToScreen(center);
        var px = size * Camera.PixelsPerUnit;
        Rlgl.DrawRenderBatchActive();
        CustomTarget = new Rectangle(c.X - px.X / 2, c.Y - px.Y / 2, px.X, px.Y);
        drawable.Render(this, px);
        Rlgl.DrawRenderBatchActive();
        blend = Blend.None;
        UsePremultiplied();
    }

    // ---------------------------------------------------------------- 3D views

    private readonly View3DRenderer views3D = new();

    /// <summary>Renders a 3D view into its own texture (outside the virtual screen) and draws that into the custom target.</summary>
    public void RenderView(View3D view, Vector2 sizePx)
    {
        bool resume = inScreen;
        if (resume) EndScreen();
        var tex = views3D.Render(view, sizePx);
        if (resume) BeginScreen();
        UsePremultiplied();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), CustomTarget, Vector2.Zero, 0, RlColor.White);
    }

    // ---------------------------------------------------------------- pictures

    private sealed class PictureTexture : TextureCache<PictureTexture>.Entry
    {
        public required RaylibCanvas Owner;
        public required Picture Picture;
        public RenderTexture2D Target;
        public int Version = -1;
        /// <summary>The world size the texture covers (see <see cref="TextureExtent"/>).</summary>
        public Vector2 Extent;
        /// <summary>The texture resampled onto the screen's pixel grid where it was last seen standing (see <see cref="BakeAll"/>).</summary>
        public Texture2D Baked;
        /// <summary>The sheet a bake is drawn into, until it is copied out (see <see cref="CopyOutBakes"/>), and where on it.</summary>
        public BakeSheet? Sheet;
        public int SheetX, SheetY, SheetW, SheetH;
        /// <summary>A bake is on its way (drawn, not yet copied out); it has one for <see cref="BakedAt"/> (its texture made unless baking is off).</summary>
        public bool BakePending, HasBake;
        public Landing BakingAt;
        public SliceAxis BakingX, BakingY;
        public int BakingVersion = -1;
        public long BakingFrame;
        /// <summary>How the texture is sliced (see <see cref="SliceAxis"/>), and its bake.</summary>
        public SliceAxis SliceX, SliceY, BakedX, BakedY;
        public Landing BakedAt, LastAt;
        public int Standing;
        public int BakedVersion = -1;

        public override long Bytes => (Target.Id == 0 ? 0 : 4L * Target.Texture.Width * Target.Texture.Height) +
                                      (Baked.Id == 0 ? 0 : 4L * Baked.Width * Baked.Height) +
                                      (Sheet == null ? 0 : 4L * SheetW * SheetH);

        public override void Release()
        {
            // A spare keeps the bake (Keep takes it), so a picture back where it stood after a round trip is drawn from it at once.
            if (!Owner.Keep(this)) Owner.Retire(Target);
            Owner.Retire(Baked);
            Baked = default;
            Owner.LeaveSheet(this);
            BakePending = HasBake = false;
            Target = default;
            if (ReferenceEquals(Picture.BackendCache, this)) Picture.BackendCache = null;
        }
    }

    private sealed class Spare
    {
        public RenderTexture2D Target;
        public Vector2 Extent;
        public int Load;
        /// <summary>Its bake, if it had one up to date: a picture back where it stood is drawn from it at once.</summary>
        public Texture2D Baked;
        public bool HasBake;
        public Landing BakedAt;
        public SliceAxis BakedX, BakedY;
        public long Bytes => 4L * Target.Texture.Width * Target.Texture.Height + 4L * Baked.Width * Baked.Height;

        public void Retire(RaylibCanvas owner)
        {
            owner.Retire(Target);
            owner.Retire(Baked);
        }
    }

    /// <summary>Keeps a released picture's texture as a spare if it is up to date and fits the budget; false: free it.</summary>
    private bool Keep(PictureTexture pt)
    {
        if (pt.Target.Id == 0 || pt.Version != pt.Picture.Version) return false;
        var spare = new Spare { Target = pt.Target, Extent = pt.Extent, Load = loadsNow };
        if (pt.HasBake && pt.BakedVersion == pt.Version)
        {
            (spare.HasBake, spare.Baked, spare.BakedAt, spare.BakedX, spare.BakedY) = (true, pt.Baked, pt.BakedAt, pt.BakedX, pt.BakedY);
            pt.Baked = default;
        }
        if (spare.Bytes > SpareBudget)
        {
            Retire(spare.Baked);
            return false;
        }
        var look = new PictureLook(pt.Picture);
        if (!spares.TryGetValue(look, out var alike)) spares.Add(look, alike = new List<Spare>(1));
        alike.Add(spare);
        spareCount++;
        spareBytes += spare.Bytes;
        while (spareBytes > SpareBudget) FreeOldestSpare();
        return true;
    }

    /// <summary>A spare texture of a new picture's look, taken out of the spares; null when there is none of its size.</summary>
    private PictureTexture? TakeSpare(Picture picture, int tw, int th, Vector2 extent)
    {
        if (spareCount == 0) return null;
        var look = new PictureLook(picture);
        if (!spares.TryGetValue(look, out var alike)) return null;
        var spare = alike[^1];
        alike.RemoveAt(alike.Count - 1);
        if (alike.Count == 0) spares.Remove(look);
        spareCount--;
        spareBytes -= spare.Bytes;
        if (spare.Target.Texture.Width != tw || spare.Target.Texture.Height != th || spare.Extent != extent)
        {
            spare.Retire(this); // freed between passes, not in the middle of one
            return null;
        }
        SparesTaken++;
        var pt = new PictureTexture { Owner = this, Picture = picture, Target = spare.Target, Version = picture.Version, Extent = extent };
        if (spare.HasBake)
        {
            (pt.HasBake, pt.Baked, pt.BakedAt, pt.BakedX, pt.BakedY) = (true, spare.Baked, spare.BakedAt, spare.BakedX, spare.BakedY);
            pt.BakedVersion = pt.Version;
            pt.LastAt = spare.BakedAt;
        }
        return pt;
    }

    private void Retire(RenderTexture2D target)
    {
        if (target.Id != 0) stale.Add((target, default, cached.Frame));
    }

    private void Retire(Texture2D texture)
    {
        if (texture.Id != 0) stale.Add((default, texture, cached.Frame));
    }

    /// <summary>Frees the textures let go of <see cref="RetireFrames"/> frames ago or more (all of them, at the end).</summary>
    private void FreeStale(bool all = false)
    {
        if (stale.Count == 0) return;
        int kept = 0;
        for (int i = 0; i < stale.Count; i++)
        {
            if (all || stale[i].Frame <= cached.Frame - RetireFrames)
            {
                Gpu.Release(stale[i].Target);
                Gpu.Release(stale[i].Plain);
            }
            else stale[kept++] = stale[i];
        }
        stale.RemoveRange(kept, stale.Count - kept);
    }

    private void FreeSpares(int olderThan)
    {
        if (spareCount == 0) return;
        List<PictureLook>? emptied = null;
        foreach (var (look, alike) in spares)
        {
            for (int i = alike.Count - 1; i >= 0; i--)
            {
                if (alike[i].Load >= olderThan) continue;
                spareCount--;
                spareBytes -= alike[i].Bytes;
                alike[i].Retire(this);
                alike.RemoveAt(i);
            }
            if (alike.Count == 0) (emptied ??= new()).Add(look);
        }
        if (emptied != null) foreach (var look in emptied) spares.Remove(look);
    }

    private void FreeOldestSpare()
    {
        PictureLook? oldest = null;
        int load = int.MaxValue, at = -1;
        foreach (var (look, alike) in spares)
            for (int i = 0; i < alike.Count; i++)
                if (alike[i].Load < load) (oldest, load, at) = (look, alike[i].Load, i);
        if (oldest == null) return;
        var list = spares[oldest];
        var gone = list[at];
        list.RemoveAt(at);
        if (list.Count == 0) spares.Remove(oldest);
        spareCount--;
        spareBytes -= gone.Bytes;
        gone.Retire(this);
    }

    /// <summary>
    /// The picture's texture, up to date: as it was, taken from a spare, or rendered now (unless
    /// <paramref name="render"/> is false: then null when it would have to be).
    /// </summary>
    private PictureTexture? Ensure(Picture picture, bool render = true)
    {
        var pt = picture.BackendCache as PictureTexture;
        if (pt != null && pt.Version == picture.Version)
        {
            cached.Use(pt);
            return pt;
        }
        if (TextureOf(picture) is not { } texture) return null;
        var (tw, th, k, sx, sy) = texture;
        var extent = TextureExtent(picture);
        if (pt == null)
        {
            if (TakeSpare(picture, tw, th, extent) is { } taken)
            {
                taken.SliceX = sx;
                taken.SliceY = sy;
                picture.BackendCache = taken;
                cached.Use(taken);
                return taken;
            }
            if (!render) return null;
            pt = new PictureTexture { Owner = this, Picture = picture };
            picture.BackendCache = pt;
        }
        if (!render) return null;
        RenderedSinceLoad++;
        rendered++;
        cached.Use(pt);
        // Out of the screen's pass first: making or freeing a render texture binds the window's framebuffer, and what
        // the screen's pass still holds in the batch would be drawn there instead of into the screen.
        bool resume = inScreen;
        if (resume) EndScreen();
        NewTarget(pt, tw, th);
        OneAtATime();
        Raylib.BeginTextureMode(pt.Target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        blend = Blend.None;
        UsePremultiplied();
        RenderShapes(picture, tw, th, k, new Vector2(sx.Removed, sy.Removed) / k);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        blend = Blend.None;
        Raylib.SetTextureFilter(pt.Target.Texture, TextureFilter.Bilinear);
        if (resume) BeginScreen();

        pt.Version = picture.Version;
        pt.Extent = extent;
        pt.SliceX = sx;
        pt.SliceY = sy;
        return pt;
    }

    /// <summary>
    /// The texture a picture is rendered into, as texels wide and high at texels per unit, and how it is sliced (panels
    /// and buttons keep only their corners and edges; the drawing stretches what lies between, see SliceAxis); null for
    /// a picture too small to be seen.
    /// </summary>
    private (int Width, int Height, float TexelsPerUnit, SliceAxis X, SliceAxis Y)? TextureOf(Picture picture)
    {
        if (!(picture.Size.X * Camera.PixelsPerUnit >= 0.5f) || !(picture.Size.Y * Camera.PixelsPerUnit >= 0.5f)) return null;
        var (fullW, fullH, k) = WholeTexture(picture);
        var (sx, sy) = Baking ? PictureSlices.Of(picture, fullW, fullH, k) : (SliceAxis.None, SliceAxis.None);
        return (fullW - sx.Removed, fullH - sy.Removed, k, sx, sy);
    }

    /// <summary>Gives a picture's texture a render target of this size if it has none of it; true when one was made.</summary>
    private bool NewTarget(PictureTexture pt, int tw, int th)
    {
        if (pt.Target.Id != 0 && pt.Target.Texture.Width == tw && pt.Target.Texture.Height == th) return false;
        long before = pt.Bytes;
        Retire(pt.Target);
        pt.Target = Gpu.LoadColorTarget(tw, th);
        cached.Resized(before, pt.Bytes);
        return true;
    }

    /// <summary>
    /// Makes the render target a picture not at hand will be rendered into, without rendering it: making a large
    /// texture costs a software GL about what rendering into it does. True when one was made.
    /// </summary>
    private bool MakeTarget(Picture picture)
    {
        if (Ensure(picture, render: false) != null || TextureOf(picture) is not { } texture) return false;
        if (picture.BackendCache is not PictureTexture pt)
            picture.BackendCache = pt = new PictureTexture { Owner = this, Picture = picture };
        cached.Use(pt);
        bool resume = inScreen; // (out of the screen's pass: see Ensure)
        if (resume) EndScreen();
        bool made = NewTarget(pt, texture.Width, texture.Height);
        if (resume) BeginScreen();
        return made;
    }

    /// <summary>
    /// The world size of a picture's texture: the picture grown on each side by what its shapes reach past it (up to
    /// <see cref="MaxOverhang"/>), centred where the picture is, so an outline or a point just outside is drawn
    /// whole rather than cut off at the texture's edge, as the untextured pictures are drawn.
    /// </summary>
    internal static Vector2 TextureExtent(Picture picture) =>
        picture.Size + 2 * Vector2.Min(picture.Overhang(), new Vector2(MaxOverhang));

    internal const float MaxOverhang = 1f;

    /// <summary>The size of a picture's whole texture (before any slicing) and its texels per world unit.</summary>
    internal static (int Width, int Height, float TexelsPerUnit) WholeTexture(Picture picture)
    {
        var extent = TextureExtent(picture);
        float k = Camera.PixelsPerUnit * SupersampleOf(picture);
        return (Math.Max(1, (int)MathF.Ceiling(extent.X * k)), Math.Max(1, (int)MathF.Ceiling(extent.Y * k)), k);
    }

    /// <summary>Texture pixels per virtual pixel for a picture: twice, for smooth edges; pictures of square blocks and gradients need none.</summary>
    public static float SupersampleOf(Picture picture)
    {
        float side = MathF.Max(picture.Size.X, picture.Size.Y) * Camera.PixelsPerUnit;
        return IsFlat(picture) ? 1f : Math.Clamp(MaxPictureSide / MathF.Max(side, 1f), 0.25f, 2f);
    }

    private static bool IsFlat(Picture picture)
    {
        foreach (var shape in picture.Shapes)
            if (shape is not GradientRectShape && shape is not RectShape { Roundness: <= 0, Outline: null }) return false;
        return true;
    }

    /// <summary>
    /// Renders the shapes into a <paramref name="tw"/> x <paramref name="th"/> texture at <paramref name="k"/> texels a
    /// unit; a sliced picture (all rectangles) has each rectangle <paramref name="shorterBy"/> shorter.
    /// </summary>
    private void RenderShapes(Picture picture, int tw, int th, float k, Vector2 shorterBy)
    {
        var half = new Vector2(tw / 2f, th / 2f);
        Vector2 P(Vector2 v) => new(half.X + v.X * k, half.Y - v.Y * k);

        foreach (var shape in picture.Shapes)
        {
            switch (shape)
            {
                case CircleShape s:
                {
                    float r = s.Radius * k;
                    Raylib.DrawCircleSector(P(s.Center), r, 0, 360, 0, Premultiplied(s.Fill));
                    if (s.Outline is { } oc && s.OutlineWidth > 0)
                        Raylib.DrawRing(P(s.Center), MathF.Max(0, r - s.OutlineWidth * k), r, 0, 360, 0, Premultiplied(oc));
                    break;
                }
                case RingShape s:
                    Raylib.DrawRing(P(s.Center), s.InnerRadius * k, s.OuterRadius * k, 0, 360, 0, Premultiplied(s.Fill));
                    break;
                case RectShape s:
                {
                    var c = P(s.Center);
                    var (size, roundness) = PictureSlices.Shrunk(s, shorterBy);
                    var rec = new Rectangle(c.X - size.X * k / 2, c.Y - size.Y * k / 2, size.X * k, size.Y * k);
                    if (roundness > 0) Raylib.DrawRectangleRounded(rec, roundness, 0, Premultiplied(s.Fill));
                    else Raylib.DrawRectangleRec(rec, Premultiplied(s.Fill));
                    if (s.Outline is { } oc && s.OutlineWidth > 0) DrawRectOutline(rec, roundness, s.OutlineWidth * k, Premultiplied(oc));
                    break;
                }
                case GradientRectShape s:
                {
                    var c = P(s.Center);
                    var rec = new Rectangle(c.X - s.Size.X * k / 2, c.Y - s.Size.Y * k / 2, s.Size.X * k, s.Size.Y * k);
                    Raylib.DrawRectangleGradientV((int)MathF.Floor(rec.X), (int)MathF.Floor(rec.Y),
                        (int)MathF.Ceiling(rec.Width), (int)MathF.Ceiling(rec.Height), Premultiplied(s.Top), Premultiplied(s.Bottom));
                    break;
                }
                case PolygonShape s:
                {
                    int n = s.Points.Length;
                    if (n < 3) break;
                    if (fan.Length < n) fan = new Vector2[Math.Max(n, fan.Length * 2)];
                    for (int i = 0; i < n; i++) fan[i] = P(s.Points[i]);
                    // Either winding: the backend turns back-face culling off.
                    Raylib.DrawTriangleFan(fan, n, Premultiplied(s.Fill));
                    break;
                }
                case LineShape s:
                    Raylib.DrawLineEx(P(s.From), P(s.To), MathF.Max(1f, s.Width * k), Premultiplied(s.Color));
                    break;
                case TextShape s:
                {
                    float size = s.Size * k;
                    if (size < 1) break;
                    float w = fonts.Measure(s.Text, size, s.Bold);
                    var p = P(s.Position);
                    float x = s.Align switch { TextAlign.Left => p.X, TextAlign.Right => p.X - w, _ => p.X - w / 2 };
                    fonts.Draw(s.Text, new Vector2(x, p.Y - size / 2), size, Premultiplied(s.Color), s.Bold);
                    break;
                }
            }
        }
    }

    // Raylib draws a rounded outline outside its rectangle; pictures keep theirs inside, so the outline stays in the texture.
    private static void DrawRectOutline(Rectangle rec, float roundness, float thick, RlColor color)
    {
        if (roundness <= 0)
        {
            Raylib.DrawRectangleLinesEx(rec, thick, color);
            return;
        }
        float shorter = MathF.Min(rec.Width, rec.Height);
        float radius = Math.Min(roundness, 1f) * shorter / 2;
        var inner = new Rectangle(rec.X + thick, rec.Y + thick, rec.Width - 2 * thick, rec.Height - 2 * thick);
        if (inner.Width <= 0 || inner.Height <= 0) return;
        float innerRadius = MathF.Max(0, radius - thick);
        float innerRound = innerRadius * 2 / MathF.Min(inner.Width, inner.Height);
        Raylib.DrawRectangleRoundedLinesEx(inner, innerRound, 0, thick, color);
    }

    // ---------------------------------------------------------------- screenshots

    /// <summary>
    /// The virtual screen as the window shows it now (call before the frame is presented): the letterbox cut out of
    /// the back buffer, brought to 1280 x 720 if the window is another size. Unload it when done.
    /// </summary>
    public RlImage CaptureWindow()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        int fbh = image.Height;
        if (letterboxed)
        {
            Raylib.ImageCrop(ref image, new Rectangle(viewX, fbh - viewY - viewH, viewW, viewH));
            Raylib.ImageResize(ref image, Camera.ScreenWidth, Camera.ScreenHeight);
        }
        else if (image.Width != Camera.ScreenWidth || image.Height != Camera.ScreenHeight)
            Raylib.ImageResize(ref image, Camera.ScreenWidth, Camera.ScreenHeight); // a high-density display
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        return image;
    }

    /// <summary>Saves a captured screen as a PNG (and unloads it); false (with the reason) when it cannot be written.</summary>
    public static bool SaveScreenshot(RlImage image, string path, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // raylib writes by name, following whatever is there: it writes a fresh file of a name nobody can guess,
            // which then replaces the path (a FIFO there would have held the exit for ever, a link was written through).
            var tmp = SafeFile.TemporaryBeside(full, ".png");
            bool ok = Raylib.ExportImage(image, tmp);
            try
            {
                if (ok) File.Move(tmp, full, overwrite: true);
                else error = "the image could not be written";
            }
            finally
            {
                if (File.Exists(tmp)) File.Delete(tmp);
            }
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // ---------------------------------------------------------------- colours

    public static RlColor ToRl(Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    internal static RlColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new RlColor(B(c.R * a), B(c.G * a), B(c.B * a), B(a));
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        cached.Clear();
        FreeSpares(olderThan: int.MaxValue);
        FreeStale(all: true);
        views3D.Dispose();
        Gpu.Release(screen);
        screen = default;
    }
}
