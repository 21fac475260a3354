using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The actions a newcomer is shown, as flags: the profile keeps those used so far.</summary>
[Flags]
public enum TutorialActions { None = 0, Jump = 1, Slide = 2, Turn = 4, Steer = 8, Fire = 16, All = 31 }

/// <summary>
/// The hint bar of a newcomer's first runs, on "TutorialNorthFlag": it names the keys of the actions not yet used,
/// drops each one the player has used, and is not shown once every action has been used or from the fourth run
/// on. The keys are read from the run's binding table, so a rebound key is what the bar names, and a player on a
/// pad reads its buttons. Its "Hide" button, or the key the button names, puts it away for good: the runs it would still have
/// shown in are spent, and the actions used so far stay recorded.
/// </summary>
public sealed class TutorialHints : Behaviour
{
    /// <summary>The bar shows in this many runs at most.</summary>
    public const int ShownRuns = 3;
    /// <summary>A tilt reading past this counts as steering (a firm key press reaches 0.6).</summary>
    public const float SteerReading = 0.3f;

    public TextWidget? Hint;
    public Button? HideButton;
    /// <summary>The dismiss button at the bar's right end, and its margin from the end; the text keeps left of it.</summary>
    public static readonly System.Numerics.Vector2 HideSize = new(100, 28);
    public const float HideMargin = 6;
    static float HideRoom => HideSize.X + 2 * HideMargin;
    /// <summary>The bar's widest, reference pixels (all six hints), and its margin round the text.</summary>
    public float MaxWidth = 740, Padding = 24;
    /// <summary>A character's advance as a share of the font size, for the bar to fit what is left of its text.</summary>
    const float CharAdvance = 0.47f;
    TutorialActions used;

    protected override void BeforeFirstFrame()
    {
        used = (TutorialActions)Prefs.GetInt(ProfileKeys.TutorialActionsUsed) & TutorialActions.All;
        int runs = Prefs.GetInt(ProfileKeys.TutorialRuns);
        if (runs >= ShownRuns || used == TutorialActions.All)
        {
            Object.SetActive(false);
            return;
        }
        Prefs.SetInt(ProfileKeys.TutorialRuns, runs + 1);
        Show(Text(used));
    }

    int keysShown = -1;

    protected override void EveryFrame()
    {
        var runner = Find("Cowboy")?.GetComponent<PlayerMover2>();
        var now = used | (runner?.ActionsUsed ?? TutorialActions.None);
        if (MathF.Abs(Input.Acceleration.X) >= SteerReading) now |= TutorialActions.Steer;
        // Keys rebound from the pause panel name themselves at once.
        int keys = CowboyControls.NamesVersion(World);
        if (now != used || keys != keysShown)
        {
            keysShown = keys;
            used = now;
            Prefs.SetInt(ProfileKeys.TutorialActionsUsed, (int)used);
            if (used == TutorialActions.All) { Object.SetActive(false); return; }
            Show(Text(used));
        }
        // The key presses the button (so a replay sees the same click); not under a menu, like the run's other keys.
        if (CowboyControls.Pressed(Input, RunAction.HideHints) && RunInput.GameplayAllowed(World)) HideButton?.Click();
    }

    /// <summary>Puts the bar away for good (the button's click): no later run shows it; the actions used stay as they are.</summary>
    public void Dismiss()
    {
        Prefs.SetInt(ProfileKeys.TutorialRuns, Math.Max(ShownRuns, Prefs.GetInt(ProfileKeys.TutorialRuns)));
        Object.SetActive(false);
    }

    /// <summary>The button's label, naming the key bound to it ("Hide  [H]").</summary>
    public static string HideLabel() => CowboyControls.OfferLabel("Hide", RunAction.HideHints);

    /// <summary>Sets the text and fits the bar round it and its dismiss: fewer hints left, a shorter bar.</summary>
    void Show(string text)
    {
        if (Hint == null) return;
        Hint.Text = text;
        float width = MathF.Min(MaxWidth, text.Length * Hint.FontSize * CharAdvance + Padding + HideRoom);
        Hint.Size = new System.Numerics.Vector2(width - HideRoom - Padding / 2, Hint.Size.Y);
        Hint.Offset = new System.Numerics.Vector2(-HideRoom / 2, 0);
        if (Object.GetComponent<Panel>() is { } bar) bar.Size = new System.Numerics.Vector2(width, bar.Size.Y);
    }

    /// <summary>The bar's text: the keys of every action not in <paramref name="used"/>, then the pause key.</summary>
    public static string Text(TutorialActions used)
    {
        var parts = new List<string>(6);
        if ((used & TutorialActions.Jump) == 0) parts.Add(CowboyControls.KeyName(RunAction.Jump) + " jump");
        if ((used & TutorialActions.Slide) == 0) parts.Add(CowboyControls.KeyName(RunAction.Slide) + " slide");
        if ((used & TutorialActions.Turn) == 0)
            parts.Add(CowboyControls.KeyName(RunAction.TurnLeft) + "/" + CowboyControls.KeyName(RunAction.TurnRight) + " turn");
        if ((used & TutorialActions.Steer) == 0)
            parts.Add(LastDevice.Pad(World.Current) ? "Stick steer"
                      : CowboyControls.KeyName(RunAction.SteerLeft) + "/" + CowboyControls.KeyName(RunAction.SteerRight) + " steer");
        if ((used & TutorialActions.Fire) == 0) parts.Add(CowboyControls.KeyName(RunAction.Fire) + " fire");
        parts.Add(CowboyControls.KeyName(RunAction.Pause) + " pause");
        return string.Join("   ", parts);
    }

    /// <summary>The fire hint that blinks early in a newcomer's run.</summary>
    public static string FireText() => "Press " + CowboyControls.KeyName(RunAction.Fire) + " to fire";
}
