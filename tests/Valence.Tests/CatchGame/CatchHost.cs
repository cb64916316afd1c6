using System.Numerics;
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;

namespace Valence.Tests.CatchGame;

/// <summary>
/// The real main scene in the headless host, with shortcuts to its parts. Parts are looked up afresh on every use,
/// so they stay right across restarts (which rebuild the scene).
/// </summary>
internal sealed class CatchHost
{
    /// <summary>A fresh run on the main scene; by default the splash is tapped away and the menu's words have arrived.</summary>
    public CatchHost(int seed = 1, bool dismissSplash = true, string? storedLanguage = null)
    {
        var log = new DevLog();
        var store = KeyValueStore.InMemory(log);
        if (storedLanguage != null) store.SetString("lang", storedLanguage);
        Host = new HeadlessHost(TestContent.Configure, seed, store: store, log: log);
        Host.Start(SceneCatalog.Main);
        Host.Step();
        if (!dismissSplash) return;
        Host.Click("splashBG");
        Host.Seconds(0.3f);
    }

    /// <summary>The main scene already running on a host (a longer run that has come back to the menu).</summary>
    public CatchHost(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public DevLog Log => Host.Log;
    public IReadOnlyList<string> Sounds => Host.Audio.Played;

    public GameScript Game => Engine.FindComponent<GameScript>()!;
    public FlaskScript Flask => Engine.FindComponent<FlaskScript>()!;
    public Spawner[] Spawners => [Game.spawner1!, Game.spawner2!, Game.spawner3!];
    public GameObject FlaskHandler => Host.Find("flaskMoveHandler");
    public string Label(string name) => Host.Find(name).GetComponent<Label>()!.Text;
    public bool Shown(string name) => Host.Find(name).ActiveInHierarchy;

    public void Play(GameScript.GAMETYPE mode = GameScript.GAMETYPE.RapidMode)
    {
        if (Game.currentGameType != mode) Host.Click("gameModeButton");
        Host.Click("playButton");
    }

    /// <summary>Moves the flask out of the spawners' columns, so that only the test's own drops reach it.</summary>
    public void ParkFlask(float x = -7f)
    {
        var h = FlaskHandler;
        h.Position = new Vector3(x, h.Position.Y, h.Position.Z);
    }

    /// <summary>Drops an element of the symbol just above the flask's mouth and lets it fall in; false if it was never counted.</summary>
    public bool Drop(string symbol)
    {
        var el = MakeElement(symbol, FlaskHandler.Position2 + new Vector2(0, CatchScene.MouthY + 0.9f));
        Host.RunUntil(() => el.isCollided || el.GameObject.IsDestroyed, 120);
        Host.Step();
        return el.isCollided;
    }

    public Element MakeElement(string symbol, Vector2 at)
    {
        var go = Engine.Instantiate(Game.spawner1!.elementTemplate!, new Vector3(at, 0));
        var el = go.GetComponent<Element>()!;
        el.elementID = symbol;
        return el;
    }

    /// <summary>Drops each atom of the current compound's formula into the flask.</summary>
    public void MakeMolecule()
    {
        foreach (var s in Game.getFormula().Split(',')) Drop(s);
    }
}
