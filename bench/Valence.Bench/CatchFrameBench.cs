using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Host.Physics;

namespace Valence.Bench;

/// <summary>
/// Frames of a Rapid catch game in progress, with their draw. "Steady": the three spawners counting down, twelve
/// elements in the air (gravity off, so the same twelve stay there), the flask steered by a held pointer, so no
/// frame creates or removes anything. "Live": the game as it runs, elements made, falling and removed.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CatchFrameBench
{
    private HeadlessHost steady = null!;
    private HeadlessHost live = null!;
    private int frame;

    private static HeadlessHost RapidGame(int seed)
    {
        var host = new HeadlessHost(BenchContent.Configure, seed);
        host.Start(SceneCatalog.Main);
        host.Step();
        host.Engine.FindComponent<SplashScript>()!.HideSplashScreen();
        host.Step(30);
        var game = host.Engine.FindComponent<GameScript>()!;
        game.maxGameTime = 1e7f;
        game.StartGame();
        host.Seconds(6); // past the first formula
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        steady = RapidGame(1);
        var game = steady.Engine.FindComponent<GameScript>()!;
        foreach (var s in new[] { game.spawner1!, game.spawner2!, game.spawner3! })
        {
            s.spawnActive = true;
            s.spawnDelay = -1;
            s.spawnInterval = 1e7f;
            s._spawnTimer = 1e7f;
            s.isWaitingForStopper = false;
        }
        foreach (var ball in steady.Engine.FindAllWithTag("balls")) steady.Engine.Destroy(ball);
        steady.Step();
        PhysicsWorld.Of(steady.Engine).Gravity = Vector2.Zero;
        var template = game.spawner1!.elementTemplate!;
        for (int i = 0; i < 12; i++)
        {
            var el = steady.Engine.Instantiate(template, new Vector3(-7.5f + i * 1.3f, 1.2f - (i % 4) * 0.8f, 0));
            el.GetComponent<Element>()!.elementID = ElementSymbols.All[i];
        }
        steady.Step(30);

        live = RapidGame(2);
        var flask = live.Engine.Find("flaskMoveHandler")!;
        flask.Position = new Vector3(-7.5f, flask.Position.Y, 0); // nothing is caught, the game goes on
        live.Step(600);
    }

    [Benchmark(Description = "rapid frame + draw, 12 elements in the air, none made")]
    public void Steady()
    {
        // The pointer sweeps to and fro below the steering line, held, so the flask moves every frame.
        float x = (frame++ % 120) < 60 ? 4f : -4f;
        steady.PointerToWorld(new Vector2(x, -2.5f));
        steady.Press();
        steady.Step();
    }

    [Benchmark(Description = "rapid frame + draw, as the game runs")]
    public void Live() => live.Step();
}
