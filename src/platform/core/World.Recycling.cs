using System.Numerics;

namespace Tarnwick.Platform;

// Recycled template copies: the world's side (the record itself is in Recycling.cs).
public sealed partial class World
{
    // ---------------------------------------------------------------- recycled copies

    /// <summary>
    /// Game seconds a copy that went waits before it is handed out again, so that code still holding it in the
    /// frames after (a holder watching its piece, a trail of references being let go) sees it removed.
    /// </summary>
    public const float RecycleDelay = 1f;
    const int RecycleDelayFrames = 2;

    /// <summary>Off: every copy is built afresh (to compare a run with and without recycling).</summary>
    public bool Recycling { get; set; } = true;

    readonly Dictionary<Template, Queue<CopyRecord>> recycled = new();
    readonly HashSet<Template> notRecycled = new();
    readonly List<SceneObject> madeScratch = new();

    /// <summary>Copies of that template waiting to be handed out again (tests and tools).</summary>
    public int RecycledCount(Template template) => recycled.TryGetValue(template, out var q) ? q.Count : 0;

    // Copies made for the last scene may hold what its builders found there.
    void ForgetRecycled()
    {
        recycled.Clear();
        notRecycled.Clear();
    }

    void Record(Template template, SceneObject root, int before, bool drewRandom)
    {
        if (notRecycled.Contains(template)) return;
        if (drewRandom)
        {
            // A copy handed out again would skip the draws: a different run, and the same look every time.
            notRecycled.Add(template);
            Log.Warning($"Template '{template.Name}' is built afresh every time: its builder draws random numbers (draw them in Created).");
            return;
        }
        madeScratch.Clear();
        for (int i = before; i < objects.Count; i++) madeScratch.Add(objects[i]);
        if (CopyRecord.TryRecord(template, root, madeScratch, out var why) == null)
        {
            notRecycled.Add(template);
            Log.Warning($"Template '{template.Name}' is built afresh every time: {why}.");
        }
        madeScratch.Clear();
    }

    /// <summary>
    /// Builds copies of a recycled template ahead into its pool until it holds <paramref name="count"/>, so play
    /// hands out kept copies from the first instead of building while the pool fills. A scene's builder calls it (a
    /// load forgets the pools). The copies are built hidden and go straight into the pool, ready at once: no hook
    /// runs, nothing goes live (no volume, no sound), and the random stream is left as it was, so a run goes as it
    /// would without them. A kept copy comes back shown (a builder leaves its root shown), and its components have made
    /// the state they keep with it (an animator's trigger set and history). A template whose builder draws, or whose
    /// copies cannot be recycled, is left to build in play, with the usual warning.
    /// </summary>
    public void KeepReady(Template template, int count) => KeepReady([(template, count)]);

    /// <summary>
    /// <see cref="KeepReady(Template, int)"/> for a table of templates at once. Every copy stands (hidden) until the
    /// last is built, so the world's lists and name tables are sized for all of them together: play, which never has
    /// more out, then registers its copies without growing a list.
    /// </summary>
    public void KeepReady(IReadOnlyList<(Template Template, int Count)> counts)
    {
        var built = new List<(SceneObject Root, CopyRecord Record)>();
        for (int t = 0; t < counts.Count; t++)
        {
            var (template, count) = counts[t];
            if (!template.Recycled || !Recycling) continue;
            var state = Random.State;
            long draws = Random.Draws;
            for (int n = RecycledCount(template); n < count && !notRecycled.Contains(template); n++)
            {
                int before = objects.Count;
                var root = new SceneObject(this, template.CloneName, null);
                root.SetActive(false);
                buildDepth++;
                try { template.Build(root); }
                finally { buildDepth--; }
                bool drew = Random.Draws != draws;
                if (drew) { Random.State = state; Random.Draws = draws; }
                Record(template, root, before, drew);
                var record = root.copy;
                if (record == null) { RemoveNow(root); break; } // not recyclable: built in play
                record.RecordRootShown();
                for (int i = 0; i < record.Objects.Length; i++)
                {
                    var comps = record.Objects[i].components;
                    for (int k = 0; k < comps.Count; k++) comps[k].KeepRoom();
                }
                built.Add((root, record));
            }
        }
        foreach (var (root, record) in built)
        {
            var template = record.Template;
            int kept = RecycledCount(template);
            RemoveNow(root);
            if (RecycledCount(template) == kept) continue; // did not come back whole: built in play
            record.RetiredFrame = long.MinValue / 2; // ready at once: no frame has seen it
            record.RetiredAt = double.NegativeInfinity;
        }
    }

    CopyRecord? TakeRecycled(Template template)
    {
        if (!recycled.TryGetValue(template, out var q)) return null;
        while (q.Count > 0)
        {
            var r = q.Peek();
            if (Time.FrameCount < r.RetiredFrame + RecycleDelayFrames || Time.now < r.RetiredAt + RecycleDelay - GameTime.Tolerance) return null;
            q.Dequeue();
            if (r.StillAsRetired()) return r; // else someone changed it while it waited: dropped
        }
        return null;
    }

    void Retire(CopyRecord r)
    {
        if (!r.CameBackWhole()) return; // dropped: the next copy is built
        r.RetiredFrame = Time.FrameCount;
        r.RetiredAt = Time.now;
        if (!recycled.TryGetValue(r.Template, out var q)) recycled[r.Template] = q = new Queue<CopyRecord>();
        q.Enqueue(r);
    }

    SceneObject Revive(CopyRecord r, Vector3 position, Quaternion rotation, Placement? parent)
    {
        int before = objects.Count;
        r.Restore();
        var root = r.Objects[0];
        root.SetRestoredTreeActive(true);
        buildDepth++;
        try
        {
            // As a build would: objects registered in creation order, then their components' hooks.
            for (int i = 0; i < r.Objects.Length; i++) { r.Objects[i].order = NextOrder(); Register(r.Objects[i]); }
            for (int i = 0; i < r.Objects.Length; i++)
            {
                var comps = r.Objects[i].components;
                for (int k = 0; k < comps.Count; k++) { comps[k].order = NextOrder(); ComponentAdded(comps[k]); }
            }
        }
        finally { buildDepth--; }
        if (parent != null) root.Placement.SetParent(parent, keepWorld: false);
        root.Placement.Position = position;
        root.Placement.Rotation = rotation;
        RunCreatedSince(before);
        return root;
    }
}
