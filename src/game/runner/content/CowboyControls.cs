using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>What the player can do in a run, by key. Each row of <see cref="ControlBindings.Table"/> is one of these.</summary>
public enum RunAction
{
    Jump, Slide, TurnLeft, TurnRight, Fire, SteerLeft, SteerRight, Pause,
    HeadStartOffer, ShieldOffer, ScoreBoosterOffer, ShopHeadStartOffer, ShopShieldOffer, TonicOffer, TopShopOffer, LowestShopOffer,
    HideHints,
}

/// <summary>
/// Desktop play in the run: keys and gamepad buttons call the same runner entry points as the swipes and the double
/// tap (docs/controls.md). Steering is the host's: it turns the steering keys and the left stick into the tilt
/// reading. The keys are the player's (<see cref="ControlBindings"/>, rebindable in the settings); the controls, the
/// host's steering and every on-screen hint read them through here.
/// </summary>
public sealed class CowboyControls : Behaviour
{
    /// <summary>The current world's bindings.</summary>
    public static ControlBindings Bindings => GameSettings.Of(World.Current).Bindings;

    /// <summary>
    /// The key an on-screen text names for an action: its first keyboard key, in the player's layout, or its first
    /// pad button while the player plays with a pad (<see cref="LastDevice"/>; a keyboard key if it has none).
    /// </summary>
    public static string KeyName(RunAction action)
    {
        var keys = Bindings;
        if (LastDevice.Pad(World.Current))
            for (int slot = ControlBindings.KeySlots; slot < ControlBindings.Slots; slot++)
                if (keys.Get(action, slot) is var b && b != Key.None) return KeyName(b);
        for (int slot = 0; slot < ControlBindings.KeySlots; slot++)
            if (keys.Get(action, slot) is var k && k != Key.None) return KeyName(k);
        return "unbound";
    }

    /// <summary>Changes whenever the names <see cref="KeyName(RunAction)"/> gives may change: a binding, the layout,
    /// or the player going from the keyboard to a pad or back.</summary>
    public static int NamesVersion(World w) => GameSettings.Of(w).Version * 2 + (LastDevice.Pad(w) ? 1 : 0);

    public static string KeyName(Key key) => KeyNames.Name(key, GameSettings.Of(World.Current).Layout);

    /// <summary>An offer button's label: its text and the key that takes it ("SHIELD  [2]").</summary>
    public static string OfferLabel(string text, RunAction action) => text + "  [" + KeyName(action) + "]";

    /// <summary>Any key of the action went down this frame.</summary>
    public static bool Pressed(InputState input, RunAction action) => Bindings.WentDown(input, action);

    /// <summary>Any key of the action is held.</summary>
    public static bool Held(InputState input, RunAction action) => Bindings.Held(input, action);

    /// <summary>The offer buttons this scene's keys press.</summary>
    public Button? HeadStartOffer, ShieldOffer;

    /// <summary>With turn assist on, a turn key pressed up to this many seconds (game time) before the cowboy enters a
    /// corner's zone is taken as he enters it.</summary>
    public const float TurnAssistSeconds = 0.3f;
    float assistLeftUntil = float.NegativeInfinity, assistRightUntil = float.NegativeInfinity;

    protected override void EveryFrame()
    {
        var input = Input;
        var runner = Find("Cowboy")?.GetComponent<PlayerMover2>();
        // A replay plays here what was done here and by the other controls: the live keys stay out of it.
        if (Replay.PlayControls(World, runner)) return;
        if (!RunInput.GameplayAllowed(World)) return;
        if (runner == null) return;
        var settings = GameSettings.Of(World);
        var keys = settings.Bindings;
        if (keys.WentDown(input, RunAction.Jump)) runner.CowboyJumpByTouch();
        if (keys.WentDown(input, RunAction.Slide)) runner.CowboySlideByTouch();
        bool assist = settings.On(Setting.TurnAssist);
        bool inZone = PlayerMover2.TakeTurn;
        if (keys.WentDown(input, RunAction.TurnLeft))
        {
            if (assist && !inZone) assistLeftUntil = Time.Now + TurnAssistSeconds;
            runner.CowboySwipeLeftByTouch();
        }
        else if (assist && inZone && Time.Now <= assistLeftUntil) { assistLeftUntil = float.NegativeInfinity; runner.CowboySwipeLeftByTouch(); }
        if (keys.WentDown(input, RunAction.TurnRight))
        {
            if (assist && !inZone) assistRightUntil = Time.Now + TurnAssistSeconds;
            runner.CowboySwipeRightByTouch();
        }
        else if (assist && inZone && Time.Now <= assistRightUntil) { assistRightUntil = float.NegativeInfinity; runner.CowboySwipeRightByTouch(); }
        if (keys.WentDown(input, RunAction.Fire)) runner.CowboyDoubleTapByTouch();
        // The start-of-run offers, for players without a mouse (clicking the panels works too).
        if (keys.WentDown(input, RunAction.HeadStartOffer)) HeadStartOffer?.Click();
        if (keys.WentDown(input, RunAction.ShieldOffer)) ShieldOffer?.Click();
    }
}
