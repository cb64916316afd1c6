using Valence.Content;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Host.Physics;
using Valence.Services;

namespace Valence.Tests.Journey;

/// <summary>
/// One run of the whole game as the program starts it (<see cref="GameSetup.Configure"/>, the main scene first), with
/// the measures a long run needs: what the menu holds, what is kept across loads, and which words are still English.
/// </summary>
internal sealed class JourneyRun
{
    public JourneyRun(int seed = 1)
    {
        var log = new DevLog();
        Host = new HeadlessHost(TestContent.Configure, seed, store: KeyValueStore.InMemory(log), log: log);
        Host.Start(SceneCatalog.Main);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public DevLog Log => Host.Log;
    public string Scene => Engine.Scenes.ActiveName;

    /// <summary>Root objects that survive scene loads (the shared word table and the like).</summary>
    public int KeptAcrossLoads => Engine.Roots.Count(r => r.KeptAcrossLoads && !r.IsDestroyed);

    /// <summary>What a scene holds once it has settled: its objects, those of them kept across loads, their components,
    /// the running routines and tweens, and the physics bodies.</summary>
    public Census Census() => new(Engine.ObjectCount, KeptAcrossLoads, Engine.ComponentCount, Engine.Routines.Count,
        Engine.Tweens.Count, PhysicsWorld.Of(Engine).BodyCount);

    /// <summary>Presses a button that loads another scene and runs that scene's first frame.</summary>
    public void Open(string button, string scene)
    {
        Host.Click(button);
        Assert.Equal(scene, Scene);
        Host.Step();
    }

    /// <summary>Goes back to the menu with the scene's back button and lets the menu settle.</summary>
    public void Back()
    {
        Host.Release();
        // The covalent game's reference panel lies over the back button: a player closes it first.
        if (Engine.Find("closeRefPanel") is { ActiveInHierarchy: true } close) Host.Click(close);
        Host.Click("backButton");
        Host.Step();
        Assert.Equal(SceneCatalog.Main, Scene);
        Host.Seconds(1);
    }

    /// <summary>Presses the settings panel's language button until the game runs in <paramref name="code"/>.</summary>
    public void ChooseLanguage(string code)
    {
        Host.Click("settingsButton");
        for (int presses = 0; GameData.currentLang != code; presses++)
        {
            Assert.True(presses < global::Valence.Chemistry.Languages.Codes.Count, $"the language button never came to {code}");
            Host.Click("langButton");
            Host.Seconds(0.3f); // the restart in the new language
        }
        Host.Click("settingsCloseButton");
        Assert.False(Host.Find("settingsPanel").ActiveInHierarchy);
    }

    /// <summary>
    /// The texts on screen that are still the English word of a table key whose word in the current language differs:
    /// a label the localiser missed or a word looked up before the language changed.
    /// </summary>
    public List<string> EnglishLeftovers()
    {
        var english = new HashSet<string>();
        foreach (var row in WordTable.Rows)
        {
            if (row.English.Trim() != LangData.GetWord(row.Key).Trim()) english.Add(row.English.Trim());
        }
        var found = new List<string>();
        foreach (var label in Engine.FindComponents<Label>())
        {
            if (label.IsActiveAndEnabled && english.Contains(label.Text.Trim())) found.Add($"{label.GameObject.Name}: \"{label.Text}\"");
        }
        return found;
    }

    public string Text(string name) => Host.Find(name).GetComponent<Label>()!.Text;
}

internal readonly record struct Census(int Objects, int Kept, int Components, int Routines, int Tweens, int Bodies);
