using System.Numerics;
using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.MoleculeMaker;

namespace Valence.Tests.MoleculeMaker;

/// <summary>Plays scene "makemolecule" in the headless host the way a player does: press a button, drag, release.</summary>
internal sealed class MoleculeMakerPlay
{
    private static readonly Dictionary<int, int> seedOfSet = new();

    public MoleculeMakerPlay(int seed, string lang = "ENG")
    {
        Host = new HeadlessHost(TestContent.Configure, seed);
        Valence.Services.GameData.currentLang = lang;
        Host.Start(SceneCatalog.MoleculeMaker);
        Host.Step(); // the controller starts: targets drawn, buttons set
    }

    /// <summary>The scene already running on a host (reached from the menu in a longer run).</summary>
    public MoleculeMakerPlay(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public MoleculeMakerManager Manager => Engine.FindComponent<MoleculeMakerManager>()!;
    public CompoundMakerScript Area => Engine.FindComponent<CompoundMakerScript>()!;
    public DevLog Log => Host.Log;

    /// <summary>A scene whose controller drew target set <paramref name="set"/>.</summary>
    public static MoleculeMakerPlay WithSet(int set, string lang = "ENG") => new(SeedFor(set), lang);

    /// <summary>A seed with which the controller draws target set <paramref name="set"/> (found by trying seeds).</summary>
    public static int SeedFor(int set)
    {
        for (int seed = 1; seed < 500; seed++)
        {
            if (!seedOfSet.ContainsValue(seed))
            {
                seedOfSet.TryAdd(new MoleculeMakerPlay(seed).Manager.TargetSet, seed);
            }
            if (seedOfSet.TryGetValue(set, out int found))
            {
                return found;
            }
        }
        throw new InvalidOperationException($"no seed below 500 draws set {set}");
    }

    /// <summary>The point where a released tile lands in the middle of the build area (the tile rides above the pointer).</summary>
    public static Vector2 AreaDropPoint => new(MoleculeMakerScene.AreaCenter.X, MoleculeMakerScene.AreaCenter.Y - ElementCreatorButtonScript.DragLift);

    public ElementCreatorButtonScript Button(string symbol) =>
        Engine.FindComponents<ElementCreatorButtonScript>().Single(b => b.elementID == symbol);

    public string[] ButtonSymbols() =>
        Enumerable.Range(0, 9).Select(i => Host.Find("elementButton" + i).GetComponent<ElementCreatorButtonScript>()!.elementID).ToArray();

    /// <summary>Drags a tile from the button of <paramref name="symbol"/> to a world point and lets go there.</summary>
    public void Drop(string symbol, Vector2? to = null, int frames = 6) =>
        Host.DragWorld(Button(symbol).GameObject.Position2, to ?? AreaDropPoint, frames);

    /// <summary>Builds target <paramref name="k"/> tile by tile, each dropped while the one before may still be sliding,
    /// and lets the last tile settle.</summary>
    public void BuildTarget(int k)
    {
        foreach (string symbol in OrderAvoidingOtherTargets(k))
        {
            Drop(symbol);
        }
        Settle();
    }

    /// <summary>Runs frames until no tile is sliding into its slot.</summary>
    public void Settle() => Assert.True(Host.RunUntil(() => Area.SlidingCount == 0, 120), "a tile never reached its slot");

    /// <summary>Every tile object in the scene (dragged, sliding or settled).</summary>
    public int TileObjects => Engine.FindComponents<CombineElementScript>().Count;

    public int Counted => Manager.ElementCounts.Sum();

    public int Made => Log.CountOf("moleculeCreated");

    /// <summary>The formula of a compound id in the scene's table, split per atom.</summary>
    public string[] Formula(int compoundId) =>
        Engine.FindComponent<Valence.CatchGame.CompoundsData>()!.compoundFormulaArray[compoundId].Split(',');

    /// <summary>
    /// The atoms of target <paramref name="k"/> in an order whose every shorter run of tiles matches no target,
    /// so that the first-match rule makes target k and nothing on the way.
    /// </summary>
    public string[] OrderAvoidingOtherTargets(int k)
    {
        var targets = Manager.findObjindexArray.Select(id => Formula(id).Order().ToArray()).ToArray();
        var left = Formula(Manager.findObjindexArray[k]).ToList();
        var order = new List<string>();
        bool Search()
        {
            if (left.Count == 0) return true;
            foreach (string s in left.Distinct().ToList())
            {
                order.Add(s);
                left.Remove(s);
                var sorted = order.Order().ToArray();
                bool passesTarget = left.Count > 0 && targets.Any(t => t.SequenceEqual(sorted));
                if (!passesTarget && Search()) return true;
                left.Add(s);
                order.RemoveAt(order.Count - 1);
            }
            return false;
        }
        Assert.True(Search(), $"target {k} cannot be built without making another target first");
        return [.. order];
    }

    public Animator FormulaAnimator => Host.Find("formulaPanel").GetComponent<Animator>()!;

    /// <summary>Counted tiles equal the settled tiles in the area; nothing else holds a tile but the one being dragged.</summary>
    public void AssertConsistent()
    {
        int settled = Area.addedElements.Count - Area.SlidingCount;
        Assert.Equal(settled, Counted);
        int dragged = Engine.FindComponents<ElementCreatorButtonScript>().Count(b => b.dragElementObject is { IsDestroyed: false, PendingDestroy: false });
        Assert.True(dragged <= 1, $"{dragged} tiles are being dragged at once");
        int live = Engine.FindComponents<CombineElementScript>().Count(c => !c.GameObject.PendingDestroy);
        Assert.Equal(Area.addedElements.Count + dragged, live);
        Assert.True(Area.addedElements.Count <= Area.Capacity);
    }
}
