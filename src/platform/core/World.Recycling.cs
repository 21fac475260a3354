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
