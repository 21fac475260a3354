using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A turn zone: a trigger volume of a road piece where a corner may be taken. Its two markers say where the runner
/// stands and which way he faces after turning left or right here; the zone copies them onto the scene's
/// "LeftTurnPosition" and "RightTurnPosition", which the turn operations read.
/// </summary>
public sealed class SwipeCollider : Behaviour
{
    public SceneObject? leftTurnPosition, rightTurnPosition;

    protected override void Created()
    {
        CopyMarker(leftTurnPosition, "LeftTurnPosition");
        CopyMarker(rightTurnPosition, "RightTurnPosition");
    }

    protected override void VolumeEntered(Volume other)
    {
        if (other.Tag != "Player") return;
        PlayerMover2.TakeTurn = true;
        var road = Find("GameController")!.Require<GameControllerCowBoy>().updatedRoadPath;
        switch (road)
        {
            case "Left": CopyMarker(leftTurnPosition, "LeftTurnPosition"); break;
            case "Right": CopyMarker(rightTurnPosition, "RightTurnPosition"); break;
            case "DualRoad":
                CopyMarker(leftTurnPosition, "LeftTurnPosition");
                CopyMarker(rightTurnPosition, "RightTurnPosition");
                break;
        }
        if (!GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger) return;
        switch (road)
        {
            case "Left": PlayerMover2.HeadStartTurnLeftFlag = true; break;
            case "Right": PlayerMover2.HeadStartTurnRightFlag = true; break;
            case "DualRoad":
                if (Random.Range(0, 2) == 0) PlayerMover2.HeadStartTurnLeftFlag = true;
                else PlayerMover2.HeadStartTurnRightFlag = true;
                break;
        }
    }

    protected override void VolumeLeft(Volume other)
    {
        if (other.Tag == "Player") PlayerMover2.TakeTurn = false;
    }

    void CopyMarker(SceneObject? marker, string sceneMarker)
    {
        if (marker == null) return;
        var target = Find(sceneMarker)!.Placement;
        target.SetPositionAndRotation(marker.Placement.Position, marker.Placement.Rotation);
    }
}
