using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>Anything attached to a scene object: behaviours, volumes, shapes, widgets, sounds.</summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal long order;
    bool enabled = true;

    public SceneObject Object => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");
    public Placement Placement => Object.Placement;
    public World World => Object.World;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    /// <summary>A disabled component keeps its state but its hooks do not run.</summary>
    public bool Enabled
    {
        get => enabled;
        set { if (enabled == value) return; enabled = value; owner?.World.ComponentEnabledChanged(this); }
    }

    internal bool Live => owner != null && enabled && owner.ActiveInHierarchy;
    internal bool EnabledField { get => enabled; set => enabled = value; }

    /// <summary>Called by the world when the object's shown state or the component's enabled flag changes.</summary>
    protected internal virtual void OnLiveChanged(bool live) { }

    /// <summary>
    /// Called once on a copy kept ready, after its record is made (no other hook has run, nothing is live): makes
    /// now what the component's first use in play would make, as state kept with the copy (<see cref="IKeptState"/>)
    /// or in a pool of its own.
    /// </summary>
    protected internal virtual void KeepRoom() { }
}

/// <summary>A volume contact between two solid volumes, reported to the behaviours of both objects.</summary>
public readonly record struct Contact(Volume Self, Volume Other, Vector3 Point, Vector3 Normal)
{
    public SceneObject OtherObject => Other.Object;
}

/// <summary>
/// The base of game code. Every hook is optional; the engine keeps one list per hook and calls only the behaviours
/// that override it.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool createdRun;
    internal bool firstFrameRun;
    internal bool pendingFirstFrame;
    internal HookSet hooks;

    internal void ResetLifeFlags() { createdRun = firstFrameRun = pendingFirstFrame = false; }

    protected internal virtual void Created() { }
    protected internal virtual void BeforeFirstFrame() { }
    protected internal virtual void EveryFrame() { }
    protected internal virtual void AfterFrame() { }
    protected internal virtual void PhysicsStep() { }
    protected internal virtual void VolumeEntered(Volume other) { }
    protected internal virtual void VolumeLeft(Volume other) { }
    protected internal virtual void Collided(Contact contact) { }
    protected internal virtual void Removed() { }

    // Helpers that read like the game code that calls them.
    public GameTime Time => World.Time;
    public InputState Input => World.Input;
    public GameRandom Random => World.Random;
    public PrefStore Prefs => World.Prefs;
    public Log Log => World.Log;
    public Device Device => World.Device;

    /// <summary>The shown object of that name, or null (hidden objects are "not present").</summary>
    public SceneObject? Find(string name) => World.Find(name);
    public SceneObject? FindWithTag(string tag) => World.FindWithTag(tag);
    public T? FindBehaviour<T>(string objectName) where T : class => World.Find(objectName)?.GetComponent<T>();

    public SceneObject Create(Template template, Vector3 position, Quaternion rotation, Placement? parent = null) =>
        World.Create(template, position, rotation, parent);
    public SceneObject Create(Template template) => World.Create(template);

    public void Remove(SceneObject obj) => World.Remove(obj);
    public void Remove(SceneObject obj, float afterSeconds) => World.Remove(obj, afterSeconds);
    public void RemoveNow(SceneObject obj) => World.RemoveNow(obj);
    public void KeepAcrossLoads(SceneObject obj) => World.KeepAcrossLoads(obj);

    public RoutineHandle StartRoutine(string name) => World.Routines.Start(this, name);
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine, string? name = null) => World.Routines.Start(this, routine, name);
    /// <summary>
    /// A routine that waits <paramref name="seconds"/> of scaled game time, then calls <paramref name="call"/> with
    /// this behaviour and ends: as a routine whose body is one wait and then the call, run at the same point of the
    /// frame, but with no body to allocate (the world pools them). Pass a static lambda.
    /// </summary>
    public RoutineHandle CallAfter(float seconds, Action<Behaviour> call, string? name = null) => World.Routines.CallAfter(this, seconds, call, name);
    public RoutineHandle CallAfter(float seconds, Action<Behaviour, object?> call, object? state, string? name = null) => World.Routines.CallAfter(this, seconds, call, state, name);
    /// <summary>Starts a kept body from its first step under <paramref name="name"/>, stopping any routine of that
    /// name this behaviour still runs.</summary>
    public RoutineHandle RestartRoutine(KeptRoutine body, string name)
    {
        StopRoutine(name);
        body.Reset();
        return StartRoutine(body, name);
    }
    /// <summary>Starts the routine of that name again from its start, stopping its run still going (one at a time).</summary>
    public RoutineHandle RestartRoutine(string name)
    {
        StopRoutine(name);
        return StartRoutine(name);
    }
    public void StopRoutine(string name) => World.Routines.Stop(this, name);
    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);
    public void StopAllRoutines() => World.Routines.StopAll(this);
    public bool IsRoutineRunning(string name) => World.Routines.IsRunning(this, name);

    /// <summary>Calls a parameterless method of this behaviour by name after a delay of scaled game time.</summary>
    public void CallLater(string methodName, float seconds) => World.Routines.CallLater(this, methodName, seconds);
    public void CallLater(Action action, float seconds) => World.Routines.Start(this, Routines.Delay(action, seconds), null);
}
