using System.Numerics;
using Valence.Chemistry;
using Valence.Content;
using Valence.Covalent;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;

namespace Valence.Tests.Covalent;

/// <summary>Plays scene "CovalentGame" in the headless host the way a player would: drags between atoms and taps buttons.</summary>
internal sealed class CovalentPlay : IDisposable
{
    public CovalentPlay(IReadOnlyList<MoleculeDefinition>? molecules = null, int seed = 1, Action<CovalentGameScript>? author = null,
        string lang = "ENG", int level = LevelChoice.All)
    {
        Played = molecules ?? (level == LevelChoice.All ? TestContent.Shipped.Molecules : [.. TestContent.Shipped.Molecules.Where(m => m.Level == level)]);
        Host = new HeadlessHost(molecules is null ? TestContent.Configure : TestContent.With(TestContent.Shipped with { Molecules = molecules }), seed);
        GameData.currentLang = lang;
        if (author != null)
        {
            Host.Engine.Scenes.Loaded += _ =>
            {
                if (Host.Engine.FindComponent<CovalentGameScript>() is { } game) author(game);
            };
        }
        LevelChoice.Choose(SceneCatalog.Covalent, level);
        Host.Start(SceneCatalog.Covalent);
        Host.Step();
    }

    /// <summary>The scene already running on a host (reached from the menu in a longer run).</summary>
    public CovalentPlay(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    /// <summary>The molecules of the game being played, in the scene's molecule order.</summary>
    public IReadOnlyList<MoleculeDefinition> Played { get; } = TestContent.Shipped.Molecules;
    public CovalentGameScript Game => Host.Engine.FindComponent<CovalentGameScript>()!;
    public DevLog Log => Host.Log;

    public string ClockText => Host.Find("gameTimerText").GetComponent<Label>()!.Text;
    public string CheckText => Host.Find("checkButtonText").GetComponent<Label>()!.Text;
    public string NameText => Host.Find("moleculeNameText").GetComponent<Label>()!.Text;
    public string DialogMain => Host.Find("txtMain").GetComponent<Label>()!.Text;
    public Label DialogSub => Host.Find("txtSub").GetComponent<Label>()!;
    public GameObject Dialog => Host.Find("infoDialog");
    public GameObject Hand => Host.Find("tutorHand");
    public Button CheckButton => Host.Find("checkButton").GetComponent<Button>()!;
    public int LineCount => Host.Find("linesContainer").Children.Count(c => !c.IsDestroyed);
    public IReadOnlyList<GameObject> Groups => Host.Find("lineGroupContainer").Children;

    public Vector2 Atom(int id) => Game.Molecules[id].getPosVec2();

    /// <summary>The Lewis dots and status ring of atom <paramref name="id"/> of the shown molecule.</summary>
    public AtomDotsScript Dots(int id) => Game.Molecules[id].GetComponent<AtomDotsScript>()!;

    /// <summary>A point of the field that no atom covers (below the drawing).</summary>
    public Vector2 Empty => CovalentScene.FieldCentre + new Vector2(0, -3.3f);

    /// <summary>The sounds played so far, by effect name.</summary>
    public IReadOnlyList<string> Sounds => Host.Audio.Played;

    /// <summary>The bond lines drawn (not the drag line), as their two endpoints.</summary>
    public List<(Vector2 From, Vector2 To)> Lines() =>
        Host.Find("linesContainer").Children.Where(c => !c.IsDestroyed)
            .Select(c => c.GetComponent<LineSegmentScript>()!)
            .Select(l => (l.p1, l.p2)).ToList();

    /// <summary>Presses at the first point, moves through the others (a few frames each) and releases at the last.</summary>
    public void DragThrough(params Vector2[] points)
    {
        Host.PointerToWorld(points[0]);
        Host.Press();
        Host.Step();
        for (int p = 1; p < points.Length; p++)
        {
            for (int i = 1; i <= 6; i++)
            {
                Host.PointerToWorld(Vector2.Lerp(points[p - 1], points[p], i / 6f));
                Host.Step();
            }
        }
        Host.Release();
        Host.Step();
    }

    /// <summary>Presses inside atom a, drags to atom b over a few frames and releases there.</summary>
    public void Bond(int a, int b, int frames = 8) => Host.DragWorld(Atom(a), Atom(b), frames);

    /// <summary>Draws every bond of the current molecule as the file has it, each line of a double or triple bond
    /// dragged the other way round from the one before.</summary>
    public void DrawAllBonds(MoleculeDefinition molecule)
    {
        foreach (var bond in molecule.Bonds)
        {
            for (int k = 0; k < bond.Order; k++)
            {
                if (k % 2 == 0) Bond(bond.From, bond.To);
                else Bond(bond.To, bond.From);
            }
        }
    }

    /// <summary>Draws the shown molecule's bonds, checks them and goes on to the next molecule.</summary>
    public void SolveCurrent()
    {
        DrawAllBonds(Played[Game.CurrentMolecule]);
        PressCheck();
        PressCheck(); // "Next >"
    }

    public void Click(string name) => Host.Click(name);

    /// <summary>A word of the word table in the language of this play.</summary>
    public string Word(string key) => LangData.GetWord(key);

    /// <summary>Taps the check button once the result dialog has let go of it.</summary>
    public void PressCheck()
    {
        Assert.True(Host.RunUntil(() => CheckButton.Interactable, 60 * 5), "the check button never took presses again");
        Click("checkButton");
    }

    public void Dispose()
    {
    }

    /// <summary>A small molecule file for focused tests.</summary>
    public static IReadOnlyList<MoleculeDefinition> Molecules(params string[] entries) =>
        MoleculesFile.Parse("{ \"molecules\": [" + string.Join(",", entries) + "] }");

    public const string Water = """
        { "formula": "H2O", "names": { "ENG": "Water", "RUS": "Вода" },
          "atoms": [ { "element": "O", "x": 0, "y": 0.7 }, { "element": "H", "x": -1.8, "y": -0.7 }, { "element": "H", "x": 1.8, "y": -0.7 } ],
          "bonds": [ { "from": 0, "to": 1, "order": 1 }, { "from": 0, "to": 2, "order": 1 } ] }
        """;

    /// <summary>Four atoms in a row: A at (-3, 0), B (-1, 0), C (1, 0), D (3, 0); bonds A-B, B-C, C-D.</summary>
    public const string Chain = """
        { "formula": "C2H2", "names": { "ENG": "Ethyne" },
          "atoms": [ { "element": "H", "x": -3, "y": 0 }, { "element": "C", "x": -1, "y": 0 }, { "element": "C", "x": 1, "y": 0 }, { "element": "H", "x": 3, "y": 0 } ],
          "bonds": [ { "from": 0, "to": 1, "order": 1 }, { "from": 1, "to": 2, "order": 3 }, { "from": 2, "to": 3, "order": 1 } ] }
        """;

    /// <summary>HCOOH: C (0), O double-bonded (1), O single-bonded (2), H on C (3), H on O (4); C=O listed first.</summary>
    public const string FormicAcid = """
        { "formula": "CH2O2", "names": { "ENG": "Formic acid" },
          "atoms": [ { "element": "C", "x": -0.8, "y": 0 }, { "element": "O", "x": 0.6, "y": 1.4 }, { "element": "O", "x": 0.6, "y": -1.4 },
                     { "element": "H", "x": -2.6, "y": 0 }, { "element": "H", "x": 2.4, "y": -1.4 } ],
          "bonds": [ { "from": 0, "to": 1, "order": 2 }, { "from": 0, "to": 2, "order": 1 }, { "from": 0, "to": 3, "order": 1 }, { "from": 2, "to": 4, "order": 1 } ] }
        """;

    public const string Nitrogen = """
        { "formula": "N2", "names": { "ENG": "Nitrogen" },
          "atoms": [ { "element": "N", "x": -1, "y": 0 }, { "element": "N", "x": 1, "y": 0 } ],
          "bonds": [ { "from": 0, "to": 1, "order": 3 } ] }
        """;
}
