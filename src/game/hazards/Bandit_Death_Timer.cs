using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Removes its object a fixed time after it was made (bandits that are never passed or shot).</summary>
public sealed class Bandit_Death_Timer : Behaviour
{
    /// <summary>Seconds of game time.</summary>
    public const float Lifetime = 20f;

    protected override void Created() => Remove(Object, Lifetime);
}
