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
/// Animation state only: parameters, playback speed and a small state machine whose states and triggers come with
/// the content. Hosts turn <see cref="CurrentState"/> and <see cref="StateTime"/> into poses.
/// </summary>
public sealed class AnimationController : Component
{
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    // trigger -> target state; a transition with an empty 'from' fires from any state.
    readonly List<(string trigger, string from, string to)> transitions = new();
    readonly TriggerLog firedLog = new();

    public float Speed = 1f;
    public string CurrentState { get; private set; } = "";
    /// <summary>Seconds in the current state, already multiplied by the speed.</summary>
    public float StateTime { get; private set; }
    public float NormalizedTime => CurrentStateInfo is { } s && s.Length > 0 ? StateTime / s.Length : 0;
    public AnimationState? CurrentStateInfo => states.GetValueOrDefault(CurrentState);
    /// <summary>The last <see cref="TriggerLog.Capacity"/> triggers set, oldest first (tests and hosts read it).</summary>
    public IReadOnlyList<string> TriggerHistory => firedLog;

    public AnimationController AddState(string name, float length = 1f, bool loop = true, string? next = null)
    {
        states[name] = new AnimationState { Name = name, Length = length, Loop = loop, Next = next };
        if (CurrentState == "") CurrentState = name;
        return this;
    }

    /// <summary>On <paramref name="trigger"/>, go to <paramref name="to"/> (from any state when <paramref name="from"/> is empty).</summary>
    public AnimationController AddTransition(string trigger, string to, string from = "")
    {
        transitions.Add((trigger, from, to));
        return this;
    }

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    public void SetTrigger(string name)
    {
        firedLog.Add(name);
        triggers.Add(name);
        ApplyTriggers();
    }

    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Jumps straight to a state.</summary>
    public void Play(string state) { CurrentState = state; StateTime = 0; }

    void ApplyTriggers()
    {
        if (triggers.Count == 0) return;
        foreach (var (trigger, from, to) in transitions)
        {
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
/// The most recent triggers in a fixed ring. A growing list would allocate in the middle of play every time it
/// doubled, once per animated object.
/// </summary>
public sealed class TriggerLog : IReadOnlyList<string>
{
    public const int Capacity = 256;
    string[]? ring;
    int start, count;

    internal void Add(string trigger)
    {
        ring ??= new string[Capacity];
        if (count < Capacity) ring[(start + count++) % Capacity] = trigger;
        else { ring[start] = trigger; start = (start + 1) % Capacity; }
    }

    public int Count => count;
    public string this[int index] =>
        (uint)index < (uint)count ? ring![(start + index) % Capacity] : throw new ArgumentOutOfRangeException(nameof(index));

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

    public ClipPlayer AddClip(string name, float length, int layer = 0) { clips[name] = (length, layer); return this; }
    public void SetLayer(string clip, int layer) { if (clips.TryGetValue(clip, out var c)) clips[clip] = (c.length, layer); }

    public bool Play(string clip)
    {
        if (!clips.TryGetValue(clip, out var c)) return false;
        playing[c.layer] = clip;
        startedAt[c.layer] = World.Time.now;
        if (queued.TryGetValue(c.layer, out var q)) q.Clear();
        return true;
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
