using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The named parts of a road piece template, handed by the track's template builder to the hazard and pickup
/// content so each can dress the template with its generator. All objects are children of <see cref="Piece"/>
/// (the template root), built in the piece's own frame: forward +z, right +x, road from z = 0 to z = 40, junction
/// square from z = 40 to z = 50 (the dual piece: see the track content).
/// </summary>
public sealed class RoadPieceParts
{
    public required SceneObject Piece;
    /// <summary>A dual-road piece (its name contains "Dual").</summary>
    public bool Dual;
    public SceneObject? LeftFence, RightFence;
    public SceneObject? EmptyGroundBack, EmptyGroundLeft, EmptyGroundRight;
    /// <summary>The three road segments in their plain form (patch2, patch3, patch4), in order along the road.</summary>
    public SceneObject[] Segments = [];
    /// <summary>Obstacle and bandit placement points; indices 7 to 11 take only bandits on a dual road.</summary>
    public SceneObject[] ObstaclePoints = [];
    /// <summary>Pickup placement points.</summary>
    public SceneObject[] PickupPoints = [];
    /// <summary>Where the tutorial arrows sit (the hazard content makes the arrows).</summary>
    public SceneObject? ArrowAnchor;
}
