using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The small pieces of the other two ways of laying road, for the prototype scenes: trigger-extended pieces (a
/// straight one and two corners, each adding the next when the runner enters it) with the starter that lays the
/// first, and the timed creator's pieces. Each piece stands on solid ground with lane borders inside its fences, for
/// the prototype levels' runners.
/// </summary>
public static class TrackPrototypeContent
{
    /// <summary>Length of a trigger-extended piece, metres; a corner turns in its last 10.</summary>
    public const float PieceLength = 30f;
    const float HalfWidth = RoadGeometry.HalfWidth, Corner = 10f;
    /// <summary>
    /// Degrees a corner's trigger object is turned past its true heading. The track reads that heading to the
    /// nearest class but refuse one reported a hair under 360; turned a little past, a heading never lands there,
    /// and the next piece takes the exact class anyway.
    /// </summary>
    public const float HeadingBias = 2f;

    static readonly Rgba Dirt = Rgba.Hex(0xB48A5C), Wood = Rgba.Hex(0x6B4A2B);
    /// <summary>The extension trigger, in the piece's frame: 8 m of the road's 10 (the fences stand in the rest), 0.5 to 6 m in.</summary>
    static readonly Vector3 TriggerCentre = new(0, 1.5f, 3.25f), TriggerSize = new(8, 3, 5.5f);

    public static readonly Template TriggerStraight = new("TriggerRoadStraight", root => BuildTrigger(root, 0));
    public static readonly Template TriggerLeft = new("TriggerRoadLeft", root => BuildTrigger(root, 270));
    public static readonly Template TriggerRight = new("TriggerRoadRight", root => BuildTrigger(root, 90));

    public static readonly Template TimedStraight = new("TimedRoadStraight", root => BuildTimed(root, 0));
    public static readonly Template TimedLeft = new("TimedRoadLeft", root => BuildTimed(root, 270));
    public static readonly Template TimedRight = new("TimedRoadRight", root => BuildTimed(root, 90));

    /// <summary>The starter of a trigger-extended road: it lays a straight piece where it stands before its first frame.</summary>
    public static SceneObject BuildTriggerRoadStart(World w, Vector3 at, float yaw = 0)
    {
        var o = w.CreateObject("StartingRoadGenerator").At(at).Turned(yaw);
        o.Add(new StartingRoadGenerator { StraightRoad = TriggerStraight });
        return o;
    }

    /// <summary>The timed creator: a random piece every 3 seconds at <paramref name="location"/>, the first one at once.</summary>
    public static RoadcreatorScript BuildTimedRoad(World w, SceneObject location) =>
        w.CreateObject("RoadcreatorScript").Add(new RoadcreatorScript
        {
            RoadGenerationLocation = location, StraightRoad = TimedStraight, RightRoad = TimedRight, LeftRoad = TimedLeft,
        });

    /// <summary>A trigger-extended piece turning by <paramref name="turn"/> (0, 90 right or 270 left).</summary>
    static void BuildTrigger(SceneObject root, float turn)
    {
        var w = root.World;
        Road(root, turn);
        root.AddComponent<RoadCleanup>();

        // The object that carries the track's extension faces the way the road leaves, so the next piece heads on.
        float outYaw = turn == 0 ? 0 : turn + HeadingBias;
        var extend = w.CreateObject("TriggerNewRoad", root.Placement).Turned(outYaw);
        // Its trigger: just inside the piece's start and clear of its fences and of the piece before, since any
        // volume that meets it, whatever it is, disarms extension for a second. Laid out in the piece's frame.
        bool across = turn != 0;
        extend.Add(new BoxVolume
        {
            IsTrigger = true,
            Center = Vector3.Transform(TriggerCentre, Quaternion.Inverse(Angles.Yaw(outYaw))),
            Size = across ? new Vector3(TriggerSize.Z, TriggerSize.Y, TriggerSize.X) : TriggerSize,
        });
        var exit = turn switch
        {
            0 => new Vector3(0, 0, PieceLength),
            90 => new Vector3(HalfWidth, 0, PieceLength - Corner / 2),
            _ => new Vector3(-HalfWidth, 0, PieceLength - Corner / 2),
        };
        var newRoad = w.CreateObject("NewRoad", extend.Placement);
        newRoad.Placement.Position = root.Placement.TransformPoint(exit);
        newRoad.Placement.Rotation = Angles.Yaw(turn);
        var marker = w.CreateObject("RoadRotation", extend.Placement);
        marker.Placement.LocalRotation = Angles.Yaw(turn);
        extend.Add(new TriggerNewRoad
        {
            StraightRoadContainer = TriggerStraight, LeftRoadContainer = TriggerLeft, RightRoadContainer = TriggerRight,
            NewRoad = newRoad, RoadRotation = marker,
        });
        if (turn == 0) return;

        // The corner: a turn is allowed over it (taken by itself during a head start), warned of before it, and the
        // way straight on drops away.
        // Each volume keeps clear of the fences and of the others: they would only report one another.
        var corner = w.CreateObject("TriggerTurn", root.Placement).At(new Vector3(0, 0, PieceLength - Corner / 2 - 1));
        corner.Add(new BoxVolume { IsTrigger = true, Center = new Vector3(0, 1.5f, 0), Size = new Vector3(8, 3, Corner + 1) });
        corner.Add(new TriggerTurnScript { RoadRotation = marker });
        var ahead = w.CreateObject("TurnAhead", root.Placement).At(new Vector3(0, 0, PieceLength - Corner - 5));
        ahead.Add(new BoxVolume { IsTrigger = true, Center = new Vector3(0, 1.5f, 0), Size = new Vector3(8, 3, 6) });
        ahead.AddComponent<TurnAheadScript>();
        var gap = w.CreateObject("EmptyGround", root.Placement).At(new Vector3(0, 0, PieceLength + 5));
        gap.Add(new BoxVolume { IsTrigger = true, Size = new Vector3(10, 6, 10) });
        gap.AddComponent<EmptyGround>();
    }

    static void BuildTimed(SceneObject root, float turn)
    {
        Road(root, turn);
        root.AddComponent<RoadCleanup>();
    }

    /// <summary>A straight piece that stays: where a prototype level's runner waits before the road is laid on.</summary>
    public static SceneObject BuildStartPiece(World w, Vector3 at)
    {
        var root = w.CreateObject("StartRoad").At(at);
        Road(root, 0);
        return root;
    }

    /// <summary>Metres of solid ground under a piece's road: a prototype runner walks on it and falls where it ends.</summary>
    public const float FloorDepth = 4f;
    /// <summary>
    /// The ground's top is this far under the road's surface, clear of every trigger on the pieces (they start at the
    /// surface): any volume that meets an extension trigger disarms extension, the ground too.
    /// </summary>
    public const float FloorBelow = 0.05f;
    /// <summary>The lane borders stand this far from the road's centre line, inside the fences.</summary>
    public const float BorderInside = 4.42f;

    /// <summary>The road and fences of a piece: straight through, or turning in its last 10 m.</summary>
    static void Road(SceneObject root, float turn)
    {
        var w = root.World;
        var road = w.CreateObject("Road", root.Placement);
        road.Add(new Shape(ShapeKind.Box, Dirt, new Vector3(2 * HalfWidth, 0.3f, PieceLength)) { Offset = new Vector3(0, -0.15f, PieceLength / 2), CastsShadow = false });
        road.Add(new BoxVolume { Center = new Vector3(0, -FloorBelow - FloorDepth / 2, PieceLength / 2), Size = new Vector3(2 * HalfWidth, FloorDepth, PieceLength) });
        float straight = turn == 0 ? PieceLength : PieceLength - Corner;
        Fence(root, "LeftFence", -1, 0, turn == 270 ? straight : PieceLength);
        Fence(root, "RightFence", 1, 0, turn == 90 ? straight : PieceLength);
        if (turn != 0)
        {
            // The corner's far side, and the first metres of the way it turns to.
            var far = w.CreateObject("CornerRoad", root.Placement);
            float side = turn == 90 ? 1 : -1;
            far.Add(new Shape(ShapeKind.Box, Dirt, new Vector3(Corner, 0.3f, Corner)) { Offset = new Vector3(side * Corner, -0.15f, PieceLength - Corner / 2), CastsShadow = false });
            far.Add(new BoxVolume { Center = new Vector3(side * Corner, -FloorBelow - FloorDepth / 2, PieceLength - Corner / 2), Size = new Vector3(Corner, FloorDepth, Corner) });
        }
    }

    static void Fence(SceneObject root, string name, float side, float z0, float z1)
    {
        var f = root.World.CreateObject(name, root.Placement).At(new Vector3(side * HalfWidth, 0, (z0 + z1) / 2))
            .Tagged(side < 0 ? "Fence_Left" : "Fence_Right");
        float length = z1 - z0;
        f.Add(new BoxVolume { IsTrigger = true, Center = new Vector3(side * 0.4f, 1.5f, 0), Size = new Vector3(1.6f, 3, length - 0.1f) });
        if (side < 0) f.AddComponent<LeftFenceCollider>(); else f.AddComponent<RightFenceCollider>();
        // The lane border: solid, inside the fence, where a runner in the outermost lane (4 m out) already touches it.
        var border = root.World.CreateObject("WidePathBorder", f.Placement).Tagged("WidePathBorder");
        border.Add(new BoxVolume { Center = new Vector3(-side * (HalfWidth - BorderInside) / 2, 1.5f, 0), Size = new Vector3(HalfWidth - BorderInside, 3, length - 0.1f) });
        f.Add(new Shape(ShapeKind.Box, Wood, new Vector3(0.1f, 0.14f, length)) { Offset = new Vector3(0, 0.55f, 0) });
        f.Add(new Shape(ShapeKind.Box, Wood, new Vector3(0.1f, 0.14f, length)) { Offset = new Vector3(0, 1.1f, 0) });
        for (float z = -length / 2; z <= length / 2 + 0.01f; z += 5)
            f.Add(new Shape(ShapeKind.Box, Wood, new Vector3(0.2f, 1.3f, 0.2f)) { Offset = new Vector3(0, 0.65f, z) });
    }
}
