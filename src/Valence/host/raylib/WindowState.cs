namespace Valence.Host.RaylibHost;

/// <summary>Where the window was and how big, and whether it filled the screen (in the desktop's pixels).</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen);

/// <summary>
/// The window's placement kept between runs in window.json beside the settings file (written whole and atomically,
/// as the settings are). Values that are missing, of the wrong kind or outside what a window can be are ignored: the
/// size and the position each come back only when all of their own values are good.
/// </summary>
public static class WindowState
{
    public const string FileName = "window.json";

    /// <summary>The smallest window the game allows, and the largest size taken from the file.</summary>
    public const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;

    /// <summary>How far from the origin a position may be (the desktop of several monitors included).</summary>
    public const int MaxOffset = 32768;

    private static readonly IReadOnlyDictionary<string, StoreKind> Kinds = new Dictionary<string, StoreKind>
    {
        ["x"] = StoreKind.Int, ["y"] = StoreKind.Int, ["width"] = StoreKind.Int, ["height"] = StoreKind.Int, ["fullscreen"] = StoreKind.Int,
    };

    public static string PathBeside(string settingsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsPath))!, FileName);

    public static KeyValueStore Open(string path, DevLog log) => KeyValueStore.Open(path, log, Kinds);

    /// <summary>The size stored, if it is one a window can have.</summary>
    public static (int Width, int Height)? Size(KeyValueStore store)
    {
        if (!store.HasKey("width") || !store.HasKey("height")) return null;
        int w = store.GetInt("width"), h = store.GetInt("height");
        return w is >= MinWidth and <= MaxSide && h is >= MinHeight and <= MaxSide ? (w, h) : null;
    }

    /// <summary>The position stored, if it is a sensible one.</summary>
    public static (int X, int Y)? Position(KeyValueStore store)
    {
        if (!store.HasKey("x") || !store.HasKey("y")) return null;
        int x = store.GetInt("x"), y = store.GetInt("y");
        return Math.Abs(x) <= MaxOffset && Math.Abs(y) <= MaxOffset ? (x, y) : null;
    }

    public static bool FullScreen(KeyValueStore store) => store.GetInt("fullscreen") == 1;

    /// <summary>Writes the placement (the windowed size and position, and whether the screen was filled).</summary>
    public static void Save(KeyValueStore store, WindowPlacement p)
    {
        store.SetInt("x", p.X);
        store.SetInt("y", p.Y);
        store.SetInt("width", Math.Clamp(p.Width, MinWidth, MaxSide));
        store.SetInt("height", Math.Clamp(p.Height, MinHeight, MaxSide));
        store.SetInt("fullscreen", p.FullScreen ? 1 : 0);
        store.Flush();
    }
}

/// <summary>Restores the window's placement when it opens, follows it while it runs and stores it when it closes.</summary>
internal sealed class WindowKeeper
{
    private readonly KeyValueStore? store;
    private readonly DevLog log;
    private WindowPlacement windowed;

    private WindowKeeper(KeyValueStore? store, DevLog log)
    {
        this.store = store;
        this.log = log;
    }

    /// <summary>Applies what the file beside the settings holds to the open window (nothing when path is null).</summary>
    public static WindowKeeper Restore(string? path, DevLog log) => Read(path, log).Apply();

    /// <summary>Reads the file beside the settings (any thread, before the window is open); <see cref="Apply"/> then applies it.</summary>
    public static WindowKeeper Read(string? path, DevLog log) => new(path == null ? null : WindowState.Open(path, log), log);

    /// <summary>Applies what was read to the open window (on the window's thread).</summary>
    public WindowKeeper Apply()
    {
        ApplyStored();
        return this;
    }

    private void ApplyStored()
    {
        if (store == null) return;
        try
        {
            if (WindowState.Size(store) is var (w, h)) Raylib_cs.Raylib.SetWindowSize(w, h);
            if (WindowState.Position(store) is var (x, y)) Raylib_cs.Raylib.SetWindowPosition(x, y);
            Remember();
            if (WindowState.FullScreen(store)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Write($"Window: the stored placement could not be applied ({e.Message})");
        }
    }

    /// <summary>Notes the windowed placement (call before the window goes to full screen).</summary>
    public void Remember()
    {
        if (Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode)) return;
        var p = Raylib_cs.Raylib.GetWindowPosition();
        windowed = new WindowPlacement((int)p.X, (int)p.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), false);
    }

    /// <summary>Stores the windowed placement and whether the screen is filled now.</summary>
    public void Save()
    {
        if (store == null) return;
        Remember();
        if (windowed.Width == 0) return;
        WindowState.Save(store, windowed with { FullScreen = Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode) });
    }
}
