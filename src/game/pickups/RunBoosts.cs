using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The effects of the 2X score multiplier, the jumper and the score booster, on "RunBoosts" in the run scene. Each
/// is timed in scaled game time, so a death menu holds it. Tunables in <see cref="MissionItems"/>.
/// </summary>
public sealed class RunBoosts : Behaviour
{
    public const string ObjectName = "RunBoosts";

    /// <summary>Shown while the 2X runs, and while the booster runs (content, optional).</summary>
    public SceneObject? MultiplierBadge, BoosterBadge;

    int lastScore, jumpsSeen;
    float normalJumpHeight = -1;
    PlayerMover2? runner;

    /// <summary>Whether every point made now counts twice.</summary>
    public bool MultiplierOn { get; private set; }
    public bool BoosterOn { get; private set; }
    /// <summary>High jumps left from the last jumper.</summary>
    public int HighJumpsLeft { get; private set; }

    public static RunBoosts? In(World w) => w.Find(ObjectName)?.GetComponent<RunBoosts>();

    /// <summary>A 2X picked up: a full <see cref="MissionItems.MultiplierSeconds"/> from now.</summary>
    public void Multiplier()
    {
        StopRoutine(MultiplierTimer);
        if (CallAfter(MissionItems.MultiplierSeconds, static b => ((RunBoosts)b).EndMultiplier(), MultiplierTimer) == RoutineHandle.None) return;
        MultiplierOn = true;
        MultiplierBadge?.SetActive(true);
    }

    // The timers are pooled calls under a routine's name (stopped and restarted by it): a pickup makes no iterator.
    const string MultiplierTimer = "MultiplierTimer", JumperTimer = "JumperTimer";

    /// <summary>A jumper picked up: the next few jumps go higher, if made in time.</summary>
    public void Jumper()
    {
        if (Runner() is not { } r) return;
        if (normalJumpHeight < 0) normalJumpHeight = r.jumpAdditionValue;
        HighJumpsLeft = MissionItems.JumperJumps;
        jumpsSeen = RunEvents.Of(World)[RunEvent.Jump];
        r.jumpAdditionValue = MissionItems.JumperJumpHeight;
        StopRoutine(JumperTimer);
        CallAfter(MissionItems.JumperSeconds, static b => ((RunBoosts)b).EndJumper(), JumperTimer);
    }

    /// <summary>A score booster taken: its points on every tick for a while.</summary>
    public void ScoreBooster()
    {
        StopRoutine(nameof(BoosterTicker));
        StartRoutine(nameof(BoosterTicker));
    }

    protected override void EveryFrame()
    {
        // Doubling what the run made since the last frame counts every source of points twice, in one place.
        int score = GameControllerCowBoy.DuringGameCurrentScore;
        if (MultiplierOn && score > lastScore)
        {
            long doubled = (long)score + (score - lastScore);
            score = GameControllerCowBoy.DuringGameCurrentScore = (int)Math.Min(doubled, int.MaxValue);
        }
        lastScore = score;

        if (HighJumpsLeft > 0)
        {
            int jumps = RunEvents.Of(World)[RunEvent.Jump];
            if (jumps != jumpsSeen)
            {
                HighJumpsLeft = Math.Max(0, HighJumpsLeft - (jumps - jumpsSeen));
                jumpsSeen = jumps;
                if (HighJumpsLeft == 0) EndJumper();
            }
        }
    }

    void EndMultiplier()
    {
        MultiplierOn = false;
        MultiplierBadge?.SetActive(false);
    }

    void EndJumper()
    {
        HighJumpsLeft = 0;
        StopRoutine(JumperTimer);
        // The jump under way keeps its height: it was set when it began.
        if (Runner() is { } r && normalJumpHeight >= 0) r.jumpAdditionValue = normalJumpHeight;
    }

    IEnumerator<Wait> BoosterTicker()
    {
        BoosterOn = true;
        BoosterBadge?.SetActive(true);
        float ends = Time.Now + MissionItems.ScoreBoosterSeconds;
        while (Time.Now < ends)
        {
            yield return Wait.Seconds(MissionItems.ScoreTick);
            GameControllerCowBoy.DuringGameCurrentScore += MissionItems.ScoreBoosterPointsPerTick;
        }
        BoosterOn = false;
        BoosterBadge?.SetActive(false);
    }

    PlayerMover2? Runner()
    {
        if (runner == null || runner.Object.IsRemoved) runner = FindBehaviour<PlayerMover2>("Cowboy");
        return runner;
    }
}

/// <summary>
/// Lays a 2X or a jumper on the road ahead now and then, from a random stream of its own (the road's draws stay the
/// road's). It waits for a stretch of straight road under the drop point, so a drop never lands off the road.
/// </summary>
public sealed class MissionItemDrops : Behaviour
{
    /// <summary>The stream's seed: the same drops for every run, whatever the road.</summary>
    public const int Seed = 0x2A17;

    readonly GameRandom draws = new(Seed);
    float nextAt = float.PositiveInfinity;
    SceneObject? cowboy;

    protected override void BeforeFirstFrame() => nextAt = Time.Now + draws.Range(MissionItems.DropMinSeconds, MissionItems.DropMaxSeconds);

    protected override void EveryFrame()
    {
        if (Time.Now < nextAt || GameControllerCowBoy.CowBoyDeathFlag) return;
        if (cowboy == null || cowboy.IsRemoved) cowboy = Find("Cowboy");
        if (cowboy == null) return;
        var p = cowboy.Placement;
        var fwd = p.Forward;
        fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-6f) return;
        fwd = System.Numerics.Vector3.Normalize(fwd);
        var log = TrackLog.Of(World);
        var at = p.Position + fwd * MissionItems.DropAhead;
        // On the same straight road as the cowboy, and on a piece: not past a corner, over a gap or in a junction.
        if (!log.FindLine(p.Position, fwd, out var point, out var dir) || !log.FindLine(at, fwd, out var there, out _)
            || there != point || log.PieceAt(at) == null)
            return;
        float side = draws.Range(-RoadGeometry.HalfWidth / 2, RoadGeometry.HalfWidth / 2);
        var right = new System.Numerics.Vector3(dir.Z, 0, -dir.X);
        var along = point + dir * System.Numerics.Vector3.Dot(at - point, dir) + right * side;
        var template = draws.Range(0, 2) == 0 ? PickupTemplates.ScoreMultiplier : PickupTemplates.Jumper;
        World.Create(template, new System.Numerics.Vector3(along.X, 0, along.Z), p.Rotation);
        nextAt = Time.Now + draws.Range(MissionItems.DropMinSeconds, MissionItems.DropMaxSeconds);
    }
}
