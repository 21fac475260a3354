using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The measures of the run's road pieces, metres, in a piece's own frame (forward +z, right +x). The ordinary piece
/// is a 10 m wide road from z = 0 to 40 and a 10 × 10 junction to z = 50. The dual piece has the same road and
/// junction, with a fork at z = 10 to 20 where a second road, the main one, branches off to the right: a 20 m arm
/// and a junction of its own. docs/content.md tells why each measure is so.
/// </summary>
public static class RoadGeometry
{
    public const float HalfWidth = 5f;
    public const float Junction = 10f;

    // ---- the ordinary piece
    public const float StraightLength = 40f;
    public const float Length = StraightLength + Junction;
    /// <summary>
    /// The centre the cowboy must reach before the piece chooses its exit: its square begins 9 m in, so the next piece
    /// is made <see cref="AheadAtMaking"/> (41 m) ahead of him and most of what is dropped on it over the next 2.4 s
    /// still lies well ahead of a fast runner (the generator leaves out what would not). Not earlier: every metre
    /// earlier is a metre more that each piece must stand (<see cref="KeepDistance"/>), and the quickest way back
    /// over a piece, round a dual piece's arm, must still find it gone after a head start more than doubles the speed.
    /// </summary>
    public const float CentreZ = 14f;
    /// <summary>Metres from the cowboy, when a piece is made after an ordinary one, to where the new piece begins.</summary>
    public const float AheadAtMaking = Length - (CentreZ - RoadRegister.CentreReach);
    /// <summary>Turn zones open this far before their junction: time to react, but a turn's tween never outruns the runner.</summary>
    public const float TurnLead = 4f;
    /// <summary>Far behind the piece: an ordinary piece has no left road, so its left-road test must never pass.</summary>
    public const float NoLeftRoadZ = -5000f;

    // ---- the dual piece
    /// <summary>Length of the entry road before the fork.</summary>
    public const float StemLength = 10f;
    public const float ForkCentreZ = StemLength + Junction / 2;
    /// <summary>Length of the right arm's road between the fork and the arm's junction.</summary>
    public const float ArmLength = 20f;
    /// <summary>
    /// Metres into the right arm, and into the left road past the fork, of their centres (where the choice is made).
    /// The fork's zone stops a metre short of the road's edge and of the fork's end, so a runner leaves it 2.6 m
    /// before he reaches either centre's square: at least two physics steps even at a head start's speed, so the exit
    /// is seen before the choice hides the zone (a zone hidden around him reports no exit and leaves the turn flag set).
    /// </summary>
    public const float BranchCentre = 7f;
    public const float ForkZoneInset = 1f;

    // ---- falling zones of every piece, in its own frame: where the previous junction's untaken ways lead
    public static readonly Vector3 FallBack = new(0, 0, -15), FallLeft = new(-10, 0, -5), FallRight = new(10, 0, -5);
    public const float FallSize = 10f;

    // ---- heights
    /// <summary>Where the desert floor lies, far below the road on its mesa: a gap reads as a drop.</summary>
    public const float FloorHeight = -40f;

    // ---- lifetimes
    /// <summary>Metres from the making of a piece (the cowboy 5 m short of the previous centre) to the previous junction's centre.</summary>
    const float ToPreviousJunction = Length - Junction / 2 - (CentreZ - RoadRegister.CentreReach);
    /// <summary>
    /// Metres the cowboy covers from the moment a piece is made until he has left it: on to the previous junction's
    /// centre, then this piece from there to past its own junction. Both kinds of piece are laid out so that this
    /// comes to 91 m.
    /// </summary>
    public const float KeepDistance = ToPreviousJunction + Length + Junction / 2;
    /// <summary>
    /// Metres from a piece's making to the making of the first later piece that could land on it: four turns the same
    /// way close a square of ordinary pieces exactly (200 m). The ratio to <see cref="KeepDistance"/>, about 2.2,
    /// bounds how much the speed may rise during a piece's life before a piece is laid over it; the cowboy himself
    /// reaches that piece <see cref="AheadAtMaking"/> later still, 241 m on (2.65 times).
    /// </summary>
    public const float SquareDistance = ToPreviousJunction + 3 * Length + Junction / 2 + CentreZ - RoadRegister.CentreReach;

    /// <summary>A frame for laying out a part of a piece: where its origin is and which way its +z points.</summary>
    public readonly record struct Frame(Vector3 Origin, float Yaw)
    {
        public static readonly Frame Piece = new(Vector3.Zero, 0);
        /// <summary>The dual piece's right arm (the main road): it leaves the fork heading +x.</summary>
        public static readonly Frame ArmRight = new(new Vector3(HalfWidth, 0, ForkCentreZ), 90);
        /// <summary>The dual piece's left road: straight on from the end of the fork, as an ordinary piece's road goes.</summary>
        public static readonly Frame LeftRoad = new(new Vector3(0, 0, StemLength + Junction), 0);

        /// <summary>A point of this frame in the piece's frame.</summary>
        public Vector3 P(float x, float z) => P(new Vector3(x, 0, z));
        public Vector3 P(Vector3 local) => Origin + Vector3.Transform(local, Angles.Yaw(Yaw));
        /// <summary>A yaw of this frame in the piece's frame, 0 up to 360.</summary>
        public float Turn(float yaw) => (Yaw + yaw) % 360f;
    }

    /// <summary>An axis-aligned rectangle of the ground plane (x and z), in some frame.</summary>
    public readonly record struct Rect(float MinX, float MinZ, float MaxX, float MaxZ)
    {
        public static Rect Around(Vector3 centre, float sizeX, float sizeZ) =>
            new(centre.X - sizeX / 2, centre.Z - sizeZ / 2, centre.X + sizeX / 2, centre.Z + sizeZ / 2);

        public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

        /// <summary>The rectangles share more than <paramref name="by"/> metres of ground each way (touching edges do not count).</summary>
        public bool Overlaps(in Rect o, float by = 0.05f) =>
            MathF.Min(MaxX, o.MaxX) - MathF.Max(MinX, o.MinX) > by && MathF.Min(MaxZ, o.MaxZ) - MathF.Max(MinZ, o.MinZ) > by;

        /// <summary>This rectangle (in a piece's frame) in the world, for a piece placed at a yaw that is a multiple of 90.</summary>
        public Rect ToWorld(Vector3 origin, Quaternion rotation)
        {
            var a = origin + Vector3.Transform(new Vector3(MinX, 0, MinZ), rotation);
            var b = origin + Vector3.Transform(new Vector3(MaxX, 0, MaxZ), rotation);
            return new(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z));
        }
    }

    /// <summary>The ground an ordinary piece stands on: its road and junction.</summary>
    public static readonly Rect[] OrdinaryFootprint = [new(-HalfWidth, 0, HalfWidth, Length)];

    /// <summary>The ground a dual piece stands on: the road straight through, and the right arm off the fork.</summary>
    public static readonly Rect[] DualFootprint =
    [
        new(-HalfWidth, 0, HalfWidth, Length),
        new(HalfWidth, StemLength, HalfWidth + ArmLength + Junction, StemLength + Junction),
    ];
}
