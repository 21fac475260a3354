using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>
/// A headless run of scene "m1" on the real road, for the geometry soak: the autopilot plays (or nobody does), the
/// pieces carry no obstacles, and the run is watched for the ways the road could be unfair.
/// </summary>
internal sealed class TrackRun
{
    public readonly HeadlessHost Host;
    public readonly TrackLog Log;
    public readonly PlayerMover2 Runner;
    public readonly SceneObject Cowboy;
    public readonly GameControllerCowBoy Controller;
    public CowboyAutopilot? Bot { get; }

    /// <summary>Why the run stopped early, or null.</summary>
    public string? Failure { get; private set; }
    public int Frames { get; private set; }
    /// <summary>Fastest the runner went, metres per second.</summary>
    public float TopSpeed { get; private set; }
    public int HeadStarts { get; private set; }

    readonly GameRandom headStartDraws;
    float nextHeadStart;
    int offRoadFrames;

    /// <summary>Frames the cowboy may spend off every standing piece before it counts as a fault (a turn cuts a corner).</summary>
    const int OffRoadGrace = 12;

    public readonly int Seed;
    /// <summary>The last frames, for a failure's story (only when asked for).</summary>
    public readonly Queue<string>? Story;

    public TrackRun(int seed, bool bot = true, bool pickups = true, float headStartEvery = 0, bool story = false)
    {
        Seed = seed;
        if (story) Story = new Queue<string>();
        Host = new HeadlessHost(seed, GameSetup.Scenes());
        GameSetup.Prepare(Host.World, new GameOptions { Bot = bot, NoObstacles = true, NoPickups = !pickups, KeepTrackHistory = true });
        // A best score past the tutorial: its tap would fire, and a run of the soak is not a first run.
        Host.World.Prefs.SetInt(ProfileKeys.HighScore, 100_000);
        Host.Load("m1");
        Log = TrackLog.Of(Host.World);
        Cowboy = Host.Find("Cowboy");
        Runner = Cowboy.Require<PlayerMover2>();
        Controller = Host.Find("GameController").Require<GameControllerCowBoy>();
        Bot = Host.World.FindBehaviour<CowboyAutopilot>();
        headStartDraws = new GameRandom(seed * 7919 + 1);
        this.headStartEvery = headStartEvery;
        nextHeadStart = headStartEvery > 0 ? headStartDraws.Range(2f, headStartEvery) : float.MaxValue;
    }

    readonly float headStartEvery;

    /// <summary>Goes on watching a run that stopped (after a revival, say), from where it is.</summary>
    public TrackRun(TrackRun from)
    {
        Host = from.Host; Log = from.Log; Runner = from.Runner; Cowboy = from.Cowboy; Controller = from.Controller;
        Bot = Host.World.FindBehaviour<CowboyAutopilot>();
        Seed = from.Seed;
        headStartDraws = new GameRandom(Seed);
        nextHeadStart = float.MaxValue;
    }

    /// <summary>Runs until the road has <paramref name="pieces"/> pieces, the run ends, or something unfair happens.</summary>
    public TrackRun Until(int pieces, float maxGameSeconds = 3600)
    {
        var w = Host.World;
        while (Log.Pieces.Count < pieces && Failure == null)
        {
            Host.RunFrame();
            Frames++;
            w.MakeCurrent();
            TopSpeed = MathF.Max(TopSpeed, Runner.ChracterSpeed);
            if (Story != null)
            {
                var cp = Cowboy.Placement;
                Story.Enqueue($"t {w.Time.Now:F2} at ({cp.Position.X:F1}, {cp.Position.Z:F1}) heading {cp.Yaw:F0} speed {Runner.ChracterSpeed:F1} "
                    + $"turn {PlayerMover2.TakeTurn} road {Controller.updatedRoadPath} head start {GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger} "
                    + $"life {Controller.roadCleanupTime:F2} normal {Controller.PlayerNormalSpeed:F1} on {Log.PieceAt(cp.Position)?.Index}");
                if (Story.Count > 240) Story.Dequeue();
            }
            if (w.Time.Now >= nextHeadStart) StartHeadStart();
            if (Runner.dieByFallFlag) Failure = "fell";
            else if (Runner.playerDieFlag || GameControllerCowBoy.CowBoyDeathFlag) Failure = "died";
            else if (Log.PieceAt(Cowboy.Placement.Position) == null) { if (++offRoadFrames > OffRoadGrace) Failure = "off the road"; }
            else offRoadFrames = 0;
            if (w.Time.Now > maxGameSeconds) Failure ??= "out of time";
            if (OnTwoPieces(Cowboy.Placement.Position) is { } other) SharedGround.Add((Log.PieceAt(Cowboy.Placement.Position)!, other));
        }
        return this;
    }

    /// <summary>
    /// Times the running cowboy stood on ground of two standing pieces at once (an overlap he met): the newer piece
    /// and another one. Edges where pieces meet do not count.
    /// </summary>
    public readonly List<(PieceEntry newer, PieceEntry other)> SharedGround = new();

    PieceEntry? OnTwoPieces(System.Numerics.Vector3 p)
    {
        if (Runner.playerDieFlag || Runner.dieByFallFlag) return null;
        PieceEntry? first = null;
        var standing = Log.Standing;
        for (int i = standing.Count - 1; i >= 0; i--)
        {
            var e = standing[i];
            bool on = false;
            foreach (var r in e.Ground)
                if (p.X > r.MinX + 0.3f && p.X < r.MaxX - 0.3f && p.Z > r.MinZ + 0.3f && p.Z < r.MaxZ - 0.3f) on = true;
            if (!on) continue;
            if (first == null) first = e;
            else return e;
        }
        return null;
    }

    /// <summary>A mega head start, asked for as a pickup asks: the run controller starts it on its next frame.</summary>
    void StartHeadStart()
    {
        // Not in the middle of a corner: a head start that begins during the turn's slow-down keeps the slow speed as
        // the one to return to (a fault of the run, reported), and one that begins inside a turn zone refuses
        // the swipe and never turns by itself (the start-of-run offer refuses to start there for that reason).
        if (GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger || Runner.IsRoutineRunning("SlowDown") || PlayerMover2.TakeTurn)
        { nextHeadStart = Host.World.Time.Now + 0.5f; return; }
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        GameControllerCowBoy.HeadStartBeginFlag = true;
        HeadStarts++;
        nextHeadStart = Host.World.Time.Now + headStartDraws.Range(headStartEvery / 2, headStartEvery * 1.5f);
    }

    public string Describe()
    {
        var p = Cowboy.Placement.Position;
        var last = Log.Pieces.Count > 0 ? Log.Pieces[^1] : null;
        return $"seed {Seed}: {Failure ?? "ran"} after {Log.Pieces.Count} pieces, {Host.World.Time.Now:F0} s, at ({p.X:F1}, {p.Z:F1}) heading {Cowboy.Placement.Yaw:F0}, "
            + $"speed {Runner.ChracterSpeed:F1}, road \"{Controller.updatedRoadPath}\", last piece {last?.Index} {(last?.Dual == true ? "dual" : "ordinary")} exit {last?.Exit}";
    }
}
