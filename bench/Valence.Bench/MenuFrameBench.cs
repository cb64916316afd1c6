using BenchmarkDotNet.Attributes;
using Valence.CatchGame;
using Valence.Content;
using Valence.Host.Headless;

namespace Valence.Bench;

/// <summary>One frame (with its draw) of the main menu at rest, and of the menu with the compound list open.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class MenuFrameBench
{
    private HeadlessHost menu = null!;
    private HeadlessHost list = null!;

    private static HeadlessHost AtMenu()
    {
        var host = new HeadlessHost(BenchContent.Configure);
        host.Start(SceneCatalog.Main);
        host.Step();
        host.Engine.FindComponent<SplashScript>()!.HideSplashScreen();
        host.Step(30);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        menu = AtMenu();
        list = AtMenu();
        list.Engine.FindComponent<UIScript>()!.showCompoundList();
        list.Step(30);
    }

    [Benchmark(Description = "menu frame + draw")]
    public void MenuFrame() => menu.Step();

    [Benchmark(Description = "menu frame + draw, compound list open")]
    public void ListFrame() => list.Step();
}
