/*
 * Checks the ad manager against a fake ad network that records each handle, load and show, and
 * lets a test raise the network's events by hand. Most tests use the nested Bench, a bare world
 * with the manager, a fake store and a death menu. The usual path is to raise Loaded, name the
 * asking screen in rewardedScenario, call ShowRewardedAd, raise the outcome and look at who was
 * paid or told. The last tests use whole scenes to check a second manager and a real death menu.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

public class AdsManagerTests
{
    /// <summary>A bare world with the ad manager on a fake network, a store screen and a death menu that only hold their notices.</summary>
    sealed class Bench
    {
        public readonly HeadlessHost Host = new(seed: 3);
        public readonly FakeAdNetwork Network = new();
        public GoogleMobileAdsDemoScript Ads = null!;
        public FakeStore Store = null!;
        public PlayerDieMenuScript Menu = null!;
        public World W => Host.World;

        /// <summary>
        /// The objects are built in one batch and one frame is then run, after which the manager
        /// has made its start-up requests. Tests can therefore count on one video and one
        /// interstitial being there already.
        /// </summary>
        public Bench()
        {
            W.MakeCurrent();
            W.BuildObjects(() =>
            {
                Ads = W.CreateObject("AdManager").Add(new GoogleMobileAdsDemoScript { AdNetwork = Network });
                var store = W.CreateObject("Store_Menu");
                Store = store.Add(new FakeStore { NotEnoghCoinsText = W.CreateObject("StoreNotice", store.Placement).Add(new TextWidget()) });
                var panel = W.CreateObject("PlayerDieContainer");
                // The notice starts hidden and with its resting text, so a test can tell whether
                // the manager brought it up.
                var notice = W.CreateObject("NotEnoughVideosObject", panel.Placement).Hidden();
                Menu = panel.Add(new PlayerDieMenuScript
                {
                    PlayerDieContainer = panel,
                    NotEnoughVideosObject = notice,
                    NotEnoughVideosText = notice.Add(new TextWidget { Text = PlayerDieMenuScript.NoticeRestingText }),
                });
                Menu.Enabled = false; // its per-frame work needs a run; only the notice is under test here
            });
            Host.RunFrame();
        }

        public int LogCount(string line) => Host.Log.Count(line);
    }

    [Fact]
    public void Start_up_pauses_the_game_behind_ads_and_loads_one_video_and_one_interstitial_for_the_builds_units()
    {
        var b = new Bench();
        var settings = BuildSettings.Of(b.W);
        Assert.True(b.Network.PauseOnBackground);
        Assert.Equal(1, b.Network.Initializations);
        var video = Assert.Single(b.Network.Rewarded);
        var inter = Assert.Single(b.Network.Interstitials);
        Assert.Equal(settings.RewardedAdUnitId, video.Unit);
        Assert.Equal(settings.InterstitialAdUnitId, inter.Unit);
        // The start-up request is the shared empty one, checked by reference, and it is sent once
        // for each handle.
        Assert.Same(AdRequest.Empty, Assert.Single(video.Loads));
        Assert.Same(AdRequest.Empty, Assert.Single(inter.Loads));
        Assert.Same(b.Ads, GoogleMobileAdsDemoScript.instance);
        Assert.False(b.Ads.AdLimiter);
        Assert.Equal("", b.Ads.rewardedScenario);
    }

    /// <summary>
    /// The two numbers are the handles each event adds to the start-up pair. A failed load or a
    /// close asks for one more of the same kind; loading, opening, leaving and earning ask for
    /// none.
    /// </summary>
    [Theory]
    [InlineData("interstitial loaded", "HandleInterstitialLoaded event received", 0, 0)]
    [InlineData("interstitial failed", "HandleInterstitialFailedToLoad event received with message: No fill.", 1, 0)]
    [InlineData("interstitial opening", "HandleInterstitialOpened event received", 0, 0)]
    [InlineData("interstitial closed", "HandleInterstitialClosed event received", 1, 0)]
    [InlineData("interstitial left", "HandleInterstitialLeftApplication event received", 0, 0)]
    [InlineData("rewarded loaded", "HandleRewardedAdLoaded event received", 0, 0)]
    [InlineData("rewarded failed", "HandleRewardedAdFailedToLoad event received with message: No fill.", 0, 1)]
    [InlineData("rewarded opening", "HandleRewardedAdOpening event received", 0, 0)]
    [InlineData("rewarded closed", "HandleRewardedAdClosed event received", 0, 1)]
    [InlineData("rewarded earned", "HandleRewardedAdRewarded event received for 2.5 coins", 0, 0)]
    public void Each_event_writes_its_line_and_asks_again_where_it_should(string ev, string line, int newInterstitials, int newVideos)
    {
        var b = new Bench();
        // Both handles are taken before the event, because a close or a failure puts a new handle
        // behind the network's Interstitial or Video property. The later check on Destroyed has to
        // look at the old one.
        var inter = b.Network.Interstitial;
        var video = b.Network.Video;
        switch (ev)
        {
            case "interstitial loaded": inter.RaiseLoaded(); break;
            case "interstitial failed": inter.RaiseFailedToLoad("No fill."); break;
            case "interstitial opening": inter.RaiseOpening(); break;
            case "interstitial closed": inter.RaiseClosed(); break;
            case "interstitial left": inter.RaiseLeavingApplication(); break;
            case "rewarded loaded": video.RaiseLoaded(); break;
            case "rewarded failed": video.RaiseFailedToLoad("No fill."); break;
            case "rewarded opening": video.RaiseOpening(); break;
            case "rewarded closed": video.RaiseClosed(); break;
            case "rewarded earned": video.RaiseEarned(2.5, "coins"); break;
        }
        Assert.Equal(1, b.LogCount(line));
        // The start-up handle is the 1, so a closed interstitial gives 1 + 1 = 2 in the list while
        // the videos stay at 1.
        Assert.Equal(1 + newInterstitials, b.Network.Interstitials.Count);
        Assert.Equal(1 + newVideos, b.Network.Rewarded.Count);
        // A new interstitial replaces the old one, which is destroyed; a new video only drops the old handle.
        Assert.Equal(newInterstitials > 0, inter.Destroyed);
        if (newInterstitials > 0) Assert.Single(b.Network.Interstitial.Loads);
        if (newVideos > 0) Assert.Single(b.Network.Video.Loads);
    }

    [Fact]
    public void Load_failures_ask_again_at_once_with_no_limit_on_attempts()
    {
        var b = new Bench();
        for (int i = 0; i < 25; i++)
        {
            // The property is read again on each pass, so every failure lands on the handle that
            // the previous failure created. With the start-up handle, 25 failures make 26.
            b.Network.Interstitial.RaiseFailedToLoad("Network error.");
            b.Network.Video.RaiseFailedToLoad("Network error.");
        }
        Assert.Equal(26, b.Network.Interstitials.Count);
        Assert.Equal(26, b.Network.Rewarded.Count);
        Assert.Equal(25, b.LogCount("HandleRewardedAdFailedToLoad event received with message: Network error."));
    }

    /// <summary>
    /// The scenario string decides which store counter goes up. The amount the network reports, 10,
    /// is not what is paid: the store's count goes up by 1.
    /// </summary>
    [Theory]
    [InlineData(GoogleMobileAdsDemoScript.CoinsReward, 1, 0)]
    [InlineData(GoogleMobileAdsDemoScript.BulletsReward, 0, 1)]
    public void A_watched_video_rewards_the_store_scenario_that_asked(string scenario, int coins, int bullets)
    {
        var b = new Bench();
        b.Network.Video.RaiseLoaded();
        b.Ads.rewardedScenario = scenario;
        b.Ads.ShowRewardedAd();
        Assert.Equal(1, b.Network.Video.Shows);
        Assert.Equal(scenario, b.Ads.rewardedScenario); // kept until the outcome arrives
        b.Network.Video.RaiseEarned(10, "coins");
        Assert.Equal(coins, b.Store.Coins);
        Assert.Equal(bullets, b.Store.Bullets);
        // The scenario is cleared once the reward is paid, so a later reward cannot be credited to
        // the same request again.
        Assert.Equal("", b.Ads.rewardedScenario);
    }

    [Fact]
    public void A_reward_the_network_reports_after_closing_is_still_paid()
    {
        var b = new Bench();
        // The watched handle is kept in a local because closing replaces it with the next video.
        // The reward then arrives on the old handle, which must still have its listener, and the
        // scenario must have survived the close.
        var watched = b.Network.Video;
        watched.RaiseLoaded();
        b.Ads.rewardedScenario = GoogleMobileAdsDemoScript.CoinsReward;
        b.Ads.ShowRewardedAd();
        watched.RaiseClosed(); // loads the next video first
        Assert.NotSame(watched, b.Network.Video);
        watched.RaiseEarned(10, "coins");
        Assert.Equal(1, b.Store.Coins);
    }

    /// <summary>
    /// The fresh video has not reported Loaded, so showing it fails at once. The scenario picks the
    /// screen that gets the notice; with an empty scenario neither screen is told, but a new video
    /// is still requested.
    /// </summary>
    [Theory]
    [InlineData(GoogleMobileAdsDemoScript.CoinsReward, "store", "Rewarded ad not loaded")]
    [InlineData(GoogleMobileAdsDemoScript.BulletsReward, "store", "Rewarded ad not loaded")]
    [InlineData(GoogleMobileAdsDemoScript.PlayerRespawnScenario, "menu", "Rewarded ad not loaded")]
    [InlineData("", "nowhere", "")]
    public void Asking_for_a_video_while_none_is_loaded_tells_the_screen_that_asked_and_loads_a_new_one(string scenario, string where, string text)
    {
        var b = new Bench();
        b.Ads.rewardedScenario = scenario;
        b.Ads.ShowRewardedAd();
        Assert.Equal(1, b.LogCount("Rewarded ad is not ready yet"));
        Assert.Equal(0, b.Network.Rewarded[0].Shows);
        // The handle that was not ready is left unshown and a second one is requested, giving two
        // in all.
        Assert.Equal(2, b.Network.Rewarded.Count);
        Assert.Equal("", b.Ads.rewardedScenario);
        Assert.Equal(where == "store" ? 1 : 0, b.Store.Notices);
        Assert.Equal(where == "store" ? text : "", b.Store.NotEnoghCoinsText!.Text);
        Assert.Equal(where == "menu", b.Menu.NotEnoughVideosObject!.ActiveSelf);
        Assert.Equal(where == "menu" ? text : PlayerDieMenuScript.NoticeRestingText, b.Menu.NotEnoughVideosText!.Text);
    }

    /// <summary>
    /// The store has a separate wording for a video that loaded but could not be shown. The death
    /// menu gives the same "not loaded" text as when there was no video.
    /// </summary>
    [Theory]
    [InlineData(GoogleMobileAdsDemoScript.CoinsReward, "store", "Rewarded ad failed to show")]
    [InlineData(GoogleMobileAdsDemoScript.PlayerRespawnScenario, "menu", "Rewarded ad not loaded")]
    public void A_video_that_fails_to_show_tells_the_screen_grants_nothing_and_keeps_its_handle(string scenario, string where, string text)
    {
        var b = new Bench();
        var video = b.Network.Video;
        video.RaiseLoaded();
        b.Ads.rewardedScenario = scenario;
        b.Ads.ShowRewardedAd();
        video.RaiseFailedToShow("Ad failed to show.");
        Assert.Equal(1, b.LogCount("HandleRewardedAdFailedToShow event received with message: Ad failed to show."));
        // The scenario is cleared on this failure too, so the abandoned request cannot claim the
        // reward of a later video.
        Assert.Equal("", b.Ads.rewardedScenario);
        Assert.Single(b.Network.Rewarded);             // no new load: the same handle is asked again next time
        Assert.Equal(where == "store" ? text : "", b.Store.NotEnoghCoinsText!.Text);
        Assert.Equal(where == "menu" ? text : PlayerDieMenuScript.NoticeRestingText, b.Menu.NotEnoughVideosText!.Text);
        Assert.Equal(0, b.Store.Coins);
    }

    [Fact]
    public void A_screen_that_is_gone_gets_nothing()
    {
        var b = new Bench();
        // The store is switched off before the video is even asked for. When the reward arrives,
        // the manager finds no active screen to take it, pays nothing and logs a warning that
        // names the scenario.
        b.Store.Object.SetActive(false);
        b.Network.Video.RaiseLoaded();
        b.Ads.rewardedScenario = GoogleMobileAdsDemoScript.CoinsReward;
        b.Ads.ShowRewardedAd();
        b.Network.Video.RaiseEarned(10, "coins");
        Assert.Equal(0, b.Store.Coins);
        Assert.True(b.Host.Log.Contains("no \"Store_Menu\" to take the 'CoinsReward' answer", LogLevel.Warning));
    }

    [Fact]
    public void The_interstitial_shows_only_when_loaded_and_asking_early_asks_the_network_for_nothing()
    {
        var b = new Bench();
        b.Ads.ShowInterstitial();
        Assert.Equal(0, b.Network.Interstitial.Shows);
        Assert.Equal(1, b.LogCount("Interstitial is not ready yet"));
        // Unlike a video asked for too early, an early interstitial does not request another
        // handle; the one from start-up is still expected to load.
        Assert.Single(b.Network.Interstitials);
        b.Network.Interstitial.RaiseLoaded();
        b.Ads.ShowInterstitial();
        Assert.Equal(1, b.Network.Interstitial.Shows);
    }

    [Fact]
    public void The_hold_back_counts_50_seconds_of_game_time_and_stands_still_while_the_game_is_paused()
    {
        var b = new Bench();
        // The routine is started by its name as a string, so renaming the method in the manager
        // means changing this text as well.
        b.Ads.StartRoutine("LimitAds");
        Assert.True(b.Ads.AdLimiter);
        Assert.Equal(1, b.LogCount("AdLimiter = True"));

        // With the time scale at zero, 120 seconds of frames add nothing to the wait. A hold-back
        // counted in real time would have ended here.
        b.W.Time.TimeScale = 0;
        b.Host.RunSeconds(120);
        Assert.True(b.Ads.AdLimiter);

        b.W.Time.TimeScale = 1;
        // The two steps stand on either side of the limit: 49.9 seconds is still held back, and
        // 49.9 + 0.2 = 50.1 is past it.
        b.Host.RunSeconds(49.9f);
        Assert.True(b.Ads.AdLimiter);
        b.Host.RunSeconds(0.2f);
        Assert.False(b.Ads.AdLimiter);
        Assert.Equal(1, b.LogCount("AdLimiter = False"));
    }

    [Fact]
    public void A_second_ad_manager_from_a_later_scene_leaves_the_first_serving_and_lets_go_of_its_own_ads()
    {
        // Both scenes' managers get the same network, so the handles of the first are at index 0
        // and those of the later copy at index 1.
        var network = new FakeAdNetwork();
        var scenes = new SceneCatalog()
            .Add("MainMenu", 0, w => w.CreateObject("AdManager").Add(new GoogleMobileAdsDemoScript { AdNetwork = network }))
            .Add("m1", 1, w => w.CreateObject("AdManager").Add(new GoogleMobileAdsDemoScript { AdNetwork = network }));
        var host = new HeadlessHost(scenes: scenes).Load("MainMenu");
        host.RunFrame();
        var first = host.Find("AdManager").Require<GoogleMobileAdsDemoScript>();
        host.World.LoadScene("m1");
        host.RunFrames(3);

        Assert.Same(first, host.Find("AdManager").Require<GoogleMobileAdsDemoScript>());
        Assert.Single(host.World.Objects, o => o.Name == "AdManager");
        // The copy ran its start-up (a one-instance copy keeps that), then let its handles go when it went.
        Assert.Equal(2, network.Rewarded.Count);
        // The copy must take its listeners off as it goes. Otherwise the failure raised below
        // would make the removed manager request yet another video.
        Assert.False(network.Rewarded[1].HasListeners);
        Assert.False(network.Interstitials[1].HasListeners);
        Assert.True(network.Interstitials[1].Destroyed);
        network.Rewarded[1].RaiseFailedToLoad("No fill.");
        Assert.Equal(2, network.Rewarded.Count);       // no endless reloads on behalf of the dead copy
        Assert.True(network.Rewarded[0].HasListeners);
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_the_next_video_rewards_only_the_screen_that_asked_for_it()
    {
        var s = new DeathStage();
        FakeStore store = null!;
        s.W.BuildObjects(() => store = s.W.CreateObject("Store_Menu").Add(new FakeStore()));
        s.Die(300);
        s.Menu.RespawnByVideosTimeGap = 5000;
        s.Press("RespawnByVideosObject");
        s.Host.RunSeconds(1);
        s.Press(OfflineAdPanel.CloseButtonName);
        s.Host.RunSeconds(1);                           // the next video loads
        // Closing the video early pays nothing and leaves the respawn scenario set, so the store's
        // request has to overwrite it. If the old value won, the next reward would revive the
        // cowboy instead of paying coins.
        Assert.Equal(GoogleMobileAdsDemoScript.PlayerRespawnScenario, s.AdManager.rewardedScenario);

        s.AdManager.rewardedScenario = GoogleMobileAdsDemoScript.CoinsReward; // the store's coins button
        s.AdManager.ShowRewardedAd();
        // Waits 0.2 seconds beyond the video's full length, so the reward is earned before the
        // close button is pressed.
        s.Host.RunSeconds(s.Ads.Settings.RewardedVideoSeconds + 0.2f);
        s.Press(OfflineAdPanel.CloseButtonName);
        s.Host.RunFrame();

        Assert.Equal(1, store.Coins);
        // The menu still being shown and the death flag still being set prove that the store's
        // reward did not also respawn the cowboy.
        Assert.True(s.MenuShown);
        Assert.True(GameControllerCowBoy.CowBoyDeathFlag);
        Assert.Equal(0f, s.W.Time.TimeScale);           // the menu still holds the run
    }

    [Fact]
    public void The_main_menus_ad_manager_serves_the_run_and_the_runs_copy_removes_itself()
    {
        var host = new HeadlessHost(seed: 2, scenes: GameSetup.Scenes());
        host.World.MakeCurrent();
        GameSetup.Options(host.World).NoObstacles = true;
        host.Load(MainMenuScene.Name);
        host.RunFrame();
        var first = host.Find("AdManager");
        // The first manager is marked to outlive scene loads, which is why the run's scene ends up
        // with two for a moment and its own copy has to go.
        Assert.True(first.KeptAcrossLoads);
        host.Find("StartButton").Require<Button>().Click();
        host.RunFrames(3);
        Assert.Equal("m1", host.World.SceneName);
        // The survivor must be the very object from the main menu, not merely one of the same
        // name, since it holds the ads already requested.
        Assert.Same(first, host.Find("AdManager"));
        Assert.Single(host.World.Objects, o => o.Name == "AdManager");
        Assert.Single(host.World.Objects, o => o.Name == "CentralObject");
        Assert.Equal("Main Menu Start button clicked", OfflineServices.Analytics(host.World).Events[0][AnalyticsNames.ParameterContentType]);
    }
}
