using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Obstacle, bandit and bullet content: dresses road piece templates and the run scene.</summary>
public static partial class HazardContent
{
    /// <summary>Called by the track's piece template builder: adds segment forms, arrows and the obstacle generator.</summary>
    public static void DressPieceTemplate(RoadPieceParts parts) { }

    /// <summary>Called once while building scene "m1" (death sound objects, the cowboy's bullet template...).</summary>
    public static void BuildRunScene(World w) { }
}
