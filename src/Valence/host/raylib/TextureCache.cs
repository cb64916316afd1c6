namespace Valence.Host.RaylibHost;

/// <summary>
/// Which cached textures to let go of, and when. Every scene load builds its pictures anew (a restart, a language
/// change, a trip to another game), so the old scene's textures would otherwise pile up until they had gone undrawn
/// for a while. After a load, whatever the new scene's first frame did not draw is released; between loads, whatever
/// has not been drawn for <see cref="IdleFrames"/> frames. A picture that is drawn again later is simply rendered again.
/// Holds no GPU handles itself: an entry's <see cref="Entry.Release"/> does that. Allocates nothing per frame.
/// </summary>
internal sealed class TextureCache<T> where T : TextureCache<T>.Entry
{
    public const int IdleFrames = 600;

    /// <summary>A cached texture: when it was last drawn, and how to free it.</summary>
    public abstract class Entry
    {
        internal long LastUsed;
        internal bool Cached;

        /// <summary>Frees the texture (and unhooks it from whatever it was made of).</summary>
        public abstract void Release();

        /// <summary>What the texture takes in memory, in bytes.</summary>
        public abstract long Bytes { get; }
    }

    private readonly List<T> entries = new();
    private long frame;
    private int seenLoads = -1;
    private bool loadedThisFrame;

    /// <summary>The frame being drawn (counted from 1 by <see cref="BeginFrame"/>).</summary>
    public long Frame => frame;

    public int Count => entries.Count;
    public int PeakCount { get; private set; }

    /// <summary>The memory the entries take now and took at most, in bytes (as they were when added or resized).</summary>
    public long Bytes { get; private set; }
    public long PeakBytes { get; private set; }

    /// <summary>Starts a frame; <paramref name="loadCount"/> is the engine's scene load count.</summary>
    public void BeginFrame(int loadCount)
    {
        frame++;
        loadedThisFrame = seenLoads >= 0 && loadCount != seenLoads;
        seenLoads = loadCount;
    }

    /// <summary>Marks an entry drawn in this frame, adding it (and the bytes it takes already) when it is new.</summary>
    public void Use(T entry)
    {
        entry.LastUsed = frame;
        if (entry.Cached) return;
        entry.Cached = true;
        entries.Add(entry);
        PeakCount = Math.Max(PeakCount, entries.Count);
        Resized(0, entry.Bytes);
    }

    /// <summary>An entry's texture was made or remade: <paramref name="oldBytes"/> is what it took before (0 if none).</summary>
    public void Resized(long oldBytes, long newBytes)
    {
        Bytes += newBytes - oldBytes;
        PeakBytes = Math.Max(PeakBytes, Bytes);
    }

    /// <summary>Ends a frame: after a load, releases what the frame did not draw; otherwise, now and then, the long idle.</summary>
    public void EndFrame()
    {
        if (loadedThisFrame) ReleaseUnusedSince(frame);
        else if (frame % IdleFrames == 0) ReleaseUnusedSince(frame - IdleFrames + 1);
    }

    /// <summary>Releases every entry.</summary>
    public void Clear() => ReleaseUnusedSince(long.MaxValue);

    private void ReleaseUnusedSince(long since)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.LastUsed >= since) continue;
            Bytes -= e.Bytes;
            e.Release();
            e.Cached = false;
            entries[i] = entries[^1];
            entries.RemoveAt(entries.Count - 1);
        }
    }
}
