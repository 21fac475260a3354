namespace Tarnwick.Platform;

internal enum PrefKind : byte { Int = 0, Text = 1 }

internal readonly record struct PrefValue(PrefKind Kind, int Int, string? Text);

internal readonly record struct PrefChange(string Key, PrefValue Value);

/// <summary>
/// The in-memory profile shared by every store: one value per key, each key of one type. When journalling, every set
/// is also appended to a journal that a writer takes batch by batch; a batch ends at <see cref="EndFrame"/>, so one
/// frame's changes are committed together.
/// Thread-safe with one short lock: the game thread is its only intended user, but a service thread that strays here
/// must not corrupt the profile.
/// </summary>
internal sealed class PrefTable
{
    readonly object gate = new();
    readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    readonly Log log;

    // Journal: [0, closed) are changes of finished frames, [closed, Count) the current frame's.
    List<PrefChange> journal = new();
    int closed;
    bool journalling;
    long openSinceTicks; // Environment.TickCount64 of the current frame's first change

    public PrefTable(Log log) { this.log = log; }

    /// <summary>The lock that also guards the writer's own state, so one wait covers both.</summary>
    public object Gate => gate;

    public bool Journalling { get { lock (gate) return journalling; } set { lock (gate) journalling = value; } }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return defaultValue;
            if (v.Kind == PrefKind.Int) return v.Int;
            WarnOnce(key, "read as an integer but it holds text; answering the default");
            return defaultValue;
        }
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return defaultValue;
            if (v.Kind == PrefKind.Text) return v.Text!;
            WarnOnce(key, "read as text but it holds an integer; answering the default");
            return defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, new PrefValue(PrefKind.Int, value, null));

    // A null text is stored as empty: a set always succeeds.
    public void SetString(string key, string? value) => Set(key, new PrefValue(PrefKind.Text, 0, value ?? ""));

    void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // The last set decides the key's type, as players' profiles from older builds expect; it is still a fault.
            if (values.TryGetValue(key, out var old) && old.Kind != value.Kind)
                WarnOnce(key, value.Kind == PrefKind.Int ? "set as an integer but it held text; replacing it"
                                                         : "set as text but it held an integer; replacing it");
            values[key] = value;
            if (!journalling) return;
            if (journal.Count == closed) openSinceTicks = Environment.TickCount64;
            journal.Add(new PrefChange(key, value));
        }
    }

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public void EndFrame() { lock (gate) closed = journal.Count; }

    /// <summary>Fills the table from storage; no journal entries.</summary>
    public void Load(string key, PrefValue value) { lock (gate) values[key] = value; }

    /// <summary>
    /// Under <see cref="Gate"/>: swaps out the finished frames' changes, or every change when <paramref name="all"/>
    /// or when the current frame has stayed open longer than <paramref name="openLimitMs"/> (a host that never ends
    /// frames, or one very long frame, must not hold changes back). Returns null when nothing is due, else a list that
    /// the caller owns and passes back as <paramref name="spare"/> next time, so the pair of lists is reused.
    /// </summary>
    public List<PrefChange>? TakeLocked(List<PrefChange> spare, bool all, long openLimitMs)
    {
        if (!all && journal.Count > closed && Environment.TickCount64 - openSinceTicks >= openLimitMs) all = true;
        int n = all ? journal.Count : closed;
        if (n == 0) return null;
        spare.Clear();
        var taken = journal;
        journal = spare;
        // The open frame stays behind; it is one frame's worth, so the lock is held only briefly.
        for (int i = n; i < taken.Count; i++) journal.Add(taken[i]);
        if (n < taken.Count) taken.RemoveRange(n, taken.Count - n);
        closed = 0;
        return taken;
    }

    /// <summary>Under <see cref="Gate"/>: puts changes that could not be committed back in front of newer ones.</summary>
    public void ReturnLocked(Dictionary<string, PrefValue> latest)
    {
        int i = 0;
        foreach (var (key, value) in latest) journal.Insert(i++, new PrefChange(key, value));
        closed += latest.Count;
    }

    /// <summary>Under <see cref="Gate"/>: whether any change waits for the writer.</summary>
    public bool HasPendingLocked => journal.Count > 0;

    void WarnOnce(string key, string what)
    {
        if (warned.Add(key)) log.Warning($"Profile key '{key}' was {what}.");
    }
}
