using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The death menu on "PlayerDieContainer": the run's score and the best, a revival paid in green gems at a price
/// that rises with the score, a revival for a rewarded video on low-scoring deaths (a rate-the-game button in its
/// place on higher ones), run again, the main menu and sharing. The run controller shows it at each death with
/// the time scale at 0; a revival hides it and the same run goes on.
/// </summary>
public sealed class PlayerDieMenuScript : Behaviour
{
    public const string ObjectName = "PlayerDieContainer";

    /// <summary>The video offer's score limit is drawn from this range, upper bound excluded (700 to 1999).</summary>
    public const int VideoLimitMin = 700, VideoLimitMaxExclusive = 2000;

    /// <summary>Gems for a revival by score band: the first band whose top is at or above the score.</summary>
    public static readonly (int TopScore, int Gems)[] RevivalPrices =
    [
        (1000, 1), (5000, 3), (8000, 5), (10000, 7), (15000, 12), (20000, 15), (30000, 20), (int.MaxValue, 25),
    ];

    public const string ScorePrefix = "Score: ", HighScorePrefix = "HighScore: ", NoReviveBestPrefix = "No-revive best: ";
    public const string NoticeRestingText = "Not Enough videos";
    /// <summary>Seconds of game time the notice stays (it stands still while the menu holds time at 0).</summary>
    public const float NoticeSeconds = 0.5f;

    /// <summary>The analytics events of the menu's buttons: message and id, exactly as the analytics table has them.</summary>
    public static class Events
    {
        public static readonly (string Message, string Id) RespawnByGems = ("Respawn by gems", "1");
        public static readonly (string Message, string Id) RespawnByVideos = ("Respawn by videos", "2");
        public static readonly (string Message, string Id) MainMenu = ("Game complete main menu", "3");
        public static readonly (string Message, string Id) RunAgain = ("Run Again button clicked", "4");
        public static readonly (string Message, string Id) Share = ("During game fb share button clicked", "30");
        public static readonly (string Message, string Id) RateUs = ("Rate Us button clicked", "0001");
    }

    // ---- filled by the scene content
    public SoundSource? BriefCaseSound;
    public SceneObject? PlayerDieContainer;
    public SceneObject? RequiredGemsButton;
    public TextWidget? RequiredGems;
    public SceneObject? NotEnoughVideosObject;
    public TextWidget? NotEnoughVideosText;
    public SceneObject? RespawnByVideosObject;
    public SceneObject? RateUsButton;
    public SceneObject? RunAgainObject;
    public TextWidget? CurrentScore, HighScore, NoReviveBest;
    /// <summary>What ended the run ("Hit an obstacle", ...); empty when nothing recorded a cause.</summary>
    public TextWidget? DeathCauseText;

    /// <summary>The video offer shows while the score is at most this; drawn before the first frame and after each video revival.</summary>
    public int RespawnByVideosTimeGap;

    // Last values put into the score lines, so the text is rebuilt only when a number changes.
    int shownScore = int.MinValue, shownBest = int.MinValue, shownNoRevive = int.MinValue;
    DeathKind shownCause = (DeathKind)(-1);
    // Set when the menu shows: its first frame gives the keyboard and pad focus, once the buttons of this death are up.
    bool focusDue;

    /// <summary>Gems a revival costs at this score.</summary>
    public static int RevivalPrice(int score)
    {
        foreach (var (top, gems) in RevivalPrices)
            if (score <= top) return gems;
        return RevivalPrices[^1].Gems;
    }

    protected override void BeforeFirstFrame() => DrawVideoLimit();

    protected override void OnLiveChanged(bool live) { if (live) focusDue = true; }

    void DrawVideoLimit() => RespawnByVideosTimeGap = Random.Range(VideoLimitMin, VideoLimitMaxExclusive);

    protected override void EveryFrame()
    {
        int score = GameControllerCowBoy.DuringGameCurrentScore;
        int best = Prefs.GetInt(GameControllerCowBoy.BestScoreKey);
        if (score != shownScore) { shownScore = score; CurrentScore!.Text = ScorePrefix + Number(score); }
        if (best != shownBest) { shownBest = best; HighScore!.Text = HighScorePrefix + Number(best); }
        Game.NoReviveBest.AtDeathMenu(World, score, GameControllerCowBoy.SlowerRun);
        DailyRun.AtDeathMenu(World, score);
        int noRevive = Game.NoReviveBest.Best(World);
        if (noRevive != shownNoRevive && NoReviveBest != null) { shownNoRevive = noRevive; NoReviveBest.Text = NoReviveBestPrefix + Number(noRevive); }

        bool offerVideo = score <= RespawnByVideosTimeGap;
        RespawnByVideosObject!.SetActive(offerVideo);
        RateUsButton!.SetActive(!offerVideo);

        int price = RevivalPrice(score);
        RequiredGemsButton!.SetActive(Prefs.GetInt(ProfileKeys.GreenGems) >= price);
        RequiredGems!.SetNumber(price);

        var cause = DeathCause.Current;
        if (cause != shownCause && DeathCauseText != null) { shownCause = cause; DeathCauseText.Text = DeathCause.Text(cause); }

        if (focusDue) { focusDue = false; World.Ui.Focus(FirstChoice()); }
    }

    /// <summary>
    /// Where the focus starts, so Enter or the pad's A answers at once: a revival, by gems when the player can pay,
    /// else by video when one is offered, else another run ("Rate us" and "Share" are never the default answer).
    /// </summary>
    public Button? FirstChoice()
    {
        foreach (var o in (ReadOnlySpan<SceneObject?>)[RequiredGemsButton, RespawnByVideosObject, RunAgainObject])
            if (o is { ActiveInHierarchy: true } && o.GetComponent<Button>() is { Interactable: true } b) return b;
        return null;
    }

    static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- buttons

    /// <summary>Revival paid in gems; nothing but the click and the event when the player cannot pay.</summary>
    public void ClickRespawnByGems()
    {
        Click();
        int price = RevivalPrice(GameControllerCowBoy.DuringGameCurrentScore);
        int gems = Prefs.GetInt(ProfileKeys.GreenGems);
        if (gems >= price)
        {
            Prefs.SetInt(ProfileKeys.GreenGems, gems - price);
            var cowboy = Find("Cowboy")!;
            var point = Find(ResurrectionObjectScript.ResurrectionPointName)!.Placement;
            cowboy.Placement.SetPositionAndRotation(point.Position, point.Rotation);
            GameControllerCowBoy.CowBoyDeathFlag = false;
            var runner = cowboy.Require<PlayerMover2>();
            runner.playerDieFlag = false;
            runner.dieByFallFlag = false;
            LeaveForRevival();
            runner.ResurructHeadStart();
            Time.TimeScale = 1f;
        }
        LogEvent(Events.RespawnByGems);
    }

    /// <summary>Asks the ad manager for the revival video; the revival comes later, through <see cref="PlayerRespawn"/>.</summary>
    public void ClickRespawnByVideos()
    {
        Click();
        var ads = AdManager();
        ads.rewardedScenario = GoogleMobileAdsDemoScript.PlayerRespawnScenario;
        ads.ShowRewardedAd();
        LogEvent(Events.RespawnByVideos);
    }

    /// <summary>Another run; offers an interstitial unless one was offered in the last 50 s of game time.</summary>
    public void RunAgainButton()
    {
        NotEnoughVideosObject!.SetActive(false);
        Click();
        var ads = AdManager();
        if (!ads.AdLimiter)
        {
            ads.ShowInterstitial();
            ads.StartRoutine("LimitAds");
        }
        World.LoadScene(RunSceneName);
        LogEvent(Events.RunAgain);
    }

    public void ClickMainMenuButton()
    {
        NotEnoughVideosObject!.SetActive(false);
        Click();
        FindBehaviour<GameControllerCowBoy>("GameController")!.RequestInnAppReview = false;
        World.LoadScene(MainMenuSceneName);
        LogEvent(Events.MainMenu);
    }

    public void RateUsButtonClicked()
    {
        LogEvent(Events.RateUs);
        var address = BuildSettings.Of(World).StorePageAddress;
        PageOpener.Open(World, address);
    }

    /// <summary>Shares the game, logging in to the social network first when needed (the share then follows the login).</summary>
    public void FacebookShare()
    {
        var social = FacebookAndPlayFabManager.Instance!;
        if (social.CheckLogIn())
        {
            social.ShareOnFacebook(null, null);
            LogEvent(Events.Share);
            return;
        }
        social.duringGameShareFlag = true;
        if (string.IsNullOrEmpty(social.PlayFabTitleId)) { Log.Error("PlayFabTitleId is null."); return; }
        if (social.IsLoggedOnFacebook) return;
        social.LogOnFacebook(static _ => { }, null);
        LogEvent(Events.Share);
    }

    // ---------------------------------------------------------------- entry points of the ad manager

    /// <summary>The reward of a revival video: a fresh video limit, the menu closed, the cowboy back on the road.</summary>
    public void PlayerRespawn()
    {
        DrawVideoLimit();
        LeaveForRevival();
        Find("Cowboy")!.Require<PlayerMover2>().ResurructHeadStart();
    }

    /// <summary>Started by name after the ad manager put its text into <see cref="NotEnoughVideosText"/>.</summary>
    IEnumerator<Wait> NotEnoughVideos()
    {
        NotEnoughVideosObject!.SetActive(true);
        yield return Wait.Seconds(NoticeSeconds);
        EndNotice();
    }

    // ---------------------------------------------------------------- shared steps

    public const string RunSceneName = "m1", MainMenuSceneName = "MainMenu";

    void Click() => BriefCaseSound?.Play();

    /// <summary>
    /// Hides the menu for a revival. Hiding ends the notice routine mid-wait (the menu holds time at 0, so its wait
    /// never ran out), so the notice is put away here; otherwise the next death would open on a stale notice.
    /// </summary>
    void LeaveForRevival()
    {
        StopRoutine("NotEnoughVideos");
        EndNotice();
        DeathCause.Clear();
        PlayerDieContainer!.SetActive(false);
    }

    void EndNotice()
    {
        NotEnoughVideosText!.Text = NoticeRestingText;
        NotEnoughVideosObject!.SetActive(false);
    }

    GoogleMobileAdsDemoScript AdManager() => FindBehaviour<GoogleMobileAdsDemoScript>("AdManager")!;

    void LogEvent((string Message, string Id) e) => FindBehaviour<CentralFunctions>("CentralObject")!.FirebaseLogEvent(e.Message, e.Id);
}
