using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The autopilot: plays a run through the same entry points a player's gestures reach (the turn, jump, slide and
/// fire swipes of <see cref="PlayerMover2"/> and the tilt reading of the world's input). It keeps the cowboy on the
/// centre line of the road he is on and, in every turn zone, swipes toward the way the road went, taking either side
/// at a dual fork. It sees the road as a player does: the run controller's record of the last exit, the turn markers
/// a zone shows, and the pieces laid so far (<see cref="TrackLog"/>).
/// </summary>
/// <remarks>
/// Hazards are not its business here: <see cref="LookAhead"/> is the hook through which the hazard content adds
/// jumps, slides, shots and dodges (write it in a partial class of its own file).
/// </remarks>
public sealed partial class CowboyAutopilot : Behaviour
{
    /// <summary>Tilt reading per metre off the centre line: the runner covers a fifth of the offset each frame.</summary>
    public const float SteerGain = 0.5f;
    /// <summary>The firmest tilt it uses (the reading a held steering key gives).</summary>
    public const float MaxTilt = 0.6f;
    /// <summary>Metres off the line it lets be.</summary>
    public const float SteerDeadband = 0.02f;
    /// <summary>
    /// Swipe once the junction's centre is no more than this many seconds of running ahead: the turn's tween then
    /// carries the runner there in step with his own pace. A zone is shorter than that at any speed above 28 m/s,
    /// and from 14 up it is entered closer than that, so it mostly swipes on entering: a head start that began in
    /// the zone before the swipe would refuse it and never turn by itself (its flag is set on entering).
    /// </summary>
    public const float TurnLeadSeconds = 1.5f;
    /// <summary>Seconds of running before the junction's centre within which it swipes whatever stands in the way.</summary>
    public const float TurnLastSeconds = 0.25f;
    /// <summary>Degrees within which a marker's heading counts as the runner's own (a zone that turns nowhere).</summary>
    public const float SameHeading = 10f;

    /// <summary>What the hazard sense asks for this frame; the steer offset is metres right of the centre line.</summary>
    public struct Plan
    {
        public bool Jump, Slide, Fire;
        public float SteerOffset;
    }

    /// <summary>Filled by the hazard content (in its own partial file): look ahead and ask for a jump, slide, shot or dodge.</summary>
    partial void LookAhead(ref Plan plan);

    PlayerMover2? runner;
    GameControllerCowBoy? controller;
    SceneObject? cowboy, leftMarker, rightMarker;
    GameRandom? forkDraws;

    bool inZone, turnedHere;
    /// <summary>Where the scene's markers stood when it swiped: a zone entered copies its own, so a change means another zone.</summary>
    Vector3 swipedLeftMarker, swipedRightMarker;
    int forkSide;

    /// <summary>The runner it drives.</summary>
    public PlayerMover2? Runner => runner;
    /// <summary>The centre line it steers to: a point on it and its direction (both on the ground plane).</summary>
    public Vector3 LinePoint { get; private set; }
    public Vector3 LineDirection { get; private set; } = Vector3.UnitZ;
    /// <summary>Metres right of the centre line the cowboy is now.</summary>
    public float Offset { get; private set; }
    /// <summary>Turns it swiped for, by side (for tests and the soak).</summary>
    public int LeftTurns { get; private set; }
    public int RightTurns { get; private set; }

    protected override void Created()
    {
        // Its own draws for the fork sides, seeded from the world's: the road's draws stay the road's.
        forkDraws = new GameRandom(Random.Range(int.MinValue, int.MaxValue));
    }

    protected override void EveryFrame()
    {
        // What it does is recorded as the autopilot's, to be played back at this place in the frame.
        var replay = Replay.Of(World);
        replay.BotActing = true;
        try { Act(); }
        finally { replay.BotActing = false; }
    }

    void Act()
    {
        if (!Bind()) return;
        if (PlayMenus()) { SetTilt(0); return; }
        var r = runner!;
        if (r.playerDieFlag || r.dieByFallFlag || GameControllerCowBoy.CowBoyDeathFlag || Time.FrameTime <= 0)
        {
            SetTilt(0);
            return;
        }

        var plan = new Plan();
        LookAhead(ref plan);
        if (plan.Jump) r.CowboyJumpByTouch();
        if (plan.Slide) r.CowboySlideByTouch();
        if (plan.Fire) r.CowboyDoubleTapByTouch();

        Turn(r);
        Steer(plan.SteerOffset);
    }

    bool Bind()
    {
        if (runner != null && !runner.Object.IsRemoved) return true;
        cowboy = Find("Cowboy");
        runner = cowboy?.GetComponent<PlayerMover2>();
        controller = Find("GameController")?.GetComponent<GameControllerCowBoy>();
        leftMarker = Find("LeftTurnPosition");
        rightMarker = Find("RightTurnPosition");
        return runner != null && controller != null && leftMarker != null && rightMarker != null;
    }

    // ---------------------------------------------------------------- corners

    void Turn(PlayerMover2 r)
    {
        if (!PlayerMover2.TakeTurn) { inZone = turnedHere = false; return; }
        // A zone hidden around the runner leaves the flag set, so the next zone may follow with no break; entering
        // it moved a marker.
        if (turnedHere && (leftMarker!.Placement.Position != swipedLeftMarker || rightMarker!.Placement.Position != swipedRightMarker))
            inZone = false;
        if (!inZone) { inZone = true; turnedHere = false; forkSide = forkDraws!.Range(0, 2) == 0 ? -1 : 1; }
        // A mega head start takes corners by itself and refuses swipes.
        if (turnedHere || GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger || Time.Now <= r.FireRate) return;

        int side = SideToTake(r);
        if (side == 0) return;
        var marker = side < 0 ? leftMarker! : rightMarker!;
        var p = cowboy!.Placement;
        float ahead = Vector3.Dot(marker.Placement.Position - p.Position, p.Forward);
        if (ahead > r.ChracterSpeed * TurnLeadSeconds) return;
        // The corner's move carries him straight to the marker and he cannot steer meanwhile: while something stands
        // across that move or a bullet would meet him on it, take the fork's other way if that one is clear, or
        // wait, as long as the marker is still ahead.
        if (Blocked(r, marker))
        {
            int other = -side, bend = SideAt(other);
            bool fork = controller!.updatedRoadPath == "DualRoad" && bend != side;
            // The other way goes straight on: no swipe, and he keeps his steering.
            if (fork && bend == 0) { forkSide = other; return; }
            if (fork && !Blocked(r, other < 0 ? leftMarker! : rightMarker!))
            {
                side = forkSide = other;
                marker = side < 0 ? leftMarker! : rightMarker!;
            }
            else if (ahead > r.ChracterSpeed * TurnLastSeconds) return;
        }

        float before = r.FireRate;
        swipedLeftMarker = leftMarker!.Placement.Position;
        swipedRightMarker = rightMarker!.Placement.Position;
        if (side < 0) r.CowboySwipeLeftByTouch(); else r.CowboySwipeRightByTouch();
        if (r.FireRate == before) return; // refused; try again next frame
        turnedHere = true;
        if (side < 0) LeftTurns++; else RightTurns++;
    }

    bool Blocked(PlayerMover2 r, SceneObject marker) =>
        hazardSense.PathBlocked(World, cowboy!.Placement.Position - new Vector3(0, RunTunables.RunnerHeight, 0),
            marker.Placement.Position, PlayerMover2.TurnSeconds, BotHazards.Flat(marker.Placement.Forward), r.ChracterSlowSpeed);

    /// <summary>The way a swipe to that side turns him at this zone's markers: −1 left, +1 right, 0 neither.</summary>
    int SideAt(int side) => Bend(cowboy!.Placement.Yaw, (side < 0 ? leftMarker! : rightMarker!).Placement.Yaw);

    /// <summary>
    /// Which way to swipe in this zone: −1 left, +1 right, 0 not at all. "Left" and "Right" say it. At a "DualRoad"
    /// zone the markers say where each way leads: at a fork the two differ (one may go straight on) and it takes
    /// either; the zone a dual piece keeps over the junction it hangs on has both along its entry road, which it
    /// follows (a turn that keeps the heading is no turn).
    /// </summary>
    int SideToTake(PlayerMover2 r)
    {
        float heading = cowboy!.Placement.Yaw;
        int left = Bend(heading, leftMarker!.Placement.Yaw), right = Bend(heading, rightMarker!.Placement.Yaw);
        switch (controller!.updatedRoadPath)
        {
            case "Left": return left == -1 ? -1 : 0;
            case "Right": return right == 1 ? 1 : 0;
            case "DualRoad":
                if (left == right) return left;
                return forkSide < 0 ? left : right;
            default: return 0;
        }
    }

    /// <summary>How a marker's heading lies from the runner's: −1 a left turn, +1 a right turn, 0 the same way (or back).</summary>
    static int Bend(float heading, float marker)
    {
        float d = marker - heading;
        if (d > 180) d -= 360;
        if (d <= -180) d += 360;
        if (MathF.Abs(d - 90) <= SameHeading) return 1;
        if (MathF.Abs(d + 90) <= SameHeading) return -1;
        return 0;
    }

    // ---------------------------------------------------------------- the centre line

    void Steer(float wantedOffset)
    {
        var p = cowboy!.Placement;
        var pos = p.Position;
        var fwd = p.Forward;
        fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-6f) { SetTilt(0); return; }
        fwd = Vector3.Normalize(fwd);
        if (!FindLine(pos, fwd, out var point, out var dir)) { SetTilt(0); return; }
        LinePoint = point; LineDirection = dir;
        var right = new Vector3(dir.Z, 0, -dir.X);
        Offset = Vector3.Dot(pos - point, right);
        float error = Offset - wantedOffset;
        SetTilt(MathF.Abs(error) < SteerDeadband ? 0 : Math.Clamp(-error * SteerGain, -MaxTilt, MaxTilt));
    }

    bool FindLine(Vector3 pos, Vector3 fwd, out Vector3 linePoint, out Vector3 lineDir) =>
        TrackLog.Of(World).FindLine(pos, fwd, out linePoint, out lineDir);

    void SetTilt(float x)
    {
        var a = Input.Acceleration;
        if (a.X != x) Input.Acceleration = new Vector3(x, a.Y, a.Z);
    }
}
