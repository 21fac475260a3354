using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The timed road: every 3 seconds of game time a random piece appears at one fixed point. The due time advances by
/// 3 per piece whatever the clock says, so a creator that starts far behind makes one piece a frame until it catches up.
/// </summary>
public sealed class RoadcreatorScript : Behaviour
{
    /// <summary>Seconds between two pieces.</summary>
    public const float Interval = 3f;

    /// <summary>Game time at which the next piece is due.</summary>
    public float FireRate;
    /// <summary>The game time sampled in the last frame.</summary>
    public float Fire;
    public SceneObject? RoadGenerationLocation;
    public Template? StraightRoad, RightRoad, LeftRoad;
    /// <summary>The last draw, 1 to 3.</summary>
    public int RandomRoad;

    protected override void EveryFrame()
    {
        Fire = Time.Now;
        if (Time.Now <= FireRate) return;
        RandomRoad = Random.Range(1, 4);
        var template = RandomRoad switch { 1 => StraightRoad, 2 => RightRoad, _ => LeftRoad };
        var at = RoadGenerationLocation!.Placement;
        Create(template!, at.Position, at.Rotation);
        FireRate += Interval;
    }
}
