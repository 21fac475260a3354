using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Removes its object, with everything on it, a fixed time after it was made.</summary>
public sealed class ObstaclePlayerDetectionScript : Behaviour
{
    /// <summary>Seconds of game time a placed obstacle stands.</summary>
    public const float Lifetime = 20f;

    /// <summary>Game time the obstacle was made (tools and the fairness soak read it).</summary>
    public float MadeAt { get; private set; }

    protected override void Created()
    {
        MadeAt = Time.Now;
        Remove(Object, Lifetime);
    }
}
