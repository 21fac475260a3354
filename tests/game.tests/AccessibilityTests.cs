using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The run's side of the accessibility and control options.</summary>
public class AccessibilityTests
{
    static RunStage Running(Action<GameSettings> settings)
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, 9999), load: false);
        settings(GameSettings.Of(run.World));
        run.Host.Load("m1");
        run.Seconds(1);
        return run;
    }

    [Theory]
    [InlineData(true, 0.2f, 1)]   // pressed 0.2 s before the zone: taken on entering it
    [InlineData(true, 0.4f, 0)]   // too early
    [InlineData(false, 0.2f, 0)]  // assist off: a press outside the zone is lost, as it always was
    public void TurnAssistTakesATurnPressedJustBeforeTheCorner(bool assist, float early, int turns)
    {
        var run = Running(s => s.Set(Setting.TurnAssist, assist ? 1 : 0));
        run.Current();
        PlayerMover2.TakeTurn = false;
        run.Host.Tap(Key.Left);
        run.Seconds(early);
        run.Current();
        Assert.Equal(0, run.Count("TurnLeft"));
        PlayerMover2.TakeTurn = true;
        run.Frames(2);
        Assert.Equal(turns, run.Count("TurnLeft"));
    }

    [Fact]
    public void ARunAtTheSlowerGameSpeedKeepsItsBestApart()
    {
        var run = Running(s => s.Set(Setting.GameSpeed, 70));
        run.Seconds(4);
        run.Current();
        Assert.True(GameControllerCowBoy.SlowerRun);
        Assert.Equal(9999, run.Prefs.GetInt(ProfileKeys.HighScore));
        Assert.Equal(GameControllerCowBoy.DuringGameCurrentScore, run.Prefs.GetInt(ProfileKeys.HighScoreSlowerGame));
        Assert.Equal(ProfileKeys.HighScoreSlowerGame, GameControllerCowBoy.BestScoreKey);

        // A normal run beats the normal best only.
        var normal = new RunStage();
        normal.Seconds(4);
        normal.Current();
        Assert.False(GameControllerCowBoy.SlowerRun);
        Assert.Equal(0, normal.Prefs.GetInt(ProfileKeys.HighScoreSlowerGame));
        Assert.Equal(GameControllerCowBoy.DuringGameCurrentScore, normal.Prefs.GetInt(ProfileKeys.HighScore));
    }
}
