using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A piece that removes itself, with everything on it, the run controller's lifetime after it was created. The
/// prototype levels have no run controller: there a piece lasts the run's starting lifetime.
/// </summary>
public sealed class RoadCleanup : Behaviour
{
    /// <summary>Game time at which the piece goes (for the road's log).</summary>
    public float RemovesAt { get; private set; }

    protected override void Created()
    {
        float life = Find("GameController")?.GetComponent<GameControllerCowBoy>()?.roadCleanupTime ?? RunTunables.roadCleanupTime;
        RemovesAt = Time.Now + life;
        Remove(Object, life);
    }
}

/// <summary>
/// As <see cref="RoadCleanup"/>, but a piece whose name contains "Dual" takes the dual-road lifetime. The path pieces
/// of the run carry this one.
/// </summary>
public sealed class ObjectDestroyerScript : Behaviour
{
    /// <summary>Game time at which the piece goes (for the road's log).</summary>
    public float RemovesAt { get; private set; }

    protected override void Created()
    {
        var controller = Find("GameController")!.Require<GameControllerCowBoy>();
        float life = Object.Name.Contains("Dual", StringComparison.Ordinal) ? controller.roadCleanupTimeDualRoad : controller.roadCleanupTime;
        RemovesAt = Time.Now + life;
        Remove(Object, life);
    }
}
