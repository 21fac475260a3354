/*
 * Tests the offline ad network: loads that answer after a delay, the panel that covers the window,
 * rewards, closing and failures. Tests of the ads themselves use a Rig, which turns each ad event
 * into a text in Events, steps the headless world and compares the list. Events are raised while
 * frames run and not inside Show, so a frame has to pass before the list is read. The rig's times
 * are 1 second to load, 3 before an interstitial may close and 5 for a video, and the tests step
 * to just before or just after them.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

public class OfflineAdsTests
{
    /// <summary>A headless world, its offline network and a journal of every event with the thread it came on.</summary>
    sealed class Rig
    {
        public readonly HeadlessHost Host = new();
        public readonly OfflineAdNetwork Network;
        public readonly List<string> Events = new();
        /// <summary>
        /// Taken while the rig is being made, on the test's own thread, which is also the one that
        /// steps the frames.
        /// </summary>
        readonly int gameThread = Environment.CurrentManagedThreadId;
        public bool OffThread;

        /// <summary>
        /// The action runs after the rig's own times are set and before the network gets the
        /// settings, so a test overrides only what it names.
        /// </summary>
        public Rig(Action<OfflineAdSettings>? settings = null)
        {
            var s = new OfflineAdSettings { LoadDelaySeconds = 1f, InterstitialCloseAfterSeconds = 3f, RewardedVideoSeconds = 5f };
            settings?.Invoke(s);
            Network = new OfflineAdNetwork(Host.World, s);
        }

        public World W => Host.World;

        /// <summary>
        /// OffThread is only ever set, never cleared, so one event on a wrong thread is enough to
        /// show at the end.
        /// </summary>
        void Note(string e) { if (Environment.CurrentManagedThreadId != gameThread) OffThread = true; Events.Add(e); }

        /// <summary>
        /// Listeners are attached before the caller can call Load, so no event is missed. A failed
        /// show has no listener here; such an ad shows it only by no longer being loaded.
        /// </summary>
        public IInterstitialAd Interstitial(string unit = "unit-i")
        {
            var ad = Network.CreateInterstitial(unit);
            ad.Loaded += () => Note("loaded");
            ad.FailedToLoad += e => Note("failed: " + e.Message);
            ad.Opening += () => Note("opening");
            ad.Closed += () => Note("closed");
            return ad;
        }

        public IRewardedAd Video(string unit = "unit-r")
        {
            var ad = Network.CreateRewardedAd(unit);
            ad.Loaded += () => Note("loaded");
            ad.FailedToLoad += e => Note("failed: " + e.Message);
            ad.Opening += () => Note("opening");
            ad.FailedToShow += e => Note("failed to show: " + e.Message);
            ad.EarnedReward += r => Note($"earned {r.Amount} {r.Type}");
            ad.Closed += () => Note("closed");
            return ad;
        }

        /// <summary>
        /// Throws when no ad is up, so a test that needs the panel fails with a clear message.
        /// Tests that expect none read Network.Showing.
        /// </summary>
        public OfflineAdPanel Panel => Network.Showing ?? throw new InvalidOperationException("No ad on screen.");

        public void Seconds(float s) => Host.RunSeconds(s);
    }

    [Fact]
    public void A_load_answers_after_its_delay_in_real_time_on_the_game_thread_even_with_the_game_paused()
    {
        var r = new Rig();
        // With the game's clock stopped the load has to count real time: 0.9 seconds is short of
        // the 1 second delay, 0.9 + 0.2 = 1.1 is past it.
        r.W.Time.TimeScale = 0;
        var ad = r.Interstitial();
        ad.Load(AdRequest.Empty);
        r.Seconds(0.9f);
        Assert.Empty(r.Events);
        Assert.False(ad.IsLoaded);
        r.Seconds(0.2f);
        Assert.Equal(["loaded"], r.Events);
        Assert.True(ad.IsLoaded);
        Assert.False(r.OffThread);
    }

    /// <summary>
    /// In the case with both switches the message of fail-loads wins over "No fill."
    /// </summary>
    [Theory]
    [InlineData("fill = off", "failed: No fill.")]
    [InlineData("fail-loads = on", "failed: " + OfflineAdSettings.LoadFailureMessage)]
    [InlineData("fill = off\nfail-loads = on", "failed: " + OfflineAdSettings.LoadFailureMessage)]
    [InlineData("", "loaded")]
    public void Fill_and_load_failures_are_switched_in_the_settings(string settingsText, string outcome)
    {
        var log = new Log();
        var parsed = OfflineAdSettings.Parse(settingsText, log);
        // Copies just the two switches, so the rig keeps its own delay of 1 second whatever the
        // parsed settings hold.
        var r = new Rig(s => { s.Fill = parsed.Fill; s.FailLoads = parsed.FailLoads; });
        var video = r.Video();
        video.Load(AdRequest.Empty);
        r.Seconds(1.1f);
        Assert.Equal([outcome], r.Events);
        Assert.Equal(outcome == "loaded", video.IsLoaded);
        Assert.Equal(0, log.WarningCount);
    }

    [Fact]
    public void A_switch_flipped_while_a_load_is_under_way_counts_for_it()
    {
        var r = new Rig();
        var ad = r.Interstitial();
        ad.Load(AdRequest.Empty);
        // Changed after Load and still decisive: the switch is read when the load answers, not
        // when it starts.
        r.Network.Settings.Fill = false;
        r.Seconds(1.1f);
        Assert.Equal(["failed: No fill."], r.Events);
    }

    [Fact]
    public void An_interstitial_covers_the_window_closes_only_after_its_wait_and_holds_the_game_clock_meanwhile()
    {
        var r = new Rig();
        // Makes the network hold the time scale at 0 while an ad is on screen.
        r.Network.SetPauseOnBackground(true);
        var ad = r.Interstitial();
        ad.Load(AdRequest.Empty);
        r.Seconds(1.1f);
        r.Events.Clear();
        ad.Show();
        var panel = r.Panel;
        Assert.False(ad.IsLoaded);                      // one show per load
        Assert.Equal(0f, r.W.Time.TimeScale);
        r.Host.RunFrame();
        Assert.Equal(["opening"], r.Events);

        r.W.Time.TimeScale = 1;                         // a scene that loads behind the ad starts its clock...
        r.Host.RunFrame();
        Assert.Equal(0f, r.W.Time.TimeScale);           // ...which stays held
        // Close does nothing before the 3 seconds are over: the panel stays, and no "closed" turns
        // up in the list later on.
        panel.Close();                                  // too early
        Assert.NotNull(r.Network.Showing);
        Assert.False(panel.CloseButton.Object.ActiveInHierarchy);

        r.Seconds(3f);
        Assert.True(panel.CanClose);
        Assert.True(panel.CloseButton.Object.ActiveInHierarchy);
        // Clicks where the button can be seen instead of calling Close, so the way from pointer to
        // button is tested too.
        r.Host.ClickAt(UiSystem.VisibleRect(panel.CloseButton).Center);
        r.Host.RunFrames(3);
        Assert.Null(r.Network.Showing);
        Assert.Null(r.W.Find(OfflineAdPanel.ObjectName));
        Assert.Equal(["opening", "closed"], r.Events);
        // The 1 was set while the ad held the clock at 0; it was remembered and comes back on
        // closing.
        Assert.Equal(1f, r.W.Time.TimeScale);           // the clock the game last asked for
    }

    [Fact]
    public void A_rewarded_video_earns_at_the_end_of_its_countdown_and_closes_after()
    {
        var r = new Rig();
        var ad = r.Video();
        ad.Load(AdRequest.Empty);
        r.Seconds(1.1f);
        r.Events.Clear();
        r.W.Time.TimeScale = 0;                         // the death menu holds the game
        ad.Show();
        // 4.8 of 5 seconds leave 0.2, which the countdown rounds up to 1. Another 0.4 makes 5.2,
        // past the end, and the reward arrives while the ad is still open.
        r.Seconds(4.8f);
        Assert.Equal(["opening"], r.Events);
        Assert.Equal("Reward in 1", r.W.Find(OfflineAdPanel.CountdownName)!.Require<TextWidget>().Text);
        r.Seconds(0.4f);
        Assert.Equal(["opening", "earned 10 coins"], r.Events);
        r.Panel.Close();
        r.Host.RunFrame();
        Assert.Equal(["opening", "earned 10 coins", "closed"], r.Events);
    }

    [Fact]
    public void Closing_a_video_before_its_end_earns_nothing()
    {
        var r = new Rig();
        var ad = r.Video();
        ad.Load(AdRequest.Empty);
        r.Seconds(1.1f);
        ad.Show();
        r.Seconds(2f);
        var panel = r.Panel;
        // A video may be closed at 2 of its 5 seconds, at the price of the reward; an interstitial
        // has to sit out its wait.
        Assert.True(panel.CanClose);
        panel.Close();
        // Runs to 7 seconds, past the moment the reward would have been due, to show that it does
        // not come late.
        r.Seconds(5f);
        Assert.Equal(["loaded", "opening", "closed"], r.Events);
        Assert.False(panel.RewardEarned);
    }

    [Fact]
    public void Escape_closes_an_ad_that_may_be_closed_and_no_key_reaches_the_game_behind_it()
    {
        var r = new Rig();
        var ad = r.Interstitial();
        ad.Load(AdRequest.Empty);
        r.Seconds(1.1f);
        ad.Show();
        r.Host.RunFrame();
        // Plays the game behind the ad. It must miss both taps, the one that does nothing and the
        // one that closes the ad.
        var seen = new KeyWatcher();
        r.W.BuildObjects(() => r.W.CreateObject("game").Add(seen));
        r.Host.Tap(Key.Escape);
        r.Host.RunFrames(2);
        Assert.NotNull(r.Network.Showing);              // not yet closable
        Assert.Equal(0, seen.Escapes);
        r.Seconds(3f);
        r.Host.Tap(Key.Escape);
        r.Host.RunFrames(3);
        Assert.Null(r.Network.Showing);
        Assert.Equal(0, seen.Escapes);
    }

    [Fact]
    public void Enter_closes_a_video_only_once_it_has_paid_and_an_interstitial_once_its_wait_is_over()
    {
        var r = new Rig();
        var video = r.Video();
        video.Load(AdRequest.Empty);
        r.Seconds(1.1f);
        video.Show();
        // One second in, Escape or a click could close the video, but Enter must not, or a
        // careless press would cost the reward.
        r.Seconds(1f);
        r.Host.Tap(Key.Enter);
        r.Host.RunFrames(2);
        Assert.NotNull(r.Network.Showing);              // Enter never skips the reward
        r.Seconds(4.5f);
        // The countdown is over after 5.5 seconds, and the close button now has the focus, so
        // Enter presses it.
        Assert.Same(r.Panel.CloseButton, r.W.Ui.Focused);
        r.Host.Tap(Key.Enter);
        r.Host.RunFrames(3);
        Assert.Null(r.Network.Showing);
        Assert.Contains("earned 10 coins", r.Events);

        var ad = r.Interstitial();
        ad.Load(AdRequest.Empty);
        r.Seconds(1.1f);
        ad.Show();
        r.Host.RunFrame();
        // The pad's A button follows the same rule as Enter: nothing during the wait, closing
        // after it.
        r.Host.Tap(Key.PadA);
        r.Host.RunFrames(2);
        Assert.NotNull(r.Network.Showing);
        r.Seconds(3f);
        r.Host.Tap(Key.PadA);
        r.Host.RunFrames(3);
        Assert.Null(r.Network.Showing);
    }

    /// <summary>
    /// Reads Escape as game code would, through Input in EveryFrame, and counts the presses that
    /// get through.
    /// </summary>
    sealed class KeyWatcher : Behaviour
    {
        public int Escapes;
        protected internal override void EveryFrame() { if (Input.KeyDown(Key.Escape)) Escapes++; }
    }

    [Fact]
    public void Show_failures_leave_a_video_loaded_and_spend_an_interstitial()
    {
        var r = new Rig(s => s.FailShows = true);
        var video = r.Video("v");
        var inter = r.Interstitial("i");
        video.Load(AdRequest.Empty);
        inter.Load(AdRequest.Empty);
        r.Seconds(1.1f);
        r.Events.Clear();
        video.Show();
        inter.Show();
        r.Host.RunFrame();
        // Both lines come from the video, whose failed show is followed by "closed". The
        // interstitial reports nothing but is spent, so it needs a new load, while the video can
        // be shown again.
        Assert.Equal(["failed to show: " + OfflineAdSettings.ShowFailureMessage, "closed"], r.Events);
        Assert.True(video.IsLoaded);
        Assert.False(inter.IsLoaded);
        Assert.Null(r.Network.Showing);
    }

    [Fact]
    public void Showing_what_is_not_loaded_fails_a_video_and_does_nothing_for_an_interstitial()
    {
        var r = new Rig();
        var video = r.Video();
        var inter = r.Interstitial();
        video.Show();
        inter.Show();
        r.Host.RunFrame();
        // Here the failure comes without a "closed" after it, unlike the failed show of a loaded
        // video.
        Assert.Equal(["failed to show: " + OfflineAdSettings.NotLoadedMessage], r.Events);
    }

    [Fact]
    public void A_destroyed_interstitial_raises_nothing_more_and_leaves_the_screen()
    {
        var r = new Rig();
        var inter = r.Interstitial();
        inter.Load(AdRequest.Empty);
        // Destroyed while its load is under way, so the answer due at 1 second must not come.
        inter.Destroy();
        r.Seconds(1.1f);
        Assert.Empty(r.Events);

        var shown = r.Interstitial();
        shown.Load(AdRequest.Empty);
        r.Seconds(1.1f);
        shown.Show();
        // Destroyed in the same frame as Show, before "opening" was raised, so that event is
        // dropped along with the ad.
        shown.Destroy();
        r.Host.RunFrames(2);
        Assert.Null(r.Network.Showing);
        Assert.Equal(["loaded"], r.Events);
    }

    [Fact]
    public void A_panel_survives_a_scene_load_and_a_removed_panel_gives_the_clock_back()
    {
        var scenes = new SceneCatalog().Add("a", 0, w => w.CreateObject("x")).Add("b", 1, w => w.CreateObject("y"));
        var host = new HeadlessHost(scenes: scenes).Load("a");
        var network = new OfflineAdNetwork(host.World, new OfflineAdSettings { LoadDelaySeconds = 0 });
        network.SetPauseOnBackground(true);
        var ad = network.CreateInterstitial("i");
        ad.Load(AdRequest.Empty);
        host.RunFrame();
        ad.Show();
        host.World.LoadScene("b");
        // What the new scene asks for. The ad goes on holding the clock at 0 and keeps this value
        // for later.
        host.World.Time.TimeScale = 1;
        host.RunFrames(2);
        var panel = network.Showing!;
        Assert.NotNull(host.World.Find(OfflineAdPanel.ObjectName));
        Assert.Equal(0f, host.World.Time.TimeScale);
        // Takes the panel away without Close. The clock has to be given back by the removal
        // itself, or the game would stay stopped.
        host.World.RemoveNow(panel.Object);
        Assert.Null(network.Showing);
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    /// <summary>
    /// The cases also show that keys ignore case, that "yes" counts as on, that text after # is
    /// dropped and that the blanks around = are optional.
    /// </summary>
    [Theory]
    [InlineData("fill = off", nameof(OfflineAdSettings.Fill), "False")]
    [InlineData("FAIL-SHOWS = yes  # testing", nameof(OfflineAdSettings.FailShows), "True")]
    [InlineData("load-delay = 0.25", nameof(OfflineAdSettings.LoadDelaySeconds), "0.25")]
    [InlineData("video-seconds = 12", nameof(OfflineAdSettings.RewardedVideoSeconds), "12")]
    [InlineData("interstitial-close-after=0", nameof(OfflineAdSettings.InterstitialCloseAfterSeconds), "0")]
    public void Settings_lines_set_their_switch(string text, string property, string value)
    {
        var log = new Log();
        var s = OfflineAdSettings.Parse(text, log);
        // Found by name, so one test serves switches and numbers alike. The invariant culture
        // keeps 0.25 from turning into "0,25" on some machines.
        var got = typeof(OfflineAdSettings).GetProperty(property)!.GetValue(s);
        Assert.Equal(value, Convert.ToString(got, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, log.WarningCount);
    }

    /// <summary>
    /// Covers a word that is no switch, a negative delay, NaN, a video of no length, an unknown key
    /// and a line without "=". Zero is bad for video-seconds only by its own rule;
    /// interstitial-close-after takes it.
    /// </summary>
    [Theory]
    [InlineData("fill = maybe")]
    [InlineData("load-delay = -1")]
    [InlineData("video-seconds = NaN")]
    [InlineData("video-seconds = 0")]
    [InlineData("volume = 3")]
    [InlineData("just words")]
    public void A_bad_settings_line_is_reported_and_leaves_the_default(string line)
    {
        var log = new Log();
        var s = OfflineAdSettings.Parse("fail-loads = on\n" + line, log);
        var defaults = new OfflineAdSettings();
        Assert.True(s.FailLoads);                       // the good line still counts
        Assert.Equal(defaults.Fill, s.Fill);
        Assert.Equal(defaults.LoadDelaySeconds, s.LoadDelaySeconds);
        Assert.Equal(defaults.RewardedVideoSeconds, s.RewardedVideoSeconds);
        Assert.Equal(1, log.WarningCount);
        Assert.True(log.Contains("line 2", LogLevel.Warning));
    }

    [Fact]
    public void The_settings_file_in_the_profile_folder_is_read_and_a_missing_one_means_defaults()
    {
        var folder = Directory.CreateTempSubdirectory("tarnwick-ads-").FullName;
        try
        {
            var log = new Log();
            // The folder is still empty: a missing file gives the defaults, with Fill on, and no
            // warning.
            Assert.True(OfflineAdSettings.Load(folder, log).Fill);
            // Written with \r\n, so the carriage return must not end up as part of a value.
            File.WriteAllText(Path.Combine(folder, OfflineAdSettings.FileName), "fill = off\r\nfail-shows = on\r\n");
            var s = OfflineAdSettings.Load(folder, log);
            Assert.False(s.Fill);
            Assert.True(s.FailShows);
            Assert.True(OfflineAdSettings.Load(null, log).Fill);
            Assert.Equal(0, log.WarningCount);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void An_ad_unit_with_no_id_is_refused_by_the_network()
    {
        var r = new Rig();
        // A blank counts as no id. Load does not throw for it; the refusal comes as a failed load.
        var ad = r.Video(" ");
        ad.Load(AdRequest.Empty);
        r.Seconds(1.1f);
        Assert.Equal(["failed: " + OfflineAdSettings.BadUnitMessage], r.Events);
    }
}
