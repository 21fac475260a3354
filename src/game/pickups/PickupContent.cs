using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Pickup content: dresses road piece templates and the run scene.</summary>
public static partial class PickupContent
{
    /// <summary>Called by the track's piece template builder: adds the pickup generator and the checkpoint.</summary>
    public static void DressPieceTemplate(RoadPieceParts parts) { }

    /// <summary>Called once while building scene "m1" (magnet objects on the cowboy, flight icons, counters...).</summary>
    public static void BuildRunScene(World w) { }
}
