using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The corner trigger of a trigger-extended turn piece. Without a mega head start it only allows a turn swipe while
/// the cowboy is inside; during one it asks the runner to take the corner by himself, at most once per 2 seconds.
/// </summary>
public sealed class TriggerTurnScript : Behaviour
{
    /// <summary>Seconds after an automatic turn request before this trigger makes another.</summary>
    public const float HeadStartTurnInterval = 2f;

    /// <summary>The piece's turn marker: local yaw about 270 for a left turn, about 90 for a right turn.</summary>
    public SceneObject? RoadRotation;
    /// <summary>Game time before which no automatic turn is requested.</summary>
    public float FireRate;

    protected override void Created() => FireRate = Time.Now;

    protected override void VolumeEntered(Volume other)
    {
        Log.Info("Trigger Turn : " + other.Tag);
        bool player = other.Tag == "Player";
        if (GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger)
        {
            if (!player || Time.Now <= FireRate) return;
            Log.Info("MegaHeadStartDuringGamePlayTrigger = true");
            float yaw = RoadRotation!.Placement.LocalEulerAngles.Y;
            if (yaw >= 260 && yaw <= 280)
            {
                Log.Info("Turn Left");
                PlayerMover2.HeadStartTurnLeftFlag = true;
                FireRate = Time.Now + HeadStartTurnInterval;
            }
            else if (yaw >= 80 && yaw <= 100)
            {
                Log.Info("Turn Right");
                PlayerMover2.HeadStartTurnRightFlag = true;
                FireRate = Time.Now + HeadStartTurnInterval;
            }
        }
        else if (player) PlayerMover2.TakeTurn = true;
    }

    protected override void VolumeLeft(Volume other)
    {
        if (other.Tag == "Player") PlayerMover2.TakeTurn = false;
    }
}
