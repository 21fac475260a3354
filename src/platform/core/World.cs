using System.Numerics;
using System.Reflection;

namespace Tarnwick.Platform;

[Flags]
internal enum HookSet : ushort
{
    None = 0, Created = 1, BeforeFirstFrame = 2, EveryFrame = 4, AfterFrame = 8, PhysicsStep = 16,
    VolumeEntered = 32, VolumeLeft = 64, Collided = 128, Removed = 256,
}

/// <summary>
/// One running game: its objects, clocks, input, random numbers, profile, services, physics and widgets.
/// Several worlds can live in one process (tests run in parallel); game code reaches its world through its objects,
/// and class-wide game state through <see cref="Current"/>, the world the calling thread is running.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] static World? current;

    /// <summary>The world this thread is running (set by the constructor and by every frame).</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running on this thread.");
    public static World? CurrentOrNull => current;
    public void MakeCurrent() => current = this;

    long nextOrder;
    internal long NextOrder() => ++nextOrder;

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    /// <summary>The seed the world was made with: content that must not draw from <see cref="Random"/> (looks only) seeds a stream of its own from it.</summary>
    public int Seed { get; }
    public Log Log { get; }
    public PrefStore Prefs { get; set; }
    public Device Device { get; set; }
    public AudioOutput Audio { get; set; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public RoutineScheduler Routines { get; }
    public TweenSystem Tweens { get; }
    public SceneCatalog Scenes { get; set; } = new();
    public ServiceQueue Services { get; }
    internal readonly ObjectIndex Index = new();

    readonly List<SceneObject> objects = new();
    readonly List<Behaviour?> everyFrame = new(), afterFrame = new(), physicsStep = new();
    readonly List<Behaviour> firstFrame = new();
    readonly List<SceneObject> removals = new();
    readonly List<(SceneObject obj, double at)> timedRemovals = new();
    internal readonly List<AnimationController> animators = new();
    bool hookListsDirty;
    string? pendingScene;
    int pendingSceneIndex = -1;
    object?[] statics = new object?[8];

    public string SceneName { get; private set; } = "";
    public int SceneBuildIndex { get; private set; } = -1;
    internal bool InEndOfFramePhase { get; private set; }
    public bool QuitRequested { get; internal set; }

    public IReadOnlyList<SceneObject> Objects => objects;

    public World(int seed = 1, Log? log = null, PrefStore? prefs = null)
    {
        Log = log ?? new Log();
        Services = new ServiceQueue(Log);
        Random = new GameRandom(seed);
        Seed = seed;
        Prefs = prefs ?? new MemoryPrefStore(Log);
        Device = new HeadlessDevice(this);
        Audio = new RecordingAudio();
        Routines = new RoutineScheduler(this);
        Tweens = new TweenSystem(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        current = this;
    }

    // ---------------------------------------------------------------- class-wide state

    static class Slot<T> { internal static readonly int Index = Interlocked.Increment(ref slotCounter) - 1; }
    static int slotCounter;

    /// <summary>Per-world storage for class-wide state: one instance of <typeparamref name="T"/> per world.</summary>
    public T Statics<T>() where T : class, new()
    {
        int i = Slot<T>.Index;
        if (i >= statics.Length) Array.Resize(ref statics, Math.Max(i + 1, statics.Length * 2));
        return (T)(statics[i] ??= new T());
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Makes an empty object (shown) at the root or under a parent.</summary>
    public SceneObject CreateObject(string name, Placement? parent = null) => new(this, name, parent);

    internal void Register(SceneObject o) { objects.Add(o); Index.Add(o); }

    /// <summary>The first shown object of that name, or null.</summary>
    public SceneObject? Find(string name) => Index.Find(name);
    public SceneObject? FindWithTag(string tag) => Index.FindTag(tag);
    public void FindAllWithTag(string tag, List<SceneObject> into) => Index.FindAllTag(tag, into);
    public T? FindBehaviour<T>() where T : class
    {
        foreach (var o in objects)
            if (o.ActiveInHierarchy) { var c = o.GetComponent<T>(); if (c != null) return c; }
        return null;
    }

    /// <summary>Makes a copy of a template. Created runs at once (for shown objects), BeforeFirstFrame before its first frame.</summary>
    public SceneObject Create(Template template, Vector3 position, Quaternion rotation, Placement? parent = null)
    {
        // A copy inside another template's build is part of that copy, recycled (or not) with it.
        bool recycle = template.Recycled && Recycling && !Building;
        if (recycle && TakeRecycled(template) is { } record) return Revive(record, position, rotation, parent);
        int before = objects.Count;
        long draws = Random.Draws;
        var root = new SceneObject(this, template.CloneName, null);
        buildDepth++;
        try { template.Build(root); }
        finally { buildDepth--; }
        if (recycle) Record(template, root, before, drewRandom: Random.Draws != draws);
        if (parent != null) root.Placement.SetParent(parent, keepWorld: false);
        root.Placement.Position = position;
        root.Placement.Rotation = rotation;
        RunCreatedSince(before);
        return root;
    }

    public SceneObject Create(Template template) => Create(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Takes the components <paramref name="which"/> picks off an object tree made in the current build, before any
    /// of them has run: a viewer shows a template's looks without its behaviours, volumes and bodies. A behaviour
    /// that has already run cannot be taken off.
    /// </summary>
    public void TakeOff(SceneObject root, Predicate<Component> which)
    {
        var comps = root.components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (!which(c)) continue;
            if (c is Behaviour b && (b.createdRun || b.firstFrameRun))
                throw new InvalidOperationException($"{root.Name}.{b.GetType().Name} has run already: only what a build just made can be taken off.");
            c.OnLiveChanged(false);
            if (c is AnimationController a) animators.Remove(a);
            comps.RemoveAt(i);
            c.owner = null;
            hookListsDirty = true;
        }
        var kids = root.Placement.children;
        for (int i = 0; i < kids.Count; i++) TakeOff(kids[i].Object, which);
    }

    int buildDepth;
    internal bool Building => buildDepth > 0;

    /// <summary>
    /// Runs Created, in creation order, for every shown object made since <paramref name="before"/>: the builder has
    /// set every field by now. Inside an outer build (a template that copies another) the outer build runs them.
    /// </summary>
    void RunCreatedSince(int before)
    {
        if (Building) return;
        int end = objects.Count; // objects made by these Created hooks run their own Created as they are made
        for (int i = before; i < end; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            for (int k = 0; k < o.components.Count; k++)
                if (o.components[k] is Behaviour b) EnsureCreated(b);
        }
    }

    void EnsureCreated(Behaviour b)
    {
        if (b.createdRun || b.owner == null || b.owner.detached || !b.owner.ActiveInHierarchy) return;
        b.createdRun = true;
        if ((b.hooks & HookSet.Created) != 0) Call(b, "Created", static x => x.Created());
        if (!b.firstFrameRun && !b.pendingFirstFrame) { b.pendingFirstFrame = true; firstFrame.Add(b); }
    }

    internal void ComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            b.hooks = HooksOf(b.GetType());
            if ((b.hooks & HookSet.EveryFrame) != 0) everyFrame.Add(b);
            if ((b.hooks & HookSet.AfterFrame) != 0) afterFrame.Add(b);
            if ((b.hooks & HookSet.PhysicsStep) != 0) physicsStep.Add(b);
            if (!Building) EnsureCreated(b);
        }
        else if (c is AnimationController a) animators.Add(a);
        c.OnLiveChanged(c.Live);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        c.OnLiveChanged(c.Live);
        if (c is Behaviour b && c.Live && !Building) EnsureCreated(b);
    }

    internal void ActiveChanged(SceneObject o, bool active)
    {
        // Index loops here and below: a component's reaction may add another component to the same object.
        for (int i = 0; i < o.components.Count; i++) o.components[i].OnLiveChanged(o.components[i].Live);
        if (!active) { Routines.StopAllOn(o); Tweens.StopAllOn(o); }
        else if (!Building)
            for (int i = 0; i < o.components.Count; i++)
                if (o.components[i] is Behaviour b) EnsureCreated(b);
    }

    /// <summary>Removes at the end of this frame (with its children).</summary>
    public void Remove(SceneObject o)
    {
        if (o.removed) return;
        MarkRemoved(o);
        removals.Add(o);
    }

    /// <summary>Removes after that many seconds of scaled game time.</summary>
    public void Remove(SceneObject o, float afterSeconds)
    {
        if (o.removed) return;
        timedRemovals.Add((o, Time.now + afterSeconds));
    }

    /// <summary>Removes at once. Use sparingly: only between objects no list is walking.</summary>
    public void RemoveNow(SceneObject o)
    {
        if (o.detached) return;
        MarkRemoved(o);
        Detach(o);
    }

    static void MarkRemoved(SceneObject o)
    {
        o.removed = true;
        foreach (var c in o.Placement.children) MarkRemoved(c.Object);
    }

    void Detach(SceneObject o)
    {
        if (o.detached || o.detaching) return;
        o.detaching = true; // a Removed hook that removes its own object now must not tear it down twice
        // Children first, like an engine tearing down a tree.
        for (int i = o.Placement.children.Count - 1; i >= 0; i--)
            if (i < o.Placement.children.Count) Detach(o.Placement.children[i].Object);
        for (int i = 0; i < o.components.Count; i++)
            if (o.components[i] is Behaviour b && b.createdRun && (b.hooks & HookSet.Removed) != 0) Call(b, "Removed", static x => x.Removed());
        Routines.StopAllOn(o);
        Tweens.StopAllOn(o);
        o.detached = true;
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            c.OnLiveChanged(false);
            if (c is AnimationController a) animators.Remove(a);
        }
        Index.Remove(o);
        if (o.Placement.Parent is { } parent)
        {
            // Children go last first (above), so a tree comes apart from the ends of its lists.
            var siblings = parent.children;
            if (siblings.Count > 0 && siblings[^1] == o.Placement) siblings.RemoveAt(siblings.Count - 1);
            else siblings.Remove(o.Placement);
        }
        hookListsDirty = true;
        objectsDirty = true;
        if (o.copy is { } copy && copy.Objects[0] == o) Retire(copy);
    }
    bool objectsDirty;

    public void KeepAcrossLoads(SceneObject o)
    {
        // Only a root survives a load; keeping a child keeps its whole root, as engines do.
        var root = o;
        while (root.Parent != null) root = root.Parent;
        root.keepAcrossLoads = true;
    }

    // ---------------------------------------------------------------- scenes

    public void LoadScene(string name) { pendingScene = name; pendingSceneIndex = -1; }
    public void LoadScene(int buildIndex) { pendingScene = null; pendingSceneIndex = buildIndex; }

    /// <summary>Loads a scene now (used by hosts before the first frame and by tests).</summary>
    public void LoadSceneNow(string name)
    {
        var scene = Scenes.Get(name) ?? throw new ArgumentException($"No scene named '{name}'.");
        Enter(scene);
    }

    void Enter(Scene scene)
    {
        Prefs.Flush();
        // An index walk: objects that Removed hooks make on the way out are appended, and go too.
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Parent == null && !o.keepAcrossLoads && !o.detached) { MarkRemoved(o); Detach(o); }
        }
        CompactLists();
        ForgetRecycled();
        SceneName = scene.Name;
        SceneBuildIndex = scene.BuildIndex;
        // Whether the arrows move the menus' focus is each scene's own: a menu's setting must not follow the
        // player into a run or a viewer, where the arrows jump, slide and step.
        Ui.ArrowsNavigate = false;
        var before = objects.Count;
        buildDepth++;
        // A builder that throws is content at fault: log it and carry on with what it made, as for any hook.
        try { scene.Build(this); }
        catch (Exception e) { Log.Error($"Scene '{scene.Name}' failed to build: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        finally { buildDepth--; }
        RunCreatedSince(before);
    }

    /// <summary>Builds loose objects with Created deferred until the builder returns (tests and tools).</summary>
    public void BuildObjects(Action build)
    {
        var before = objects.Count;
        buildDepth++;
        try { build(); }
        finally { buildDepth--; }
        RunCreatedSince(before);
    }

    /// <summary>As <see cref="BuildObjects(Action)"/>, answering what the builder made.</summary>
    public T BuildObjects<T>(Func<World, T> build)
    {
        T made = default!;
        BuildObjects(() => made = build(this));
        return made;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Called at the start of each frame, before the frame's times are taken from the time scale (a replay
    /// records or sets the clock there).</summary>
    public Action? FrameStarting { get; set; }

    /// <summary>Steps 1 to 6 of a frame: input and services, first frames, widgets, physics, updates, routines, after-frame.</summary>
    public void Update(float realFrameTime)
    {
        current = this;
        var t = Time;
        t.FrameCount++;
        FrameStarting?.Invoke();
        t.RealFrameTime = realFrameTime;
        t.FrameTime = realFrameTime * t.TimeScale;
        t.now += t.FrameTime;
        t.realNow += realFrameTime;
        Routines.NewFrame();
        Input.BeginFrame(t.realNow);

        Services.Drain(t.realNow);

        RunFirstFrames();
        Ui.ProcessInput();

        // Fixed physics steps on scaled time; a frame that falls far behind drops its debt.
        if (t.TimeScale > 0)
        {
            t.physicsDebt += t.FrameTime;
            int steps = 0;
            while (t.physicsDebt >= t.PhysicsStep - 1e-9)
            {
                if (steps == t.MaxPhysicsStepsPerFrame) { t.physicsDebt = 0; break; }
                t.physicsDebt -= t.PhysicsStep;
                steps++;
                RunHook(physicsStep, HookSet.PhysicsStep);
                Physics.Step(t.PhysicsStep);
            }
        }

        RunHook(everyFrame, HookSet.EveryFrame);
        Routines.ResumeNormal();
        Tweens.Advance(t.FrameTime);
        for (int i = 0; i < animators.Count; i++) if (animators[i].Live) animators[i].Advance(t.FrameTime);
        RunHook(afterFrame, HookSet.AfterFrame);
    }

    /// <summary>Step 8: end-of-frame routines, removals and a requested scene load.</summary>
    public void EndFrame()
    {
        InEndOfFramePhase = true;
        Routines.ResumeEndOfFrame();
        InEndOfFramePhase = false;

        for (int i = timedRemovals.Count - 1; i >= 0; i--)
        {
            var (o, at) = timedRemovals[i];
            if (o.detached) { timedRemovals.RemoveAt(i); continue; }
            if (Time.now >= at - GameTime.Tolerance) { timedRemovals.RemoveAt(i); Remove(o); }
        }
        for (int i = 0; i < removals.Count; i++) Detach(removals[i]);
        removals.Clear();

        if (pendingScene != null || pendingSceneIndex >= 0)
        {
            var scene = pendingScene != null ? Scenes.Get(pendingScene) : Scenes.Get(pendingSceneIndex);
            var wanted = pendingScene ?? $"#{pendingSceneIndex}";
            pendingScene = null; pendingSceneIndex = -1;
            if (scene == null) Log.Error($"Scene '{wanted}' is not in the build.");
            else Enter(scene);
        }
        CompactLists();
        Input.EndFrame();
        Prefs.EndFrame();
    }

    /// <summary>A whole frame, for hosts that draw nothing.</summary>
    public void Frame(float realFrameTime) { Update(realFrameTime); EndFrame(); }

    void RunFirstFrames()
    {
        // Objects created while this runs get their turn now too, as they would in the next frame otherwise.
        for (int i = 0; i < firstFrame.Count; i++)
        {
            var b = firstFrame[i];
            if (b.owner == null || b.owner.detached) continue;
            if (!b.Live) continue; // stays pending until shown
            b.pendingFirstFrame = false;
            b.firstFrameRun = true;
            if ((b.hooks & HookSet.BeforeFirstFrame) != 0) Call(b, "BeforeFirstFrame", static x => x.BeforeFirstFrame());
        }
        int j = 0;
        for (int i = 0; i < firstFrame.Count; i++)
        {
            var b = firstFrame[i];
            if (b.pendingFirstFrame && b.owner != null && !b.owner.detached) firstFrame[j++] = b;
        }
        firstFrame.RemoveRange(j, firstFrame.Count - j);
    }

    void RunHook(List<Behaviour?> list, HookSet hook)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b == null || !b.Live || !b.firstFrameRun) continue;
            try
            {
                switch (hook)
                {
                    case HookSet.EveryFrame: b.EveryFrame(); break;
                    case HookSet.AfterFrame: b.AfterFrame(); break;
                    case HookSet.PhysicsStep: b.PhysicsStep(); break;
                }
            }
            catch (Exception e) { HookFailed(b, hook.ToString(), e); }
        }
    }

    internal void Call(Behaviour b, string hook, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { HookFailed(b, hook, e); }
    }

    void HookFailed(Behaviour b, string hook, Exception e) =>
        Log.Error($"{b.owner?.Name}.{b.GetType().Name}.{hook} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Reports a volume event to every behaviour on the volume's own object (not its parents).</summary>
    internal void RaiseEntered(Volume self, Volume other)
    {
        var comps = self.Object.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b.hooks & HookSet.VolumeEntered) != 0 && b.Live && b.createdRun)
                try { b.VolumeEntered(other); } catch (Exception e) { HookFailed(b, "VolumeEntered", e); }
    }

    internal void RaiseLeft(Volume self, Volume other)
    {
        var comps = self.Object.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b.hooks & HookSet.VolumeLeft) != 0 && b.Live && b.createdRun)
                try { b.VolumeLeft(other); } catch (Exception e) { HookFailed(b, "VolumeLeft", e); }
    }

    internal void RaiseCollided(Volume self, in Contact contact)
    {
        var comps = self.Object.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b.hooks & HookSet.Collided) != 0 && b.Live && b.createdRun)
                try { b.Collided(contact); } catch (Exception e) { HookFailed(b, "Collided", e); }
    }

    void CompactLists()
    {
        if (hookListsDirty)
        {
            hookListsDirty = false;
            Compact(everyFrame); Compact(afterFrame); Compact(physicsStep);
        }
        if (objectsDirty)
        {
            objectsDirty = false;
            objects.RemoveAll(static o => o.detached);
        }
    }

    static void Compact(List<Behaviour?> list)
    {
        int j = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b != null && b.owner != null && !b.owner.detached) list[j++] = b;
        }
        list.RemoveRange(j, list.Count - j);
    }

    static readonly Dictionary<Type, HookSet> hookCache = new();

    static HookSet HooksOf(Type t)
    {
        lock (hookCache)
        {
            if (hookCache.TryGetValue(t, out var h)) return h;
            h = HookSet.None;
            Check(nameof(Behaviour.Created), HookSet.Created);
            Check(nameof(Behaviour.BeforeFirstFrame), HookSet.BeforeFirstFrame);
            Check(nameof(Behaviour.EveryFrame), HookSet.EveryFrame);
            Check(nameof(Behaviour.AfterFrame), HookSet.AfterFrame);
            Check(nameof(Behaviour.PhysicsStep), HookSet.PhysicsStep);
            Check(nameof(Behaviour.VolumeEntered), HookSet.VolumeEntered);
            Check(nameof(Behaviour.VolumeLeft), HookSet.VolumeLeft);
            Check(nameof(Behaviour.Collided), HookSet.Collided);
            Check(nameof(Behaviour.Removed), HookSet.Removed);
            hookCache[t] = h;
            return h;

            void Check(string name, HookSet flag)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                    { h |= flag; return; }
            }
        }
    }
}

/// <summary>Name and tag lookup tables, so finding is not a walk over every object.</summary>
internal sealed class ObjectIndex
{
    readonly Dictionary<string, List<SceneObject>> names = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<SceneObject>> tags = new(StringComparer.Ordinal);

    public void Add(SceneObject o) { Put(names, o.Name, o); Put(tags, o.Tag, o); }
    public void Remove(SceneObject o) { Take(names, o.Name, o); Take(tags, o.Tag, o); }
    public void Rename(SceneObject o, string from, string to) { Take(names, from, o); Put(names, to, o); }
    public void Retag(SceneObject o, string from, string to) { Take(tags, from, o); Put(tags, to, o); }

    public SceneObject? Find(string name) => First(names, name);
    public SceneObject? FindTag(string tag) => First(tags, tag);

    public void FindAllTag(string tag, List<SceneObject> into)
    {
        if (!tags.TryGetValue(tag, out var list)) return;
        foreach (var o in list) if (o.ActiveInHierarchy) into.Add(o);
    }

    static SceneObject? First(Dictionary<string, List<SceneObject>> d, string key)
    {
        if (!d.TryGetValue(key, out var list)) return null;
        SceneObject? best = null;
        foreach (var o in list)
            if (o.ActiveInHierarchy && (best == null || o.order < best.order)) best = o;
        return best;
    }

    static void Put(Dictionary<string, List<SceneObject>> d, string key, SceneObject o)
    {
        if (!d.TryGetValue(key, out var list)) d[key] = list = new List<SceneObject>(1);
        list.Add(o);
    }

    static void Take(Dictionary<string, List<SceneObject>> d, string key, SceneObject o)
    {
        if (d.TryGetValue(key, out var list)) list.Remove(o);
    }
}
