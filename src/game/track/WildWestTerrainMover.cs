using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The desert floor that follows the cowboy: when asked (once per request, at most once a frame) it moves under him,
/// keeping its own height.
/// </summary>
public sealed class WildWestTerrainMover : Behaviour
{
    sealed class Shared { public bool TerrainMoverFlag; }

    /// <summary>Request to move the ground once (raised by trigger extension and by the path pieces of the run).</summary>
    public static bool TerrainMoverFlag
    {
        get => World.Current.Statics<Shared>().TerrainMoverFlag;
        set => World.Current.Statics<Shared>().TerrainMoverFlag = value;
    }

    /// <summary>The object the ground follows (the cowboy).</summary>
    public SceneObject? CurrentChracter;

    protected override void BeforeFirstFrame() => TerrainMoverFlag = false;

    protected override void EveryFrame()
    {
        if (!TerrainMoverFlag) return;
        var to = CurrentChracter!.Placement.Position;
        Placement.Position = new Vector3(to.X, Placement.Position.Y, to.Z);
        TerrainMoverFlag = false;
    }
}
