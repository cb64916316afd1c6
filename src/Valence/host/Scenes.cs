namespace Valence.Host;

/// <summary>A named factory that builds an object with its components and authored values.</summary>
public sealed class Template(string name, Func<Engine, GameObject> build)
{
    public string Name { get; } = name;
    public Func<Engine, GameObject> Build { get; } = build;
    public override string ToString() => $"Template({Name})";
}

public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> byName = new();

    public Template Register(string name, Func<Engine, GameObject> build) => byName[name] = new Template(name, build);

    public Template Get(string name) =>
        byName.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"no template named \"{name}\"");

    public bool Contains(string name) => byName.ContainsKey(name);
}

/// <summary>
/// Scenes by name and build index. A load, by name or index, happens at the end of the frame: every object but those
/// kept across loads is removed, then the new scene is built from its builder and its components awoken.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly List<(string Name, Action<Engine> Build)> scenes = new();
    private int pending = -1;

    internal SceneManager(Engine engine) => this.engine = engine;

    public string ActiveName { get; private set; } = "";
    public int ActiveIndex { get; private set; } = -1;
    public int Count => scenes.Count;

    /// <summary>Number of loads done so far (a restart counts).</summary>
    public int LoadCount { get; private set; }

    public event Action<string>? Loaded;

    public IEnumerable<string> Names => scenes.Select(s => s.Name);

    public int Register(string name, Action<Engine> build)
    {
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"scene \"{name}\" is registered twice");
        scenes.Add((name, build));
        return scenes.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < scenes.Count; i++)
            if (scenes[i].Name == name) return i;
        return -1;
    }

    public bool Exists(string name) => IndexOf(name) >= 0;

    /// <summary>Requests a load at the end of this frame. An unknown name fails with the host's error.</summary>
    public void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"scene \"{name}\" is not registered");
        pending = i;
    }

    public void Load(int index)
    {
        if (index < 0 || index >= scenes.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no scene at build index {index}");
        pending = index;
    }

    public void Reload() => Load(ActiveIndex);

    public bool LoadPending => pending >= 0;

    /// <summary>
    /// Loads a scene at once (start-up and tests; inside a frame use <see cref="Load(string)"/>), with the parts it
    /// builds after its load (<see cref="Engine.BuildsAfter"/>) built too, unless <paramref name="partsLater"/>: then
    /// they come in the frames after, as after a load in a frame.
    /// </summary>
    public void LoadNow(string name, bool partsLater = false)
    {
        Load(name);
        ProcessPendingLoad();
        if (!partsLater) engine.BuildRest();
    }

    internal void ProcessPendingLoad()
    {
        if (pending < 0) return;
        int index = pending;
        pending = -1;
        engine.UnloadScene();
        ActiveIndex = index;
        ActiveName = scenes[index].Name;
        LoadCount++;
        engine.BeginBuild();
        try
        {
            scenes[index].Build(engine);
        }
        catch (Exception e)
        {
            engine.ReportFault((GameObject?)null, $"scene {ActiveName} build", e);
        }
        finally
        {
            engine.EndBuild();
        }
        Loaded?.Invoke(ActiveName);
    }
}
