namespace Tarnwick.Platform;

/// <summary>A state of an animation controller: how long it plays, whether it loops, where it goes when done.</summary>
public sealed class AnimationState
{
    public string Name = "";
    public float Length = 1f;
    public bool Loop = true;
    /// <summary>State entered when a non-looping state ends (null: hold the last pose).</summary>
    public string? Next;
}

/// <summary>
/// States and transitions of an animation state machine. Built once per look and shared by every copy once
/// <see cref="Freeze"/>d: a bandit copy then carries only its own state, time, parameters and triggers.
/// </summary>
public sealed class AnimationGraph : ISharedState
{
    bool ISharedState.IsShared => IsFrozen;

    readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    // trigger -> target state; a transition with an empty 'from' fires from any state.
    readonly List<(string trigger, string from, string to)> transitions = new();

    /// <summary>The first state added: where a controller on this graph starts.</summary>
    public string FirstState { get; private set; } = "";
    /// <summary>A frozen graph may be shared; adding to it throws.</summary>
    public bool IsFrozen { get; private set; }
    public int StateCount => states.Count;
    public int TransitionCount => transitions.Count;

    public AnimationGraph AddState(string name, float length = 1f, bool loop = true, string? next = null)
    {
        ThrowIfFrozen();
        states[name] = new AnimationState { Name = name, Length = length, Loop = loop, Next = next };
        if (FirstState == "") FirstState = name;
        return this;
    }

    /// <summary>On <paramref name="trigger"/>, go to <paramref name="to"/> (from any state when <paramref name="from"/> is empty).</summary>
    public AnimationGraph AddTransition(string trigger, string to, string from = "")
    {
        ThrowIfFrozen();
        transitions.Add((trigger, from, to));
        return this;
    }

    /// <summary>Makes the graph read-only so copies can share it; returns it for chaining.</summary>
    public AnimationGraph Freeze()
    {
        IsFrozen = true;
        transitions.TrimExcess();
        return this;
    }

    public AnimationState? GetState(string name) => states.GetValueOrDefault(name);

    internal (string trigger, string from, string to) Transition(int index) => transitions[index];

    /// <summary>An unfrozen copy, for a controller that adds its own states to a shared graph.</summary>
    internal AnimationGraph Clone()
    {
        var g = new AnimationGraph { FirstState = FirstState };
        foreach (var (name, s) in states)
            g.states[name] = new AnimationState { Name = s.Name, Length = s.Length, Loop = s.Loop, Next = s.Next };
        g.transitions.AddRange(transitions);
        return g;
    }

    void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException("This animation graph is shared and read-only.");
    }
}

/// <summary>
/// Animation state only: parameters, playback speed and a small state machine whose states and triggers come with
/// the content. Hosts turn <see cref="CurrentState"/> and <see cref="StateTime"/> into poses.
/// The states live in an <see cref="AnimationGraph"/>, shared between copies or the controller's own.
/// </summary>
public sealed class AnimationController : Component
{
    // Parameters are made on first use: most copies never set a float or a bool. Triggers and their history come
    // with the controller, so a copy built ahead makes none at its first shot. A recycled copy keeps them, emptied.
    Parameters<float>? floats;
    Parameters<bool>? bools;
    TriggerSet? triggers = new();
    TriggerLog? firedLog = new();

    sealed class Parameters<T>() : Dictionary<string, T>(StringComparer.Ordinal), IKeptState
    {
        public bool IsEmpty => Count == 0;
    }

    // Triggers wait here until a transition takes them: rarely more than a couple at once.
    sealed class TriggerSet() : HashSet<string>(PendingRoom, StringComparer.Ordinal), IKeptState
    {
        public bool IsEmpty => Count == 0;
    }

    const int PendingRoom = 4;
    AnimationGraph? graph;

    public AnimationController() { }

    /// <summary>A controller on a (usually shared, frozen) graph, starting in its first state.</summary>
    public AnimationController(AnimationGraph graph) => Graph = graph;

    /// <summary>
    /// The states and transitions this controller runs. Setting it starts the controller in the graph's first
    /// state when it has none yet. Adding states or transitions to a controller on a frozen graph gives it its
    /// own copy first, so a shared graph never changes under other copies.
    /// </summary>
    public AnimationGraph Graph
    {
        get => graph ??= new AnimationGraph();
        set
        {
            graph = value;
            if (CurrentState == "") CurrentState = value.FirstState;
        }
    }

    public float Speed = 1f;
    public string CurrentState { get; private set; } = "";
    /// <summary>Seconds in the current state, already multiplied by the speed.</summary>
    public float StateTime { get; private set; }
    public float NormalizedTime => CurrentStateInfo is { } s && s.Length > 0 ? StateTime / s.Length : 0;
    public AnimationState? CurrentStateInfo => graph?.GetState(CurrentState);
    /// <summary>The last <see cref="TriggerLog.Capacity"/> triggers set, oldest first (tests and hosts read it).</summary>
    public IReadOnlyList<string> TriggerHistory => firedLog ?? (IReadOnlyList<string>)Array.Empty<string>();

    public AnimationController AddState(string name, float length = 1f, bool loop = true, string? next = null)
    {
        OwnGraph().AddState(name, length, loop, next);
        if (CurrentState == "") CurrentState = name;
        return this;
    }

    /// <summary>On <paramref name="trigger"/>, go to <paramref name="to"/> (from any state when <paramref name="from"/> is empty).</summary>
    public AnimationController AddTransition(string trigger, string to, string from = "")
    {
        OwnGraph().AddTransition(trigger, to, from);
        return this;
    }

    AnimationGraph OwnGraph()
    {
        if (graph == null) graph = new AnimationGraph();
        else if (graph.IsFrozen) graph = graph.Clone();
        return graph;
    }

    public void SetFloat(string name, float value) => (floats ??= new())[name] = value;
    public float GetFloat(string name) => floats?.GetValueOrDefault(name) ?? 0f;
    public void SetBool(string name, bool value) => (bools ??= new())[name] = value;
    public bool GetBool(string name) => bools?.GetValueOrDefault(name) ?? false;

    public void SetTrigger(string name)
    {
        (firedLog ??= new TriggerLog()).Add(name);
        (triggers ??= new TriggerSet()).Add(name);
        ApplyTriggers();
    }

    /// <summary>
    /// Gives the trigger set room for every trigger the graph knows (the history is whole from the start): a
    /// long-lived controller that sets many at once would otherwise grow it in play.
    /// </summary>
    public void KeepRoomForTriggers() => (triggers ??= new TriggerSet()).EnsureCapacity(graph?.TransitionCount ?? 0);

    protected internal override void KeepRoom() => KeepRoomForTriggers();

    public void ResetTrigger(string name) => triggers?.Remove(name);
    public bool IsTriggerSet(string name) => triggers != null && triggers.Contains(name);

    /// <summary>Jumps straight to a state.</summary>
    public void Play(string state) { CurrentState = state; StateTime = 0; }

    void ApplyTriggers()
    {
        if (triggers == null || triggers.Count == 0 || graph == null) return;
        for (int i = 0, n = graph.TransitionCount; i < n; i++)
        {
            var (trigger, from, to) = graph.Transition(i);
            if (!triggers.Contains(trigger)) continue;
            if (from.Length != 0 && from != CurrentState) continue;
            triggers.Remove(trigger);
            CurrentState = to;
            StateTime = 0;
            return;
        }
    }

    internal void Advance(float dt)
    {
        StateTime += dt * Speed;
        var s = CurrentStateInfo;
        if (s != null && !s.Loop && StateTime >= s.Length && s.Next != null)
        {
            CurrentState = s.Next;
            StateTime = 0;
        }
        ApplyTriggers();
    }
}

/// <summary>
/// The most recent <see cref="Capacity"/> triggers in a ring made whole with its controller (2 KB): a ring that
/// grew as triggers came would allocate in the middle of play, the runner's all through his first minutes.
/// </summary>
public sealed class TriggerLog : IReadOnlyList<string>, IKeptState
{
    public const int Capacity = 256;
    readonly string[] ring = new string[Capacity];
    int start, count;

    internal void Add(string trigger)
    {
        if (count < Capacity) ring[(start + count++) % Capacity] = trigger;
        else { ring[start] = trigger; start = (start + 1) % Capacity; }
    }

    /// <summary>Empties the log, keeping its ring (a recycled copy starts a new history).</summary>
    public void Clear()
    {
        // Until the ring is full its entries run from 0.
        Array.Clear(ring, 0, count);
        start = count = 0;
    }

    public bool IsEmpty => count == 0;
    public int Count => count;
    public string this[int index] =>
        (uint)index < (uint)count ? ring[(start + index) % Capacity] : throw new ArgumentOutOfRangeException(nameof(index));

    public IEnumerator<string> GetEnumerator() { for (int i = 0; i < count; i++) yield return this[i]; }
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>The older named-clip player: clips play on layers and can be queued.</summary>
public sealed class ClipPlayer : Component
{
    readonly Dictionary<string, (float length, int layer)> clips = new(StringComparer.Ordinal);
    readonly Dictionary<int, string> playing = new();
    readonly Dictionary<int, Queue<string>> queued = new();
    readonly Dictionary<int, double> startedAt = new();

    string? firstClip;

    public ClipPlayer AddClip(string name, float length, int layer = 0) { clips[name] = (length, layer); firstClip ??= name; return this; }
    public void SetLayer(string clip, int layer) { if (clips.TryGetValue(clip, out var c)) clips[clip] = (c.length, layer); }

    public bool Play(string clip)
    {
        if (!clips.TryGetValue(clip, out var c)) return false;
        playing[c.layer] = clip;
        startedAt[c.layer] = World.Time.now;
        if (queued.TryGetValue(c.layer, out var q)) q.Clear();
        return true;
    }

    /// <summary>Plays the first clip added (the player's own clip).</summary>
    public bool Play() => firstClip != null && Play(firstClip);

    /// <summary>Stops every layer and forgets what was queued.</summary>
    public void Stop()
    {
        playing.Clear();
        foreach (var q in queued.Values) q.Clear();
    }

    public void PlayQueued(string clip)
    {
        if (!clips.TryGetValue(clip, out var c)) return;
        if (!IsPlayingLayer(c.layer)) { Play(clip); return; }
        if (!queued.TryGetValue(c.layer, out var q)) queued[c.layer] = q = new Queue<string>();
        q.Enqueue(clip);
    }

    public bool IsPlaying(string clip)
    {
        if (!clips.TryGetValue(clip, out var c)) return false;
        Refresh(c.layer);
        return playing.TryGetValue(c.layer, out var p) && p == clip;
    }

    public string? PlayingOn(int layer) { Refresh(layer); return playing.GetValueOrDefault(layer); }

    bool IsPlayingLayer(int layer) { Refresh(layer); return playing.ContainsKey(layer); }

    void Refresh(int layer)
    {
        while (playing.TryGetValue(layer, out var clip))
        {
            var length = clips[clip].length;
            if (World.Time.now - startedAt[layer] < length) return;
            playing.Remove(layer);
            if (queued.TryGetValue(layer, out var q) && q.Count > 0)
            {
                startedAt[layer] += length;
                playing[layer] = q.Dequeue();
            }
        }
    }
}
