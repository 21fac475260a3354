using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The lifetime of a piece's obstacle holder: it goes when its piece does, so that when the road later comes back
/// over that ground (four turns the same way close a square) none of the old piece's obstacles are left standing
/// on the new road. The piece's lifetime is the one the run controller holds for pieces made now (the track sets it
/// from the speed every frame); the longer of the ordinary and dual ones is taken, the holder not knowing its piece.
/// </summary>
public sealed class HazardHolderLifetime : Behaviour
{
    protected override void Created()
    {
        var controller = Find("GameController")?.GetComponent<GameControllerCowBoy>();
        float seconds = controller != null
            ? MathF.Max(controller.roadCleanupTime, controller.roadCleanupTimeDualRoad)
            : ObstaclePlayerDetectionScript.Lifetime;
        Remove(Object, seconds);
    }
}
