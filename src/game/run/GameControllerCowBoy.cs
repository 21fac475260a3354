using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The hub of one run, on "GameController": prepares the run from the profile, counts the score, keeps the best
/// score, refreshes the heads-up numbers, times the mega head start and the shield, runs the first-run tutorial and
/// hands a death over to the death menu.
/// </summary>
public sealed partial class GameControllerCowBoy : Behaviour
{
    /// <summary>Score points of one coin pickup, by "CoinUpgrade" level.</summary>
    public static readonly int[] CoinValueByLevel = [10, 20, 30, 40, 50];
    /// <summary>Seconds a shield, a mega head start or a magnet lasts, by its upgrade level.</summary>
    public static readonly float[] BoostSecondsByLevel = [8f, 12f, 16f, 20f, 24f];

    /// <summary>A stored best below this runs the tutorial.</summary>
    public const int TutorialBelowHighScore = 5001;
    /// <summary>Seconds of game time between two review requests (always asked at a death).</summary>
    public const float ReviewInterval = 30f;
    const float ScoreTick = 0.1f;
    const int ScorePerTick = 1, ScorePerTickHeadStart = 10;
    /// <summary>Score bonus of each half of a start-of-run offer (a fresh boost pays both halves).</summary>
    internal const int OfferBonus = 100;
    const float YehawVolume = 0.2f, MusicVolume = 0.3f;
    const float BannerSeconds = 1f;
    const float NorthFlagSeconds = 60f, TapTutorialDelay = 2f, TapBlink = 0.2f;
    /// <summary>Seconds each of the fire hint's two flashes stays up: long enough to read its few words.</summary>
    const float TapShown = 0.8f;

    /// <summary>The statistic the best score is posted as.</summary>
    public const string LeaderboardStatistic = "Default";

    /// <summary>The runner's controller, on <see cref="Player"/>.</summary>
    PlayerMover2 Runner => Player!.Require<PlayerMover2>();

    protected override void Created()
    {
        RequestInnAppReview = false;
        updatedRoadPath = "Center";
        Time.TimeScale = TimeScaleValue;
        if (Prefs.GetInt(ProfileKeys.Bullets) <= 4) Prefs.SetInt(ProfileKeys.Bullets, 5);
        CoinValue = CoinValueByLevel[Level(ProfileKeys.CoinUpgrade)];
        ShieldTime = BoostSecondsByLevel[Level(ProfileKeys.ShieldUpgrade)];
        MegaHeadStartTime = BoostSecondsByLevel[Level(ProfileKeys.MegaHeadStartUpgrade)];
        MagnetTime = BoostSecondsByLevel[Level(ProfileKeys.MagnetUpgrade)];
        if (Prefs.GetInt(ProfileKeys.GameLifeTimeShields) > 0) ShieldGameBeggining!.SetActive(true);
        if (Prefs.GetInt(ProfileKeys.GameLifeTimeMegaHeadStarts) > 0) MegaHeadStartGameBeggining!.SetActive(true);
    }

    /// <summary>An upgrade level, 0 to 4. Only the upgrades screen writes them; a damaged value is held to the table.</summary>
    int Level(string key)
    {
        int level = Prefs.GetInt(key);
        int last = CoinValueByLevel.Length - 1;
        if (level >= 0 && level <= last) return level;
        int held = Math.Clamp(level, 0, last);
        Log.Warning($"Profile key '{key}' holds upgrade level {level}; using level {held}.");
        return held;
    }

    protected override void BeforeFirstFrame()
    {
        if (Prefs.GetInt(ProfileKeys.HighScore) < TutorialBelowHighScore)
        {
            TutorialFlag = true;
            StartRoutine("NorthFlagTutorial");
            StartRoutine("TapTutorial");
        }
        else
        {
            TutorialFlag = false;
            TutorialNorthFlag?.SetActive(false);
            TutorialTapIcon?.SetActive(false);
        }

        StartRoutine("ReviewTimer");

        CowBoyYehawSound!.Volume = YehawVolume;
        CowBoyYehawSound.Play();
        GameMusic!.Volume = MusicVolume;
        FootstepsSound!.Volume = FootstepsVolume;
        GameMusic.Play();
        FootstepsSound.Play();

        TrackCreationFlag = true;
        RunRecord.Of(World).Runs++;
        NoReviveBest.RunStarted(World);
        DuringGameCollectedCoins = DuringGameNumberOfKills = DuringGameCurrentScore = 0;
        SlowerRun = GameSettings.Of(World).SlowerGame;
        StartRoutine("AddScore");

        MegaHeadStartDuringGamePlayTrigger = ShieldDuringGamePlayTrigger = false;
        HeadStartBeginFlag = ShieldBeginFlag = false;
        PlayerNormalSpeed = 0;
        CowBoyDeathFlag = false;

        var cowboy = Find("Cowboy")!.Placement;
        ResurrectionPoint!.Placement.SetPositionAndRotation(cowboy.Position, cowboy.Rotation);

        NewScoreFlag = false;
        BestBeforeRun = Prefs.GetInt(BestScoreKey);
        NewBestShown = false;
    }

    protected override void EveryFrame()
    {
        if (Input.KeyDown(Key.P)) TakeScreenshot.OnTakeScreenshot();

        var runner = Runner;
        anim!.SetFloat("RunSpeed", runner.ChracterSpeed / 20f);
        CowboyPosition = FindWithTag("Player")!.Placement.Position;

        // The stored best follows the running score every frame once it is passed. The banner shows once a run, and
        // only when there was a best to beat: a first run's every point, or a revival's, would be "new" otherwise.
        int score = DuringGameCurrentScore;
        // Slowed at any moment of the run (from the pause panel too), the run counts as a slower one from then on.
        if (!SlowerRun && GameSettings.Of(World).SlowerGame) SlowerRun = true;
        string bestKey = BestScoreKey;
        if (Prefs.GetInt(bestKey) < score && !NewScoreFlag)
        {
            NewScoreFlag = true;
            Prefs.SetInt(bestKey, score);
            if (!NewBestShown && BestBeforeRun > 0)
            {
                NewBestShown = true;
                StartRoutine("NewHighScoreBanner");
            }
        }
        if (Prefs.GetInt(bestKey) < score) Prefs.SetInt(bestKey, score);

        if (CowBoyDeathFlag) HandOverDeath(runner);

        if (ShowMegaHeadStartTimmer is { IsRemoved: false })
            ShowMegaHeadStartTimmerText?.SetNumber(SecondsLeft(ShowMegaHeadStartTimmerFreezeTime, MegaHeadStartTime));
        if (ShowShieldTimmer is { IsRemoved: false })
            ShowShieldTimmerText?.SetNumber(SecondsLeft(ShowShieldTimmerFreezeTime, ShieldTime));
        MagnetCountdown(runner);

        CollectedCoins!.SetNumber(DuringGameCollectedCoins);
        NumberOfKills!.SetNumber(DuringGameNumberOfKills);
        CurrentScore!.SetNumber(DuringGameCurrentScore);
        ShieldText!.SetNumber(Prefs.GetInt(ProfileKeys.GameLifeTimeShields));
        GreenGemsText!.SetNumber(Prefs.GetInt(ProfileKeys.GreenGems));
        MegaHeadStartText!.SetNumber(Prefs.GetInt(ProfileKeys.GameLifeTimeMegaHeadStarts));
        BulletsText!.SetNumber(Prefs.GetInt(ProfileKeys.Bullets));

        if (MegaHeadStartDuringGamePlayTrigger && HeadStartBeginFlag)
        {
            HeadStartBeginFlag = false;
            MegaHeadStartEffects?.SetActive(true);
            // A revival inside a running head start keeps the normal speed that head start saved: saving the boosted
            // one would make the boost permanent.
            if (!IsRoutineRunning("MegaHeadStartDuringGamePlayTimmer"))
            {
                PlayerNormalSpeed = runner.UnslowedSpeed;
                headStartSpeed = runner.UnslowedSpeed + runner.headStartIncrement;
            }
            runner.ChracterSpeed = headStartSpeed;
            RestartRoutine("MegaHeadStartDuringGamePlayTimmer");
        }
        if (ShieldDuringGamePlayTrigger && ShieldBeginFlag)
        {
            ShieldBeginFlag = false;
            ShieldStartsEffects?.SetActive(true);
            RestartRoutine("ShieldDuringGamePlayTimer");
        }
    }

    /// <summary>
    /// Repeats every frame while the death flag stays set: silence the footsteps, post a new best once, and either
    /// let a protected runner run on or show the death menu and stop time.
    /// </summary>
    void HandOverDeath(PlayerMover2 runner)
    {
        FootstepsSound!.Volume = 0;
        if (NewScoreFlag)
        {
            var social = FacebookAndPlayFabManager.Instance!;
            if (social.CheckLogIn() && !SlowerRun) social.UpdateStat(LeaderboardStatistic, Prefs.GetInt(ProfileKeys.HighScore), null);
            NewScoreFlag = false;
        }
        if (runner.playerResurectFlag)
        {
            runner.animator!.SetTrigger("Run");
            FootstepsSound.Volume = FootstepsVolume;
            return;
        }
        if (!DeathContainer!.ActiveInHierarchy) RunRecord.Of(World).Death(DeathCause.Current, Time.Now);
        DeathContainer.SetActive(true);
        if (RequestInnAppReview)
        {
            Find("CentralObject")!.Require<CentralFunctions>().StartRoutine("RequestInnAppReview");
            RequestInnAppReview = false;
            StartRoutine("ReviewTimer");
        }
        Time.TimeScale = 0;
    }

    /// <summary>Whole seconds left of a boost that began at <paramref name="startedAt"/>: 7 … 0 for an 8 s boost.</summary>
    int SecondsLeft(float startedAt, float duration) => Math.Max(0, (int)(duration - (Time.Now - startedAt)));

    /// <summary>
    /// The magnet's countdown: timed from the moment the magnet was raised, shown while the magnet is on his head
    /// (while the flag is up when the run has no magnet to show).
    /// </summary>
    void MagnetCountdown(PlayerMover2 runner)
    {
        bool raised = PlayerMover2.MagnetActivate;
        if (raised && !magnetWasRaised) ShowMagnetTimmerFreezeTime = Time.Now;
        magnetWasRaised = raised;
        if (ShowMagnetTimmer is not { IsRemoved: false }) return;
        bool on = runner.MagnetOnPlayerHead is { } head ? head.ActiveSelf : raised;
        if (ShowMagnetTimmer.ActiveSelf != on) ShowMagnetTimmer.SetActive(on);
        if (on) ShowMagnetTimmerText?.SetNumber(SecondsLeft(ShowMagnetTimmerFreezeTime, MagnetTime));
    }

    // ---------------------------------------------------------------- timed routines

    /// <summary>
    /// The score ticker: 10 points a second of game time, 100 during a mega head start. Restarting it after every
    /// tick and looping is the same timing without a new routine ten times a second.
    /// </summary>
    IEnumerator<Wait> AddScore()
    {
        while (true)
        {
            yield return Wait.Seconds(ScoreTick);
            DuringGameCurrentScore += MegaHeadStartDuringGamePlayTrigger ? ScorePerTickHeadStart : ScorePerTick;
        }
    }

    // The two boost timers' bodies are kept, so a pickup or an offer makes none. Each boost has at most one timer:
    // every start stops its last run first (RestartRoutine), so one body never runs twice at once and a fresh boost
    // times a full duration.
    readonly MegaHeadStartTimerBody megaHeadStartTimer;
    readonly ShieldTimerBody shieldTimer;

    public GameControllerCowBoy() => (megaHeadStartTimer, shieldTimer) = (new(this), new(this));

    IEnumerator<Wait> MegaHeadStartDuringGamePlayTimmer() => Fresh(megaHeadStartTimer);
    IEnumerator<Wait> ShieldDuringGamePlayTimer() => Fresh(shieldTimer);

    static KeptRoutine Fresh(KeptRoutine body) { body.Reset(); return body; }

    sealed class MegaHeadStartTimerBody(GameControllerCowBoy gc) : KeptRoutine
    {
        protected override Wait? Step(int step)
        {
            if (step == 0)
            {
                gc.ShowMegaHeadStartTimmer?.SetActive(true);
                gc.ShowMegaHeadStartTimmerFreezeTime = gc.Time.Now;
                gc.anim!.SetFloat("RunSpeed", 2f);
                return Wait.Seconds(gc.MegaHeadStartTime);
            }
            gc.anim!.SetFloat("RunSpeed", 1f);
            gc.ShowMegaHeadStartTimmer?.SetActive(false);
            gc.Runner.ChracterSpeed = gc.PlayerNormalSpeed;
            MegaHeadStartDuringGamePlayTrigger = false;
            gc.MegaHeadStartEffects?.SetActive(false);
            return null;
        }
    }

    sealed class ShieldTimerBody(GameControllerCowBoy gc) : KeptRoutine
    {
        protected override Wait? Step(int step)
        {
            if (step == 0)
            {
                gc.ShowShieldTimmer?.SetActive(true);
                gc.ShowShieldTimmerFreezeTime = gc.Time.Now;
                return Wait.Seconds(ShieldTime);
            }
            gc.ShowShieldTimmer?.SetActive(false);
            gc.ShieldStartsEffects?.SetActive(false);
            ShieldDuringGamePlayTrigger = false;
            return null;
        }
    }

    IEnumerator<Wait> NewHighScoreBanner()
    {
        NewHighScore?.SetActive(true);
        NewScoreSound?.Play();
        yield return Wait.Seconds(BannerSeconds);
        NewHighScore?.SetActive(false);
    }

    /// <summary>A review may be asked for at the first death 30 s of game time from now.</summary>
    IEnumerator<Wait> ReviewTimer()
    {
        yield return Wait.Seconds(ReviewInterval);
        RequestInnAppReview = true;
    }

    IEnumerator<Wait> NorthFlagTutorial()
    {
        yield return Wait.Seconds(NorthFlagSeconds);
        TutorialFlag = false;
        if (TutorialNorthFlag != null) Remove(TutorialNorthFlag);
    }

    IEnumerator<Wait> TapTutorial()
    {
        yield return Wait.Seconds(TapTutorialDelay);
        // A player who has fired before needs no fire hint.
        if (((TutorialActions)Prefs.GetInt(ProfileKeys.TutorialActionsUsed) & TutorialActions.Fire) != 0) yield break;
        TutorialTapIcon?.SetActive(true);
        if (CalmCamera.On(World)) yield return Wait.Seconds(2 * TapShown + TapBlink); // shown as long, without the blink
        else
        {
            yield return Wait.Seconds(TapShown);
            TutorialTapIcon?.SetActive(false);
            yield return Wait.Seconds(TapBlink);
            TutorialTapIcon?.SetActive(true);
            yield return Wait.Seconds(TapShown);
        }
        TutorialTapIcon?.SetActive(false);
        // The hint only shows the key: a shot the player did not ask for would spend a bullet and teach nothing.
    }
}
