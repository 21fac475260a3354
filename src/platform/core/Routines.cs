using System.Collections.Concurrent;
using System.Reflection;

namespace Tarnwick.Platform;

/// <summary>
/// NextFrame has the value 0, so a default Wait, which bypasses the constructor, waits one frame.
/// </summary>
public enum WaitKind : byte { NextFrame, Seconds, RealSeconds, EndOfFrame, Until }

/// <summary>What a timed routine waits for before it resumes. A value type: yielding one allocates nothing.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    /// <summary>
    /// Seconds for the two timed kinds, 0 for the rest.
    /// </summary>
    internal readonly double Amount;
    internal readonly Func<bool>? Condition;

    Wait(WaitKind kind, double amount, Func<bool>? condition) { Kind = kind; Amount = amount; Condition = condition; }

    /// <summary>Seconds of scaled game time (stands still while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);
    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);
    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);
    /// <summary>Checked once a frame, from the next frame on.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);
}

/// <summary>A started routine. The generation makes a stale handle harmless: it can never stop a later routine.</summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    /// <summary>
    /// Slot -1 fails the range check in Stop and IsRunning, so this handle can be passed to either
    /// without a test first.
    /// </summary>
    public static readonly RoutineHandle None = new(-1, 0);
}

/// <summary>
/// A routine body written as numbered steps and kept by its owner, so that starting it again makes nothing: for
/// the routines a runner starts every few seconds, where an iterator would be made anew each time. Start it with
/// <see cref="Behaviour.RestartRoutine"/>, which stops the run of it that may still be going first (one body runs
/// once at a time).
/// </summary>
public abstract class KeptRoutine : IEnumerator<Wait>
{
    int next;

    /// <summary>Runs step <paramref name="step"/> (0 when started) and returns the wait before the next step, or
    /// null to end.</summary>
    protected abstract Wait? Step(int step);

    public Wait Current { get; private set; }
    object System.Collections.IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (Step(next++) is not { } wait) return false;
        Current = wait;
        return true;
    }

    public void Reset() => next = 0;
    public void Dispose() { }
}

public static class Routines
{
    /// <summary>
    /// Nothing runs when this is called: the iterator must be handed to RoutineScheduler.Start. An
    /// exception from the action is then caught and logged by Step.
    /// </summary>
    public static IEnumerator<Wait> Delay(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}

/// <summary>Runs the world's timed routines. Slots are pooled; resuming allocates nothing.</summary>
public sealed class RoutineScheduler
{
    sealed class Slot
    {
        /// <summary>
        /// Raised at each start, so the first handle given out for a slot carries 1 and a default
        /// handle (slot 0, generation 0) does not match.
        /// </summary>
        public int Generation;
        public bool Alive;
        public Behaviour? Owner;
        public string? Name;
        public IEnumerator<Wait>? Body;
        public WaitKind Kind;
        /// <summary>
        /// A point in time, not a duration, on the game or real clock as Kind says; 0 for untimed
        /// waits.
        /// </summary>
        public double ResumeAt;
        /// <summary>
        /// The frame of the last yield. ResumeNormal passes the routine over until a later frame.
        /// </summary>
        public int YieldFrame;
        public Func<bool>? Condition;
        public bool EndYieldedThisPhase;
    }

    readonly World world;
    readonly List<Slot> slots = new();
    // A stopped slot goes back to the pool only when it has also left the active list: reused earlier, the list
    // would hold the slot twice and the routine in it would run twice a frame.
    readonly Stack<int> free = new();
    /// <summary>
    /// Slot indices in start order. Dead ones stay until Compact, so loops over this list must
    /// check Alive.
    /// </summary>
    readonly List<int> active = new();
    bool compact;

    /// <summary>
    /// Shared by all schedulers and keyed by the owner's runtime type. A failed lookup is cached as
    /// null, so reflection is not repeated for it.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), Func<Behaviour, IEnumerator<Wait>>?> routineMethods = new();
    static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> plainMethods = new();

    internal RoutineScheduler(World world) { this.world = world; }

    public int Count { get { int n = 0; foreach (var i in active) if (slots[i].Alive) n++; return n; } }

    /// <summary>
    /// Makes slots ahead so that <paramref name="spare"/> more routines than run now can start without the pool
    /// growing in play (a scene that starts many at once, such as one a frame for seconds, asks at its start), and
    /// bodies for <paramref name="calls"/> delayed calls waiting at once.
    /// </summary>
    public void KeepFree(int spare, int calls = 0)
    {
        int wanted = active.Count + spare;
        if (active.Capacity < wanted) active.Capacity = wanted;
        for (int i = free.Count; i < spare; i++) { free.Push(slots.Count); slots.Add(new Slot()); }
        while (delayedCalls.Count < calls) delayedCalls.Push(new DelayedCall(this));
    }

    readonly Stack<DelayedCall> delayedCalls = new();

    /// <summary>Starts a pooled routine that waits scaled seconds, then calls <paramref name="call"/> and ends.</summary>
    public RoutineHandle CallAfter(Behaviour owner, float seconds, Action<Behaviour> call, string? name) =>
        CallAfter(owner, seconds, static (o, c) => ((Action<Behaviour>)c!)(o), call, name);

    /// <summary>The same with one value carried to the call (a static call and a state keep a pooled body free of
    /// any closure or iterator).</summary>
    public RoutineHandle CallAfter(Behaviour owner, float seconds, Action<Behaviour, object?> call, object? state, string? name) =>
        Start(owner, NextDelayedCall().Set(owner, seconds, call, state), name);

    DelayedCall NextDelayedCall() => delayedCalls.Count > 0 ? delayedCalls.Pop() : new DelayedCall(this);

    /// <summary>One wait, then one call. Back in the pool once the call has returned, or when stopped (or refused) before it.</summary>
    sealed class DelayedCall(RoutineScheduler scheduler) : IEnumerator<Wait>
    {
        Behaviour? owner;
        Action<Behaviour, object?>? call;
        object? state;
        float seconds;
        int step;

        public DelayedCall Set(Behaviour owner, float seconds, Action<Behaviour, object?> call, object? state)
        {
            (this.owner, this.seconds, this.call, this.state, step) = (owner, seconds, call, state, 0);
            return this;
        }
        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (step == 0) { step = 1; Current = Wait.Seconds(seconds); return true; }
            if (step != 1) return false;
            step = 2;
            var (o, c, st) = (owner!, call!, state);
            owner = null; call = null; state = null;
            try { c(o, st); }
            finally { scheduler.delayedCalls.Push(this); }
            return false;
        }

        /// <summary>Back to the pool if its call has not begun: stopped while waiting, or never started.</summary>
        public void GiveBackUnrun()
        {
            if (step >= 2) return;
            step = 2;
            owner = null; call = null; state = null;
            scheduler.delayedCalls.Push(this);
        }

        public void Reset() => step = 0;
        public void Dispose() { }
    }

    public RoutineHandle Start(Behaviour owner, string name)
    {
        var make = routineMethods.GetOrAdd((owner.GetType(), name), static k => FindRoutine(k.Item1, k.Item2));
        if (make == null)
        {
            world.Log.Error($"{owner.Object.Name}: {owner.GetType().Name} has no routine '{name}'.");
            return RoutineHandle.None;
        }
        return Start(owner, make(owner), name);
    }

    public RoutineHandle Start(Behaviour owner, IEnumerator<Wait> body, string? name)
    {
        // A routine cannot run on a hidden or removed object.
        if (owner.owner == null || !owner.Object.ActiveInHierarchy)
        {
            world.Log.Warning($"Routine '{name ?? "(anonymous)"}' not started: '{owner.owner?.Name}' is hidden.");
            (body as DelayedCall)?.GiveBackUnrun();
            return RoutineHandle.None;
        }
        int index;
        if (free.Count > 0) index = free.Pop();
        else { index = slots.Count; slots.Add(new Slot()); }
        var s = slots[index];
        s.Generation++;
        s.Alive = true; s.Owner = owner; s.Name = name; s.Body = body; s.Condition = null;
        active.Add(index);
        var handle = new RoutineHandle(index, s.Generation);
        Step(index, s);
        return handle;
    }

    public void Stop(RoutineHandle h)
    {
        if (h.Slot < 0 || h.Slot >= slots.Count) return;
        var s = slots[h.Slot];
        if (s.Alive && s.Generation == h.Generation) Kill(h.Slot, s);
    }

    /// <summary>
    /// Stops every routine the owner has under this name. Kill leaves the active list alone, which
    /// is why it may be called inside the foreach.
    /// </summary>
    public void Stop(Behaviour owner, string name)
    {
        foreach (int i in active)
        {
            var s = slots[i];
            if (s.Alive && s.Owner == owner && s.Name == name) Kill(i, s);
        }
    }

    public void StopAll(Behaviour owner)
    {
        foreach (int i in active)
        {
            var s = slots[i];
            if (s.Alive && s.Owner == owner) Kill(i, s);
        }
    }

    /// <summary>
    /// Matches routines of any behaviour on this one object; those on its children are not touched.
    /// </summary>
    internal void StopAllOn(SceneObject obj)
    {
        for (int k = 0; k < active.Count; k++)
        {
            var s = slots[active[k]];
            if (s.Alive && s.Owner!.owner == obj) Kill(active[k], s);
        }
    }

    public bool IsRunning(Behaviour owner, string name)
    {
        foreach (int i in active)
        {
            var s = slots[i];
            if (s.Alive && s.Owner == owner && s.Name == name) return true;
        }
        return false;
    }

    public bool IsRunning(RoutineHandle h) =>
        h.Slot >= 0 && h.Slot < slots.Count && slots[h.Slot].Alive && slots[h.Slot].Generation == h.Generation;

    public void CallLater(Behaviour owner, string methodName, float seconds)
    {
        var call = plainMethods.GetOrAdd((owner.GetType(), methodName), static k => FindPlain(k.Item1, k.Item2));
        if (call == null) { world.Log.Error($"{owner.Object.Name}: {owner.GetType().Name} has no method '{methodName}'."); return; }
        CallAfter(owner, seconds, call, methodName);
    }

    void Kill(int index, Slot s)
    {
        (s.Body as DelayedCall)?.GiveBackUnrun();
        s.Alive = false;
        s.Owner = null; s.Body = null; s.Condition = null; s.Name = null;
        compact = true;
    }

    /// <summary>Resumes routines whose normal waits are over (after every frame's updates).</summary>
    internal void ResumeNormal()
    {
        int n = active.Count; // routines started now wait for the next frame
        int frame = world.Time.FrameCount;
        double now = world.Time.now, real = world.Time.realNow;
        for (int k = 0; k < n; k++)
        {
            int i = active[k];
            var s = slots[i];
            if (!s.Alive || s.Kind == WaitKind.EndOfFrame || s.YieldFrame >= frame) continue;
            // The tolerance lets a wait end when the clock falls a hair short of the due time.
            bool ready = s.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => now >= s.ResumeAt - GameTime.Tolerance,
                WaitKind.RealSeconds => real >= s.ResumeAt - GameTime.Tolerance,
                WaitKind.Until => SafeCondition(i, s),
                _ => false,
            };
            if (ready) Step(i, s);
        }
        Compact();
    }

    internal void ResumeEndOfFrame()
    {
        int n = active.Count;
        for (int k = 0; k < n; k++)
        {
            int i = active[k];
            var s = slots[i];
            // A yield made during frame 10's updates resumes at the end of frame 10. One made
            // inside the end-of-frame phase is marked, and waits until NewFrame has cleared the
            // mark.
            if (s.Alive && s.Kind == WaitKind.EndOfFrame && s.YieldFrame <= world.Time.FrameCount && !s.EndYieldedThisPhase)
                Step(i, s);
        }
        Compact();
    }

    bool SafeCondition(int index, Slot s)
    {
        try { return s.Condition!(); }
        catch (Exception e)
        {
            // Ends the routine: a condition that throws would otherwise throw, and be logged, every frame.
            world.Log.Error($"{s.Owner!.owner?.Name}.{s.Owner.GetType().Name} routine '{s.Name ?? "(anonymous)"}' wait condition failed: {e}");
            Kill(index, s);
            return false;
        }
    }

    /// <summary>
    /// Requires a live slot. Generation, owner and body are copied first because the body may stop
    /// its own routine, and Kill empties the slot's fields while the body is still running.
    /// </summary>
    void Step(int index, Slot s)
    {
        bool more;
        int generation = s.Generation;
        var owner = s.Owner!;
        var body = s.Body!;
        try { more = body.MoveNext(); }
        catch (Exception e)
        {
            world.Log.Error($"{owner.owner?.Name}.{owner.GetType().Name} routine '{s.Name ?? "(anonymous)"}' failed: {e}");
            more = false;
        }
        // The body may have stopped itself (and the slot been reused) while it ran.
        if (!s.Alive || s.Generation != generation) return;
        // Finished and failed bodies both end here.
        if (!more) { Kill(index, s); return; }
        var w = body.Current;
        s.Kind = w.Kind;
        s.YieldFrame = world.Time.FrameCount;
        s.Condition = w.Condition;
        // Counted from the current clock, not from the previous due time: a 0.5 second wait due at
        // 2.5 but resumed at 2.51 makes the next one due at 3.01.
        s.ResumeAt = w.Kind switch
        {
            WaitKind.Seconds => world.Time.now + w.Amount,
            WaitKind.RealSeconds => world.Time.realNow + w.Amount,
            _ => 0,
        };
        s.EndYieldedThisPhase = world.InEndOfFramePhase && w.Kind == WaitKind.EndOfFrame;
    }

    /// <summary>
    /// Called after the resume loops, since removing entries during one would shift those still to
    /// visit. Keeps start order: with slot 1 dead, [4, 1, 7] becomes [4, 7] and 1 goes to the pool.
    /// </summary>
    void Compact()
    {
        if (!compact) return;
        compact = false;
        int j = 0;
        for (int k = 0; k < active.Count; k++)
        {
            int i = active[k];
            if (slots[i].Alive) active[j++] = i;
            else free.Push(i);
        }
        active.RemoveRange(j, active.Count - j);
    }

    internal void NewFrame()
    {
        foreach (int i in active) slots[i].EndYieldedThisPhase = false;
    }

    /// <summary>
    /// Walks from the most derived type up to, not including, Behaviour, one level at a time,
    /// because a lookup on the derived type alone would miss private methods of its bases. Only a
    /// parameterless method returning exactly IEnumerator&lt;Wait&gt; counts; another return type
    /// sends the search on to the base.
    /// </summary>
    static Func<Behaviour, IEnumerator<Wait>>? FindRoutine(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(IEnumerator<Wait>))
            {
                var make = typeof(RoutineScheduler).GetMethod(nameof(MakeRoutine), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(t);
                return (Func<Behaviour, IEnumerator<Wait>>)make.Invoke(null, [m])!;
            }
        }
        return null;
    }

    /// <summary>
    /// The delegate is bound to no instance and takes it as its argument, so one cached entry
    /// serves every behaviour of the type and later starts need no reflection.
    /// </summary>
    static Func<Behaviour, IEnumerator<Wait>> MakeRoutine<T>(MethodInfo m) where T : Behaviour
    {
        var f = m.CreateDelegate<Func<T, IEnumerator<Wait>>>();
        return b => f((T)b);
    }

    /// <summary>
    /// The same walk for methods returning void, so CallLater does not find a routine method and
    /// logs an error instead.
    /// </summary>
    static Action<Behaviour>? FindPlain(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void))
            {
                var make = typeof(RoutineScheduler).GetMethod(nameof(MakePlain), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(t);
                return (Action<Behaviour>)make.Invoke(null, [m])!;
            }
        }
        return null;
    }

    static Action<Behaviour> MakePlain<T>(MethodInfo m) where T : Behaviour
    {
        var f = m.CreateDelegate<Action<T>>();
        return b => f((T)b);
    }
}
