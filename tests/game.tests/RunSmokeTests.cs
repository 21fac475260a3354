/*
 * Plays ten seconds on each kind of track and checks the score and its label; distance along z
 * counts only on the straight road, without corners.
 */
namespace Tarnwick.Game.Tests;

public class RunSmokeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRunPlaysWithoutErrors(bool realTrack)
    {
        var run = new RunStage(realTrack: realTrack);
        run.Seconds(10);
        run.Current();
        Assert.True(GameControllerCowBoy.DuringGameCurrentScore > 30);
        Assert.Equal(GameControllerCowBoy.DuringGameCurrentScore.ToString(), run.Controller.CurrentScore!.Text);
        if (!realTrack) Assert.True(run.Cowboy.Placement.Position.Z > 100);
    }
}
