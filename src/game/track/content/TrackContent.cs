using System.Numerics;
using Tarnwick.Platform;
using static Tarnwick.Game.RoadGeometry;

namespace Tarnwick.Game;

/// <summary>
/// The road of scene "m1": the ordinary path piece and the dual-road piece, the desert floor that follows the cowboy,
/// and the small trigger-extended and timed pieces the prototype scenes use. docs/content.md explains the layout; the
/// measures are in <see cref="RoadGeometry"/>.
/// </summary>
/// <remarks>
/// Default states, chosen so that every exit leaves exactly the turn zones and barriers the road needs (each exit
/// changes only some of them):
/// <list type="bullet">
/// <item>Ordinary piece: its junction's turn zone hidden (shown by "Left"/"Right"), so a "DualRoad" choice, which
/// goes straight on, leaves none; the junction's side fences shown.</item>
/// <item>Dual piece: the fork's zone shown, both arms' zones hidden (shown by their "Left"/"Right"). A dual piece also
/// carries an entry zone over the junction it is attached to, both of whose markers face along its own entry road.
/// A following dual piece is attached straight on after the main arm or an ordinary piece, and to the LEFT exit of
/// the left arm; there the entry zone is the only zone, so a turn either way, a swipe or the head start's random
/// side, lands on the new piece. Straight on it is a turn that keeps the heading.</item>
/// <item>The barriers across the previous junction's sides belong to the next piece (the obstacle generator's
/// leftFence/rightFence, which its side table opens toward the incoming road); the dual piece's are hidden, so the
/// junction it hangs on keeps its own.</item>
/// </list>
/// </remarks>
public static class TrackContent
{
    public const string PathName = "Path", DualName = "PathDualRoad";

    /// <summary>Metres between fence posts: every shape is a component to make with each piece.</summary>
    const float PostSpacing = 10f;

    /// <summary>Speed at which the clearing volumes over the gaps spin, degrees per second.</summary>
    public const float ClearingSpin = 90f;

    // ---- colours
    static readonly Rgba Dirt = Rgba.Hex(0xB48A5C), JunctionDirt = Rgba.Hex(0xA98052), Cliff = Rgba.Hex(0xB9653A),
        CliffDark = Rgba.Hex(0x8E4A2C), Wood = Rgba.Hex(0x6B4A2B), SignBoard = Rgba.Hex(0xD8B36A), Floor = Rgba.Hex(0xD9B77E);

    public static readonly Template Path = new(PathName, BuildOrdinary) { Recycled = true };
    public static readonly Template PathDualRoad = new(DualName, BuildDual) { Recycled = true };

    /// <summary>
    /// Lays the road of scene "m1": hands the path templates to the run controller, makes the first piece under the
    /// cowboy's feet (its road goes straight on), the lifetime keeper, the desert floor and skyline, the trail recorder, the road laid afresh at a
    /// revival and, when asked, the autopilot. Call once the cowboy and the run controller exist.
    /// </summary>
    public static void Build(World w)
    {
        var cowboy = w.Find("Cowboy") ?? throw new InvalidOperationException("The road needs the \"Cowboy\" first.");
        var controller = w.Find("GameController")?.GetComponent<GameControllerCowBoy>()
            ?? throw new InvalidOperationException("The road needs the \"GameController\" first.");
        var runner = cowboy.Require<PlayerMover2>();
        controller.Path = Path;
        controller.PathDualRoad = PathDualRoad;

        // Before the first piece: it reads its lifetime from the controller as it is made.
        w.CreateObject("RoadLifetime").Add(new RoadLifetime { Runner = runner, Controller = controller });
        var p = cowboy.Placement;
        var start = p.Position - p.Forward * StartOnPiece;
        w.Create(Path, new Vector3(start.X, 0, start.Z), Angles.Yaw(p.Yaw)).Require<RoadRegister>().GoesStraightOn = true;

        var floor = w.CreateObject("DesertFloor").At(new Vector3(start.X, FloorHeight, start.Z));
        floor.Add(new Shape(ShapeKind.Plane, Floor, new Vector3(FloorSize, 1, FloorSize)) { CastsShadow = false });
        floor.Add(new WildWestTerrainMover { CurrentChracter = cowboy });
        SceneryContent.BuildSkyline(w, cowboy);
        SceneryContent.BuildCowboyShadow(w, runner);

        w.CreateObject("TrailRecorder").Add(new TrailRecorder { Cowboy = cowboy });
        w.CreateObject("RoadRevival").Add(new RoadRevival { Runner = runner, Controller = controller, FirstPiece = Path });
        if (GameSetup.Options(w).Bot) w.CreateObject("Autopilot").Add(new CowboyAutopilot());
        else if (Replay.Of(w).Playback?.File.Flags.HasFlag(ReplayFlags.Autopilot) == true) w.CreateObject("ReplayHand").Add(new ReplayHand());
    }

    /// <summary>Where the cowboy starts on the first piece, metres from its start: past the checkpoint, well short of the centre.</summary>
    public const float StartOnPiece = 4f;
    /// <summary>Side of the desert floor, metres: beyond the fog's end however far the cowboy is from its centre.</summary>
    public const float FloorSize = 1600f;

    // ================================================================ the ordinary piece

    static void BuildOrdinary(SceneObject piece)
    {
        var f = Frame.Piece;
        var road = Child(piece, "Road", Vector3.Zero);
        Slab(road, f, 0, 10, Dirt);                           // patch1
        Slab(road, f, StraightLength, Length, JunctionDirt);  // the junction
        CliffUnder(road, f, 0, Length);
        var segments = Segments(piece, f, 10, StraightLength);

        // The straight part is always fenced; the junction's sides open by the exit.
        SideFence(piece, "LeftRail", f, left: true, 0, StraightLength);
        SideFence(piece, "RightRail", f, left: false, 0, StraightLength);
        var lefttPathFence = SideFence(piece, "LefttPathFence", f, left: true, StraightLength, Length);
        var rightPathFence = SideFence(piece, "RightPathFence", f, left: false, StraightLength, Length);
        var (backLeft, backRight) = BackBarriers(piece, shown: true);

        var leftCircle = Child(piece, "LeftPathCircle", Vector3.Zero);
        Signpost(leftCircle, f, Length, left: true);
        leftCircle.SetActive(false);
        var rightCircle = Child(piece, "RightPathCircle", Vector3.Zero);
        Signpost(rightCircle, f, Length, left: false);
        rightCircle.SetActive(false);

        var zone = TurnZone(piece, "SwipeColliderObjectCenter", f, StraightLength - TurnLead, Length, StraightLength + Junction / 2, Road.Width);
        zone.SetActive(false);

        var (back, left, right) = FallingZones(piece);

        var exits = Exits(piece, f, Length, "");
        var register = piece.AddComponent<RoadRegister>();
        register.RoadCenter = Child(piece, "RoadCenter", new Vector3(0, 0, CentreZ));
        register.RoadCenterLeft = Child(piece, "RoadCenterLeft", new Vector3(0, 0, NoLeftRoadZ));
        register.PathSpawnPoints = exits;
        register.PathSpawnPointsRight = [exits[1]];
        register.PathSpawnPointsLeft = [exits[0], exits[1], exits[2]];
        register.SwipeColliderObjectCenter = zone;
        register.LeftPathCircle = leftCircle; register.RightPathCircle = rightCircle;
        register.LefttPathFence = lefttPathFence; register.RightPathFence = rightPathFence;
        piece.AddComponent<ObjectDestroyerScript>();
        piece.Add(new PieceRecord { Footprint = OrdinaryFootprint });

        var obstaclePoints = new SceneObject[12];
        var obstacleLanes = new float[12];
        for (int i = 0; i < 12; i++)
        {
            obstaclePoints[i] = Child(piece, "ObstaclePoint", f.P(ObstacleLanes[i % 3], ObstacleRows[i / 3]));
            obstacleLanes[i] = ObstacleLanes[i % 3];
        }
        var pickupPoints = new SceneObject[12];
        for (int i = 0; i < 12; i++)
            pickupPoints[i] = Child(piece, "PickupPoint", f.P(PickupLanes[i % 3], PickupRows[i / 3]));

        SceneryContent.DressPiece(piece, dual: false);
        Dress(new RoadPieceParts
        {
            Piece = piece, LeftFence = backLeft, RightFence = backRight,
            EmptyGroundBack = back, EmptyGroundLeft = left, EmptyGroundRight = right,
            Segments = segments, SegmentLength = (StraightLength - 10) / 3,
            ObstaclePoints = obstaclePoints, ObstacleLanes = obstacleLanes, PickupPoints = pickupPoints,
            ArrowAnchor = Child(piece, "ArrowAnchor", ArrowAt),
        });
    }

    /// <summary>
    /// Where the tutorial arrows hang: over the junction behind the piece. The generator shows them by the way the
    /// piece was reached, so they point the way at the corner where that way was taken.
    /// </summary>
    static readonly Vector3 ArrowAt = new(0, 0, -Junction / 2);

    // Placement points of the ordinary piece (a 3 × 4 grid each, the pickups' rows between the obstacles').
    static readonly float[] ObstacleLanes = [-3f, 0f, 3f], ObstacleRows = [10f, 18f, 26f, 34f];
    static readonly float[] PickupLanes = [-2.5f, 0f, 2.5f], PickupRows = [6f, 14f, 22f, 30f];

    // ================================================================ the dual piece

    static void BuildDual(SceneObject piece)
    {
        var f = Frame.Piece;
        var a = Frame.ArmRight;
        var l = Frame.LeftRoad;
        float forkEnd = StemLength + Junction;
        float armEnd = ArmLength + Junction;
        float leftRoadEnd = StraightLength - forkEnd;   // the left road's own length before its junction

        var road = Child(piece, "Road", Vector3.Zero);
        Slab(road, f, StemLength, forkEnd, JunctionDirt);                // the fork
        Slab(road, f, StraightLength, Length, JunctionDirt);             // the left road's junction
        Slab(road, a, 0, ArmLength, Dirt); Slab(road, a, ArmLength, armEnd, JunctionDirt);
        CliffUnder(road, f, 0, Length);
        CliffUnder(road, a, 0, armEnd);
        // The segments: the entry road and the left road's two stretches.
        var segments = new SceneObject[3];
        segments[0] = Segment(piece, "patch2", f, 0, StemLength);
        segments[1] = Segment(piece, "patch3", l, 0, leftRoadEnd / 2);
        segments[2] = Segment(piece, "patch4", l, leftRoadEnd / 2, leftRoadEnd);

        SideFence(piece, "LeftRail", f, left: true, 0, StraightLength);   // no way off to the left anywhere
        SideFence(piece, "RightRail", f, left: false, 0, StemLength);
        SideFence(piece, "LeftRoadRailRight", l, left: false, 0, leftRoadEnd);
        SideFence(piece, "ArmRailLeft", a, left: true, 0, ArmLength);
        SideFence(piece, "ArmRailRight", a, left: false, 0, ArmLength);
        // The choice is made on one road only, so one object serves both junctions. The left road's junction has no
        // left fence of its own: after a "DualRoad" choice there the road goes on to its left while the fences stay as
        // they are; the next piece's barrier closes that side when the road goes straight on, a gap when it turns right.
        var lefttPathFence = SideFence(piece, "LefttPathFence", a, left: true, ArmLength, armEnd);
        var rightPathFence = SideFence(piece, "RightPathFence", a, left: false, ArmLength, armEnd);
        SideFence(rightPathFence, "LeftRoad", l, left: false, leftRoadEnd, leftRoadEnd + Junction);
        var (backLeft, backRight) = BackBarriers(piece, shown: false);

        var leftCircle = Child(piece, "LeftPathCircle", Vector3.Zero);
        Signpost(leftCircle, a, armEnd, left: true); Signpost(leftCircle, f, Length, left: true);
        leftCircle.SetActive(false);
        var rightCircle = Child(piece, "RightPathCircle", Vector3.Zero);
        Signpost(rightCircle, a, armEnd, left: false); Signpost(rightCircle, f, Length, left: false);
        rightCircle.SetActive(false);

        // The fork: its left marker points straight on (there is no way left), so a turn either way, swiped or the
        // head start's random one, keeps the runner on a road.
        var forkZone = TurnZone(piece, "SwipeColliderObjectCenter", f, StemLength - TurnLead, forkEnd - ForkZoneInset,
            ForkCentreZ, 2 * (HalfWidth - ForkZoneInset), leftYaw: 0);
        var armZone = TurnZone(piece, "SwipeColliderRightObject", a, ArmLength - TurnLead, armEnd, ArmLength + Junction / 2, Road.Width);
        armZone.SetActive(false);
        var leftRoadZone = TurnZone(piece, "SwipeColliderLeftObject", f, StraightLength - TurnLead, Length, StraightLength + Junction / 2, Road.Width);
        leftRoadZone.SetActive(false);
        EntryZone(piece);

        var (back, left, right) = FallingZones(piece);
        // Beside the left road past the fork, where a runner who kept right at the fork without turning would go.
        FallingZone(piece, "ForkGap", new Vector3(HalfWidth + 0.5f + FallSize / 2, 0, forkEnd + FallSize / 2), FallSize, FallSize, farSide: Vector3.UnitZ);

        var exitsArm = Exits(piece, a, armEnd, "Arm");
        var exitsLeft = Exits(piece, f, Length, "");
        var register = piece.AddComponent<RoadRegister>();
        register.RoadCenter = Child(piece, "RoadCenter", a.P(0, BranchCentre));
        register.RoadCenterLeft = Child(piece, "RoadCenterLeft", l.P(0, BranchCentre));
        register.PathSpawnPoints = exitsArm;
        register.PathSpawnPointsRight = [exitsArm[1]];
        register.PathSpawnPointsLeft = exitsLeft;
        register.SwipeColliderObjectCenter = forkZone;
        register.SwipeColliderRightObject = armZone;
        register.SwipeColliderLeftObject = leftRoadZone;
        register.LeftPathCircle = leftCircle; register.RightPathCircle = rightCircle;
        register.LefttPathFence = lefttPathFence; register.RightPathFence = rightPathFence;
        piece.AddComponent<ObjectDestroyerScript>();
        piece.Add(new PieceRecord { Footprint = DualFootprint, Dual = true });

        // Points 7 to 11 take only bandits while the road is dual: they are on the left road, where the cowboy meets
        // them only if he chose it.
        var obstaclePoints = new SceneObject[12];
        obstaclePoints[0] = Child(piece, "ObstaclePoint", f.P(-3, StemLength / 2));
        obstaclePoints[1] = Child(piece, "ObstaclePoint", f.P(3, StemLength / 2));
        for (int i = 0; i < 5; i++) obstaclePoints[2 + i] = Child(piece, "ObstaclePoint", a.P(ArmPoints[i]), a.Yaw);
        for (int i = 0; i < 5; i++) obstaclePoints[7 + i] = Child(piece, "ObstaclePoint", l.P(LeftRoadPoints[i]));
        float[] obstacleLanes = [-3, 3, .. ArmPoints.Select(static p => p.X), .. LeftRoadPoints.Select(static p => p.X)];
        var pickupPoints = new SceneObject[12];
        pickupPoints[0] = Child(piece, "PickupPoint", f.P(0, 3));
        pickupPoints[1] = Child(piece, "PickupPoint", f.P(0, 7));
        for (int i = 0; i < 3; i++) pickupPoints[2 + i] = Child(piece, "PickupPoint", a.P(0, 4 + 6 * i), a.Yaw);
        for (int i = 0; i < 7; i++) pickupPoints[5 + i] = Child(piece, "PickupPoint", l.P(PickupLanes[i % 3], 3 + 2.5f * i));

        SceneryContent.DressPiece(piece, dual: true);
        Dress(new RoadPieceParts
        {
            Piece = piece, Dual = true, LeftFence = backLeft, RightFence = backRight,
            EmptyGroundBack = back, EmptyGroundLeft = left, EmptyGroundRight = right,
            Segments = segments, SegmentLength = StemLength,
            ObstaclePoints = obstaclePoints, ObstacleLanes = obstacleLanes, PickupPoints = pickupPoints,
            ArrowAnchor = Child(piece, "ArrowAnchor", ArrowAt),
        });
    }

    static readonly Vector3[] ArmPoints = [new(-2.5f, 0, 4), new(2.5f, 0, 4), new(0, 0, 9), new(-2.5f, 0, 14), new(2.5f, 0, 14)];
    static readonly Vector3[] LeftRoadPoints = [new(-3, 0, 4), new(3, 0, 4), new(0, 0, 10), new(-3, 0, 16), new(3, 0, 16)];

    /// <summary>
    /// The zone over the junction this dual piece hangs on: both markers at that junction's centre, facing along this
    /// piece's entry road, so whichever way the runner turns there he ends on it.
    /// </summary>
    static void EntryZone(SceneObject piece)
    {
        // It reaches back over the junction and its approach from behind (a piece straight on) and from the side (a
        // piece on the left exit, whose runner comes from this piece's −x).
        var zone = Child(piece, "SwipeColliderEntry", new Vector3(-TurnLead / 2, 0, -(Junction + TurnLead) / 2));
        zone.Add(new BoxVolume { IsTrigger = true, Center = new Vector3(0, 1.5f, 0), Size = new Vector3(Road.Width + TurnLead, 3, Junction + TurnLead) });
        var marker = new Vector3(0, 0, -Junction / 2);
        var leftMarker = Child(piece, "EntryLeftTurnMarker", marker);
        var rightMarker = Child(piece, "EntryRightTurnMarker", marker);
        zone.Add(new SwipeCollider { leftTurnPosition = leftMarker, rightTurnPosition = rightMarker });
    }

    // ================================================================ parts

    static class Road { public const float Width = 2 * HalfWidth; }

    static void Dress(RoadPieceParts parts)
    {
        var options = GameSetup.Options(parts.Piece.World);
        HazardContent.DressPieceTemplate(parts);
        // Geometry runs (the soak, the track's own tests) keep the generators' sides, segments and draws but place
        // nothing: the road and its gaps are as in play, with nothing on them.
        if (options.NoObstacles && parts.Piece.GetComponent<ObstaclesGeneratorScript>() is { } g) g.obstacles = [Nothing];
        PickupContent.DressPieceTemplate(parts);
        if (options.NoPickups && parts.Piece.GetComponent<PowerUpsGenerationScript>() is { } p) p.obstacles = [Nothing];
        parts.Piece.Placement.MakeRoomForChildren(2); // the generators' two holders go under the piece
    }

    /// <summary>An obstacle that is not there.</summary>
    static readonly Template Nothing = new("Nothing", static _ => { });

    static SceneObject Child(SceneObject parent, string name, Vector3 at, float yaw = 0)
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        o.Placement.LocalPosition = at;
        if (yaw != 0) o.Placement.LocalRotation = Angles.Yaw(yaw);
        return o;
    }

    /// <summary>A road slab from <paramref name="z0"/> to <paramref name="z1"/> along a frame's centre line, its top at height 0.</summary>
    static void Slab(SceneObject on, Frame f, float z0, float z1, Rgba colour, float width = 2 * HalfWidth)
    {
        const float thick = 0.3f;
        on.Add(new Shape(ShapeKind.Box, colour, new Vector3(width, thick, z1 - z0))
        {
            Offset = f.P(0, (z0 + z1) / 2) - new Vector3(0, thick / 2, 0),
            Rotation = Angles.Yaw(f.Yaw),
            CastsShadow = false,
        });
    }

    /// <summary>The mesa the road runs on: rock from just under the road down to the desert floor.</summary>
    static void CliffUnder(SceneObject on, Frame f, float z0, float z1)
    {
        float top = -0.3f, depth = -FloorHeight + top;
        on.Add(new Shape(ShapeKind.Box, Cliff, new Vector3(2 * HalfWidth + 1, 6, z1 - z0))
        {
            Offset = f.P(0, (z0 + z1) / 2) + new Vector3(0, top - 3, 0), Rotation = Angles.Yaw(f.Yaw),
        });
        on.Add(new Shape(ShapeKind.Box, CliffDark, new Vector3(2 * HalfWidth - 1, depth - 6, z1 - z0 - 2))
        {
            Offset = f.P(0, (z0 + z1) / 2) + new Vector3(0, top - 6 - (depth - 6) / 2, 0), Rotation = Angles.Yaw(f.Yaw),
        });
    }

    /// <summary>The three road segments (the obstacle generator's patch2, 3 and 4) in their plain form, evenly over [z0, z1].</summary>
    static SceneObject[] Segments(SceneObject piece, Frame f, float z0, float z1)
    {
        float len = (z1 - z0) / 3;
        return [Segment(piece, "patch2", f, z0, z0 + len), Segment(piece, "patch3", f, z0 + len, z0 + 2 * len), Segment(piece, "patch4", f, z0 + 2 * len, z1)];
    }

    /// <summary>One road segment in its plain form: a slab over [z0, z1] of a frame's road, its object at the middle.</summary>
    static SceneObject Segment(SceneObject piece, string name, Frame f, float z0, float z1)
    {
        var s = Child(piece, name, f.P(0, (z0 + z1) / 2), f.Yaw);
        Slab(s, Frame.Piece, -(z1 - z0) / 2, (z1 - z0) / 2, Dirt);
        return s;
    }

    /// <summary>
    /// A fence along one side of a frame's road, from z0 to z1: posts and two rails, and a trigger volume reaching
    /// from just inside the road's edge to well outside it, so the runner is held and anything placed across the
    /// line is swept away. Each volume stops just short of its ends: where two meet, the runner leaves the first
    /// before he enters the next, so the level flag ends set.
    /// </summary>
    static SceneObject SideFence(SceneObject parent, string name, Frame f, bool left, float z0, float z1)
    {
        float side = left ? -1 : 1;
        var (at, yaw) = Into(parent, f.P(side * HalfWidth, (z0 + z1) / 2), f.Yaw);
        var fence = Child(parent, name, at, yaw).Tagged(left ? "Fence_Left" : "Fence_Right");
        float length = z1 - z0;
        const float inside = 0.4f, outside = 1.2f;
        fence.Add(new BoxVolume
        {
            IsTrigger = true,
            Center = new Vector3(side * (outside - inside) / 2, 1.5f, 0),
            Size = new Vector3(inside + outside, 3, length - 0.1f),
        });
        if (left) fence.AddComponent<LeftFenceCollider>(); else fence.AddComponent<RightFenceCollider>();
        int posts = Math.Max(2, (int)MathF.Round(length / PostSpacing) + 1);
        for (int i = 0; i < posts; i++)
            fence.Add(new Shape(ShapeKind.Box, Wood, new Vector3(0.2f, 1.3f, 0.2f)) { Offset = new Vector3(0, 0.65f, -length / 2 + length * i / (posts - 1)) });
        fence.Add(new Shape(ShapeKind.Box, Wood, new Vector3(0.1f, 0.14f, length)) { Offset = new Vector3(0, 0.55f, 0) });
        fence.Add(new Shape(ShapeKind.Box, Wood, new Vector3(0.1f, 0.14f, length)) { Offset = new Vector3(0, 1.1f, 0) });
        return fence;
    }

    /// <summary>A placement in the piece's frame, in the frame of <paramref name="parent"/> (the piece or one of its children).</summary>
    static (Vector3 at, float yaw) Into(SceneObject parent, Vector3 at, float yaw)
    {
        if (parent.Parent == null) return (at, yaw);
        var p = parent.Placement;
        var local = Vector3.Transform(at - p.LocalPosition, Quaternion.Inverse(p.LocalRotation));
        return (local, (yaw - p.LocalEulerAngles.Y + 360) % 360);
    }

    /// <summary>
    /// The barriers across the previous junction's sides, behind this piece (the obstacle generator's leftFence and
    /// rightFence): with the piece straight on they close that junction's sides; with the piece round a corner one
    /// lies across the way straight on and the other across the incoming road, and the generator hides that one.
    /// </summary>
    static (SceneObject left, SceneObject right) BackBarriers(SceneObject piece, bool shown)
    {
        var left = SideFence(piece, "leftFence", Frame.Piece, left: true, -Junction, 0);
        var right = SideFence(piece, "rightFence", Frame.Piece, left: false, -Junction, 0);
        // Out of the way of the previous junction's own fences, which stand on the same line.
        left.Placement.LocalPosition += new Vector3(-0.15f, 0, 0);
        right.Placement.LocalPosition += new Vector3(0.15f, 0, 0);
        if (!shown) { left.SetActive(false); right.SetActive(false); }
        return (left, right);
    }

    /// <summary>
    /// A signpost on the far edge of a frame's junction, a little to one side, its arrow pointing that way: it stands
    /// where no way leads (a runner going straight on passes between the two).
    /// </summary>
    static void Signpost(SceneObject on, Frame f, float junctionEnd, bool left)
    {
        // Shapes on the exit-scenery object itself, placed in its (the piece's) frame: no object of their own.
        float side = left ? -1 : 1;
        var at = f.P(side * 3f, junctionEnd - 0.4f);
        var turn = Angles.Yaw(f.Yaw);
        var across = Vector3.Transform(new Vector3(side, 0, 0), turn);
        var back = Vector3.Transform(new Vector3(0, 0, -0.12f), turn);
        on.Add(new Shape(ShapeKind.Box, Wood, new Vector3(0.18f, 2.4f, 0.18f)) { Offset = at + new Vector3(0, 1.2f, 0), Rotation = turn });
        on.Add(new Shape(ShapeKind.Box, SignBoard, new Vector3(1.3f, 0.36f, 0.06f)) { Offset = at + across * 0.55f + back + new Vector3(0, 2.1f, 0), Rotation = turn });
        on.Add(new Shape(ShapeKind.Box, SignBoard, new Vector3(0.5f, 0.5f, 0.06f))
        {
            Offset = at + across * 1.2f + back + new Vector3(0, 2.1f, 0),
            Rotation = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4),
        });
    }

    /// <summary>
    /// A turn zone over [z0, z1] of a frame's road, with its markers at <paramref name="centre"/> on the frame's centre
    /// line: the left one facing <paramref name="leftYaw"/> (a left turn unless told otherwise), the right one a right turn.
    /// </summary>
    static SceneObject TurnZone(SceneObject piece, string name, Frame f, float z0, float z1, float centre, float width, float leftYaw = 270)
    {
        var zone = Child(piece, name, f.P(0, (z0 + z1) / 2), f.Yaw);
        zone.Add(new BoxVolume { IsTrigger = true, Center = new Vector3(0, 1.5f, 0), Size = new Vector3(width, 3, z1 - z0) });
        float at = centre - (z0 + z1) / 2;
        var leftMarker = Child(zone, "LeftTurnMarker", new Vector3(0, 0, at), leftYaw);
        var rightMarker = Child(zone, "RightTurnMarker", new Vector3(0, 0, at), 90);
        zone.Add(new SwipeCollider { leftTurnPosition = leftMarker, rightTurnPosition = rightMarker });
        return zone;
    }

    /// <summary>The exits of a frame's junction, in the register's order: left, straight on, right.</summary>
    static Placement[] Exits(SceneObject piece, Frame f, float junctionEnd, string prefix)
    {
        float centre = junctionEnd - Junction / 2;
        return
        [
            Child(piece, prefix + "ExitLeft", f.P(-HalfWidth, centre), f.Turn(270)).Placement,
            Child(piece, prefix + "ExitStraight", f.P(0, centre + Junction / 2), f.Turn(0)).Placement,
            Child(piece, prefix + "ExitRight", f.P(HalfWidth, centre), f.Turn(90)).Placement,
        ];
    }

    /// <summary>The generator's three falling zones, hidden until it dresses the piece.</summary>
    static (SceneObject back, SceneObject left, SceneObject right) FallingZones(SceneObject piece)
    {
        // They lie beyond the road, where nothing is placed (the fences sweep what spills over an edge): no clearing.
        var back = FallingZone(piece, "emptyGroundBack", FallBack, FallSize, FallSize, clearing: false, farSide: -Vector3.UnitZ);
        var left = FallingZone(piece, "emptyGroundLeft", FallLeft, FallSize, FallSize, clearing: false, farSide: -Vector3.UnitX);
        var right = FallingZone(piece, "emptyGroundRight", FallRight, FallSize, FallSize, clearing: false, farSide: Vector3.UnitX);
        back.SetActive(false); left.SetActive(false); right.SetActive(false);
        return (back, left, right);
    }

    /// <summary>
    /// A rock wall (tag "terrain") along the far side of a falling zone, inside it: where the way ahead of a turn drops
    /// away, a runner who goes over the drop unharmed (a mega head start) meets rock instead of running on into nothing.
    /// It stands on the zone's own ground, which no road shares, and shows and hides with it.
    /// </summary>
    static void RockWall(SceneObject zone, Vector3 away, float sizeX, float sizeZ)
    {
        const float thick = 1.5f, high = 5f;
        bool alongX = away.X == 0;
        var size = alongX ? new Vector3(sizeX, high, thick) : new Vector3(thick, high, sizeZ);
        var at = away * ((alongX ? sizeZ : sizeX) / 2 - thick / 2 - 0.25f);
        var wall = Child(zone, "RockWall", at).Tagged("terrain");
        wall.Add(new BoxVolume { Size = size, Center = new Vector3(0, high / 2 - 1, 0) });
        wall.Add(new Shape(ShapeKind.Box, CliffDark, size + new Vector3(0.2f, 0, 0.2f)) { Offset = new Vector3(0, high / 2 - 1, 0) });
        wall.Add(new Shape(ShapeKind.Box, Cliff, size * new Vector3(0.7f, 0.35f, 0.7f)) { Offset = new Vector3(0, high - 0.5f, 0) });
    }

    /// <summary>A falling zone, with a clearing volume that sweeps away anything left over the drop where things may land.</summary>
    static SceneObject FallingZone(SceneObject piece, string name, Vector3 at, float sizeX, float sizeZ, bool clearing = true, Vector3? farSide = null)
    {
        var zone = Child(piece, name, at);
        zone.Add(new BoxVolume { IsTrigger = true, Size = new Vector3(sizeX, 6, sizeZ) });
        zone.AddComponent<EmptyGround>();
        if (farSide is { } away) RockWall(zone, away, sizeX, sizeZ);
        if (!clearing) return zone;
        var remover = Child(zone, "EmptyGroundObjectsRemover", new Vector3(0, 0.5f, 0));
        remover.Add(new SphereVolume { IsTrigger = true, Radius = MathF.Min(sizeX, sizeZ) / 2 });
        remover.Add(new EmptyGroundObjectsRemover { rotator = ClearingSpin });
        return zone;
    }
}
