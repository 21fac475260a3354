using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Lays the first trigger-extended piece where it stands, before its first frame.</summary>
public sealed class StartingRoadGenerator : Behaviour
{
    public Template? StraightRoad;

    protected override void BeforeFirstFrame() => Create(StraightRoad!, Placement.Position, Placement.Rotation);
}
