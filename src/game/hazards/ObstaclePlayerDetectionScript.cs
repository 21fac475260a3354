using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Removes its object, with everything on it, a fixed time after it was made.</summary>
public sealed class ObstaclePlayerDetectionScript : Behaviour
{
    /// <summary>Seconds of game time a placed obstacle stands.</summary>
    public const float Lifetime = 20f;

    protected override void Created() => Remove(Object, Lifetime);
}
