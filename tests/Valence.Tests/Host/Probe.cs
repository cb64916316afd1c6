using System.Collections;
using Valence.Host;
using Valence.Host.Headless;

namespace Valence.Tests.Host;

/// <summary>A component that writes each lifecycle call it gets to a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Tagline = "";
    public Action<Probe>? OnUpdate, OnStart;

    private void Note(string what) => Journal.Add($"{GameObject.Name}.{what}");
    protected override void Awake() => Note("Awake" + Tagline);
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public IEnumerator WaitThen(float seconds, string what)
    {
        yield return new Wait(seconds);
        Note(what);
    }
}

internal static class TestHosts
{
    /// <summary>A headless host with one scene "test" built by the given builder, already loaded.</summary>
    public static HeadlessHost With(Action<Engine> build, int seed = 1)
    {
        var host = new HeadlessHost(e =>
        {
            e.Scenes.Register("test", build);
            e.Scenes.Register("other", _ => { });
        }, seed);
        host.Start("test");
        return host;
    }
}
