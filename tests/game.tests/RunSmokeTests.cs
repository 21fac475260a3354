namespace Tarnwick.Game.Tests;

public class RunSmokeTests
{
    [Fact]
    public void TheRunScenePlaysTenSecondsWithoutErrors()
    {
        var run = new RunStage();
        run.Seconds(10);
        run.Current();
        Assert.InRange(GameControllerCowBoy.DuringGameCurrentScore, 80, 101);
        Assert.True(run.Cowboy.Placement.Position.Z > 100);
    }
}
