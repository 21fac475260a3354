using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Pausing a run: Escape, the pad's Start, the pause button or the window losing focus shows the pause panel and
/// holds the time scale at 0. Resuming counts 3-2-1 in real time before the run's own time scale returns, so the
/// player is never dropped into a hazard. A run that the death hand-off stopped is never resumed from here: the
/// death menu owns it.
/// </summary>
public sealed class RunPause : Behaviour
{
    public enum Phase { Running, Paused, CountingDown }

    /// <summary>The scene the main-menu button loads; the button shows only when the game has it.</summary>
    public const string MainMenuScene = "MainMenu";
    /// <summary>Seconds of real time per count of the resume countdown, and where it starts.</summary>
    public const float CountSeconds = 1f;
    public const int CountFrom = 3;

    public SceneObject? PausePanel, MainMenuButton, Countdown;
    public Button? ResumeButton;
    public TextWidget? CountdownText;
    /// <summary>The behaviours that take the player's gestures: they rest while the run is paused.</summary>
    public Behaviour[] GameplayInput = [];

    public Phase State { get; private set; }
    /// <summary>The time scale the run had when it was paused.</summary>
    public float SavedTimeScale { get; private set; } = 1f;

    bool hadFocus = true;
    float savedFootsteps;

    protected override void BeforeFirstFrame()
    {
        PausePanel?.SetActive(false);
        Countdown?.SetActive(false);
        MainMenuButton?.SetActive(World.Scenes.Get(MainMenuScene) != null);
        hadFocus = Input.HasFocus;
    }

    protected override void EveryFrame()
    {
        var input = Input;
        bool focus = input.HasFocus;
        bool lostFocus = hadFocus && !focus;
        hadFocus = focus;
        bool key = input.KeyDown(Key.Escape) || input.KeyDown(Key.PadStart);
        switch (State)
        {
            case Phase.Running: if (key || lostFocus) Pause(); break;
            case Phase.Paused: if (key) Resume(); break;
            case Phase.CountingDown: if (key || lostFocus) Pause(); break;
        }
    }

    /// <summary>Shows the pause panel and stops time (also the handler of the heads-up pause button).</summary>
    public void Pause()
    {
        if (State == Phase.Paused) return;
        if (State == Phase.CountingDown)
        {
            // Back from the countdown: time is still stopped and the saved scale still the run's.
            StopRoutine("ResumeCountdown");
            Countdown?.SetActive(false);
            ShowPanel();
            return;
        }
        // The death menu is up and time already stopped; it has its own buttons.
        if (GameControllerCowBoy.CowBoyDeathFlag) return;
        SavedTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
        var steps = Footsteps();
        if (steps != null) { savedFootsteps = steps.Volume; steps.Volume = 0; }
        SetGameplayInput(false);
        ShowPanel();
    }

    void ShowPanel()
    {
        State = Phase.Paused;
        PausePanel?.SetActive(true);
        World.Ui.ArrowsNavigate = true;
        if (ResumeButton != null) World.Ui.Focus(ResumeButton);
    }

    /// <summary>The resume button: count 3-2-1 in real time, then give the run its time back.</summary>
    public void Resume()
    {
        if (State != Phase.Paused) return;
        State = Phase.CountingDown;
        PausePanel?.SetActive(false);
        World.Ui.ArrowsNavigate = false;
        World.Ui.Focus(null);
        Countdown?.SetActive(true);
        StartRoutine("ResumeCountdown");
    }

    IEnumerator<Wait> ResumeCountdown()
    {
        for (int n = CountFrom; n >= 1; n--)
        {
            CountdownText?.SetNumber(n);
            yield return Wait.RealSeconds(CountSeconds);
        }
        Countdown?.SetActive(false);
        State = Phase.Running;
        SetGameplayInput(true);
        // Time and the footsteps belong to the death menu once the death hand-off has run.
        if (GameControllerCowBoy.CowBoyDeathFlag) yield break;
        Time.TimeScale = SavedTimeScale;
        var steps = Footsteps();
        if (steps != null) steps.Volume = savedFootsteps;
    }

    /// <summary>Leaves the run for the main menu, with time running again for it.</summary>
    public void GoToMainMenu()
    {
        if (World.Scenes.Get(MainMenuScene) == null) return;
        Time.TimeScale = 1f;
        World.Ui.ArrowsNavigate = false;
        World.LoadScene(MainMenuScene);
    }

    public void Quit() => Device.Quit();

    void SetGameplayInput(bool on)
    {
        foreach (var b in GameplayInput) b.Enabled = on;
    }

    SoundSource? Footsteps() => Find("FootstepsSound")?.GetComponent<SoundSource>();
}
