using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// A thing in a scene: a name, a tag, a shown flag, a placement and its components.
/// Hidden objects (themselves or through a parent) do not update, draw, collide or take input.
/// </summary>
public sealed class SceneObject
{
    string name;
    string tag = "Untagged";
    bool activeSelf = true;
    bool activeInHierarchy;
    List<Component>? comps;
    // Placement points, markers and exits carry no component: their list is made with the first one. Readers get a
    // shared empty list, which nothing adds to (only AttachComponent adds, and it makes the list first).
    static readonly List<Component> NoComponents = new(0);
    internal List<Component> components => comps ?? NoComponents;
    internal long order;          // creation order, for hook lists and find-by-name ties
    internal bool removed;        // removal requested or done
    internal bool detached;       // gone from the world's tables
    internal bool detaching;      // its Removed hooks are running
    internal bool keepAcrossLoads;
    internal CopyRecord? copy;    // the recycled copy this object is part of, if any

    public World World { get; }
    public Placement Placement { get; }

    internal SceneObject(World world, string name, Placement? parent)
    {
        World = world;
        this.name = name;
        Placement = new Placement(this);
        order = world.NextOrder();
        if (parent != null) Placement.SetParent(parent, keepWorld: false);
        activeInHierarchy = parent == null ? true : parent.Object.activeInHierarchy;
        world.Register(this);
    }

    public string Name
    {
        get => name;
        set { if (value == name) return; if (!detached) World.Index.Rename(this, name, value); name = value; }
    }

    public string Tag
    {
        get => tag;
        set { if (value == tag) return; if (!detached) World.Index.Retag(this, tag, value); tag = value; }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !detached;
    public bool IsRemoved => removed;
    public bool KeptAcrossLoads => keepAcrossLoads;

    public SceneObject? Parent => Placement.Parent?.Object;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Shows or hides; same as SetActive.</summary>
    public bool Shown { get => activeSelf; set => SetActive(value); }

    internal void ParentChanged() => RefreshActive();

    void RefreshActive()
    {
        bool now = activeSelf && (Parent == null || Parent.activeInHierarchy);
        if (now == activeInHierarchy) return;
        // Flags for the whole tree first, hooks after: a Created run by showing a panel finds the panel's children.
        SetTreeActive(now);
        NotifyTree(now);
    }

    // Only children shown themselves change with their parent; hidden ones stay hidden either way.
    void SetTreeActive(bool now)
    {
        activeInHierarchy = now;
        var kids = Placement.children;
        for (int i = 0; i < kids.Count; i++) { var c = kids[i].Object; if (c.activeSelf) c.SetTreeActive(now); }
    }

    void NotifyTree(bool now)
    {
        if (activeInHierarchy != now) return; // a hook in between flipped it back and told the world itself
        World.ActiveChanged(this, now);
        var kids = Placement.children;
        for (int i = 0; i < kids.Count; i++) { var c = kids[i].Object; if (c.activeSelf) c.NotifyTree(now); }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public T Add<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    void AttachComponent(Component c)
    {
        if (c.owner != null) throw new InvalidOperationException("A component belongs to one object.");
        c.owner = this;
        c.order = World.NextOrder();
        (comps ??= new List<Component>(4)).Add(c);
        World.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");

    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (includeHidden || ActiveInHierarchy) { var own = GetComponent<T>(); if (own != null) return own; }
        foreach (var ch in Placement.children)
        {
            var found = ch.Object.GetComponentInChildren<T>(includeHidden);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeHidden = false) where T : class
    {
        if (includeHidden || ActiveInHierarchy)
            foreach (var c in components) if (c is T t) into.Add(t);
        foreach (var ch in Placement.children) ch.Object.GetComponentsInChildren(into, includeHidden);
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Finds a descendant by name ('/' separates levels), shown or not.</summary>
    public SceneObject? Child(string path) => Placement.Find(path)?.Object;

    public SceneObject RequireChild(string path) =>
        Child(path) ?? throw new InvalidOperationException($"'{name}' has no child '{path}'.");

    public override string ToString() => name;

    /// <summary>Back to life as a recycled copy's part: as built, not yet registered (the world does that).</summary>
    internal void RestoreForReuse(string builtName, string builtTag, bool shown)
    {
        name = builtName; tag = builtTag; activeSelf = shown;
        removed = detached = detaching = keepAcrossLoads = false;
    }

    /// <summary>Shown flags down a restored tree, before any hook hears of it.</summary>
    internal void SetRestoredTreeActive(bool parentActive)
    {
        activeInHierarchy = activeSelf && parentActive;
        var kids = Placement.children;
        for (int i = 0; i < kids.Count; i++) kids[i].Object.SetRestoredTreeActive(activeInHierarchy);
    }

    // Convenience for content code.
    public SceneObject At(Vector3 localPosition) { Placement.LocalPosition = localPosition; return this; }
    public SceneObject Turned(float yawDegrees) { Placement.LocalRotation = Angles.Yaw(yawDegrees); return this; }
    public SceneObject Scaled(Vector3 s) { Placement.LocalScale = s; return this; }
    public SceneObject Tagged(string t) { Tag = t; return this; }
    public SceneObject Hidden() { SetActive(false); return this; }
}
