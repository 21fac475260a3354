using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Lays the road afresh when the cowboy is revived. A revival puts him back at the last checkpoint, on a piece made
/// a whole crossing earlier and close to its end: pieces live only as long as a crossing takes (so that a square
/// of turns never comes back onto them), and that one, with whatever was laid beyond it, would go from under him.
/// So the old road goes and a new first piece is laid where he stands, facing his way, as at the start of a run.
/// </summary>
public sealed class RoadRevival : Behaviour
{
    public PlayerMover2? Runner;
    public GameControllerCowBoy? Controller;
    public Template? FirstPiece;

    bool wasProtected, layNext;

    protected override void EveryFrame()
    {
        if (Runner == null) return;
        if (layNext) { layNext = false; Lay(); }
        bool protectedNow = Runner.playerResurectFlag;
        // The revival's protection starts with it: the cowboy has just been put back at the checkpoint.
        if (protectedNow && !wasProtected)
        {
            TrackLog.Of(World).ClearRoad(World);
            layNext = true; // once the old road is gone (at the end of this frame), so nothing is laid over it
        }
        wasProtected = protectedNow;
    }

    void Lay()
    {
        var p = Runner!.Placement;
        float yaw = MathF.Round(p.Yaw / 90f) * 90f % 360f;
        var rotation = Angles.Yaw(yaw);
        var start = p.Position - Vector3.Transform(Vector3.UnitZ, rotation) * TrackContent.StartOnPiece;
        // A fresh road starts straight on, as a run does.
        if (Controller != null) Controller.updatedRoadPath = RoadRegister.Center;
        Create(FirstPiece!, new Vector3(start.X, 0, start.Z), rotation);
    }
}
