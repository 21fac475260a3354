/*
 * Checks the menu that opens when a run ends: the price of a revival, which offers show, what each
 * button does and how the cause of death is worded. A test builds a DeathStage, ends the run with
 * Die or through a real hazard, presses buttons and reads the world, the log and the recorded
 * events. Score, coins, kills and the death flag are static fields of GameControllerCowBoy, so
 * tests set and read them without going through the stage. Ads, social login and analytics are
 * offline versions whose behaviour a test can set before the run ends.
 */
using System.Numerics;
using System.Text.Json;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>
/// Host time and game time part ways here. RunSeconds keeps running frames while the menu or an ad
/// holds TimeScale at 0, but timers on game time stand still, so a long wait behind the menu does
/// not expire them.
/// </summary>
public class DeathMenuTests
{
    /// <summary>
    /// The upper edge of a band belongs to the cheaper price: 1000 costs 1 and 1001 costs 3. The
    /// int extremes show that the first band is open below and the last open above.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 1)]
    [InlineData(1000, 1)]
    [InlineData(1001, 3)]
    [InlineData(5000, 3)]
    [InlineData(5001, 5)]
    [InlineData(8000, 5)]
    [InlineData(8001, 7)]
    [InlineData(10000, 7)]
    [InlineData(10001, 12)]
    [InlineData(15000, 12)]
    [InlineData(15001, 15)]
    [InlineData(20000, 15)]
    [InlineData(20001, 20)]
    [InlineData(30000, 20)]
    [InlineData(30001, 25)]
    [InlineData(int.MaxValue, 25)]
    public void The_gem_price_follows_the_score_band_edges(int score, int gems) =>
        Assert.Equal(gems, PlayerDieMenuScript.RevivalPrice(score));

    [Theory]
    [InlineData(1000, 1)]
    [InlineData(1001, 3)]
    [InlineData(30000, 20)]
    [InlineData(30001, 25)]
    public void The_menu_shows_the_price_of_the_deaths_score(int score, int price)
    {
        var s = new DeathStage();
        s.Die(score, gems: 100);
        Assert.Equal(price.ToString(), s.Text("RequiredGems"));
        Assert.Equal("Score: " + score, s.Text("DeathMenuScore"));
        // The expected high score is read back from the profile after the death, so the check
        // holds whether or not this run set a new one.
        Assert.Equal("HighScore: " + s.W.Prefs.GetInt(ProfileKeys.HighScore), s.Text("DeathMenuHighScore"));
    }

    /// <summary>
    /// A score of 25000 lies in the band from 20001 to 30000, which costs 20, so 19 gems is one
    /// short and 20 just pays. The price text must be filled in even while the button is hidden.
    /// </summary>
    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void The_gem_button_shows_only_when_the_player_can_pay(int gems, bool shown)
    {
        var s = new DeathStage();
        s.Die(25000, gems);
        Assert.Equal(shown, s.Shown("RequiredGemsButton"));
        Assert.Equal("20", s.Menu.RequiredGems!.Text);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_video_offer_shows_up_to_the_drawn_limit_and_the_rate_button_above_it(int fromLimit, bool video)
    {
        var s = new DeathStage();
        s.Die(0);
        // The limit is drawn anew per death, so the score is set relative to it and only
        // afterwards. With a limit of 1200, scores of 1199 and 1200 show the video offer and 1201
        // shows the rate button. The frame that follows lets the menu take up the new score.
        int limit = s.Menu.RespawnByVideosTimeGap;
        Assert.InRange(limit, 700, 1999);
        GameControllerCowBoy.DuringGameCurrentScore = limit + fromLimit;
        s.Host.RunFrame();
        Assert.Equal(video, s.Shown("RespawnByVideosObject"));
        Assert.Equal(!video, s.Shown("RateUsButton"));
    }

    [Fact]
    public void A_gem_revival_keeps_score_coins_and_kills_spends_the_price_and_puts_the_cowboy_at_the_last_checkpoint()
    {
        var s = new DeathStage();
        var point = s.Host.Find("ResurructionPoint");
        point.Placement.SetPositionAndRotation(new Vector3(1.5f, 3f, 40f), Angles.Yaw(90));
        s.Die(4200, gems: 10);
        GameControllerCowBoy.DuringGameCollectedCoins = 17;
        GameControllerCowBoy.DuringGameNumberOfKills = 3;
        // -5 lies outside the range of 700 to 1999 that a draw can give, so finding it unchanged
        // afterwards proves that no draw took place.
        s.Menu.RespawnByVideosTimeGap = -5; // a gem revival draws no new video limit

        s.Host.Find("RequiredGemsButton").Require<Button>().Click();

        // A score of 4200 costs 3 gems, which leaves 7 of the 10.
        Assert.Equal(7, s.Gems);
        Assert.Equal(4200, GameControllerCowBoy.DuringGameCurrentScore);
        Assert.Equal(17, GameControllerCowBoy.DuringGameCollectedCoins);
        Assert.Equal(3, GameControllerCowBoy.DuringGameNumberOfKills);
        Assert.False(s.MenuShown);
        Assert.False(GameControllerCowBoy.CowBoyDeathFlag);
        Assert.Equal(1f, s.W.Time.TimeScale);
        Assert.True(s.Runner.playerResurectFlag);
        Assert.True(GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger);
        // Position across the ground and heading come from the checkpoint, but its height does
        // not: the point stands at 3 and the runner is set down at 0.2.
        var at = s.Runner.Placement.Position;
        Assert.Equal(new Vector3(1.5f, 0.2f, 40f), at);
        Assert.Equal(90f, s.Runner.Placement.Yaw, 3);
        Assert.Equal(-5, s.Menu.RespawnByVideosTimeGap);
        // An event reads as its content type, a slash and its item id.
        Assert.Equal(["Respawn by gems/1"], s.Events());

        s.Host.RunSeconds(1);
        Assert.True(GameControllerCowBoy.DuringGameCurrentScore > 4200, "the same run goes on counting");

        // The revival protects for six seconds: still there just before, gone just after.
        s.Host.RunSeconds(4.9f);
        Assert.True(s.Runner.playerResurectFlag, "protected 5.9 s after the revival");
        s.Host.RunSeconds(0.2f);
        Assert.False(s.Runner.playerResurectFlag, "unprotected 6.1 s after the revival");
    }

    /// <summary>
    /// The price at 4200 is 3 and the player has 2, so the button is hidden and the handler is
    /// called directly. The event is logged before or regardless of payment, so it counts clicks
    /// and not revivals.
    /// </summary>
    [Fact]
    public void A_gem_click_the_player_cannot_pay_changes_nothing_but_the_click_and_the_event()
    {
        var s = new DeathStage();
        s.Die(4200, gems: 2);
        Assert.False(s.Shown("RequiredGemsButton"));
        s.Menu.ClickRespawnByGems(); // a click that still arrives
        Assert.Equal(2, s.Gems);
        Assert.True(s.MenuShown);
        Assert.True(GameControllerCowBoy.CowBoyDeathFlag);
        Assert.Contains(s.Host.Sounds.Plays, p => p.Sound == "click");
        Assert.Equal(["Respawn by gems/1"], s.Events());
    }

    [Fact]
    public void Watching_the_revival_video_to_its_end_revives_with_a_fresh_video_limit_once_the_ad_closes()
    {
        var s = new DeathStage();
        s.Die(300);
        // The score of 300 is under this limit, so the video offer shows, and 5000 is more than
        // any draw can give.
        s.Menu.RespawnByVideosTimeGap = 5000; // so the offer shows, and a redraw is plain to see
        s.Press("RespawnByVideosObject");
        var panel = s.Host.Find(OfflineAdPanel.ObjectName).Require<OfflineAdPanel>();
        Assert.True(panel.Rewarded);

        // The ad's own clock runs although TimeScale is 0. The extra 0.2 s carries it past the end
        // of the video, where the reward is granted without waiting for the close.
        s.Host.RunSeconds(s.Ads.Settings.RewardedVideoSeconds + 0.2f);
        Assert.True(panel.RewardEarned);
        Assert.False(s.MenuShown);                      // revived behind the ad...
        Assert.Equal(0f, s.W.Time.TimeScale);           // ...but the run waits until the ad closes
        Assert.InRange(s.Menu.RespawnByVideosTimeGap, 700, 1999);
        // Granting the reward clears the scenario. The manager uses it to know what a finished
        // video was watched for, so one left behind would still name the revival.
        Assert.Equal("", s.AdManager.rewardedScenario);
        Assert.Equal(300, GameControllerCowBoy.DuringGameCurrentScore);

        s.Press(OfflineAdPanel.CloseButtonName);
        s.Host.RunFrame();
        Assert.Null(s.W.Find(OfflineAdPanel.ObjectName));
        Assert.Equal(1f, s.W.Time.TimeScale);
        Assert.True(s.Runner.playerResurectFlag);
        Assert.Equal(["Respawn by videos/2"], s.Events());
    }

    [Fact]
    public void Closing_the_revival_video_early_grants_nothing_and_leaves_the_menu_open()
    {
        var s = new DeathStage();
        s.Die(300);
        s.Menu.RespawnByVideosTimeGap = 5000;
        // Counted before the press, so that the load started by closing the ad shows as an
        // increase.
        int loads = s.Ads.LoadsStarted;
        s.Press("RespawnByVideosObject");
        s.Host.RunSeconds(s.Ads.Settings.RewardedVideoSeconds / 2);
        s.Press(OfflineAdPanel.CloseButtonName);
        // Runs a further full video length after the close, so a reward that arrived late would be
        // caught.
        s.Host.RunSeconds(s.Ads.Settings.RewardedVideoSeconds);

        Assert.True(s.MenuShown);
        Assert.True(GameControllerCowBoy.CowBoyDeathFlag);
        Assert.Equal(0f, s.W.Time.TimeScale);
        Assert.Equal(5000, s.Menu.RespawnByVideosTimeGap);
        Assert.Equal(GoogleMobileAdsDemoScript.PlayerRespawnScenario, s.AdManager.rewardedScenario); // stays until the next caller
        Assert.False(s.Host.Log.Contains("HandleRewardedAdRewarded"));
        Assert.True(s.Ads.LoadsStarted > loads, "a fresh video is loaded after the close");
    }

    [Fact]
    public void A_revival_video_with_none_loaded_shows_the_notice_and_revives_nobody()
    {
        // With no fill there is no video to open, so the press takes the notice path and asks for
        // another load.
        var s = new DeathStage(ads: a => a.Fill = false);
        s.Die(300);
        s.Menu.RespawnByVideosTimeGap = 5000;
        int loads = s.Ads.LoadsStarted;
        s.Press("RespawnByVideosObject");

        Assert.True(s.Shown("NotEnoughVideosObject"));
        Assert.Equal("Rewarded ad not loaded", s.Text("NotEnoughVideosText"));
        Assert.True(s.Host.Log.Contains("Rewarded ad is not ready yet"));
        // Unlike a video closed early, a request that never opened an ad leaves no scenario
        // behind.
        Assert.Equal("", s.AdManager.rewardedScenario);
        Assert.True(s.Ads.LoadsStarted > loads, "a new load starts");
        Assert.Null(s.W.Find(OfflineAdPanel.ObjectName));

        // Time stands still behind the menu, so the notice's half second does not run out.
        s.Host.RunSeconds(3);
        Assert.True(s.MenuShown);
        Assert.True(GameControllerCowBoy.CowBoyDeathFlag);
        Assert.True(s.Shown("NotEnoughVideosObject"));
    }

    [Fact]
    public void A_revival_puts_the_notice_away_so_the_next_death_opens_without_it()
    {
        var s = new DeathStage(ads: a => a.Fill = false);
        // Five gems cover the price of 1 at this score. The revival goes by gems because no video
        // can be had on this stage.
        s.Die(300, gems: 5);
        s.Menu.RespawnByVideosTimeGap = 5000;
        s.Press("RespawnByVideosObject");
        Assert.True(s.Shown("NotEnoughVideosObject"));
        s.Press("RequiredGemsButton");
        Assert.False(s.MenuShown);

        // Seven seconds outlast the six seconds of protection, so the second death can take
        // effect.
        s.Host.RunSeconds(7); // past the revival's protection
        s.Die(400, gems: 0);
        Assert.False(s.Shown("NotEnoughVideosObject"));
        // The wording is reset as well as hidden: the failed request had changed it to "Rewarded
        // ad not loaded".
        Assert.Equal("Not Enough videos", s.Menu.NotEnoughVideosText!.Text);
    }

    [Fact]
    public void Run_again_offers_one_interstitial_per_50_seconds_of_game_time_and_reloads_the_run()
    {
        var s = new DeathStage();
        s.Die(3000);
        // Kept from before the reload to show that the same manager lives on in the new run. The
        // hold-back is stored on it, so a fresh manager would offer an ad after every death.
        var adManager = s.AdManager;
        Assert.False(adManager.AdLimiter);
        s.Press("DeathRunAgainButton");

        Assert.Equal("m1", s.W.SceneName);
        Assert.Same(adManager, s.AdManager);
        Assert.True(adManager.AdLimiter);
        Assert.True(s.Host.Log.Contains("AdLimiter = True"));
        Assert.NotNull(s.W.Find(OfflineAdPanel.ObjectName));
        s.Host.RunSeconds(1);
        Assert.Equal(0f, s.W.Time.TimeScale);           // the new run waits behind the ad
        Assert.Equal(0, GameControllerCowBoy.DuringGameCurrentScore);
        s.CloseInterstitial();
        Assert.Equal(1f, s.W.Time.TimeScale);

        // Another death straight away, and the menu held open for a minute: the hold-back does not run down.
        s.Die(50);
        s.Host.RunSeconds(60);
        Assert.True(adManager.AdLimiter);
        s.Press("DeathRunAgainButton");
        Assert.Null(s.W.Find(OfflineAdPanel.ObjectName));
        // Both counts stay at 1 after the second press: it neither opens another ad nor starts the
        // hold-back again. The click event is logged both times all the same.
        Assert.Equal(1, s.Host.Log.Count("HandleInterstitialOpened event received"));
        Assert.Equal(1, s.Host.Log.Count("AdLimiter = True"));
        Assert.Equal(["Run Again button clicked/4", "Run Again button clicked/4"], s.Events());
    }

    [Fact]
    public void Run_again_with_no_interstitial_loaded_still_starts_the_hold_back()
    {
        // The hold-back starts with the press and not with an ad being shown, so a failed load
        // uses up the turn too. With no ad to close, the new run starts at full speed.
        var s = new DeathStage(ads: a => a.FailLoads = true);
        s.Die(3000);
        s.Press("DeathRunAgainButton");
        Assert.True(s.Host.Log.Contains("Interstitial is not ready yet"));
        Assert.True(s.AdManager.AdLimiter);
        Assert.Null(s.W.Find(OfflineAdPanel.ObjectName));
        Assert.Equal(1f, s.W.Time.TimeScale);
    }

    [Fact]
    public void The_main_menu_button_drops_the_review_request_and_loads_the_main_menu()
    {
        var s = new DeathStage();
        s.Die(3000);
        s.Controller.RequestInnAppReview = true;
        s.Host.Find("DeathMainMenuButton").Require<Button>().Click();
        // Checked before the next frame, which replaces the run's scene, and its controller, with
        // the main menu.
        Assert.False(s.Controller.RequestInnAppReview);
        s.Host.RunFrame();
        Assert.Equal("MainMenu", s.W.SceneName);
        Assert.Null(s.W.Find(OfflineAdPanel.ObjectName)); // only run-again offers an interstitial
        Assert.Equal(["Game complete main menu/3"], s.Events());
    }

    [Fact]
    public void Rate_us_opens_the_store_page_and_logs_its_event()
    {
        var s = new DeathStage();
        // 2500 is above the highest limit that can be drawn, 1999, so the rate button shows
        // whatever the draw.
        s.Die(2500);
        Assert.True(s.Shown("RateUsButton"));
        s.Press("RateUsButton");
        Assert.Equal([BuildSettings.Of(s.W).StorePageAddress], s.Host.Device.OpenedAddresses);
        Assert.Equal(["Rate Us button clicked/0001"], s.Events());
    }

    [Fact]
    public void A_store_page_that_cannot_be_opened_gives_the_focus_back_to_Rate_us()
    {
        var s = new DeathStage();
        s.Host.Device.NoBrowser = true;
        s.Die(2500);
        s.W.Ui.Focus(s.Host.Find("RateUsButton").Require<Selectable>());
        // The first Enter presses the focused rate button, which brings up the page message. The
        // second dismisses that message, and the focus must return to where it was so that a
        // keyboard player is not stranded.
        s.Host.Tap(Key.Enter);
        s.Host.RunFrames(3);
        Assert.NotNull(s.W.Find(PageMessage.ObjectName));
        s.Host.Tap(Key.Enter);
        s.Host.RunFrames(3);
        Assert.Null(s.W.Find(PageMessage.ObjectName));
        Assert.Equal("RateUsButton", s.W.Ui.Focused?.Object.Name);
    }

    [Fact]
    public void Sharing_while_logged_out_logs_in_on_the_second_press_and_shares_once_the_backend_login_lands()
    {
        var s = new DeathStage();
        var social = OfflineServices.SocialNetwork(s.W);
        var manager = FacebookAndPlayFabManager.Instance!;
        s.Die(800);

        s.Press("DeathShareButton");                         // the first attempt is silent, and nobody is restored
        s.Host.RunSeconds(2);
        // The flag marks a share still waiting for a login. It outlasts the failed silent attempt
        // and drops only once the share has gone out.
        Assert.True(manager.duringGameShareFlag);
        Assert.False(social.IsLoggedIn);
        Assert.Empty(social.Shares);

        s.Press("DeathShareButton");                         // now the interactive login, then the backend, then the share
        s.Host.RunSeconds(3);
        Assert.True(manager.IsLoggedOnFacebook);
        Assert.True(manager.IsLoggedOnPlayFab);
        Assert.False(manager.duringGameShareFlag);
        // Exactly one share: the two presses made before the login landed must not each send their
        // own.
        var shared = Assert.Single(social.Shares);
        Assert.Equal(BuildSettings.Of(s.W).ShareContentUrl, shared.ContentUrl);

        s.Press("DeathShareButton");                         // logged in: shares at once
        s.Host.RunSeconds(2);
        Assert.Equal(2, social.Shares.Count);
        // Each press logs its event, whether or not it led to a share, so three events stand
        // against two shares.
        Assert.Equal(Enumerable.Repeat("During game fb share button clicked/30", 3), s.Events());
    }

    [Fact]
    public void Sharing_without_a_backend_title_id_writes_the_error_and_logs_no_event()
    {
        // The title id is emptied in the before hook, so the setting is already missing when the
        // stage is put together.
        var s = new DeathStage(before: w => BuildSettings.Of(w).PlayFabTitleId = "");
        s.Die(800);
        s.Host.ErrorsExpected = true;
        s.Press("DeathShareButton");
        s.Press("DeathShareButton");
        s.Host.RunSeconds(2);
        // One error per press. The missing id stops the handler before it logs its event or
        // reaches the social network, though the share flag is raised by then.
        Assert.Equal(2, s.Host.Log.Count("PlayFabTitleId is null."));
        Assert.True(FacebookAndPlayFabManager.Instance!.duringGameShareFlag);
        Assert.Empty(OfflineServices.SocialNetwork(s.W).Shares);
        Assert.Empty(s.Events());
    }

    [Fact]
    public void Button_events_land_in_the_profile_folder_as_one_json_line_each()
    {
        var folder = Directory.CreateTempSubdirectory("tarnwick-death-").FullName;
        try
        {
            var s = new DeathStage(profileFolder: folder);
            s.Die(2500, gems: 0);
            s.Press("RateUsButton");
            s.Menu.ClickRespawnByGems();
            // Read while the stage is still alive, so each event must reach the file when it
            // happens and not at shutdown.
            var lines = File.ReadAllLines(Path.Combine(folder, OfflineAnalytics.FileName));
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("select_content", first.RootElement.GetProperty("event").GetString());
            var p = first.RootElement.GetProperty("parameters");
            Assert.Equal("Rate Us button clicked", p.GetProperty("content_type").GetString());
            // The item id is stored as a string, which keeps the leading zeros of "0001".
            Assert.Equal("0001", p.GetProperty("item_id").GetString());
            // The second line comes from a gem click without gems to pay for it: unpaid clicks are
            // recorded as well.
            Assert.Contains("\"item_id\":\"1\"", lines[1]);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Covers the wording only, with the cause handed straight to Die. The next test reaches the
    /// same texts through the hazards themselves.
    /// </summary>
    [Theory]
    [InlineData(DeathKind.Obstacle, "Hit an obstacle")]
    [InlineData(DeathKind.BanditBullet, "Shot by a bandit")]
    [InlineData(DeathKind.BanditSword, "Cut down by a bandit")]
    [InlineData(DeathKind.Gap, "Fell into a gap")]
    [InlineData(DeathKind.Rocks, "Ran into the rocks")]
    public void The_menu_says_what_ended_the_run(DeathKind cause, string text)
    {
        var s = new DeathStage();
        s.Die(100, cause: cause);
        Assert.Equal(text, s.Text("DeathCause"));
    }

    [Theory]
    [InlineData("obstacle", "Hit an obstacle")]
    [InlineData("Bandit_Bullet", "Shot by a bandit")]
    [InlineData("Bandit_Sword", "Cut down by a bandit")]
    [InlineData("gap", "Fell into a gap")]
    [InlineData("terrain", "Ran into the rocks")]
    public void Each_killing_path_records_its_cause(string what, string text)
    {
        var s = new DeathStage();
        var runner = s.Runner;
        // A gap and the terrain have their own entry points on the runner. The other values are
        // object tags, and touching an object so tagged is what kills.
        switch (what)
        {
            case "gap": runner.CowboyFall1(); break;
            case "terrain": runner.StartRoutine("DeathByTerrain"); break;
            default:
                s.W.BuildObjects(() =>
                {
                    var hit = s.W.CreateObject("Hazard").Tagged(what);
                    // The trigger is 3 m wide and centred 1 m above the runner's position, so it
                    // overlaps him from the start and he need not run into it.
                    hit.Placement.Position = runner.Placement.Position + new Vector3(0, 1, 0);
                    hit.Add(new BoxVolume { IsTrigger = true, Size = new Vector3(3, 3, 3) });
                });
                break;
        }
        // Each path takes its own time to bring up the menu, so this waits for the menu rather
        // than for a fixed delay. The extra frame lets its text be written.
        s.Host.RunUntil(() => s.MenuShown, maxSeconds: 5);
        s.Host.RunFrame();
        Assert.Equal(text, s.Text("DeathCause"));
    }

    [Fact]
    public void The_first_cause_of_a_death_wins_and_a_revival_clears_it()
    {
        var s = new DeathStage();
        // DeathCause is called without a world, so the stage's world has to be made current before
        // anything is recorded.
        s.W.MakeCurrent();
        DeathCause.Record(DeathKind.Obstacle);
        DeathCause.Record(DeathKind.BanditBullet);
        Assert.Equal(DeathKind.Obstacle, DeathCause.Current);
        // Gap is the third cause offered and must lose as well, so the menu still names the
        // obstacle. Clearing on revival matters because a cause left standing would be shown for
        // the next death too.
        s.Die(100, gems: 5, cause: DeathKind.Gap);
        Assert.Equal("Hit an obstacle", s.Text("DeathCause"));
        s.Press("RequiredGemsButton");
        Assert.Equal(DeathKind.None, DeathCause.Current);
    }
}
