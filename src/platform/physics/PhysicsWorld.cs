using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Overlaps, contacts, movers and ray casts of one world. Overlaps are tested once per physics step.
/// </summary>
/// <remarks>
/// Each live volume has a slot holding its world shape of the last step. A step recomputes every shape; only the
/// volumes whose shape changed ("moved") look for partners, in a grid of the ground plane, so a road of still
/// volumes costs one shape update each. A pair of still volumes keeps whatever state it had and is not looked at.
/// Overlapping pairs sit on a list per volume; a moving volume that no longer meets a partner on its list ends that
/// pair (an exit for triggers). A volume that leaves the world (removed, hidden, disabled) ends its pairs silently:
/// the game's level flags must stay set when the volume they came from disappears.
/// </remarks>
public sealed partial class PhysicsWorld
{
    readonly World world;
    public Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>
    /// Metres a volume may move between two steps and still be swept along the way; a longer move is a placement jump
    /// (a respawn, a copy placed far away) and is tested where it lands only. A bullet at 80 m/s moves 1.6 m a step.
    /// </summary>
    public const float TeleportDistance = 20f;

    internal PhysicsWorld(World world) { this.world = world; }

    /// <summary>What the broad phase reads for every candidate, kept small and apart from the rest of the slot.</summary>
    struct Near
    {
        public Aabb Bounds;           // swept from the previous step to now
        public int X0, Z0;            // first grid cell
        public SceneObject? Obj;
        public byte Flags;
    }

    const byte Moved = 1, Trigger = 2, Dynamic = 4, Joined = 8, Ignored = 16;
    // Moved: its shape changed this step. Dynamic: it has a body or a mover. Joined: fresh at this step, so nobody
    // passed through it on the way. Ignored: its body does not detect collisions.

    struct Slot
    {
        public Volume? Volume;
        public int Gen;               // bumped when the volume leaves, so queued reports about it lapse
        public int LiveIndex;
        public WorldShape Shape;      // where it is now (as of the last step)
        public Vector3 Motion;        // centre motion over the last step; zero for fresh volumes and jumps
        public bool Fresh, Dirty;
        public Body? Body;            // the nearest live body on the object or above it
        public CharacterMover? Mover; // a live mover on the object itself
        public bool InGrid;
        public int X1, Z1;            // last grid cell (the first is in Near)
        public int OversizedIndex;
        public int FirstPair, PairCount;
    }

    enum PairKind : byte { Trigger, Contact }
    enum EventKind : byte { Entered, Left, Collided }

    /// <summary>An overlap in progress, on the lists of both its volumes (A is the lower slot).</summary>
    struct Pair { public int A, B, NextA, PrevA, NextB, PrevB; public uint Seen; public PairKind Kind; }
    struct Event { public EventKind Kind; public int A, GenA, B, GenB; }

    Slot[] slots = new Slot[256];
    Near[] near = new Near[256];
    int slotHigh;
    int[] freeSlots = new int[256];
    int freeCount;
    int[] live = new int[256];
    int liveCount;
    readonly Grid grid = new();
    int[] oversized = new int[16];
    int oversizedCount;
    int[] fresh = new int[64]; // slots added since the last step: their grid cells may predate their placement
    int[] freshGen = new int[64];
    int freshCount;

    Pair[] pairs = new Pair[256];
    int pairHigh, pairCount, freePair = -1;
    Event[] events = new Event[64];
    int eventCount;
    uint step;

    readonly List<Body> bodies = new();
    readonly List<CharacterMover> movers = new();

    uint[] seen = new uint[256]; // per-slot stamp so a query tests a volume once however many cells hold it
    uint queryStamp;

    /// <summary>Volumes taking part now (for tools and tests).</summary>
    public int VolumeCount => liveCount;
    /// <summary>Pairs overlapping now: triggers inside something, solid contacts in progress.</summary>
    public int PairCount => pairCount;
    /// <summary>Grid cells in use now (for tests: they must not pile up behind a moving road).</summary>
    internal int GridCellCount => grid.CellCount;

    // ---------------------------------------------------------------- membership

    internal void Add(Volume v)
    {
        if (v.physicsId >= 0 || v.owner == null) return;
        int i;
        if (freeCount > 0) i = freeSlots[--freeCount];
        else
        {
            if (slotHigh == slots.Length) GrowSlots(slotHigh * 2);
            i = slotHigh++;
        }
        ref var s = ref slots[i];
        ref var n = ref near[i];
        s.Volume = v;
        s.Fresh = true;
        s.Dirty = false;
        s.InGrid = false;
        s.OversizedIndex = -1;
        s.FirstPair = -1;
        s.PairCount = 0;
        s.Motion = Vector3.Zero;
        ComputeShape(v, out s.Shape);
        n.Obj = v.owner;
        n.Bounds = s.Shape.Bounds();
        n.Flags = v.IsTrigger ? Trigger : (byte)0;
        ResolveLinks(i);
        v.physicsId = i;

        live[liveCount++] = i;
        s.LiveIndex = liveCount - 1;
        if (freshCount == fresh.Length) CompactFresh();
        if (freshCount == fresh.Length) { Array.Resize(ref fresh, freshCount * 2); Array.Resize(ref freshGen, freshCount * 2); }
        fresh[freshCount] = i;
        freshGen[freshCount++] = s.Gen;
        Place(i);
    }

    /// <summary>
    /// Room for that many volumes, overlapping pairs and grid cells (of that many volumes each) before any list grows:
    /// a scene asks when it loads, so its play allocates nothing here. Storage only grows.
    /// </summary>
    public void Reserve(int volumes, int pairCount, int cells, int volumesPerCell)
    {
        if (volumes > slots.Length) GrowSlots(volumes);
        if (pairCount > pairs.Length) Array.Resize(ref pairs, pairCount);
        if (pairCount > events.Length) Array.Resize(ref events, pairCount);
        grid.Reserve(cells, volumesPerCell);
    }

    // The live and free lists never hold more than there are slots: they grow with them, not in the middle of a step.
    void GrowSlots(int length)
    {
        Array.Resize(ref slots, length);
        Array.Resize(ref near, length);
        Array.Resize(ref seen, length);
        Array.Resize(ref live, length);
        Array.Resize(ref freeSlots, length);
    }

    /// <summary>While no steps run (time scale 0) volumes may come and go for long: keep only those still fresh.</summary>
    void CompactFresh()
    {
        int j = 0;
        for (int k = 0; k < freshCount; k++)
            if (slots[fresh[k]].Gen == freshGen[k] && slots[fresh[k]].Volume != null)
            {
                fresh[j] = fresh[k]; freshGen[j] = freshGen[k]; j++;
            }
        freshCount = j;
    }

    internal void Drop(Volume v)
    {
        int i = v.physicsId;
        if (i < 0) return;
        ref var s = ref slots[i];
        if (s.InGrid) { grid.Remove(i, near[i].X0, near[i].Z0, s.X1, s.Z1); s.InGrid = false; }
        if (s.OversizedIndex >= 0) RemoveOversized(i);
        while (s.FirstPair >= 0) FreePair(s.FirstPair); // silently: no exit for a volume that went while inside
        int last = live[--liveCount];
        live[s.LiveIndex] = last;
        slots[last].LiveIndex = s.LiveIndex;
        s.Volume = null; s.Body = null; s.Mover = null;
        near[i].Obj = null;
        near[i].Flags = 0;
        s.Gen++;
        freeSlots[freeCount++] = i;
        v.physicsId = -1;
    }

    internal void AddBody(Body b)
    {
        if (b.physicsIndex >= 0) return;
        b.physicsIndex = bodies.Count;
        bodies.Add(b);
        RelinkTree(b.Object);
    }

    internal void DropBody(Body b)
    {
        int i = b.physicsIndex;
        if (i < 0) return;
        var last = bodies[^1];
        bodies[i] = last; last.physicsIndex = i;
        bodies.RemoveAt(bodies.Count - 1);
        b.physicsIndex = -1;
        if (b.owner != null) RelinkTree(b.owner);
    }

    internal void AddMover(CharacterMover m)
    {
        if (m.physicsIndex >= 0) return;
        m.physicsIndex = movers.Count;
        movers.Add(m);
        RelinkObject(m.Object);
    }

    internal void DropMover(CharacterMover m)
    {
        int i = m.physicsIndex;
        if (i < 0) return;
        var last = movers[^1];
        movers[i] = last; last.physicsIndex = i;
        movers.RemoveAt(movers.Count - 1);
        m.physicsIndex = -1;
        if (m.proxy != null) Drop(m.proxy);
        if (m.owner != null) RelinkObject(m.owner);
    }

    /// <summary>A body changed what it takes part in: its volumes are looked at afresh at the next step.</summary>
    internal void Relink(Body b) => RelinkTree(b.Object);

    void ResolveLinks(int i)
    {
        ref var s = ref slots[i];
        var v = s.Volume!;
        s.Body = null;
        for (var o = v.owner; o != null && s.Body == null; o = o.Parent)
        {
            var cs = o.components;
            for (int k = 0; k < cs.Count; k++)
                if (cs[k] is Body b && b.physicsIndex >= 0) { s.Body = b; break; }
        }
        s.Mover = v.moverOf;
        if (s.Mover == null)
        {
            var cs = v.owner!.components;
            for (int k = 0; k < cs.Count; k++)
                if (cs[k] is CharacterMover m && m.physicsIndex >= 0) { s.Mover = m; break; }
        }
        ref var n = ref near[i];
        n.Flags &= unchecked((byte)~(Dynamic | Ignored));
        if (s.Body != null || s.Mover != null) n.Flags |= Dynamic;
        if (s.Body is { DetectCollisions: false }) n.Flags |= Ignored;
    }

    void RelinkObject(SceneObject o)
    {
        var cs = o.components;
        for (int k = 0; k < cs.Count; k++)
        {
            var v = cs[k] as Volume ?? (cs[k] as CharacterMover)?.proxy;
            if (v != null && v.physicsId >= 0) { ResolveLinks(v.physicsId); slots[v.physicsId].Dirty = true; }
        }
    }

    void RelinkTree(SceneObject o)
    {
        RelinkObject(o);
        var ch = o.Placement.children;
        for (int i = 0; i < ch.Count; i++) RelinkTree(ch[i].Object);
    }

    static void Push(ref int[] list, ref int count, int value)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = value;
    }

    void RemoveOversized(int i)
    {
        int at = slots[i].OversizedIndex;
        int last = oversized[--oversizedCount];
        oversized[at] = last;
        slots[last].OversizedIndex = at;
        slots[i].OversizedIndex = -1;
    }

    /// <summary>Files a slot under the grid cells of its bounds, or in the oversized list.</summary>
    void Place(int i)
    {
        ref var s = ref slots[i];
        ref var n = ref near[i];
        Grid.Range(n.Bounds, out int x0, out int z0, out int x1, out int z1);
        long cells = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        if (cells > Grid.MaxCellsPerVolume)
        {
            if (s.InGrid) { grid.Remove(i, n.X0, n.Z0, s.X1, s.Z1); s.InGrid = false; }
            if (s.OversizedIndex < 0) { Push(ref oversized, ref oversizedCount, i); s.OversizedIndex = oversizedCount - 1; }
            return;
        }
        if (s.OversizedIndex >= 0) RemoveOversized(i);
        if (s.InGrid)
        {
            if (n.X0 == x0 && n.Z0 == z0 && s.X1 == x1 && s.Z1 == z1) return;
            grid.Remove(i, n.X0, n.Z0, s.X1, s.Z1);
        }
        grid.Insert(i, x0, z0, x1, z1);
        s.InGrid = true;
        n.X0 = x0; n.Z0 = z0; s.X1 = x1; s.Z1 = z1;
    }

    // ---------------------------------------------------------------- world shapes

    /// <summary>World position, rotation and scale in one walk up the parents (as Placement composes them).</summary>
    static void WorldTransform(Placement p, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        pos = p.LocalPosition; rot = p.LocalRotation; scale = p.LocalScale;
        for (var q = p.Parent; q != null; q = q.Parent)
        {
            pos = q.LocalPosition + Vector3.Transform(pos * q.LocalScale, q.LocalRotation);
            rot = q.LocalRotation * rot;
            scale = q.LocalScale * scale;
        }
        float n = rot.LengthSquared();
        if (n > 0 && MathF.Abs(n - 1f) > 1e-6f) rot = Quaternion.Normalize(rot);
    }

    static void Axes(Quaternion q, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        x = new Vector3(1 - 2 * (yy + zz), 2 * (xy + wz), 2 * (xz - wy));
        y = new Vector3(2 * (xy - wz), 1 - 2 * (xx + zz), 2 * (yz + wx));
        z = new Vector3(2 * (xz + wy), 2 * (yz - wx), 1 - 2 * (xx + yy));
    }

    // Vector3.Transform of a zero vector by a turning quaternion comes out a hair off zero, so a sphere centred on an
    // object that only turns (a bandit's sight, facing the runner every frame) would count as moved every step and
    // look for partners over its whole reach. Only spheres, whose shape no turn can change; boxes and capsules keep
    // the arithmetic they had (the runner turning in place re-tests his pairs, and the road's soak relies on it).
    static Vector3 Turned(Vector3 local, Quaternion rot) => local == Vector3.Zero ? Vector3.Zero : Vector3.Transform(local, rot);

    internal static void ComputeShape(Volume v, out WorldShape s)
    {
        s = default;
        WorldTransform(v.owner!.Placement, out var pos, out var rot, out var scale);
        var abs = Vector3.Abs(scale);
        switch (v)
        {
            case BoxVolume b:
                s.Kind = WorldShapeKind.Box;
                s.C = pos + Vector3.Transform(b.Center * scale, rot);
                Axes(rot, out s.X, out s.Y, out s.Z);
                s.H = Vector3.Abs(b.Size * scale) * 0.5f;
                break;
            case SphereVolume sp:
                s.Kind = WorldShapeKind.Round;
                s.C = pos + Turned(sp.Center * scale, rot);
                s.Radius = MathF.Abs(sp.Radius) * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z));
                break;
            case CapsuleVolume c:
            {
                s.Kind = WorldShapeKind.Round;
                s.C = pos + Vector3.Transform(c.Center * scale, rot);
                Vector3 axis; float along, across;
                if (c.moverOf != null)
                {
                    // A mover's capsule stands upright whatever the object's rotation.
                    axis = Vector3.UnitY; along = abs.Y; across = MathF.Max(abs.X, abs.Z);
                }
                else
                {
                    Axes(rot, out var ax, out var ay, out var az);
                    switch (c.Direction)
                    {
                        case 0: axis = ax; along = abs.X; across = MathF.Max(abs.Y, abs.Z); break;
                        case 2: axis = az; along = abs.Z; across = MathF.Max(abs.X, abs.Y); break;
                        default: axis = ay; along = abs.Y; across = MathF.Max(abs.X, abs.Z); break;
                    }
                }
                s.Radius = MathF.Abs(c.Radius) * across;
                float half = MathF.Max(0f, MathF.Abs(c.Height) * along * 0.5f - s.Radius);
                s.Half = axis * half;
                break;
            }
        }
    }

    // ---------------------------------------------------------------- the step

    /// <summary>One physics step: bodies move, then entries, exits and contacts are reported.</summary>
    internal void Step(float dt)
    {
        step++;
        Integrate(dt);
        SyncMoverCapsules();
        UpdateSlots();
        eventCount = 0;
        for (int k = 0; k < liveCount; k++)
        {
            int i = live[k];
            if ((near[i].Flags & Moved) != 0) FindPartners(i);
        }
        for (int k = 0; k < liveCount; k++)
        {
            int i = live[k];
            if ((near[i].Flags & Moved) != 0) EndPairs(i);
        }
        freshCount = 0;
        Dispatch();
    }

    void Integrate(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic) { b.force = Vector3.Zero; continue; }
            var v = b.Velocity;
            if (b.UseGravity) v += Gravity * dt;
            v += b.force / MathF.Max(b.Mass, 1e-6f) * dt;
            v *= 1f / (1f + MathF.Max(0f, b.Drag) * dt);
            b.Velocity = v;
            b.force = Vector3.Zero;
            if (v != Vector3.Zero) b.Placement.Position += v * dt;
        }
    }

    /// <summary>A mover whose object has no live volume takes part through a capsule of its own size.</summary>
    void SyncMoverCapsules()
    {
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            bool wanted = !HasOwnVolume(m.Object);
            if (wanted)
            {
                var p = m.proxy ??= new CapsuleVolume { moverOf = m, owner = m.owner };
                p.Radius = m.Radius; p.Height = m.Height; p.Center = m.Center; p.Direction = 1;
                if (p.physicsId < 0) Add(p);
            }
            else if (m.proxy != null && m.proxy.physicsId >= 0) Drop(m.proxy);
        }
    }

    static bool HasOwnVolume(SceneObject o)
    {
        var cs = o.components;
        for (int k = 0; k < cs.Count; k++)
            if (cs[k] is Volume v && v.physicsId >= 0) return true;
        return false;
    }

    void UpdateSlots()
    {
        const float teleport2 = TeleportDistance * TeleportDistance;
        for (int k = 0; k < liveCount; k++)
        {
            int i = live[k];
            ref var s = ref slots[i];
            ref var n = ref near[i];
            var v = s.Volume!;
            ComputeShape(v, out var now);
            bool trigger = v.IsTrigger;
            bool wasMoved = (n.Flags & Moved) != 0;
            bool moved = s.Fresh || s.Dirty || trigger != ((n.Flags & Trigger) != 0) || !now.SameAs(s.Shape);
            if (!moved && !wasMoved) continue; // at rest, as it was: nothing to do

            var box = now.Bounds();
            if (moved && !s.Fresh)
            {
                var motion = now.C - s.Shape.C;
                if (motion.LengthSquared() > teleport2) s.Motion = Vector3.Zero;
                else { s.Motion = motion; box = box.Union(s.Shape.Bounds()); }
            }
            else s.Motion = Vector3.Zero;
            s.Shape = now;
            n.Bounds = box;
            byte flags = (byte)(n.Flags & (Dynamic | Ignored));
            if (moved) flags |= Moved;
            if (s.Fresh) flags |= Joined;
            if (trigger) flags |= Trigger;
            n.Flags = flags;
            s.Fresh = false;
            s.Dirty = false;
            // Also when it came to rest this step: it shrinks back from its swept cells.
            Place(i);
        }
    }

    void FindPartners(int i)
    {
        ref var s = ref slots[i];
        if (s.OversizedIndex >= 0)
        {
            for (int k = 0; k < liveCount; k++) { int j = live[k]; if (j != i) Consider(i, j); }
            return;
        }
        int x0 = near[i].X0, z0 = near[i].Z0, x1 = s.X1, z1 = s.Z1;
        var nearby = near;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var cell = grid.Get(x, z);
                if (cell == null) continue;
                var items = cell.Items;
                for (int c = 0; c < cell.Count; c++)
                {
                    int j = items[c];
                    if (j == i) continue;
                    // A pair sharing several cells is taken in one: the cell of its overlap's lowest corner.
                    if (Math.Max(x0, nearby[j].X0) != x || Math.Max(z0, nearby[j].Z0) != z) continue;
                    Consider(i, j);
                }
            }
        for (int k = 0; k < oversizedCount; k++) Consider(i, oversized[k]);
    }

    void Consider(int i, int j)
    {
        ref var b = ref near[j];
        if ((b.Flags & Moved) != 0 && j < i) return; // both moving: both find the pair; the lower slot takes it
        ref var a = ref near[i];
        if (!a.Bounds.Overlaps(b.Bounds) || a.Obj == b.Obj) return;
        int flags = a.Flags | b.Flags;
        if ((flags & Ignored) != 0) return;
        PairKind kind;
        if ((flags & Trigger) != 0) kind = PairKind.Trigger;
        else if ((flags & Dynamic) != 0) kind = PairKind.Contact;
        else return;

        int at = FindPair(i, j);
        bool active = at >= 0 && pairs[at].Kind == kind;
        ref var sa = ref slots[i];
        ref var sb = ref slots[j];
        // An overlap in progress ends where the volumes are now; a new one may have happened on the way, unless one of
        // them has only just joined the world.
        bool touching = active || ((a.Flags | b.Flags) & Joined) != 0
            ? Geometry.Overlap(sa.Shape, sb.Shape)
            : Geometry.OverlapSwept(sa.Shape, sb.Shape, sa.Motion - sb.Motion);
        if (!touching) return;
        if (active) { pairs[at].Seen = step; return; }

        if (at >= 0) { pairs[at].Kind = kind; pairs[at].Seen = step; } // a trigger turned solid, or back: starts anew
        else NewPair(Math.Min(i, j), Math.Max(i, j), kind);
        Queue(kind == PairKind.Trigger ? EventKind.Entered : EventKind.Collided, i, j);
    }

    /// <summary>The pair of two volumes, found on the shorter of their lists, or −1.</summary>
    int FindPair(int i, int j)
    {
        int from = slots[i].PairCount <= slots[j].PairCount ? i : j, to = from == i ? j : i;
        for (int p = slots[from].FirstPair; p >= 0;)
        {
            ref var pair = ref pairs[p];
            if (pair.A == from) { if (pair.B == to) return p; p = pair.NextA; }
            else { if (pair.A == to) return p; p = pair.NextB; }
        }
        return -1;
    }

    void Queue(EventKind kind, int a, int b)
    {
        if (eventCount == events.Length) Array.Resize(ref events, eventCount * 2);
        events[eventCount++] = new Event { Kind = kind, A = a, GenA = slots[a].Gen, B = b, GenB = slots[b].Gen };
    }

    /// <summary>Ends the pairs of a moved volume that were not found overlapping this step.</summary>
    void EndPairs(int i)
    {
        for (int p = slots[i].FirstPair; p >= 0;)
        {
            ref var pair = ref pairs[p];
            int next = pair.A == i ? pair.NextA : pair.NextB;
            if (pair.Seen != step)
            {
                // A body that stopped detecting collisions drops its overlaps without a word.
                bool heard = pair.Kind == PairKind.Trigger && ((near[pair.A].Flags | near[pair.B].Flags) & Ignored) == 0;
                if (heard) Queue(EventKind.Left, pair.A, pair.B);
                FreePair(p);
            }
            p = next;
        }
    }

    void NewPair(int a, int b, PairKind kind)
    {
        int p;
        if (freePair >= 0) { p = freePair; freePair = pairs[p].NextA; }
        else
        {
            if (pairHigh == pairs.Length) Array.Resize(ref pairs, pairHigh * 2);
            p = pairHigh++;
        }
        ref var s1 = ref slots[a];
        ref var s2 = ref slots[b];
        pairs[p] = new Pair { A = a, B = b, Kind = kind, Seen = step, PrevA = -1, PrevB = -1, NextA = s1.FirstPair, NextB = s2.FirstPair };
        if (s1.FirstPair >= 0) SetPrev(s1.FirstPair, a, p);
        if (s2.FirstPair >= 0) SetPrev(s2.FirstPair, b, p);
        s1.FirstPair = p; s1.PairCount++;
        s2.FirstPair = p; s2.PairCount++;
        pairCount++;
    }

    void FreePair(int p)
    {
        ref var pair = ref pairs[p];
        Unlink(pair.A, pair.PrevA, pair.NextA);
        Unlink(pair.B, pair.PrevB, pair.NextB);
        pair.A = pair.B = -1;
        pair.NextA = freePair;
        freePair = p;
        pairCount--;
    }

    void Unlink(int slot, int prev, int next)
    {
        if (prev >= 0) SetNext(prev, slot, next); else slots[slot].FirstPair = next;
        if (next >= 0) SetPrev(next, slot, prev);
        slots[slot].PairCount--;
    }

    void SetNext(int p, int slot, int value) { if (pairs[p].A == slot) pairs[p].NextA = value; else pairs[p].NextB = value; }
    void SetPrev(int p, int slot, int value) { if (pairs[p].A == slot) pairs[p].PrevA = value; else pairs[p].PrevB = value; }

    bool Alive(int slot, int gen) => slots[slot].Gen == gen && slots[slot].Volume != null;

    void Dispatch()
    {
        // Hooks may remove, hide or create volumes: each report first checks that both ends are still there.
        for (int k = 0; k < eventCount; k++)
        {
            var e = events[k];
            if (!Alive(e.A, e.GenA) || !Alive(e.B, e.GenB)) continue;
            var va = slots[e.A].Volume!;
            var vb = slots[e.B].Volume!;
            switch (e.Kind)
            {
                case EventKind.Entered:
                    world.RaiseEntered(va, vb);
                    if (Alive(e.A, e.GenA) && Alive(e.B, e.GenB)) world.RaiseEntered(vb, va);
                    break;
                case EventKind.Left:
                    world.RaiseLeft(va, vb);
                    if (Alive(e.A, e.GenA) && Alive(e.B, e.GenB)) world.RaiseLeft(vb, va);
                    break;
                case EventKind.Collided:
                    world.RaiseCollided(va, MakeContact(e.A, e.B));
                    if (Alive(e.A, e.GenA) && Alive(e.B, e.GenB)) world.RaiseCollided(vb, MakeContact(e.B, e.A));
                    break;
            }
        }
        eventCount = 0;
    }

    /// <summary>The contact as <paramref name="self"/> sees it: the nearest point of the other, and the normal towards self.</summary>
    Contact MakeContact(int self, int other)
    {
        ref var s = ref slots[self];
        ref var o = ref slots[other];
        var point = o.Shape.ClosestPoint(s.Shape.C);
        var n = s.Shape.C - point;
        if (n.LengthSquared() < 1e-10f) n = s.Shape.C - o.Shape.C;
        n = n.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(n);
        return new Contact(s.Volume!, o.Volume!, point, n);
    }
}
