using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Pausing a run: Escape, the pad's Start, the pause button or the window losing focus shows the pause panel and
/// holds the time scale at 0. Resuming counts 3-2-1 in real time before the run's own time scale returns, so the
/// player is never dropped into a hazard.
/// <para>
/// Two things already hold the game and outrank the pause. The death hand-off: no pause is taken over the death
/// menu, and a death that lands while paused or counting down puts the panel away and leaves time to the death
/// menu. A full-screen ad: it holds the clock and gives back whatever scale it finds when it closes, so a pause
/// taken under it would save the ad's 0 as the run's scale (and the ad would start the clock behind the panel);
/// keys are the ad's while it is up, and a focus loss under it is taken once it closes.
/// </para>
/// </summary>
public sealed class RunPause : Behaviour
{
    public enum Phase { Running, Paused, CountingDown }

    /// <summary>The scene the main-menu button loads; the button shows only when the game has it.</summary>
    public const string MainMenuScene = "MainMenu";
    /// <summary>Seconds of real time per count of the resume countdown, and where it starts.</summary>
    public const float CountSeconds = 1f;
    public const int CountFrom = 3;
    /// <summary>
    /// Frames in a row the window must be unfocused before that counts as losing focus: a focus that flickers (a
    /// bare X server with no window manager, a window being mapped) must not pause the run.
    /// </summary>
    public const int FocusLossFrames = 3;

    public SceneObject? PausePanel, MainMenuButton, Countdown;
    /// <summary>A screen opened from the pause panel (the settings): while it shows, it has the keys and the run stays paused.</summary>
    public SceneObject? CoveredBy;
    public Button? ResumeButton;
    public TextWidget? CountdownText;
    /// <summary>The behaviours that take the player's gestures: they rest while the run is paused.</summary>
    public Behaviour[] GameplayInput = [];

    public Phase State { get; private set; }
    /// <summary>The time scale the run had when it was paused.</summary>
    public float SavedTimeScale { get; private set; } = 1f;

    /// <summary>True while the death hand-off holds the run: the death menu is up, or the flag is raised for it.</summary>
    public bool DeathHoldsRun =>
        controller?.DeathContainer is { ActiveInHierarchy: true }
        || GameControllerCowBoy.CowBoyDeathFlag && runner is not { playerResurectFlag: true };

    /// <summary>True while a full-screen ad covers the game (only the game's ad manager shows them).</summary>
    public bool AdShowing => OneInstance.Get<GoogleMobileAdsDemoScript>(World)?.AdNetwork is OfflineAdNetwork { Showing: not null };

    GameControllerCowBoy? controller;
    PlayerMover2? runner;
    // A focus loss counts only after the window has had focus (it may never get it on a bare X server), and once
    // per loss: it is spent when the pause is taken and armed again when focus comes back.
    bool focusArmed;
    int unfocusedFrames;
    float savedFootsteps;

    protected override void BeforeFirstFrame()
    {
        PausePanel?.SetActive(false);
        Countdown?.SetActive(false);
        MainMenuButton?.SetActive(World.Scenes.Get(MainMenuScene) != null);
        controller = Find("GameController")?.GetComponent<GameControllerCowBoy>();
        runner = Find("Cowboy")?.GetComponent<PlayerMover2>();
    }

    protected override void EveryFrame()
    {
        bool lostFocus = Replay.Gate(World, ReplayAction.FocusLost, FocusLost());
        if (State != Phase.Running && DeathHoldsRun) { YieldToDeath(); return; }
        if (DeathHoldsRun || AdShowing) return; // the death menu and the ad take their own keys
        if (CoveredBy is { ActiveSelf: true }) return;

        var input = Input;
        bool key = Replay.Gate(World, ReplayAction.PauseKey, CowboyControls.Pressed(input, RunAction.Pause));
        switch (State)
        {
            case Phase.Running:
            case Phase.CountingDown:
                if (key || lostFocus) Pause();
                break;
            case Phase.Paused:
                if (lostFocus) focusArmed = false; // already paused: this loss is spent
                else if (key) Resume();
                break;
        }
    }

    // The hand-off may raise the death after this behaviour's turn in the frame; the panel must not be drawn over it.
    protected override void AfterFrame()
    {
        if (State != Phase.Running && DeathHoldsRun) YieldToDeath();
    }

    bool FocusLost()
    {
        if (Input.HasFocus) { focusArmed = true; unfocusedFrames = 0; return false; }
        if (!focusArmed) return false;
        if (unfocusedFrames < FocusLossFrames) unfocusedFrames++;
        return unfocusedFrames >= FocusLossFrames;
    }

    /// <summary>Shows the pause panel and stops time (also the handler of the heads-up pause button).</summary>
    public void Pause()
    {
        if (State == Phase.Paused || DeathHoldsRun || AdShowing) return;
        focusArmed = false;
        if (State == Phase.CountingDown)
        {
            // Back from the countdown: time is still stopped and the saved scale still the run's.
            StopRoutine("ResumeCountdown");
            Countdown?.SetActive(false);
            ShowPanel();
            return;
        }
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
        if (DeathHoldsRun) { YieldToDeath(); return; }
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
        PutAway();
        // A death raised in the countdown's last moments: time and the footsteps are the death menu's.
        if (DeathHoldsRun) yield break;
        Time.TimeScale = SavedTimeScale;
        var steps = Footsteps();
        if (steps != null) steps.Volume = savedFootsteps;
    }

    /// <summary>
    /// The death hand-off took the run while it was paused or counting down: the panel and the countdown go, and
    /// time (0) and the footsteps (silent) stay as the hand-off set them; a revival starts the clock itself.
    /// </summary>
    void YieldToDeath()
    {
        StopRoutine("ResumeCountdown");
        PutAway();
    }

    void PutAway()
    {
        PausePanel?.SetActive(false);
        Countdown?.SetActive(false);
        World.Ui.ArrowsNavigate = false;
        World.Ui.Focus(null);
        SetGameplayInput(true);
        State = Phase.Running;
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
