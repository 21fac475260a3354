using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A piece that removes itself, with everything on it, the run controller's lifetime after it was created.</summary>
public sealed class RoadCleanup : Behaviour
{
    protected override void Created() =>
        Remove(Object, Find("GameController")!.Require<GameControllerCowBoy>().roadCleanupTime);
}

/// <summary>
/// As <see cref="RoadCleanup"/>, but a piece whose name contains "Dual" takes the dual-road lifetime. The path pieces
/// of the run carry this one.
/// </summary>
public sealed class ObjectDestroyerScript : Behaviour
{
    protected override void Created()
    {
        var controller = Find("GameController")!.Require<GameControllerCowBoy>();
        Remove(Object, Object.Name.Contains("Dual", StringComparison.Ordinal)
            ? controller.roadCleanupTimeDualRoad
            : controller.roadCleanupTime);
    }
}
