/*
 * Drives a run through RunStage, by frames or by seconds, and checks what the run controller makes
 * of the stored profile, the clock and a death: upgrade values, tutorial, score, best score,
 * review timing, offers, display texts and screenshots. Profile values go in through the RunStage
 * callback, because much of what is tested is settled from them as the run begins. The run's state
 * is largely static (GameControllerCowBoy, PlayerMover2), so a test calls Current() on its stage
 * before it first touches that state. Game time moves on only while the test runs frames, so a
 * check straight after a click sees the click's own effect.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

public class RunControllerTests
{
    [Theory]
    [InlineData(null, 5)]
    [InlineData(0, 5)]
    [InlineData(4, 5)]
    [InlineData(5, 5)]
    [InlineData(12, 12)]
    public void BulletsAreToppedUpToFiveWhenTheRunBegins(int? stored, int expected)
    {
        // A null leaves the key unset, which is a different case from a stored 0. The result is
        // the larger of the stock and 5: 4 becomes 5, 12 stays 12. No frame is run before the
        // check, so the top-up must be written to the profile by the time the stage is built.
        var run = new RunStage(p => { if (stored is int b) p.SetInt(ProfileKeys.Bullets, b); });
        Assert.Equal(expected, run.Prefs.GetInt(ProfileKeys.Bullets));
    }

    /// <summary>
    /// The rows sample two scales: a coin is worth 10 at level 0 and 10 more per level, a boost
    /// lasts 8 s at level 0 and 4 s more per level. Shield level 3 thus gives 8 + 3 * 4 = 20 s.
    /// </summary>
    [Theory]
    // Each upgrade at its own level, so that one reading another's level (or another's table) shows.
    //          coin       shield      head start  magnet
    [InlineData(0, 10,     1, 12f,     2, 16f,     3, 20f)]
    [InlineData(4, 50,     3, 20f,     0, 8f,      2, 16f)]
    [InlineData(2, 30,     4, 24f,     3, 20f,     0, 8f)]
    [InlineData(1, 20,     0, 8f,      4, 24f,     1, 12f)]
    public void UpgradeLevelsSetCoinValueAndBoostDurations(int coin, int coinValue, int shield, float shieldSeconds,
        int headStart, float headStartSeconds, int magnet, float magnetSeconds)
    {
        var run = new RunStage(p =>
        {
            p.SetInt(ProfileKeys.CoinUpgrade, coin);
            p.SetInt(ProfileKeys.ShieldUpgrade, shield);
            p.SetInt(ProfileKeys.MegaHeadStartUpgrade, headStart);
            p.SetInt(ProfileKeys.MagnetUpgrade, magnet);
        }).Current();
        Assert.Equal(coinValue, GameControllerCowBoy.CoinValue);
        Assert.Equal(shieldSeconds, GameControllerCowBoy.ShieldTime);
        Assert.Equal(headStartSeconds, run.Controller.MegaHeadStartTime);
        Assert.Equal(magnetSeconds, GameControllerCowBoy.MagnetTime);
    }

    /// <summary>
    /// The two levels differ so that a shared timer or a swapped level shows: the shield has to end
    /// at 8 s while the magnet runs on to 20 s.
    /// </summary>
    [Fact]
    public void TheMagnetAndTheShieldEachLastTheirOwnUpgradesTime()
    {
        var run = new RunStage(p =>
        {
            p.SetInt(ProfileKeys.ShieldUpgrade, 0);  // 8 s
            p.SetInt(ProfileKeys.MagnetUpgrade, 3);  // 20 s
        }).Current();
        run.Frames(1);
        float start = run.Now;
        PlayerMover2.MagnetActivate = true;
        run.Runner.ResurructShield();
        float? shieldOff = null;
        // The condition doubles as a probe: it notes the time of the first check that finds the
        // shield off, and ends the wait when the magnet goes. The limit of 30 leaves room beyond
        // the magnet's 20 s.
        run.Host.RunUntil(() =>
        {
            if (shieldOff == null && !GameControllerCowBoy.ShieldDuringGamePlayTrigger) shieldOff = run.Now;
            return !PlayerMover2.MagnetActivate;
        }, 30);
        // The margins allow for the end being seen only at a frame's edge. A shield that outlasted
        // the magnet would leave shieldOff null and fail here.
        Assert.InRange(shieldOff!.Value - start, 8f - 0.05f, 8f + 0.1f);
        Assert.InRange(run.Now - start, 20f - 0.05f, 20f + 0.1f);
    }

    /// <summary>
    /// Level 9 lies beyond the table, so the coin gets the value of level 4, the highest, and the
    /// warning names both the key and the level found.
    /// </summary>
    [Fact]
    public void ADamagedUpgradeLevelIsHeldToTheTableWithAWarning()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.CoinUpgrade, 9)).Current();
        Assert.Equal(50, GameControllerCowBoy.CoinValue);
        Assert.True(run.Host.Log.Contains("'CoinUpgrade' holds upgrade level 9", LogLevel.Warning));
    }

    /// <summary>
    /// The two rows sit on either side of the limit: a best of 5000 still gets the tutorial, 5001
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(5000, true)]
    [InlineData(5001, false)]
    public void TheTutorialRunsOnlyBelowAStoredBestOf5001(int best, bool tutorial)
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, best));
        var gc = run.Controller;
        run.Frames(1);
        Assert.Equal(tutorial, gc.TutorialFlag);
        Assert.Equal(tutorial, gc.TutorialNorthFlag!.ActiveSelf);
        Assert.False(gc.TutorialTapIcon!.ActiveSelf);

        // The fire hint flashes twice from 2 s on and names the key; it fires nothing itself.
        run.Host.RunUntil(() => gc.TutorialTapIcon.ActiveSelf || run.Now > 3f);
        // The wait before this ends at the first flash, or just past 3 s when no hint comes, so
        // one check serves both rows.
        Assert.Equal(tutorial, gc.TutorialTapIcon.ActiveSelf);
        Assert.Equal("Press Space to fire", gc.TutorialTapIcon.RequireChild("TutorialTapText").Require<TextWidget>().Text);
        run.Seconds(2.5f);
        Assert.False(gc.TutorialTapIcon.ActiveSelf);
        Assert.Equal(0, run.Count("Shoot"));
        Assert.Equal(5, run.Prefs.GetInt(ProfileKeys.Bullets));

        // The hint leaves after a minute.
        run.Seconds(57f);
        // By now over 60 s have passed: about 2 + 2.5 + 57 with the tutorial, 3 + 2.5 + 57
        // without. The flag object is removed only where the tutorial ran; in the other row it is
        // just checked to be inactive.
        if (tutorial) Assert.True(gc.TutorialNorthFlag.IsRemoved);
        else Assert.False(gc.TutorialNorthFlag.ActiveSelf);
        Assert.False(gc.TutorialFlag);
    }

    /// <summary>
    /// The 40 s at scale zero are longer than the 30 s the review timer needs, so a timer on real
    /// time would be caught. Counted in game time, 1 + 28.5 = 29.5 s is still short and one second
    /// more is enough.
    /// </summary>
    [Fact]
    public void AtTimeScaleZeroTheScoreAndTheReviewTimerStandStill()
    {
        var run = new RunStage();
        run.Seconds(1);
        run.Current();
        int score = GameControllerCowBoy.DuringGameCurrentScore;
        run.World.Time.TimeScale = 0;
        run.Seconds(40);
        Assert.Equal(score, GameControllerCowBoy.DuringGameCurrentScore);
        Assert.False(run.Controller.RequestInnAppReview);

        run.World.Time.TimeScale = 1;
        run.Seconds(28.5f);
        Assert.False(run.Controller.RequestInnAppReview);
        run.Seconds(1f);
        Assert.True(run.Controller.RequestInnAppReview);
    }

    [Fact]
    public void TheScoreTicksTenASecondAndAHundredDuringAMegaHeadStart()
    {
        // A best this high keeps the tutorial and the new-best banner out of the measurement.
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, 1_000_000));
        run.Seconds(2);
        run.Current();
        int before = GameControllerCowBoy.DuringGameCurrentScore;
        run.Seconds(3);
        Assert.InRange(GameControllerCowBoy.DuringGameCurrentScore - before, 25, 31);

        // Raising the trigger directly switches the rate without going through the offer, whose
        // bonus points would spoil the count. Three seconds then bring about 300 points instead of
        // 30.
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        before = GameControllerCowBoy.DuringGameCurrentScore;
        run.Seconds(3);
        Assert.InRange(GameControllerCowBoy.DuringGameCurrentScore - before, 250, 310);
    }

    /// <summary>
    /// The backend login is true in both rows and only the social login varies, so the posting is
    /// shown to depend on the latter.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ANewBestShowsTheBannerOnceFollowsTheScoreAndIsPostedOnceAtDeathWhenLoggedIn(bool loggedIn, int posts)
    {
        // At ten points a second a best of 20 is passed after about two seconds, well within the
        // wait of 5 below.
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, 20));
        var social = new FakeSocialNetwork { LoggedIn = loggedIn };
        var backend = new FakeBackend();
        var manager = FacebookAndPlayFabManager.Instance!;
        manager.SocialNetwork = social;
        manager.GameBackend = backend;
        manager.IsLoggedOnPlayFab = true;
        var gc = run.Controller;

        run.Host.RunUntil(() => gc.NewHighScore!.ActiveSelf, 5);
        run.Current();
        for (int i = 0; i < 120; i++)
        {
            run.Frames(1);
            // The controller copies the score in its step; the ticker may add its point later in the same frame.
            Assert.InRange(GameControllerCowBoy.DuringGameCurrentScore - run.Prefs.GetInt(ProfileKeys.HighScore), 0, 1);
        }
        Assert.False(gc.NewHighScore!.ActiveSelf);
        Assert.Equal(1, BannerPlays(run));

        GameControllerCowBoy.CowBoyDeathFlag = true;
        // The death flag is raised once but 30 frames follow, so a post repeated on later frames
        // would show in the count.
        run.Frames(30);
        Assert.Equal(posts, backend.Posted.Count);
        if (posts > 0) Assert.Equal(new StatisticUpdate("Default", run.Prefs.GetInt(ProfileKeys.HighScore)), backend.Posted[0]);
        Assert.Equal(1, BannerPlays(run));
    }

    [Fact]
    public void ARunBelowTheStoredBestLeavesItAndShowsNoBanner()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, 100_000));
        run.Seconds(5);
        Assert.Equal(100_000, run.Prefs.GetInt(ProfileKeys.HighScore));
        Assert.Equal(0, BannerPlays(run));
    }

    /// <summary>
    /// Counts showings of the banner by the sound played with it, which also catches a banner that
    /// went away and came back between two checks. The object name keeps the same sound from
    /// another source out of the count.
    /// </summary>
    static int BannerPlays(RunStage run)
    {
        int n = 0;
        foreach (var p in run.Host.Sounds.Plays) if (p.ObjectName == "GameController" && p.Sound == "powerup") n++;
        return n;
    }

    /// <summary>
    /// A death that comes too early does not restart the timer: 20 s gives no request, and 20 + 11
    /// = 31 s gives the first. After that request the count begins again, so 25 s is too short and
    /// 25 + 6 = 31 s brings the second.
    /// </summary>
    [Fact]
    public void AReviewIsAskedOnlyAtADeathThirtySecondsOfGameTimeApart()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, 1_000_000));
        var review = new CountingReviewPrompt();
        run.Host.Find("CentralObject").Require<CentralFunctions>().ReviewService = review;

        run.Seconds(20);
        DieAndRevive(run);
        Assert.Equal(0, review.Requests);

        run.Seconds(11);
        DieAndRevive(run);
        Assert.Equal(1, review.Requests);

        // The timer starts again at that death: another 30 s are needed.
        run.Seconds(25);
        DieAndRevive(run);
        Assert.Equal(1, review.Requests);
        run.Seconds(6);
        DieAndRevive(run);
        Assert.Equal(2, review.Requests);
    }

    /// <summary>
    /// Takes the run through one full death and back into play. The runner must be unprotected on
    /// entry, or the death would not stop time and the check inside would fail. The helper does not
    /// set the time scale itself: the revival has to give it back, or the callers' next waits would
    /// add no game time.
    /// </summary>
    static void DieAndRevive(RunStage run)
    {
        run.Current();
        GameControllerCowBoy.CowBoyDeathFlag = true;
        run.Frames(3);
        Assert.Equal(0f, run.World.Time.TimeScale);
        run.Controller.DeathContainer!.SetActive(false);
        run.Current().Runner.ResurructHeadStart();
        run.Frames(1);
        // Out of the protection again, so the next death is a real one.
        run.Runner.StopRoutine("PlayerResurectIenumerator");
        run.Runner.playerResurectFlag = false;
    }

    /// <summary>
    /// The death flag is raised only once. Protection holds its effect off without using it up, so
    /// the frame after protection ends turns the same flag into a real death.
    /// </summary>
    [Fact]
    public void ADeathDuringRevivalProtectionNeitherShowsThePanelNorStopsTime()
    {
        var run = new RunStage();
        run.Seconds(1);
        var runner = run.Runner;
        runner.playerResurectFlag = true;
        run.Current();
        GameControllerCowBoy.CowBoyDeathFlag = true;
        run.Frames(5);
        Assert.False(run.Controller.DeathContainer!.ActiveSelf);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.True(run.Count("Run") >= 1);
        Assert.Equal(run.Controller.FootstepsVolume, run.Controller.FootstepsSound!.Volume);

        runner.playerResurectFlag = false;
        run.Frames(1);
        Assert.True(run.Controller.DeathContainer.ActiveSelf);
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.Equal(0f, run.Controller.FootstepsSound.Volume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHeadStartOfferIsRefusedInsideATurnZone(bool inTurnZone)
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.GameLifeTimeMegaHeadStarts, 3));
        run.Seconds(1);
        var gc = run.Controller;
        var button = gc.MegaHeadStartGameBeggining!.RequireChild("GameBegginingMegaHeadStartButton");
        Assert.True(button.ActiveInHierarchy);
        run.Current();
        PlayerMover2.TakeTurn = inTurnZone;
        // Score and speed are noted right before the click and compared with no frame between, so
        // the score ticker cannot add to the difference.
        int score = GameControllerCowBoy.DuringGameCurrentScore;
        float speed = run.Runner.ChracterSpeed;

        button.Require<Button>().Click();

        var refused = gc.MegaHeadStartGameBeggining.RequireChild("HeadStartRefused");
        if (inTurnZone)
        {
            Assert.True(button.ActiveSelf);
            Assert.Equal(3, run.Prefs.GetInt(ProfileKeys.GameLifeTimeMegaHeadStarts));
            Assert.Equal(score, GameControllerCowBoy.DuringGameCurrentScore);
            Assert.False(GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger);
            // Refused, and the offer says why for a moment.
            Assert.True(refused.ActiveSelf);
            Assert.Equal("not in a corner", refused.Require<TextWidget>().Text);
            run.Seconds(1.6f);
            Assert.False(refused.ActiveSelf);
            return;
        }
        Assert.False(refused.ActiveSelf);
        Assert.False(button.ActiveSelf);
        Assert.Equal(2, run.Prefs.GetInt(ProfileKeys.GameLifeTimeMegaHeadStarts));
        Assert.Equal(score + 200, GameControllerCowBoy.DuringGameCurrentScore);
        Assert.True(GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger);
        Assert.Equal(speed + run.Runner.headStartIncrement, run.Runner.ChracterSpeed);
        // The speed from before the boost is kept here, because the end of the head start returns
        // the runner to it.
        Assert.Equal(speed, gc.PlayerNormalSpeed);
        Assert.True(gc.IsRoutineRunning("MegaHeadStartDuringGamePlayTimmer"));

        // It ends after its duration and gives the normal speed back; the countdown shows the whole seconds left,
        // 7 down to 0 (4.02 s in, 3.98 s left shows as 3).
        Assert.Equal("7", gc.ShowMegaHeadStartTimmerText!.Text);
        run.Seconds(4);
        Assert.Equal("3", gc.ShowMegaHeadStartTimmerText.Text);
        run.Seconds(4.1f);
        run.Current();
        Assert.False(GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger);
        Assert.False(gc.ShowMegaHeadStartTimmer!.ActiveSelf);
        // The runner may be a little faster than before the offer, by at most 0.071 * 0.2 =
        // 0.0142, but not slower.
        Assert.InRange(run.Runner.ChracterSpeed, speed, speed + 0.071f * 0.2f);
    }

    [Fact]
    public void AHeadStartTakenWhileOneRunsPaysAHundredRestartsTheTimerAndKeepsTheNormalSpeed()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.GameLifeTimeMegaHeadStarts, 3));
        run.Seconds(1);
        var gc = run.Controller;
        float normal = run.Runner.ChracterSpeed;
        run.Current();
        // Starts the first head start by its flags instead of the button; the controller takes
        // them up in the next frame and notes the normal speed then.
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        GameControllerCowBoy.HeadStartBeginFlag = true;
        run.Frames(1);
        Assert.Equal(normal, gc.PlayerNormalSpeed, 3);
        run.Seconds(6);

        run.Current();
        int score = GameControllerCowBoy.DuringGameCurrentScore;
        gc.MegaHeadStartGameBeggining!.RequireChild("GameBegginingMegaHeadStartButton").Require<Button>().Click();
        Assert.Equal(score + 100, GameControllerCowBoy.DuringGameCurrentScore);
        // Were the boosted speed noted as normal at this second start, the runner would stay fast
        // when the head start ends.
        Assert.Equal(normal, gc.PlayerNormalSpeed, 3);

        // A full 8 s from the second offer, not from the first start.
        run.Seconds(7.5f);
        // This is 6 + 7.5 = 13.5 s after the first start, whose own timer would have ended 2 s
        // after the click. The next 0.6 s reach 8.1 s from the click, just past the full 8.
        Assert.True(GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger);
        run.Seconds(0.6f);
        Assert.False(GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger);
        Assert.InRange(run.Runner.ChracterSpeed, normal, normal + 0.071f * 0.2f);
    }

    /// <summary>
    /// Unlike the head start, the shield is granted with TakeTurn set. With no upgrade stored it
    /// lasts the 8 s of level 0, so 8.1 s is past its end.
    /// </summary>
    [Fact]
    public void TheShieldOfferWorksInsideATurnZoneAndPaysTwoHundred()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.GameLifeTimeShields, 1));
        run.Seconds(1);
        var gc = run.Controller;
        run.Current();
        PlayerMover2.TakeTurn = true;
        int score = GameControllerCowBoy.DuringGameCurrentScore;
        gc.ShieldGameBeggining!.RequireChild("GameBegginingShieldButton").Require<Button>().Click();
        Assert.Equal(score + 200, GameControllerCowBoy.DuringGameCurrentScore);
        Assert.Equal(0, run.Prefs.GetInt(ProfileKeys.GameLifeTimeShields));
        Assert.True(GameControllerCowBoy.ShieldDuringGamePlayTrigger);
        run.Seconds(8.1f);
        Assert.False(GameControllerCowBoy.ShieldDuringGamePlayTrigger);
    }

    /// <summary>
    /// Running time adds up to ShownSeconds - 0.5 + 0.6, just over the limit. The 5 s at scale zero
    /// in between would have ended the offers early if they counted.
    /// </summary>
    [Fact]
    public void AnOfferNotTakenLeavesTheScreenAfterTenSecondsOfRunningAndTheStockStays()
    {
        var run = new RunStage(p => { p.SetInt(ProfileKeys.GameLifeTimeMegaHeadStarts, 2); p.SetInt(ProfileKeys.GameLifeTimeShields, 1); });
        run.Frames(1);
        var gc = run.Controller;
        run.Seconds(OfferTimeout.ShownSeconds - 0.5f);
        Assert.True(gc.MegaHeadStartGameBeggining!.ActiveSelf);
        run.Current();
        run.World.Time.TimeScale = 0;   // the death menu or a pause: the offer waits too
        run.Seconds(5);
        Assert.True(gc.ShieldGameBeggining!.ActiveSelf);
        run.Current();
        run.World.Time.TimeScale = 1;
        run.Seconds(0.6f);
        Assert.False(gc.MegaHeadStartGameBeggining.ActiveSelf);
        Assert.False(gc.ShieldGameBeggining.ActiveSelf);
        Assert.Equal(2, run.Prefs.GetInt(ProfileKeys.GameLifeTimeMegaHeadStarts));
        Assert.Equal(1, run.Prefs.GetInt(ProfileKeys.GameLifeTimeShields));
    }

    [Fact]
    public void NoOfferIsMadeWithoutStock()
    {
        var run = new RunStage();
        run.Frames(1);
        Assert.False(run.Controller.MegaHeadStartGameBeggining!.ActiveSelf);
        Assert.False(run.Controller.ShieldGameBeggining!.ActiveSelf);
    }

    [Fact]
    public void TheDeathHandOffShowsThePanelSilencesTheFootstepsAndStopsTime()
    {
        var run = new RunStage();
        run.Seconds(2);
        run.Current();
        GameControllerCowBoy.CowBoyDeathFlag = true;
        run.Frames(1);
        Assert.True(run.Controller.DeathContainer!.ActiveSelf);
        Assert.Equal(0f, run.Controller.FootstepsSound!.Volume);
        Assert.Equal(0f, run.World.Time.TimeScale);
        var z = run.Cowboy.Placement.Position.Z;
        run.Seconds(2);
        // Two further seconds at scale zero must leave the runner exactly where he died.
        Assert.Equal(z, run.Cowboy.Placement.Position.Z);
    }

    [Fact]
    public void TheHeadsUpNumbersFollowTheRunAndTheProfile()
    {
        var run = new RunStage(p => { p.SetInt(ProfileKeys.GreenGems, 7); p.SetInt(ProfileKeys.GameLifeTimeShields, 3); p.SetInt(ProfileKeys.GameLifeTimeMegaHeadStarts, 2); });
        run.Current();
        GameControllerCowBoy.DuringGameCollectedCoins = 0;
        run.Frames(2);
        run.Current();
        // Coins, kills and gems change in mid-run, after frames have already been shown, so a
        // display filled only at the start would fail. The gems go from 7 to 8 in the profile
        // itself; the 5 bullets come from the top-up at the start.
        GameControllerCowBoy.DuringGameCollectedCoins = 12;
        GameControllerCowBoy.DuringGameNumberOfKills = 3;
        run.Prefs.SetInt(ProfileKeys.GreenGems, 8);
        run.Frames(1);
        var gc = run.Controller;
        Assert.Equal("12", gc.CollectedCoins!.Text);
        Assert.Equal("3", gc.NumberOfKills!.Text);
        Assert.Equal(GameControllerCowBoy.DuringGameCurrentScore.ToString(), gc.CurrentScore!.Text);
        Assert.Equal("8", gc.GreenGemsText!.Text);
        Assert.Equal("3", gc.ShieldText!.Text);
        Assert.Equal("2", gc.MegaHeadStartText!.Text);
        Assert.Equal("5", gc.BulletsText!.Text);
    }

    /// <summary>
    /// The stored number names the next picture and goes up after it is taken: from 4, two taps
    /// give 4 and 5 and leave 6 stored. Only file names are compared, so the folder does not
    /// matter.
    /// </summary>
    [Fact]
    public void ThePKeyTakesNumberedScreenshots()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.Screenshots, 4));
        run.Frames(1);
        run.Host.Tap(Key.P);
        run.Frames(2);
        run.Host.Tap(Key.P);
        run.Frames(2);
        Assert.Equal(["ScreenShots_Cowboy4.png", "ScreenShots_Cowboy5.png"], run.Host.Device.Captures.Select(Path.GetFileName));
        Assert.Equal(6, run.Prefs.GetInt(ProfileKeys.Screenshots));
    }
}
