using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The turn-ahead marker: a level flag on the runner while the cowboy is inside.</summary>
public sealed class TurnAheadScript : Behaviour
{
    protected override void VolumeEntered(Volume other)
    {
        if (other.Tag != "Player") return;
        PlayerMover2.TriggerAhead = true;
        Log.Info("Trigger Ahead Enter");
    }

    protected override void VolumeLeft(Volume other)
    {
        if (other.Tag != "Player") return;
        PlayerMover2.TriggerAhead = false;
        Log.Info("Trigger Ahead Exit");
    }
}
