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
        run.Frames(2);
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

    [Fact]
    public void APauseNeverResumesARunTheDeathHandOffStopped()
    {
        var (run, pause) = Running();
        run.Current();
        GameControllerCowBoy.CowBoyDeathFlag = true;
        run.Frames(1);
        run.Host.Tap(Key.Escape);
        run.Frames(2);
        Assert.Equal(RunPause.Phase.Running, pause.State);
        Assert.False(pause.PausePanel!.ActiveSelf);

        // Paused in the very frame the death is handed over: resuming leaves the time with the death menu.
        run.World.Time.TimeScale = 1;
        GameControllerCowBoy.CowBoyDeathFlag = false;
        pause.Pause();
        GameControllerCowBoy.CowBoyDeathFlag = true;
        run.Frames(1);
        pause.Resume();
        run.Seconds(3.5f);
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.True(run.Controller.DeathContainer!.ActiveSelf);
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
