using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Desktop play in the run: keys and gamepad buttons call the same runner entry points as the swipes and the double
/// tap, by the player's bindings (<see cref="ControlBindings"/>, docs/controls.md). Steering is the host's: it turns
/// the steer keys and the left stick into the tilt reading.
/// </summary>
public sealed class CowboyControls : Behaviour
{
    /// <summary>The offer buttons this scene's keys press.</summary>
    public Button? HeadStartOffer, ShieldOffer;

    protected override void EveryFrame()
    {
        var input = Input;
        var runner = Find("Cowboy")?.GetComponent<PlayerMover2>();
        if (runner == null) return;
        var keys = GameSettings.Of(World).Bindings;
        if (keys.WentDown(input, GameAction.Jump)) runner.CowboyJumpByTouch();
        if (keys.WentDown(input, GameAction.Slide)) runner.CowboySlideByTouch();
        if (keys.WentDown(input, GameAction.TurnLeft)) runner.CowboySwipeLeftByTouch();
        if (keys.WentDown(input, GameAction.TurnRight)) runner.CowboySwipeRightByTouch();
        if (keys.WentDown(input, GameAction.Fire)) runner.CowboyDoubleTapByTouch();
        // The start-of-run offers, for players without a mouse (clicking the panels works too).
        if (keys.WentDown(input, GameAction.HeadStartOffer)) HeadStartOffer?.Click();
        if (keys.WentDown(input, GameAction.ShieldOffer)) ShieldOffer?.Click();
    }
}
