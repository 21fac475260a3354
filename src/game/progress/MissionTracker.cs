using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Watches the run through its own events (<see cref="RunEvents"/>) and its score, once a frame: moves the mission
/// being played on and raises the achievement counters. It lives on "MissionTracker" in the run scene; each load of
/// the scene is a new run. It sets a task flag only when the task's count is reached.
/// </summary>
public sealed class MissionTracker : Behaviour
{
    /// <summary>Each event: the task kinds it counts toward and the achievement counter it raises (if any).</summary>
    static readonly (RunEvent Event, TaskKind Kind, TaskKind Also, string? Counter)[] Rows =
    [
        (RunEvent.Coin, TaskKind.Coins, TaskKind.CoinsWithoutMagnet, null),
        (RunEvent.MagnetCoin, TaskKind.Coins, TaskKind.MagnetCoins, null),
        (RunEvent.Jump, TaskKind.Jumps, TaskKind.Jumps, null),
        (RunEvent.Roll, TaskKind.Rolls, TaskKind.Rolls, null),
        (RunEvent.MagnetPickedUp, TaskKind.MagnetsPickedUp, TaskKind.MagnetsPickedUp, ProfileKeys.MagnetUsed),
        (RunEvent.ShieldUsed, TaskKind.ShieldsUsed, TaskKind.ShieldsUsed, ProfileKeys.TotalShieldsUsedInGame),
        (RunEvent.HeadStartUsed, TaskKind.HeadStartsUsed, TaskKind.HeadStartsUsed, ProfileKeys.MegaHeadStartUsed),
        (RunEvent.MultiplierPickedUp, TaskKind.MultipliersPickedUp, TaskKind.MultipliersPickedUp, ProfileKeys.TotalMultipliersCollectedInGame),
        (RunEvent.JumperPickedUp, TaskKind.JumpersPickedUp, TaskKind.JumpersPickedUp, null),
        (RunEvent.ScoreBoosterUsed, TaskKind.ScoreBoostersUsed, TaskKind.ScoreBoostersUsed, ProfileKeys.ScoreBoosterUsed),
        (RunEvent.WagonJumped, TaskKind.WagonsJumped, TaskKind.WagonsJumped, null),
        (RunEvent.TroughJumped, TaskKind.TroughsJumped, TaskKind.TroughsJumped, null),
    ];

    /// <summary>The road's thirds: the centre one reaches this far to either side of the centre line, metres.</summary>
    public const float CentreThirdHalfWidth = RoadGeometry.HalfWidth / 3f;

    readonly int[] seen = new int[RunEvents.Kinds];
    int seenScore;
    SceneObject? cowboy;

    /// <summary>Which third of the road the cowboy was in at the last frame: −1 left, 0 centre, +1 right, null unknown.</summary>
    public int? Third { get; private set; }

    protected override void Created()
    {
        RunEvents.Of(World).BeginRun();
        MissionProgress.SyncPurchases(Prefs);
    }

    protected override void EveryFrame()
    {
        var events = RunEvents.Of(World);
        var prefs = Prefs;
        for (int i = 0; i < Rows.Length; i++)
        {
            var (e, kind, also, counter) = Rows[i];
            int now = events[e], d = now - seen[(int)e];
            if (d <= 0) continue;
            seen[(int)e] = now;
            if (counter != null) ProgressKeys.Add(prefs, counter, d);
            MissionProgress.Count(prefs, kind, d);
            if (also != kind) MissionProgress.Count(prefs, also, d);
            int runTotal = kind == TaskKind.Coins ? events[RunEvent.Coin] + events[RunEvent.MagnetCoin] : now;
            MissionProgress.RunReached(prefs, kind, runTotal);
            if (also != kind) MissionProgress.RunReached(prefs, also, now);
        }
        Score(prefs);
    }

    void Score(PrefStore prefs)
    {
        Third = FindThird();
        int score = GameControllerCowBoy.DuringGameCurrentScore;
        int d = score - seenScore;
        seenScore = score;
        if (d <= 0) return;
        MissionProgress.RunReached(prefs, TaskKind.Score, score);
        if (prefs.GetInt(ProfileKeys.ScoringInOneRunUsed) < score) prefs.SetInt(ProfileKeys.ScoringInOneRunUsed, score);
        if (Third is { } third)
            MissionProgress.Count(prefs, third < 0 ? TaskKind.ScoreLeft : third > 0 ? TaskKind.ScoreRight : TaskKind.ScoreCentre, d);
    }

    /// <summary>The third of the road the cowboy is in, from the centre line of the road he runs along.</summary>
    int? FindThird()
    {
        if (cowboy == null || cowboy.IsRemoved) cowboy = Find("Cowboy");
        if (cowboy == null) return null;
        var p = cowboy.Placement;
        var fwd = p.Forward;
        fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-6f) return null;
        fwd = Vector3.Normalize(fwd);
        if (!TrackLog.Of(World).FindLine(p.Position, fwd, out var point, out var dir)) return null;
        float offset = Vector3.Dot(p.Position - point, new Vector3(dir.Z, 0, -dir.X));
        return offset < -CentreThirdHalfWidth ? -1 : offset > CentreThirdHalfWidth ? 1 : 0;
    }
}
