using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>What the player can do in a run, by key. Each row of <see cref="CowboyControls.Bindings"/> is one of these.</summary>
public enum RunAction { Jump, Slide, TurnLeft, TurnRight, Fire, SteerLeft, SteerRight, Pause, HeadStartOffer, ShieldOffer }

/// <summary>
/// Desktop play in the run: keys and gamepad buttons call the same runner entry points as the swipes and the double
/// tap (docs/controls.md). Steering is the host's: it turns the steering keys and the left stick into the tilt
/// reading. The binding table is the one place the run's keys are named: the controls, the host's steering and every
/// on-screen hint read it.
/// </summary>
public sealed class CowboyControls : Behaviour
{
    /// <summary>
    /// The keys of each action, indexed by <see cref="RunAction"/>: keyboard keys first (the first is the one hints
    /// name), then gamepad buttons.
    /// </summary>
    public static readonly Key[][] Bindings =
    [
        [Key.W, Key.Up, Key.PadA],                                      // Jump
        [Key.S, Key.Down, Key.PadB],                                    // Slide
        [Key.Left, Key.Q, Key.PadLeftBumper, Key.PadLeft],              // TurnLeft
        [Key.Right, Key.E, Key.PadRightBumper, Key.PadRight],           // TurnRight
        [Key.Space, Key.F, Key.PadX, Key.PadRightTrigger],              // Fire
        [Key.A],                                                        // SteerLeft (the left stick too)
        [Key.D],                                                        // SteerRight
        [Key.Escape, Key.PadStart],                                     // Pause
        // The start-of-run offers, for players without a mouse (clicking the panels works too).
        [Key.Digit1, Key.PadY],                                         // HeadStartOffer
        [Key.Digit2, Key.PadLeftTrigger],                               // ShieldOffer
    ];

    /// <summary>The keys of one action.</summary>
    public static Key[] KeysFor(RunAction action) => Bindings[(int)action];

    /// <summary>The key an on-screen text names for an action: its first binding, as printed on the keycap.</summary>
    public static string KeyName(RunAction action) => KeyName(Bindings[(int)action][0]);

    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.PadA => "(A)", Key.PadB => "(B)", Key.PadX => "(X)", Key.PadY => "(Y)",
        Key.PadLeftBumper => "LB", Key.PadRightBumper => "RB", Key.PadLeftTrigger => "LT", Key.PadRightTrigger => "RT",
        Key.PadStart => "Start", Key.PadBack => "Back",
        _ => key.ToString(),
    };

    /// <summary>Any key of the action went down this frame.</summary>
    public static bool Pressed(InputState input, RunAction action)
    {
        foreach (var k in Bindings[(int)action]) if (input.KeyDown(k)) return true;
        return false;
    }

    /// <summary>Any key of the action is held.</summary>
    public static bool Held(InputState input, RunAction action)
    {
        foreach (var k in Bindings[(int)action]) if (input.KeyHeld(k)) return true;
        return false;
    }

    /// <summary>The offer buttons this scene's keys press.</summary>
    public Button? HeadStartOffer, ShieldOffer;

    protected override void EveryFrame()
    {
        var input = Input;
        if (!RunInput.GameplayAllowed(World)) return;
        var runner = Find("Cowboy")?.GetComponent<PlayerMover2>();
        if (runner == null) return;
        if (Pressed(input, RunAction.Jump)) runner.CowboyJumpByTouch();
        if (Pressed(input, RunAction.Slide)) runner.CowboySlideByTouch();
        if (Pressed(input, RunAction.TurnLeft)) runner.CowboySwipeLeftByTouch();
        if (Pressed(input, RunAction.TurnRight)) runner.CowboySwipeRightByTouch();
        if (Pressed(input, RunAction.Fire)) runner.CowboyDoubleTapByTouch();
        if (Pressed(input, RunAction.HeadStartOffer)) HeadStartOffer?.Click();
        if (Pressed(input, RunAction.ShieldOffer)) ShieldOffer?.Click();
    }
}
