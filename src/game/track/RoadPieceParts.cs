using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The named parts of a road piece template, handed by the track's template builder to the hazard and pickup
/// content so each can dress the template with its generator. All objects are children of <see cref="Piece"/>
/// (the template root), built in the piece's own frame: forward +z, right +x, road from z = 0 to z = 40, junction
/// square from z = 40 to z = 50 (the dual piece: a 20 m entry road to a T-fork, see <see cref="RoadGeometry"/>).
/// </summary>
public sealed class RoadPieceParts
{
    public required SceneObject Piece;
    /// <summary>A dual-road piece (its name contains "Dual").</summary>
    public bool Dual;
    /// <summary>
    /// The barriers across the sides of the junction behind the piece (local z −10 to 0). Straight on they close that
    /// junction's sides; round a corner one lies across the way straight on and the other across the incoming road,
    /// which the side table opens. The piece's own road is fenced separately and always.
    /// </summary>
    public SceneObject? LeftFence, RightFence;
    public SceneObject? EmptyGroundBack, EmptyGroundLeft, EmptyGroundRight;
    /// <summary>The three road segments in their plain form (patch2, patch3, patch4), in order along the road.</summary>
    public SceneObject[] Segments = [];
    /// <summary>Length of one segment along the road, metres (each is the road's full 10 m width).</summary>
    public float SegmentLength = 10f;
    /// <summary>Obstacle and bandit placement points; indices 7 to 11 take only bandits on a dual road.</summary>
    public SceneObject[] ObstaclePoints = [];
    /// <summary>
    /// How far each obstacle point lies to the right of its road's centre line, metres (the same order; empty when
    /// the points are not laid out in lanes): a gate, which spans the road, goes to its point's row on that line.
    /// </summary>
    public float[] ObstacleLanes = [];
    /// <summary>Pickup placement points.</summary>
    public SceneObject[] PickupPoints = [];
    /// <summary>Where the tutorial arrows sit (the hazard content makes the arrows).</summary>
    public SceneObject? ArrowAnchor;
}
