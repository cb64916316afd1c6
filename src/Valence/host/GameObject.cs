using System.Numerics;

namespace Valence.Host;

/// <summary>
/// An object of a scene: a name, a tag, a place in the hierarchy, a transform (position, scale and rotation about z,
/// in degrees, relative to its parent) and components. Removal happens at the end of the frame; after it
/// <see cref="IsDestroyed"/> is true and the object is out of every list.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new(2);
    private readonly List<GameObject> children = new(0);
    private bool activeSelf = true;
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private float localRotation;

    internal GameObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy;
    internal bool KeptAcrossLoads;
    internal bool InRoots;
    internal long Sequence;

    /// <summary>Press feedback of a button: drawing only, children included (the transform is untouched).</summary>
    internal float FeedbackScale = 1f;
    internal float FeedbackBrightness = 1f;

    /// <summary>True until the object has been removed (at the end of the frame it was destroyed in).</summary>
    public bool IsAlive => !IsDestroyed;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Engine.HierarchyActivityChanged(this, isActive);
    }

    // ---- hierarchy ----

    public void SetParent(GameObject? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot be its own ancestor");
        var world = Position;
        bool wasActive = ActiveInHierarchy;
        var old = Parent;
        old?.children.Remove(this);
        Parent = parent;
        if (parent != null) Engine.InOrder(parent.children, this);
        Engine.ParentChanged(this, old);
        if (keepWorldPosition) Position = world;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Engine.HierarchyActivityChanged(this, isActive);
    }

    /// <summary>The child with this name, or a path of names separated by '/'.</summary>
    public GameObject? Find(string path)
    {
        var o = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var c in o.children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>Finds a descendant with this name at any depth (depth-first, in child order).</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    // ---- transform ----

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation { get => localRotation; set => localRotation = value; }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + localRotation;
        set => localRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale (the product of the local scales up the hierarchy; rotation is not taken into account).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        var s = LossyScale;
        var r = Rotation * MathF.PI / 180f;
        float x = local.X * s.X, y = local.Y * s.Y;
        float c = MathF.Cos(r), sn = MathF.Sin(r);
        var p = Position;
        return new Vector3(p.X + x * c - y * sn, p.Y + x * sn + y * c, p.Z + local.Z * s.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Position;
        var s = LossyScale;
        var r = -Rotation * MathF.PI / 180f;
        float x = world.X - p.X, y = world.Y - p.Y;
        float c = MathF.Cos(r), sn = MathF.Sin(r);
        float rx = x * c - y * sn, ry = x * sn + y * c;
        return new Vector3(s.X == 0 ? 0 : rx / s.X, s.Y == 0 ? 0 : ry / s.Y, s.Z == 0 ? 0 : (world.Z - p.Z) / s.Z);
    }

    public Vector2 Position2 => new(Position.X, Position.Y);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => Add(new T());

    /// <summary>Attaches a component made elsewhere (with its authored fields already set).</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException($"{component.Name} is attached already");
        component.GameObject = this;
        components.Add(component);
        Engine.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var ch in children)
        {
            if (ch.IsDestroyed || (!includeInactive && !ch.ActiveInHierarchy)) continue;
            var found = ch.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in components)
            if (c is T t && !c.Destroyed) into.Add(t);
        foreach (var ch in children) ch.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Removes the component at the end of the frame.</summary>
    public void RemoveComponent(Component c) => Engine.DestroyComponent(c);

    internal void DetachComponent(Component c) => components.Remove(c);
    internal void DetachChild(GameObject c) => children.Remove(c);

    public override string ToString() => Name;
}
