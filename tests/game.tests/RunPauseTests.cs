using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

public class RunPauseTests
{
    static (RunStage run, RunPause pause) Running()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, 9999));
        run.Seconds(1);
        return (run, run.Host.Find("RunPause").Require<RunPause>());
    }

    static void ClickShown(HeadlessHost host, string name)
    {
        host.ClickAt(UiSystem.VisibleRect(host.Find(name).Require<Button>()).Center);
        host.RunFrames(2);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("start")]
    [InlineData("focus")]
    [InlineData("button")]
    public void APauseHoldsTimeAndResumingCountsThreeSecondsOfRealTimeFirst(string how)
    {
        var (run, pause) = Running();
        var input = run.World.Input;
        run.World.Time.TimeScale = 0.5f;
        switch (how)
        {
            case "escape": run.Host.Tap(Key.Escape); break;
            case "start": run.Host.Tap(Key.PadStart); break;
            case "focus": input.HasFocus = false; break;
            case "button": run.Host.Find("PauseButton").Require<Button>().Click(); break;
        }
        run.Frames(RunPause.FocusLossFrames);
        Assert.Equal(RunPause.Phase.Paused, pause.State);
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.True(run.Host.Find("PausePanel").ActiveSelf);
        run.Current();
        int score = GameControllerCowBoy.DuringGameCurrentScore;
        var z = run.Cowboy.Placement.Position.Z;
        run.Seconds(5);
        Assert.Equal(score, GameControllerCowBoy.DuringGameCurrentScore);
        Assert.Equal(z, run.Cowboy.Placement.Position.Z);
        input.HasFocus = true;

        run.Host.Find("ResumeButton").Require<Button>().Click();
        var countdown = run.Host.Find("ResumeCountdown").Require<TextWidget>();
        run.Frames(1);
        Assert.Equal("3", countdown.Text);
        run.Seconds(1);
        Assert.Equal("2", countdown.Text);
        run.Seconds(1.9f);
        Assert.Equal(0f, run.World.Time.TimeScale);
        run.Seconds(0.15f);
        Assert.Equal(0.5f, run.World.Time.TimeScale);
        Assert.Equal(RunPause.Phase.Running, pause.State);
        Assert.False(pause.Countdown!.ActiveSelf);
    }

    [Fact]
    public void WhilePausedTheGesturesRest()
    {
        var (run, pause) = Running();
        pause.Pause();
        run.Host.Tap(Key.W);
        run.Frames(3);
        Assert.Equal(0, run.Count("Jump"));
        pause.Resume();
        run.Seconds(3.1f);
        run.Host.Tap(Key.W);
        run.Frames(2);
        Assert.Equal(1, run.Count("Jump"));
    }

    [Fact]
    public void EscapeDuringTheCountdownPausesAgain()
    {
        var (run, pause) = Running();
        pause.Pause();
        run.Frames(1);
        pause.Resume();
        run.Seconds(1);
        run.Host.Tap(Key.Escape);
        run.Seconds(4);
        Assert.Equal(RunPause.Phase.Paused, pause.State);
        Assert.Equal(0f, run.World.Time.TimeScale);
    }

    // ---------------------------------------------------------------- focus

    /// <summary>
    /// The window's focus frame by frame from the scene's first frame ('1' focused, '0' not). Only a loss after the
    /// window has had focus, lasting <see cref="RunPause.FocusLossFrames"/> frames, pauses.
    /// </summary>
    [Theory]
    [InlineData("000000000000000000000000", false)] // never focused (a bare X server): never a loss
    [InlineData("0000001000", true)]                // focused once, then lost
    [InlineData("1000", true)]
    [InlineData("1100", false)]                     // two frames: too short to count
    [InlineData("1010010010011001100", false)]      // flicker
    [InlineData("1111100111000", true)]
    public void OnlyALastingLossAfterTheWindowHadFocusPauses(string focus, bool paused)
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, 9999), load: false);
        var input = run.World.Input;
        input.HasFocus = false;
        run.Host.Load("m1");
        var pause = run.Host.Find("RunPause").Require<RunPause>();
        foreach (char c in focus)
        {
            input.HasFocus = c == '1';
            run.Frames(1);
        }
        Assert.Equal(paused ? RunPause.Phase.Paused : RunPause.Phase.Running, pause.State);
        Assert.Equal(paused ? 0f : 1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void ALossPausesOnceAndCountsAgainOnlyAfterFocusReturns()
    {
        var (run, pause) = Running();
        var input = run.World.Input;
        input.HasFocus = false;
        run.Frames(RunPause.FocusLossFrames);
        Assert.Equal(RunPause.Phase.Paused, pause.State);

        // Resumed from the pad with the window still unfocused: the same loss does not pause again.
        run.Host.Tap(Key.PadStart);
        run.Seconds(RunPause.CountFrom * RunPause.CountSeconds + 0.2f);
        Assert.Equal(RunPause.Phase.Running, pause.State);
        Assert.Equal(1f, run.World.Time.TimeScale);

        input.HasFocus = true;
        run.Frames(1);
        input.HasFocus = false;
        run.Frames(RunPause.FocusLossFrames);
        Assert.Equal(RunPause.Phase.Paused, pause.State);
    }

    // ---------------------------------------------------------------- the death hand-off

    [Theory]
    [InlineData("escape")]
    [InlineData("start")]
    [InlineData("focus")]
    [InlineData("button")]
    public void NothingPausesOverTheDeathMenu(string how)
    {
        var (run, pause) = Running();
        run.Current();
        GameControllerCowBoy.CowBoyDeathFlag = true;
        run.Frames(1);
        Assert.True(run.Controller.DeathContainer!.ActiveSelf);
        switch (how)
        {
            case "escape": run.Host.Tap(Key.Escape); break;
            case "start": run.Host.Tap(Key.PadStart); break;
            case "focus": run.World.Input.HasFocus = false; break;
            case "button": pause.Pause(); break; // the handler itself: the death menu covers the button
        }
        run.Frames(RunPause.FocusLossFrames + 1);
        Assert.Equal(RunPause.Phase.Running, pause.State);
        Assert.False(pause.PausePanel!.ActiveSelf);
        Assert.Equal(0f, run.World.Time.TimeScale);
    }

    /// <summary>
    /// A death handed over while the run is paused (in the very frame of the pause, or later) or counting down: the
    /// panel and the countdown go, and time stays with the death menu.
    /// </summary>
    [Theory]
    [InlineData("same frame", 0f)]
    [InlineData("paused", 0f)]
    [InlineData("counting down", 1f)]
    [InlineData("counting down", 2.9f)]
    public void ADeathWhilePausedPutsThePauseAwayForTheDeathMenu(string when, float countdownSeconds)
    {
        var (run, pause) = Running();
        run.Current();
        pause.Pause();
        if (when != "same frame") run.Frames(2);
        if (when == "counting down")
        {
            pause.Resume();
            run.Seconds(countdownSeconds);
            Assert.Equal(RunPause.Phase.CountingDown, pause.State);
        }
        GameControllerCowBoy.CowBoyDeathFlag = true;
        run.Frames(1);
        Assert.True(run.Controller.DeathContainer!.ActiveSelf);
        Assert.False(pause.PausePanel!.ActiveSelf);
        Assert.False(pause.Countdown!.ActiveSelf);
        Assert.Equal(RunPause.Phase.Running, pause.State);
        Assert.All(pause.GameplayInput, b => Assert.True(b.Enabled));

        run.Host.Tap(Key.Escape);
        run.Seconds(RunPause.CountFrom * RunPause.CountSeconds + 0.5f);
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.False(pause.PausePanel.ActiveSelf);
        Assert.True(run.Controller.DeathContainer.ActiveSelf);
    }

    [Fact]
    public void ADeathRaisedAfterThePausesTurnInTheFrameStillPutsThePanelAway()
    {
        var (run, pause) = Running();
        run.Current();
        pause.Pause();
        run.Frames(1);
        // Resumed next frame after every behaviour's turn, as the dying routines that raise the flag are.
        run.Controller.StartRoutine(RaiseDeath());
        run.Frames(1);
        Assert.False(pause.PausePanel!.ActiveSelf);
        Assert.Equal(RunPause.Phase.Running, pause.State);
        run.Frames(1);
        Assert.True(run.Controller.DeathContainer!.ActiveSelf);

        static IEnumerator<Wait> RaiseDeath()
        {
            yield return Wait.NextFrame;
            GameControllerCowBoy.CowBoyDeathFlag = true;
        }
    }

    [Fact]
    public void ACrashShruggedOffUnderRevivalProtectionDoesNotHoldTheRun()
    {
        // Under protection the flag may stay raised while the run goes on; a pause then must give time back.
        var (run, pause) = Running();
        run.Current();
        run.Runner.playerResurectFlag = true;
        GameControllerCowBoy.CowBoyDeathFlag = true;
        run.Frames(2);
        Assert.False(run.Controller.DeathContainer!.ActiveSelf);
        run.Host.Tap(Key.Escape);
        run.Frames(2);
        Assert.Equal(RunPause.Phase.Paused, pause.State);
        pause.Resume();
        run.Seconds(RunPause.CountFrom * RunPause.CountSeconds + 0.2f);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    // ---------------------------------------------------------------- full-screen ads

    [Theory]
    [InlineData(true, "escape", false)]  // a video takes the back key at once: it closes the ad and nothing else
    [InlineData(true, "start", false)]
    [InlineData(false, "escape", true)]  // an interstitial cannot be closed yet; the key still goes nowhere else
    [InlineData(false, "button", true)]  // the ad covers the button (an interstitial: its close button is not up yet)
    [InlineData(true, "handler", true)]
    public void NothingPausesUnderAFullScreenAd(bool video, string how, bool adStays)
    {
        var s = new DeathStage();
        var pause = s.Host.Find("RunPause").Require<RunPause>();
        if (video) s.AdManager.ShowRewardedAd();
        else s.AdManager.ShowInterstitial();
        s.Host.RunFrames(1);
        Assert.NotNull(s.Ads.Showing);
        Assert.Equal(0f, s.W.Time.TimeScale);
        switch (how)
        {
            case "escape": s.Host.Tap(Key.Escape); s.Host.RunFrames(2); break;
            case "start": s.Host.Tap(Key.PadStart); s.Host.RunFrames(2); break;
            case "button": ClickShown(s.Host, "PauseButton"); break;
            case "handler": pause.Pause(); s.Host.RunFrames(2); break;
        }
        Assert.Equal(adStays, s.Ads.Showing != null);
        Assert.Equal(RunPause.Phase.Running, pause.State);
        Assert.False(pause.PausePanel!.ActiveSelf);
        if (s.Ads.Showing is { } ad)
        {
            s.Host.RunSeconds(s.Ads.Settings.InterstitialCloseAfterSeconds + 0.1f);
            ad.Close();
        }
        s.Host.RunFrames(2);
        Assert.Null(s.Ads.Showing);
        Assert.Equal(1f, s.W.Time.TimeScale);
        Assert.Equal(RunPause.Phase.Running, pause.State);
    }

    /// <summary>
    /// Revived by a video: the run's time scale is back to 1 but the ad holds the clock at 0 until it closes. A focus
    /// loss meanwhile is taken once the ad has given the clock back, so the pause saves the run's scale, not the ad's.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFocusLossUnderTheRevivalVideoPausesOnlyOnceTheAdHasGivenTheClockBack(bool focusBackBeforeTheAdCloses)
    {
        var s = new DeathStage();
        var pause = s.Host.Find("RunPause").Require<RunPause>();
        var input = s.W.Input;
        s.Die(300);
        s.Menu.RespawnByVideosTimeGap = 5000;
        s.Press("RespawnByVideosObject");
        s.Host.RunSeconds(s.Ads.Settings.RewardedVideoSeconds + 0.2f);
        Assert.False(s.MenuShown);
        Assert.False(GameControllerCowBoy.CowBoyDeathFlag);
        Assert.Equal(0f, s.W.Time.TimeScale);

        input.HasFocus = false;
        s.Host.RunFrames(RunPause.FocusLossFrames * 3);
        Assert.Equal(RunPause.Phase.Running, pause.State);
        if (focusBackBeforeTheAdCloses) { input.HasFocus = true; s.Host.RunFrames(1); }
        s.Ads.Showing!.Close();
        s.Host.RunFrames(RunPause.FocusLossFrames);

        if (focusBackBeforeTheAdCloses)
        {
            Assert.Equal(RunPause.Phase.Running, pause.State);
            Assert.Equal(1f, s.W.Time.TimeScale);
            return;
        }
        Assert.Equal(RunPause.Phase.Paused, pause.State);
        Assert.Equal(1f, pause.SavedTimeScale);
        Assert.Equal(0f, s.W.Time.TimeScale);
        input.HasFocus = true;
        pause.Resume();
        s.Host.RunSeconds(RunPause.CountFrom * RunPause.CountSeconds + 0.2f);
        Assert.Equal(1f, s.W.Time.TimeScale);
        Assert.True(s.Runner.playerResurectFlag);
    }

    [Fact]
    public void TheMainMenuButtonShowsOnlyWhenTheGameHasAMainMenu()
    {
        var (run, pause) = Running();
        Assert.Equal(run.World.Scenes.Get("MainMenu") != null, pause.MainMenuButton!.ActiveSelf);
        pause.Pause();
        run.Host.Find("QuitButton").Require<Button>().Click();
        Assert.True(run.World.QuitRequested);
    }
}
