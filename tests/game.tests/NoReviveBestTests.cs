using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The no-revive best: a run's score at its first death, kept beside "HighScore" and shown on the death menu.</summary>
public class NoReviveBestTests
{
    [Fact]
    public void The_first_death_of_a_run_sets_it_and_a_revived_runs_later_deaths_do_not()
    {
        var host = new HeadlessHost(12, GameSetup.Scenes()) { ErrorsExpected = true };
        var w = host.World;
        GameSetup.Prepare(w, new GameOptions { Bot = true, BotStopsAtDeath = true });
        w.Prefs.SetInt(ProfileKeys.HighScore, 100_000); // past the tutorial
        w.Prefs.SetInt(ProfileKeys.GreenGems, 1_000);
        host.Load("m1");
        bool MenuUp() => w.Find("RequiredGemsButton") != null;
        host.RunUntil(MenuUp, 900);
        host.RunFrames(2);
        int first = GameControllerCowBoy.DuringGameCurrentScore;
        Assert.True(first > 0);
        Assert.Equal(first, w.Prefs.GetInt(ProfileKeys.HighScoreNoRevive));
        Assert.Equal(PlayerDieMenuScript.NoReviveBestPrefix + first, host.Find("DeathMenuNoReviveBest").Require<TextWidget>().Text);

        host.Find("RequiredGemsButton").Require<Button>().Click();
        host.RunUntil(() => !MenuUp(), 5);
        host.RunUntil(MenuUp, 1800);
        host.RunFrames(2);
        Assert.True(GameControllerCowBoy.DuringGameCurrentScore > first);
        Assert.Equal(first, w.Prefs.GetInt(ProfileKeys.HighScoreNoRevive));

        // A new run starts over: its first death counts again, when it beats the best.
        host.Find("DeathRunAgainButton").Require<Button>().Click();
        host.RunFrames(3);
        Assert.False(NoReviveBest.Revived(w));
    }
}
