using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The boards of the no-revive best and the daily runs, by statistic name on the game backend (the backend keeps each
/// player's best). Posting and reading need the backend login; without it the screens show the player's own figures.
/// </summary>
public static class RunBoards
{
    /// <summary>Rows a board screen shows.</summary>
    public const int RowsShown = 8;

    static FacebookAndPlayFabManager? Social(World w) => OneInstance.Get<FacebookAndPlayFabManager>(w);

    public static bool Online(World w) => Social(w) is { IsLoggedOnPlayFab: true };

    /// <summary>Posts a score to a board when logged in (the backend keeps the higher of it and the one it has).</summary>
    public static void Post(World w, string statistic, int value)
    {
        if (Social(w) is { IsLoggedOnPlayFab: true } social) social.UpdateStat(statistic, value, null);
    }

    /// <summary>The top rows of a board; nothing is asked (and false answered) when not logged in.</summary>
    public static bool Top(World w, string statistic, Action<LeaderboardResult> done)
    {
        if (Social(w) is not { IsLoggedOnPlayFab: true } social) return false;
        social.GetLeaderboard(statistic, friendsOnly: false, RowsShown, done, 0);
        return true;
    }
}
