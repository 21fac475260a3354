using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The space over a low obstacle: the cowboy entering it in the air and leaving it alive has jumped the obstacle,
/// which raises that obstacle's run event (a wagon or a water trough). Running beside it never enters it.
/// </summary>
public sealed class JumpOverScript : Behaviour
{
    /// <summary>The event a jump over this obstacle raises.</summary>
    public RunEvent Jumped = RunEvent.WagonJumped;

    bool enteredInAir;

    protected override void VolumeEntered(Volume other)
    {
        if (other.Tag != PickupTags.Player || other.Object.GetComponent<PlayerMover2>() is not { } runner) return;
        enteredInAir = (runner.jumpStartFlag || runner.jumpEndFlag) && !runner.playerDieFlag;
    }

    protected override void VolumeLeft(Volume other)
    {
        if (!enteredInAir || other.Tag != PickupTags.Player || other.Object.GetComponent<PlayerMover2>() is not { } runner) return;
        enteredInAir = false;
        if (!runner.playerDieFlag && !runner.dieByFallFlag) RunEvents.Raise(Jumped);
    }
}
