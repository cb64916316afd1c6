using System.Numerics;

namespace Valence.Host;

/// <summary>A frame system that runs while the engine is paused too (the keyboard's overlays).</summary>
public interface IRunsWhilePaused;

/// <summary>A part of the frame run by the engine before components (the 2D physics world is one).</summary>
public interface IFrameSystem
{
    /// <summary>Called first in every frame with the frame's duration.</summary>
    void BeforeComponents(float dt);

    /// <summary>Called at the end of the frame after removals, before a scene load.</summary>
    void AfterRemovals();

    /// <summary>Called when a scene is unloaded, after its objects are gone.</summary>
    void SceneUnloaded();
}

/// <summary>
/// The engine: one per run (and one per test). It owns the objects of the active scene, runs the frame in the order
/// written on <see cref="Component"/>, and offers the services components use. It never knows which backend drives it.
/// </summary>
public sealed class Engine
{
    private readonly List<GameObject> roots = new();
    private readonly List<Component> components = new();
    private readonly List<Component> pendingAwake = new();
    private readonly List<GameObject> pendingDestroy = new();
    private readonly List<Component> pendingComponentDestroy = new();
    private readonly List<IFrameSystem> systems = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Button> buttons = new();
    private readonly List<Focusable> focusables = new();
    private Component[] snapshot = new Component[64];
    private int buildDepth;
    private long nextSequence;
    private bool inFrame;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new DevLog();
        Random = new GameRandom(options.Seed);
        Store = options.Store ?? KeyValueStore.InMemory(Log);
        Audio = options.Audio ?? new SilentAudio();
        Platform = options.Platform ?? new RecordingPlatform(Log);
        Input = new Input(Camera);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry();
        IsRehearsal = options.Rehearsal;
    }

    /// <summary>
    /// This engine plays scenes unseen beside the game's own (see <see cref="EngineOptions.Rehearsal"/>): what is
    /// shared by every engine of the process, such as the physics library's settings, is left to the game's.
    /// </summary>
    public bool IsRehearsal { get; }

    public GameTime Time { get; } = new();
    public Camera Camera { get; } = new();
    public Input Input { get; }
    public GameRandom Random { get; }
    public DevLog Log { get; }
    public KeyValueStore Store { get; }
    public IAudio Audio { get; }
    public IPlatform Platform { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    public DebugDraw Debug { get; } = new();

    /// <summary>The keyboard's focus over the scene's controls, and its ring.</summary>
    public KeyboardFocus Focus { get; } = new();

    /// <summary>
    /// While paused, a frame takes input and runs only the systems that run while paused (<see cref="IRunsWhilePaused"/>):
    /// the game's clocks, physics, components, waits and tweens stand still. Scene loads and drawing go on.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Set by <see cref="Quit"/>; the backend ends its loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Number of live objects (all depths).</summary>
    public int ObjectCount { get; private set; }

    public int ComponentCount => components.Count;

    public void AddSystem(IFrameSystem system) => systems.Add(system);

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public void Quit()
    {
        Log.Write("Quit");
        QuitRequested = true;
    }

    /// <summary>Takes back a quit (random play starts the game again instead of ending the run).</summary>
    internal void ResumeAfterQuit() => QuitRequested = false;

    /// <summary>Opens a web address with the system's handler. Failures are logged; the game goes on and may show them.</summary>
    public UrlOpening OpenUrl(string url) => Platform.OpenUrl(url);

    // ---------------------------------------------------------------- objects

    /// <summary>Creates an active object (under parent, if given).</summary>
    public GameObject Create(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name) { Sequence = nextSequence++ };
        ObjectCount++;
        if (parent != null) go.SetParent(parent);
        else { InOrder(roots, go); go.InRoots = true; }
        return go;
    }

    /// <summary>Keeps the list of roots in step when an object is parented or unparented.</summary>
    internal void ParentChanged(GameObject obj, GameObject? oldParent)
    {
        if (obj.IsDestroyed) return;
        if (obj.InRoots && obj.Parent != null) { roots.Remove(obj); obj.InRoots = false; }
        else if (!obj.InRoots && obj.Parent == null) { roots.Add(obj); obj.InRoots = true; }
    }

    /// <summary>Creates an object from a template, placed at a world position. Its components are awoken after the template has built it.</summary>
    public GameObject Instantiate(Template template, Vector3 position, GameObject? parent = null)
    {
        BeginBuild();
        GameObject go;
        try
        {
            go = template.Build(this);
            if (parent != null) go.SetParent(parent);
            go.Position = position;
        }
        finally
        {
            EndBuild();
        }
        return go;
    }

    public GameObject Instantiate(string templateName, Vector3 position, GameObject? parent = null) =>
        Instantiate(Templates.Get(templateName), position, parent);

    /// <summary>Removes an object and its children at the end of the frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        pendingDestroy.Add(obj);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public void KeepAcrossLoads(GameObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        root.KeptAcrossLoads = true;
    }

    /// <summary>The first live object with this name, searching depth-first from the roots (inactive ones too).</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.IsDestroyed) continue;
            if (r.Name == name) return r;
            var d = r.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        GameObject? found = null;
        Visit(o => { if (found == null && o.Tag == tag) found = o; });
        return found;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        Visit(o => { if (o.Tag == tag) list.Add(o); });
        return list;
    }

    /// <summary>Visits every live object, depth-first.</summary>
    public void Visit(Action<GameObject> visit)
    {
        foreach (var r in roots.ToArray()) VisitTree(r, visit);
    }

    private static void VisitTree(GameObject o, Action<GameObject> visit)
    {
        if (o.IsDestroyed) return;
        visit(o);
        foreach (var c in o.Children.ToArray()) VisitTree(c, visit);
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Destroyed && !c.GameObject.IsDestroyed) return t;
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.Destroyed && !c.GameObject.IsDestroyed) list.Add(t);
        return list;
    }

    // ---------------------------------------------------------------- building

    /// <summary>While building (a scene or a template) components are awoken only when the outermost build ends.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (--buildDepth > 0) return;
        buildDepth = 0;
        FlushAwake();
    }

    public bool IsBuilding => buildDepth > 0;

    /// <summary>A part of a scene built after its load (see <see cref="BuildsAfter"/>).</summary>
    public sealed class ScenePart
    {
        internal ScenePart(Action build, long at, int load) => (Build, At, Load) = (build, at, load);

        internal Action Build { get; }
        /// <summary>The load of the scene it is a part of.</summary>
        internal int Load { get; }
        /// <summary>Where what it makes goes in the order of the scene's things (-1: after everything).</summary>
        internal long At { get; }
        /// <summary>Whether it has been built.</summary>
        public bool Built { get; internal set; }
    }

    private readonly List<ScenePart> builtAfter = new();
    private int builtAfterNext;

    /// <summary>
    /// The places in the order of objects and components kept for a part built after its scene's load: the part's
    /// own take the places they would have had built with the scene, so it draws, updates and is found in the same
    /// order either way.
    /// </summary>
    private const long PartPlaces = 1L << 24;

    /// <summary>While a part built after its load is being built: what it makes goes in its lists at its place, not at their end.</summary>
    internal bool Placing { get; private set; }

    /// <summary>
    /// Builds a part of the scene being built in a frame after its load instead of in it: what is out of sight when the
    /// scene opens (a panel a press opens), so the frame that brings the scene in does less. The parts are built in
    /// order, one at the start of each frame after the load, and all that are left at once before a frame with a
    /// press, a key, a character or a turn of the wheel to handle (or at <see cref="BuildRest"/>), so nothing a player
    /// can reach is missing when they reach for it. What a part makes takes its place among the scene's objects as if
    /// it had been made here: it is drawn, updated and found in the same order as if the scene had built it at once.
    /// A part that fails is reported and the rest are built. A load drops the parts its scene had not built yet.
    /// </summary>
    public ScenePart BuildsAfter(Action part)
    {
        var made = BuildsWhenAsked(part);
        builtAfter.Add(made);
        return made;
    }

    /// <summary>
    /// A part of the scene being built that is built only when asked for (<see cref="BuildNow"/>), in whatever frame
    /// and order the scene asks: what it makes takes its place among the scene's objects as if made here, as a part
    /// built after the load does (see <see cref="BuildsAfter"/>).
    /// </summary>
    public ScenePart BuildsWhenAsked(Action part)
    {
        var made = new ScenePart(part, Placing ? -1 : nextSequence, Scenes.LoadCount); // a part's own part is made after everything
        if (!Placing) nextSequence += PartPlaces;
        return made;
    }

    /// <summary>
    /// Builds a part of the scene now, if it is still to be built, at its place (a game that needs one of its parts
    /// sooner than its turn: the molecule it deals first); a part of a scene gone, or built already, is left alone.
    /// </summary>
    public void BuildNow(ScenePart part)
    {
        if (!part.Built && part.Load == Scenes.LoadCount) BuildPart(part);
    }

    /// <summary>Parts of the scene still to be built (see <see cref="BuildsAfter"/>).</summary>
    public int PartsToBuild
    {
        get
        {
            int left = 0;
            for (int i = builtAfterNext; i < builtAfter.Count; i++)
                if (!builtAfter[i].Built) left++;
            return left;
        }
    }

    /// <summary>Builds every part of the scene still to be built, now (see <see cref="BuildsAfter"/>).</summary>
    public void BuildRest() => BuildParts(int.MaxValue);

    private void BuildParts(int most)
    {
        for (int built = 0; built < most && builtAfterNext < builtAfter.Count; )
        {
            var part = builtAfter[builtAfterNext++];
            if (part.Built) continue; // built sooner (BuildNow): not a frame's part
            BuildPart(part);
            built++;
        }
        if (builtAfterNext < builtAfter.Count) return;
        builtAfter.Clear();
        builtAfterNext = 0;
    }

    private void BuildPart(ScenePart part)
    {
        part.Built = true;
        long resume = nextSequence;
        bool placing = Placing;
        if (part.At >= 0) (nextSequence, Placing) = (part.At, true);
        BeginBuild();
        try { part.Build(); }
        catch (Exception e) { ReportFault((GameObject?)null, $"scene {Scenes.ActiveName} build", e); }
        finally
        {
            EndBuild();
            if (part.At >= 0) (nextSequence, Placing) = (resume, placing);
        }
    }

    /// <summary>Adds to a list kept in the order things were made: at its end, or while <see cref="Placing"/> a part, at its place.</summary>
    internal void InOrder(List<GameObject> list, GameObject item)
    {
        int i = list.Count;
        if (Placing)
            while (i > 0 && list[i - 1].Sequence > item.Sequence) i--;
        list.Insert(i, item);
    }

    private void InOrder<T>(List<T> list, T item) where T : Component
    {
        int i = list.Count;
        if (Placing)
            while (i > 0 && list[i - 1].Sequence > item.Sequence) i--;
        list.Insert(i, item);
    }

    internal void ComponentAdded(Component c)
    {
        c.Sequence = nextSequence++;
        InOrder(components, c);
        if (c is Renderer r) InOrder(renderers, r);
        if (c is Button b) InOrder(buttons, b);
        if (c is Focusable f) InOrder(focusables, f);
        if (buildDepth > 0) pendingAwake.Add(c);
        else if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void FlushAwake()
    {
        // Awake all first, then enable, in the order components were added.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (c.Destroyed || c.Awoken || !c.GameObject.ActiveInHierarchy) continue;
            c.Awoken = true;
            Call(c, CallKind.Awake);
        }
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (c.Destroyed || !c.Awoken || c.EnabledCalled || !c.IsActiveAndEnabled) continue;
            c.EnabledCalled = true;
            Call(c, CallKind.OnEnable);
        }
        pendingAwake.Clear();
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, CallKind.Awake);
        }
        if (!c.EnabledCalled && c.IsActiveAndEnabled)
        {
            c.EnabledCalled = true;
            Call(c, CallKind.OnEnable);
        }
    }

    // Lists for HierarchyActivityChanged, reused so that showing and hiding objects allocates nothing; a stack,
    // because an OnEnable or OnDisable may show or hide another object.
    private readonly Stack<List<Component>> activityLists = new();

    internal void HierarchyActivityChanged(GameObject obj, bool active)
    {
        var list = activityLists.Count > 0 ? activityLists.Pop() : new List<Component>();
        try
        {
            ChangeActivity(obj, active, list);
        }
        finally
        {
            list.Clear();
            activityLists.Push(list);
        }
    }

    private void ChangeActivity(GameObject obj, bool active, List<Component> list)
    {
        obj.GetComponentsInChildren(list, includeInactive: true);
        foreach (var c in list)
        {
            if (active)
            {
                if (!c.GameObject.ActiveInHierarchy) continue;
                if (buildDepth > 0 && !c.Awoken) { if (!pendingAwake.Contains(c)) pendingAwake.Add(c); continue; }
                Wake(c);
            }
            else if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Call(c, CallKind.OnDisable);
                Routines.StopAll(c);
            }
        }
        if (!active) Routines.StopAllOf(obj);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (c.Enabled)
        {
            if (c.GameObject.ActiveInHierarchy && buildDepth == 0) Wake(c);
        }
        else if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, CallKind.OnDisable);
        }
    }

    internal void DestroyComponent(Component c)
    {
        if (c.Destroyed || pendingComponentDestroy.Contains(c)) return;
        pendingComponentDestroy.Add(c);
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame after posting the differences of a held-input snapshot (for backends that sample states).</summary>
    public void Step(float rawDelta, in InputFrame input)
    {
        Input.PostState(input);
        Step(rawDelta);
    }

    /// <summary>Runs one frame with the given duration, taking the input events posted since the last. Drawing is separate (<see cref="Draw"/>).</summary>
    public void Step(float rawDelta)
    {
        inFrame = true;
        Time.Advance(Paused ? 0 : rawDelta);
        Input.Advance();
        if (PartsToBuild > 0 && !Scenes.LoadPending) BuildParts(Input.Acted ? int.MaxValue : 1);
        Debug.BeginFrame();
        float dt = Time.DeltaTime;

        bool paused = Paused;
        foreach (var s in systems)
        {
            if (paused && s is not IRunsWhilePaused) continue;
            try { s.BeforeComponents(dt); }
            catch (Exception e) { ReportFault((GameObject?)null, s.GetType().Name, e); }
        }
        if (Paused)
        {
            EndOfFrame();
            inFrame = false;
            return;
        }

        int n = TakeSnapshot();
        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            if (c.Started || !c.Awoken || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, CallKind.Start);
        }

        Buttons.Process(this);
        Focus.Process(this);

        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            if (c.HasUpdate && c.Started && c.IsActiveAndEnabled) Call(c, CallKind.Update);
        }

        Routines.Tick();
        Tweens.Tick(dt);

        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            if (c.HasLateUpdate && c.Started && c.IsActiveAndEnabled) Call(c, CallKind.LateUpdate);
        }
        Array.Clear(snapshot, 0, n);

        EndOfFrame();
        inFrame = false;
    }

    public bool InFrame => inFrame;

    /// <summary>
    /// Starts the components a scene load at the end of this frame built, as the next frame would, so a frame drawn
    /// now shows the new scene as its components set it up (a return to the menu hides its splash in Start).
    /// </summary>
    public void StartLoaded()
    {
        inFrame = true;
        int n = TakeSnapshot();
        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            if (c.Started || !c.Awoken || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, CallKind.Start);
        }
        Array.Clear(snapshot, 0, n);
        ProcessRemovals();
        inFrame = false;
    }

    private int TakeSnapshot()
    {
        int n = components.Count;
        if (snapshot.Length < n) snapshot = new Component[Math.Max(n, snapshot.Length * 2)];
        components.CopyTo(snapshot);
        return n;
    }

    private void EndOfFrame()
    {
        ProcessRemovals();
        foreach (var s in systems)
        {
            try { s.AfterRemovals(); }
            catch (Exception e) { ReportFault((GameObject?)null, s.GetType().Name, e); }
        }
        Scenes.ProcessPendingLoad();
    }

    internal void ProcessRemovals()
    {
        // Removals can request more removals (OnDestroy of one object destroying another): loop until none is left.
        int guard = 0;
        while ((pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0) && guard++ < 64)
        {
            if (pendingComponentDestroy.Count > 0)
            {
                var cs = pendingComponentDestroy.ToArray();
                pendingComponentDestroy.Clear();
                foreach (var c in cs) RemoveComponentNow(c);
            }
            if (pendingDestroy.Count > 0)
            {
                var objs = pendingDestroy.ToArray();
                pendingDestroy.Clear();
                foreach (var o in objs) RemoveObjectNow(o);
            }
        }
        if (guard == 0) return; // nothing was removed this frame
        components.RemoveAll(static c => c.Destroyed);
        renderers.RemoveAll(static r => r.Destroyed);
        buttons.RemoveAll(static b => b.Destroyed);
        focusables.RemoveAll(static f => f.Destroyed);
        Tweens.ForgetDestroyed();
    }

    private void RemoveComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; Call(c, CallKind.OnDisable); }
        if (c.Awoken) Call(c, CallKind.OnDestroy);
        c.Destroyed = true;
        Routines.StopAll(c);
        c.GameObject.DetachComponent(c);
    }

    private void RemoveObjectNow(GameObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var child in o.Children.ToArray()) RemoveObjectNow(child);
        foreach (var c in o.Components.ToArray())
        {
            if (c.Destroyed) continue;
            if (c.EnabledCalled) { c.EnabledCalled = false; Call(c, CallKind.OnDisable); }
            if (c.Awoken) Call(c, CallKind.OnDestroy);
            c.Destroyed = true;
            Routines.StopAll(c);
        }
        o.IsDestroyed = true;
        ObjectCount--;
        Tweens.KillAll(o);
        if (o.Parent != null) o.Parent.DetachChild(o);
        if (o.InRoots) { roots.Remove(o); o.InRoots = false; }
    }

    /// <summary>Removes every object not kept across loads, at once (used by scene loads).</summary>
    internal void UnloadScene()
    {
        builtAfter.Clear();
        builtAfterNext = 0;
        shownLater.Clear();
        picturesLater.Clear();
        writtenLater.Clear();
        LaterVersion++;
        foreach (var r in roots.ToArray())
            if (!r.KeptAcrossLoads) Destroy(r);
        ProcessRemovals();
        foreach (var s in systems)
        {
            try { s.SceneUnloaded(); }
            catch (Exception e) { ReportFault((GameObject?)null, s.GetType().Name, e); }
        }
        Debug.BeginFrame();
    }

    // ---------------------------------------------------------------- drawing

    private Renderer[] drawList = new Renderer[64];

    /// <summary>Draws every visible renderer, by layer, then order, then creation.</summary>
    public void Draw(ICanvas canvas)
    {
        int n = 0;
        if (drawList.Length < renderers.Count) drawList = new Renderer[Math.Max(renderers.Count, drawList.Length * 2)];
        foreach (var r in renderers)
            if (r.IsActiveAndEnabled) drawList[n++] = r;
        drawList.AsSpan(0, n).Sort(RendererOrder.Comparison);
        for (int i = 0; i < n; i++)
        {
            var r = drawList[i];
            try { r.Draw(canvas); }
            catch (Exception e) { ReportFault(r.GameObject, r.Name + ".Draw", e); r.Enabled = false; }
        }
        Array.Clear(drawList, 0, n);
        Focus.Draw(canvas);
        Debug.Draw(canvas);
    }

    private readonly List<GameObject> shownLater = new();
    private readonly List<(string What, Picture Picture)> picturesLater = new();
    private readonly List<(Label Label, string Sample)> writtenLater = new();

    /// <summary>Counts the changes to what is marked to be shown later, so a backend knows when to look again.</summary>
    public int LaterVersion { get; private set; }

    /// <summary>
    /// Marks what a scene keeps out of sight and brings in at a player's word (a game's field and flask behind its
    /// menu): a backend may have its pictures ready before then (see <see cref="DrawHidden"/>). For the scene built now.
    /// </summary>
    public void ShowsLater(GameObject root)
    {
        shownLater.Add(root);
        LaterVersion++;
    }

    /// <summary>
    /// Sets the picture the scene will show as <paramref name="what"/> that none of its objects holds yet (the sprite
    /// of a particle not yet emitted, the card of the compound a game will deal next); null takes it back. Setting
    /// the picture it already has changes nothing. For the scene built now, as the marks of objects are.
    /// </summary>
    public void ShowsLater(string what, Picture? picture)
    {
        int i = picturesLater.Count - 1;
        while (i >= 0 && picturesLater[i].What != what) i--;
        if (i >= 0 && ReferenceEquals(picturesLater[i].Picture, picture)) return;
        if (i >= 0) picturesLater.RemoveAt(i);
        if (picture != null) picturesLater.Add((what, picture));
        if (i >= 0 || picture != null) LaterVersion++;
    }

    /// <summary>
    /// Marks a label the scene leaves empty until a player's word (a game's counters and clock): a backend may make
    /// its font size ahead, from <paramref name="sample"/>, characters of the language it will be written in.
    /// </summary>
    public void WritesLater(Label label, string sample)
    {
        writtenLater.Add((label, sample));
        LaterVersion++;
    }

    /// <summary>
    /// Draws, to a canvas that only looks, the enabled renderers of the objects marked by <see cref="ShowsLater(GameObject)"/>
    /// and those under them that are out of sight (inactive), the pictures set to be shown later, and the samples
    /// of the labels written later, at their size. A renderer that fails here is reported and left as it is; it is
    /// drawn for real only once shown.
    /// </summary>
    public void DrawHidden(ICanvas canvas)
    {
        if (shownLater.Count > 0)
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.Enabled || r.Destroyed || r.GameObject.ActiveInHierarchy || r.GameObject.IsDestroyed || !MarkedLater(r.GameObject)) continue;
                try { r.Draw(canvas); }
                catch (Exception e) { ReportFault(r.GameObject, r.Name + ".Draw (out of sight)", e); }
            }
        foreach (var (_, picture) in picturesLater) canvas.DrawPicture(picture, Vector2.Zero, Vector2.One, 0, Color.White);
        foreach (var (label, sample) in writtenLater)
            if (!label.Destroyed && sample.Length > 0) canvas.DrawText(sample, Vector2.Zero, label.FontSize, label.Color, label.Bold);
    }

    private bool MarkedLater(GameObject go)
    {
        for (var o = go; o != null; o = o.Parent)
            if (shownLater.Contains(o)) return true;
        return false;
    }

    private sealed class RendererOrder : IComparer<Renderer>
    {
        public static readonly RendererOrder Instance = new();
        public static readonly Comparison<Renderer> Comparison = Instance.Compare;
        public int Compare(Renderer? a, Renderer? b)
        {
            int c = a!.Layer.CompareTo(b!.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    /// <summary>Renderers currently registered (for hit tests by buttons and tests).</summary>
    internal List<Renderer> Renderers => renderers;

    internal List<Button> ButtonsList => buttons;

    internal List<Focusable> FocusablesList => focusables;

    // ---------------------------------------------------------------- faults

    private enum CallKind { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy }

    private void Call(Component c, CallKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallKind.Awake: c.CallAwake(); break;
                case CallKind.OnEnable: c.CallOnEnable(); break;
                case CallKind.Start: c.CallStart(); break;
                case CallKind.Update: c.CallUpdate(); break;
                case CallKind.LateUpdate: c.CallLateUpdate(); break;
                case CallKind.OnDisable: c.CallOnDisable(); break;
                case CallKind.OnDestroy: c.CallOnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportFault(c, kind.ToString(), e);
        }
    }

    /// <summary>Logs a fault caught in a component's call, naming the object and component; the frame goes on.</summary>
    public void ReportFault(Component? c, string where, Exception e) =>
        ReportFault(c?.GameObject, c == null ? where : c.Name + "." + where, e);

    public void ReportFault(GameObject? obj, string where, Exception e)
    {
        Log.Error($"{obj?.Name ?? "engine"}/{where}: {e.GetType().Name}: {e.Message} {FirstGameFrame(e)}");
    }

    /// <summary>
    /// Logs a fault of a bound operation (a button press, a tween's completion). When the operation is a method of a
    /// component, the line names that component's object, the component and the method; otherwise obj and where.
    /// </summary>
    public void ReportFault(Delegate call, GameObject? obj, string where, Exception e)
    {
        if (call.Target is Component c) ReportFault(c, CodeName(call.Method.Name), e);
        else ReportFault(obj, where, e);
    }

    /// <summary>Runs an action with the engine's fault handling (for button presses and other callbacks).</summary>
    public void Guard(GameObject? obj, string where, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportFault(action, obj, where, e); }
    }

    /// <summary>The method a compiler-made name stands for: "&lt;Start&gt;b__3_0" (a lambda) and "&lt;DelayedUpdate&gt;d__5" (a routine) give "Start" and "DelayedUpdate".</summary>
    internal static string CodeName(string name)
    {
        int end = name.IndexOf('>');
        return name.StartsWith('<') && end > 1 ? name[1..end] : name;
    }

    // The first stack line in the game's own code says where the fault is; a library's frame (a dictionary's indexer) does not.
    private static string FirstGameFrame(Exception e)
    {
        string? first = null;
        foreach (var raw in (e.StackTrace ?? "").Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            first ??= line;
            if (!line.StartsWith("at System.", StringComparison.Ordinal) && !line.StartsWith("at Microsoft.", StringComparison.Ordinal)) return line;
        }
        return first ?? "";
    }
}

public sealed class EngineOptions
{
    public int? Seed { get; init; }
    public DevLog? Log { get; init; }
    public KeyValueStore? Store { get; init; }
    public IAudio? Audio { get; init; }
    public IPlatform? Platform { get; init; }

    /// <summary>An engine that plays scenes unseen, only so their code has run once before the player's engine runs it.</summary>
    public bool Rehearsal { get; init; }
}
