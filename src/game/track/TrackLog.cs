using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The road as it was assembled in one world: every piece with where it stood, when it came and went, what it chose,
/// and what of it was shown when it went; and the cowboy's trail. The top-down map draws it, the autopilot steers by
/// it and the soak checks the geometry with it. Nothing in the run reads it.
/// </summary>
public sealed class TrackLog
{
    /// <summary>Seconds of game time between two points of the cowboy's trail.</summary>
    public const float TrailInterval = 0.1f;

    /// <summary>
    /// Whether every piece laid and the cowboy's trail are kept (the top-down map and the soaks read them). A player's
    /// endless run keeps only what stands: the history would grow by a few kilobytes a piece for as long as he runs.
    /// </summary>
    public bool KeepHistory;
    /// <summary>Pieces laid so far.</summary>
    public int Laid { get; private set; }
    /// <summary>Every piece laid, in order, when <see cref="KeepHistory"/> is on.</summary>
    public readonly List<PieceEntry> Pieces = new();
    /// <summary>The cowboy's trail, when <see cref="KeepHistory"/> is on.</summary>
    public readonly List<Vector2> Trail = new();
    /// <summary>Pieces made while another piece still stood on their ground (the soak wants none).</summary>
    public readonly List<(PieceEntry made, PieceEntry standing)> Overlaps = new();
    /// <summary>Pieces removed while the cowboy ran on them (the soak wants none).</summary>
    public readonly List<(PieceEntry piece, Vector3 cowboy)> RemovedUnderCowboy = new();
    /// <summary>Pieces standing now, oldest first.</summary>
    public readonly List<PieceEntry> Standing = new();

    public static TrackLog Of(World w) => w.Statics<TrackLog>();

    internal void Add(PieceEntry e, float now)
    {
        e.Index = Laid++;
        // A piece whose time is up goes at the end of this very frame, before anything moves again: not in the way.
        for (int i = 0; i < Standing.Count; i++)
            if (Standing[i].RemovesAt > now && Standing[i].Overlaps(e)) Overlaps.Add((e, Standing[i]));
        if (KeepHistory) Pieces.Add(e);
        Standing.Add(e);
    }

    internal void Gone(PieceEntry e, Vector3? cowboy)
    {
        Standing.Remove(e);
        if (!e.Cleared && cowboy is { } c && e.Covers(c.X, c.Z)) RemovedUnderCowboy.Add((e, c));
        // An entry nothing keeps is handed to a later piece, with its arrays: an endless run lays a piece every few
        // seconds, and each would otherwise bring a new entry, ground and part list.
        if (!KeepHistory && !Held(e) && spare.Count < MaxSpares) spare.Add(e);
    }

    /// <summary>
    /// Takes the whole standing road away on purpose, at the end of this frame (a revival lays it afresh where the
    /// cowboy stands): a piece that goes so is not one lost under him.
    /// </summary>
    public void ClearRoad(World w)
    {
        for (int i = 0; i < Standing.Count; i++)
        {
            Standing[i].Cleared = true;
            w.Remove(Standing[i].Piece);
        }
    }

    /// <summary>Spare entries kept at most: more than pieces ever stand at once, and a reload's pieces add no more.</summary>
    public const int MaxSpares = 16;
    readonly List<PieceEntry> spare = new(MaxSpares);
    internal IReadOnlyList<PieceEntry> Spares => spare;

    /// <summary>
    /// Makes a spare entry now for a piece like <paramref name="piece"/> (<paramref name="grounds"/> ground
    /// rectangles, <paramref name="parts"/> parts): a piece copy kept ready asks at load, so the first pieces of a
    /// run, which stand before any has gone, find entries made.
    /// </summary>
    internal void KeepSpare(SceneObject piece, int grounds, int parts)
    {
        if (KeepHistory || spare.Count >= MaxSpares) return;
        var e = new PieceEntry { Piece = piece, Ground = new RoadGeometry.Rect[grounds], ShownAtEnd = new bool[parts] };
        e.Parts.Capacity = parts;
        spare.Add(e);
    }

    /// <summary>
    /// An entry for a new piece with <paramref name="grounds"/> ground rectangles and <paramref name="parts"/> parts:
    /// a spare one whose arrays fit (an ordinary and a dual piece differ), emptied, or a new one. So there are never
    /// more entries of a kind than pieces of that kind standing at once, and spares kept.
    /// </summary>
    internal PieceEntry Entry(SceneObject piece, int grounds, int parts)
    {
        for (int i = spare.Count - 1; i >= 0; i--)
        {
            var e = spare[i];
            if (e.Ground.Length != grounds || e.Parts.Capacity < parts) continue;
            spare.RemoveAt(i);
            e.Reset(piece);
            return e;
        }
        return new PieceEntry { Piece = piece };
    }

    bool Held(PieceEntry e)
    {
        foreach (var (made, standing) in Overlaps) if (made == e || standing == e) return true;
        foreach (var (piece, _) in RemovedUnderCowboy) if (piece == e) return true;
        return false;
    }

    /// <summary>
    /// The centre line of the road under (or just ahead of) a runner at <paramref name="pos"/> heading
    /// <paramref name="fwd"/> (flat, unit): of the standing pieces' roads that run within 10 degrees of his heading
    /// and reach along it to where he is, the nearest. False when no road runs his way there.
    /// </summary>
    public bool FindLine(Vector3 pos, Vector3 fwd, out Vector3 linePoint, out Vector3 lineDir)
    {
        Vector3 point = default, dir = default;
        float best = float.MaxValue;
        for (int i = 0; i < Standing.Count; i++)
        {
            var e = Standing[i];
            Consider(e, RoadGeometry.Frame.Piece, RoadGeometry.Length);
            if (e.Dual) Consider(e, RoadGeometry.Frame.ArmRight, RoadGeometry.ArmLength + RoadGeometry.Junction);
        }
        linePoint = point; lineDir = dir;
        return best < float.MaxValue;

        void Consider(PieceEntry e, RoadGeometry.Frame f, float length)
        {
            var o = e.Position + Vector3.Transform(f.Origin, e.Rotation);
            var d = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Angles.Yaw(f.Yaw)), e.Rotation);
            d.Y = 0;
            if (Vector3.Dot(d, fwd) < 0.985f) return;
            // From the junction behind it (where he turns onto it) to its own end.
            float along = Vector3.Dot(pos - o, d);
            if (along < -RoadGeometry.Junction || along > length) return;
            var right = new Vector3(d.Z, 0, -d.X);
            float off = MathF.Abs(Vector3.Dot(pos - o, right));
            if (off > RoadGeometry.HalfWidth + 1 || off >= best) return;
            best = off; point = new Vector3(o.X, 0, o.Z); dir = d;
        }
    }

    /// <summary>The standing piece whose ground holds the point, newest first (a junction is shared with no one).</summary>
    public PieceEntry? PieceAt(Vector3 p)
    {
        for (int i = Standing.Count - 1; i >= 0; i--)
            if (Standing[i].Covers(p.X, p.Z)) return Standing[i];
        return null;
    }
}

/// <summary>One piece of the assembled road.</summary>
public sealed class PieceEntry
{
    public int Index;
    /// <summary>The piece and its register while it stands; pieces are recycled, so after it went they may be another's.</summary>
    public required SceneObject Piece;
    public RoadRegister? Register;
    public bool Dual;
    public Vector3 Position;
    public Quaternion Rotation;
    public float CreatedAt, RemovedAt = -1;
    /// <summary>Taken away with the whole road (<see cref="TrackLog.ClearRoad"/>).</summary>
    public bool Cleared;
    /// <summary>When its removal is due (infinity if it has none).</summary>
    public float RemovesAt = float.PositiveInfinity;
    /// <summary>The ground the piece stands on, in the world.</summary>
    public RoadGeometry.Rect[] Ground = [];
    /// <summary>Parts the map draws (fences, falling zones, turn zones), each with its world rectangle.</summary>
    public readonly List<(SceneObject part, MapPart kind, RoadGeometry.Rect at)> Parts = new();
    /// <summary>Which of <see cref="Parts"/> were shown when the piece went (filled at its removal, or by <see cref="Snapshot"/>).</summary>
    public bool[] ShownAtEnd = [];

    public bool Standing => RemovedAt < 0;
    /// <summary>The exit it took ("Left", "Right", "Center", "DualRoad"), or null while undecided.</summary>
    public string? Exit => Standing ? Register?.ChosenExit : exitAtEnd;
    /// <summary>A dual piece whose choice was made on its left road.</summary>
    public bool ChoseOnLeftRoad => Standing ? Register?.ChoseOnLeftRoad ?? false : leftRoadAtEnd;
    string? exitAtEnd;
    bool leftRoadAtEnd;

    /// <summary>Empties a spare entry for <paramref name="piece"/>, keeping its arrays for their sizes.</summary>
    internal void Reset(SceneObject piece)
    {
        Index = 0; Piece = piece; Register = null; Dual = false; Position = default; Rotation = default;
        CreatedAt = 0; RemovedAt = -1; RemovesAt = float.PositiveInfinity; Cleared = false;
        Parts.Clear(); exitAtEnd = null; leftRoadAtEnd = false;
    }

    /// <summary>Keeps what it chose: its register lives on in a recycled piece.</summary>
    internal void End(float now)
    {
        exitAtEnd = Register?.ChosenExit;
        leftRoadAtEnd = Register?.ChoseOnLeftRoad ?? false;
        RemovedAt = now;
        Snapshot();
    }

    public bool Covers(float x, float z)
    {
        foreach (var r in Ground) if (r.Contains(x, z)) return true;
        return false;
    }

    public bool Overlaps(PieceEntry o)
    {
        foreach (var a in Ground)
            foreach (var b in o.Ground)
                if (a.Overlaps(b)) return true;
        return false;
    }

    /// <summary>Records which parts are shown now (a part counts as shown when it and every parent up to the piece are).</summary>
    public void Snapshot()
    {
        if (ShownAtEnd.Length != Parts.Count) ShownAtEnd = new bool[Parts.Count];
        for (int i = 0; i < Parts.Count; i++)
        {
            bool shown = true;
            for (var o = Parts[i].part; o != null; o = o.Parent) if (!o.ActiveSelf) { shown = false; break; }
            ShownAtEnd[i] = shown;
        }
    }
}

public enum MapPart : byte { Fence, Gap, TurnZone }

/// <summary>
/// On the root of every road piece of the run: enters the piece in the <see cref="TrackLog"/> when it is made (and
/// asks the desert floor to follow the cowboy, as trigger-extended road does), and records how it looked when it goes.
/// </summary>
public sealed class PieceRecord : Behaviour
{
    /// <summary>The piece's ground in its own frame (shared, read-only).</summary>
    public RoadGeometry.Rect[] Footprint = [];
    public bool Dual;

    PieceEntry? entry;
    public PieceEntry? Entry => entry;

    protected override void Created()
    {
        WildWestTerrainMover.TerrainMoverFlag = true;
        var p = Placement;
        // Sized once (a piece has a few dozen parts), and a spare entry keeps its list: it would otherwise grow through four arrays a piece.
        int parts = CountParts(Object);
        var e = TrackLog.Of(World).Entry(Object, Footprint.Length, parts);
        e.Register = Object.GetComponent<RoadRegister>(); e.Dual = Dual;
        e.Position = p.Position; e.Rotation = p.Rotation; e.CreatedAt = Time.Now;
        if (e.Ground.Length != Footprint.Length) e.Ground = new RoadGeometry.Rect[Footprint.Length];
        for (int i = 0; i < Footprint.Length; i++) e.Ground[i] = Footprint[i].ToWorld(e.Position, e.Rotation);
        if (e.Parts.Capacity < parts) e.Parts.Capacity = parts;
        CollectParts(Object, e);
        // The removal behaviours run first (they come before this one on the piece) and know when it goes.
        if (Object.GetComponent<ObjectDestroyerScript>() is { } d) e.RemovesAt = d.RemovesAt;
        else if (Object.GetComponent<RoadCleanup>() is { } c) e.RemovesAt = c.RemovesAt;
        entry = e;
        TrackLog.Of(World).Add(e, Time.Now);
    }

    protected override void KeepRoom() => TrackLog.Of(World).KeepSpare(Object, Footprint.Length, CountParts(Object));

    protected override void Removed()
    {
        if (entry == null) return;
        entry.End(Time.Now);
        // Only a cowboy still running can lose the road under him; a dying one is already off it.
        var cowboy = World.Find("Cowboy");
        var runner = cowboy?.GetComponent<PlayerMover2>();
        bool running = runner != null && !runner.playerDieFlag && !runner.dieByFallFlag;
        TrackLog.Of(World).Gone(entry, running ? cowboy!.Placement.Position : null);
    }

    static int CountParts(SceneObject o)
    {
        int n = 0;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LeftFenceCollider or RightFenceCollider or EmptyGround or SwipeCollider) { n = 1; break; }
        var ch = o.Placement.Children;
        for (int i = 0; i < ch.Count; i++) n += CountParts(ch[i].Object);
        return n;
    }

    static void CollectParts(SceneObject o, PieceEntry e)
    {
        MapPart? kind = null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is LeftFenceCollider or RightFenceCollider) kind = MapPart.Fence;
            else if (c is EmptyGround) kind = MapPart.Gap;
            else if (c is SwipeCollider) kind = MapPart.TurnZone;
        }
        if (kind is { } k && o.GetComponent<BoxVolume>() is { } box) e.Parts.Add((o, k, WorldRect(box)));
        var ch = o.Placement.Children;
        for (int i = 0; i < ch.Count; i++) CollectParts(ch[i].Object, e);
    }

    /// <summary>The ground a box volume covers, for boxes turned by multiples of 90 degrees.</summary>
    static RoadGeometry.Rect WorldRect(BoxVolume b)
    {
        var p = b.Placement;
        var a = p.TransformPoint(b.Center - b.Size / 2);
        var c = p.TransformPoint(b.Center + b.Size / 2);
        return new(MathF.Min(a.X, c.X), MathF.Min(a.Z, c.Z), MathF.Max(a.X, c.X), MathF.Max(a.Z, c.Z));
    }
}

/// <summary>Samples the cowboy's trail for the top-down map, a few times a second (the list grows; nothing else allocates).</summary>
public sealed class TrailRecorder : Behaviour
{
    public SceneObject? Cowboy;
    float next;

    protected override void EveryFrame()
    {
        if (Time.Now < next || Cowboy == null) return;
        next = Time.Now + TrackLog.TrailInterval;
        var log = TrackLog.Of(World);
        if (!log.KeepHistory) return;
        var p = Cowboy.Placement.Position;
        log.Trail.Add(new Vector2(p.X, p.Z));
    }
}
