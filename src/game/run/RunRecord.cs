using System.Globalization;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// What happened over a launch, across runs and scene loads: deaths by cause, revivals, the time of the first death.
/// The run controller counts a death when it shows the death menu, the runner a revival. Read by the summary line of
/// a headless run and by the soaks.
/// </summary>
public sealed class RunRecord
{
    /// <summary>The summary's names of the causes, by <see cref="DeathKind"/>.</summary>
    public static readonly string[] CauseNames = ["unknown", "obstacle", "bullet", "sword", "gap", "terrain"];

    public readonly int[] DeathsBy = new int[CauseNames.Length];
    public int Deaths, Revivals, Runs;
    /// <summary>Game seconds at the first death reported, or null before any.</summary>
    public float? FirstDeathAt;

    public static RunRecord Of(World w) => w.Statics<RunRecord>();

    public void Death(DeathKind kind, float at)
    {
        int i = (uint)kind < (uint)DeathsBy.Length ? (int)kind : 0;
        DeathsBy[i]++;
        Deaths++;
        FirstDeathAt ??= at;
    }

    /// <summary>
    /// One line of key=value pairs for scripts: frames, game seconds, road pieces laid, deaths (and by cause, those
    /// that happened), revivals, the first death's time (absent when none), the current run's score, coins and kills,
    /// the placements the hazard generator left out as too late, and simulated frames per real second.
    /// </summary>
    public static string Summary(World w, int frames, double realSeconds)
    {
        var r = Of(w);
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder("summary");
        b.Append(c, $" frames={frames} game_s={w.Time.Now:0.0} pieces={TrackLog.Of(w).Laid} runs={r.Runs} deaths={r.Deaths}");
        for (int i = 0; i < CauseNames.Length; i++)
            if (r.DeathsBy[i] > 0) b.Append(c, $" deaths.{CauseNames[i]}={r.DeathsBy[i]}");
        b.Append(c, $" revivals={r.Revivals}");
        if (r.FirstDeathAt is { } first) b.Append(c, $" first_death_s={first:0.0}");
        w.MakeCurrent(); // the run's numbers are class-wide over the current world
        b.Append(c, $" score={GameControllerCowBoy.DuringGameCurrentScore} coins={GameControllerCowBoy.DuringGameCollectedCoins} kills={GameControllerCowBoy.DuringGameNumberOfKills}");
        b.Append(c, $" late_drops={ObstaclesGeneratorScript.Counts(w).DroppedLate}");
        b.Append(c, $" sim_fps={(realSeconds > 0 ? frames / realSeconds : 0):0}");
        return b.ToString();
    }
}
