using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Pickup content: dresses road piece templates and the run scene.</summary>
public static partial class PickupContent
{
    /// <summary>The checkpoint across the start of every piece: where a revived cowboy reappears, facing on.</summary>
    public static readonly Vector3 CheckpointAt = new(0, 1.5f, 1.5f);
    public static readonly Vector3 CheckpointSize = new(10f, 3f, 1f);

    /// <summary>Called by the track's piece template builder: adds the pickup generator and the checkpoint.</summary>
    public static void DressPieceTemplate(RoadPieceParts parts)
    {
        var piece = parts.Piece;
        piece.Add(new PowerUpsGenerationScript
        {
            obstacles = PickupTemplates.RoadTable,
            obstaclePoints = parts.PickupPoints,
            roadGarbageCollector = PickupTemplates.Holder,
        });

        var checkpoint = piece.World.CreateObject("ResurrectionCheckpoint", piece.Placement).At(CheckpointAt);
        checkpoint.Add(new BoxVolume { Size = CheckpointSize, IsTrigger = true });
        checkpoint.Add(new ResurrectionObjectScript());
    }

    /// <summary>Called once while building scene "m1" (magnet objects on the cowboy, flight icons, counters...).</summary>
    public static void BuildRunScene(World w)
    {
        PickupRunParts.Build(w);
        MissionItemParts.Build(w);
    }
}
