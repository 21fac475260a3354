using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The no-revive best, kept beside "HighScore": the best score of a run before any revival, that is its score at its
/// first death. A revival afterwards does not take it back (that part of the run had none); runs at the slower game
/// speed count for neither, as for the leaderboard. Posted to its own board, <see cref="Statistic"/>.
/// </summary>
public static class NoReviveBest
{
    /// <summary>The board's statistic on the backend.</summary>
    public const string Statistic = "NoRevive";

    sealed class RunState { public int RevivalsAtStart; }

    public static int Best(World w) => w.Prefs.GetInt(ProfileKeys.HighScoreNoRevive);

    /// <summary>A run began (its controller's first frame).</summary>
    public static void RunStarted(World w)
    {
        var s = w.Statics<RunState>();
        s.RevivalsAtStart = RunRecord.Of(w).Revivals;
    }

    /// <summary>This run has been revived.</summary>
    public static bool Revived(World w) => RunRecord.Of(w).Revivals > w.Statics<RunState>().RevivalsAtStart;

    /// <summary>Each frame the death menu shows: while no revival has been taken this run, the best follows the score
    /// the menu shows.</summary>
    public static void AtDeathMenu(World w, int score, bool slowerRun)
    {
        if (slowerRun || Revived(w) || score <= Best(w)) return;
        w.Prefs.SetInt(ProfileKeys.HighScoreNoRevive, score);
        RunBoards.Post(w, Statistic, score);
    }
}
