using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Desktop play in the run: keys and gamepad buttons call the same runner entry points as the swipes and the double
/// tap (docs/controls.md). Steering is the host's: it turns A / D and the left stick into the tilt reading.
/// </summary>
public sealed class CowboyControls : Behaviour
{
    static readonly Key[] JumpKeys = [Key.W, Key.Up, Key.PadA];
    static readonly Key[] SlideKeys = [Key.S, Key.Down, Key.PadB];
    static readonly Key[] LeftKeys = [Key.Left, Key.Q, Key.PadLeftBumper, Key.PadLeft];
    static readonly Key[] RightKeys = [Key.Right, Key.E, Key.PadRightBumper, Key.PadRight];
    static readonly Key[] FireKeys = [Key.Space, Key.F, Key.PadX, Key.PadRightTrigger];
    /// <summary>The start-of-run offers, for players without a mouse (clicking the panels works too).</summary>
    static readonly Key[] HeadStartOfferKeys = [Key.Digit1, Key.PadY];
    static readonly Key[] ShieldOfferKeys = [Key.Digit2, Key.PadLeftTrigger];

    /// <summary>The offer buttons this scene's keys press.</summary>
    public Button? HeadStartOffer, ShieldOffer;

    protected override void EveryFrame()
    {
        var input = Input;
        if (!RunInput.GameplayAllowed(World)) return;
        var runner = Find("Cowboy")?.GetComponent<PlayerMover2>();
        if (runner == null) return;
        if (Any(input, JumpKeys)) runner.CowboyJumpByTouch();
        if (Any(input, SlideKeys)) runner.CowboySlideByTouch();
        if (Any(input, LeftKeys)) runner.CowboySwipeLeftByTouch();
        if (Any(input, RightKeys)) runner.CowboySwipeRightByTouch();
        if (Any(input, FireKeys)) runner.CowboyDoubleTapByTouch();
        if (Any(input, HeadStartOfferKeys)) HeadStartOffer?.Click();
        if (Any(input, ShieldOfferKeys)) ShieldOffer?.Click();
    }

    static bool Any(InputState input, Key[] keys)
    {
        foreach (var k in keys) if (input.KeyDown(k)) return true;
        return false;
    }
}
