using BenchmarkDotNet.Attributes;
using Valence.Host.RaylibHost;

namespace Valence.Bench;

/// <summary>
/// The desktop canvas's texture bookkeeping for a frame that draws 200 pictures: a steady frame, and a load's first
/// frame, which takes 200 new pictures and lets go of the 200 of the scene before.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TextureCacheBench
{
    private const int Pictures = 200;

    private sealed class Entry : TextureCache<Entry>.Entry
    {
        public override long Bytes => 4096;
        public override void Release() { }
    }

    private readonly TextureCache<Entry> steady = new(), loading = new();
    private readonly Entry[] scene = new Entry[Pictures], a = new Entry[Pictures], b = new Entry[Pictures];
    private int loads;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Pictures; i++) (scene[i], a[i], b[i]) = (new Entry(), new Entry(), new Entry());
        Frame(steady, 0, scene);
        Frame(loading, 0, a);
    }

    private static void Frame(TextureCache<Entry> cache, int loadCount, Entry[] drawn)
    {
        cache.BeginFrame(loadCount);
        foreach (var e in drawn) cache.Use(e);
        cache.EndFrame();
    }

    [Benchmark(Description = "steady frame, 200 pictures")]
    public void SteadyFrame() => Frame(steady, 0, scene);

    [Benchmark(Description = "load frame: 200 new pictures, 200 let go")]
    public void LoadFrame()
    {
        loads++;
        Frame(loading, loads, loads % 2 == 0 ? a : b);
    }
}
