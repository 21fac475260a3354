using System.Runtime.InteropServices;

namespace Tarnwick.Platform;

internal enum PrefKind : byte { Int = 0, Text = 1 }

internal readonly record struct PrefValue(PrefKind Kind, int Int, string? Text);

internal readonly record struct PrefChange(string Key, PrefValue Value);

/// <summary>
/// The in-memory profile shared by every store: one value per key, each key of one type. When journalling, every set
/// is also recorded in a journal that a writer takes batch by batch; a batch ends at <see cref="EndFrame"/>, so one
/// frame's changes are committed together. A key set again in the same frame overwrites its journal entry, so the
/// journal holds at most one entry per key per frame however often the game sets it.
/// Thread-safe with one short lock: the game thread is its only intended user, but a service thread that strays here
/// must not corrupt the profile.
/// </summary>
internal sealed class PrefTable
{
    readonly object gate = new();
    readonly Dictionary<string, Slot> values = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    readonly Log log;

    // Journal: [0, closed) are changes of finished frames, [closed, Count) the current frame's.
    List<PrefChange> journal = new();
    int closed;
    bool journalling;
    long openSinceTicks; // Environment.TickCount64 of the current frame's first change
    long openFrame = 1;  // names the open frame; a slot whose Frame matches has its entry at closed + Offset

    struct Slot
    {
        public PrefValue Value;
        public long Frame;
        public int Offset;
    }

    public PrefTable(Log log) { this.log = log; }

    /// <summary>The lock that also guards the writer's own state, so one wait covers both.</summary>
    public object Gate => gate;

    public bool Journalling { get { lock (gate) return journalling; } set { lock (gate) journalling = value; } }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!values.TryGetValue(key, out var slot)) return defaultValue;
            if (slot.Value.Kind == PrefKind.Int) return slot.Value.Int;
            WarnOnce(key, "read as an integer but it holds text; answering the default");
            return defaultValue;
        }
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!values.TryGetValue(key, out var slot)) return defaultValue;
            if (slot.Value.Kind == PrefKind.Text) return slot.Value.Text!;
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
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out bool existed);
            // A set always succeeds, so the newest value and its type win; a key changing type is still a fault.
            if (existed && slot.Value.Kind != value.Kind)
                WarnOnce(key, value.Kind == PrefKind.Int ? "set as an integer but it held text; replacing it"
                                                         : "set as text but it held an integer; replacing it");
            slot.Value = value;
            if (!journalling) return;
            if (existed && slot.Frame == openFrame)
            {
                journal[closed + slot.Offset] = new PrefChange(key, value);
                return;
            }
            if (journal.Count == closed) openSinceTicks = Environment.TickCount64;
            slot.Frame = openFrame;
            slot.Offset = journal.Count - closed;
            journal.Add(new PrefChange(key, value));
        }
    }

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public List<KeyValuePair<string, object>> Entries()
    {
        var list = new List<KeyValuePair<string, object>>();
        lock (gate)
            foreach (var (key, slot) in values)
                list.Add(new(key, slot.Value.Kind == PrefKind.Int ? slot.Value.Int : (object)(slot.Value.Text ?? "")));
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public void EndFrame()
    {
        lock (gate)
        {
            if (closed == journal.Count) return;
            closed = journal.Count;
            openFrame++;
        }
    }

    /// <summary>Takes every value of <paramref name="from"/> in place of its own, dropping any change not yet taken
    /// (a profile put in place of this one).</summary>
    public void ReplaceAll(PrefTable from)
    {
        lock (gate)
        lock (from.gate)
        {
            values.Clear();
            foreach (var (key, slot) in from.values) values[key] = new Slot { Value = slot.Value };
            journal.Clear();
            closed = 0;
            openFrame++;
        }
    }

    /// <summary>Fills the table from storage; no journal entries.</summary>
    public void Load(string key, PrefValue value) { lock (gate) values[key] = new Slot { Value = value }; }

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
        // Offsets count from the frame's start, so they stay right as the frame moves to the front of the new list.
        for (int i = n; i < taken.Count; i++) journal.Add(taken[i]);
        if (n < taken.Count) taken.RemoveRange(n, taken.Count - n);
        else openFrame++; // the open frame went too: its next sets start new entries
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

    /// <summary>Under <see cref="Gate"/>: how many changes wait for the writer.</summary>
    public int PendingCountLocked => journal.Count;

    void WarnOnce(string key, string what)
    {
        if (warned.Add(key)) log.Warning($"Profile key '{key}' was {what}.");
    }
}
