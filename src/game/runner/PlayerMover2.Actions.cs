using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The runner's actions: jump, slide, corners, falls, deaths, revival, magnet and firing.</summary>
public sealed partial class PlayerMover2
{
    /// <summary>Jump rise, units per second.</summary>
    const float JumpRiseSpeed = 7f;
    /// <summary>Jump fall, times the forward speed (a faster runner lands sooner).</summary>
    const float JumpFallFactor = 0.65f;
    /// <summary>Sinking of a gap fall, units per frame.</summary>
    const float FallSinkPerFrame = 0.3f;
    /// <summary>Each of the slide's three steps down and up, units; the collider drops this much more.</summary>
    const float SlideStep = 0.1f, SlideColliderDrop = 0.7f;
    /// <summary>Length of a turn's slow-down and tweens, seconds.</summary>
    public const float TurnSeconds = 0.5f;
    const float DeathDelay = 2f, TerrainDeathDelay = 1f, ProtectionSeconds = 6f, FireDelay = 0.2f;
    /// <summary>Height at which a revived runner reappears.</summary>
    const float RevivalHeight = 0.2f;

    // ---------------------------------------------------------------- gestures

    /// <summary>Swipe up: jump, unless already in the air. A jump cuts a slide short.</summary>
    public void CowboyJumpByTouch()
    {
        Replay.Note(World, ReplayAction.Jump);
        if (jumpStartFlag || jumpEndFlag) return;
        ActionsUsed |= TutorialActions.Jump;
        RunEvents.Raise(RunEvent.Jump);
        // The slide's lowered height and collider stay until the landing restores them.
        StopRoutine("CowboySlideIEnumerator");
        CowBoyJumpSound?.Play();
        animator!.SetTrigger("Jump");
        jumpStartFlag = true;
        jumpValue = yPositionDefault + jumpAdditionValue + swipeDistVertical * 0.001f;
    }

    /// <summary>Swipe down: slide, unless sliding or in the air.</summary>
    public void CowboySlideByTouch()
    {
        Replay.Note(World, ReplayAction.Slide);
        if (slideFlag || jumpStartFlag || jumpEndFlag) return;
        ActionsUsed |= TutorialActions.Slide;
        RunEvents.Raise(RunEvent.Roll);
        CowBoyJumpSound?.Play();
        animator!.SetTrigger("Slide");
        CowboySlide();
    }

    public void CowboySlide() => RestartRoutine(slide, "CowboySlideIEnumerator");

    /// <summary>The slide's profile: how far each step lowers him (a negative step raises him), and the wait after it.</summary>
    static readonly (float lower, float wait)[] SlideSteps =
        [(SlideStep, 0.05f), (SlideStep, 0.05f), (SlideStep, 0.5f), (-SlideStep, 0.05f), (-SlideStep, 0.05f), (-SlideStep, 0f)];

    // The kept bodies of his routines, made with him: a slide or a corner makes none.
    readonly SlideRoutine slide;
    readonly TurnMoveRoutine turnMove;

    public PlayerMover2() => (slide, turnMove) = (new(this), new(this));

    /// <summary>"CowboySlideIEnumerator": silent and low (the collider lower still) through the slide's steps, then
    /// his height, collider and footsteps put back. One body, kept: he slides every few seconds.</summary>
    sealed class SlideRoutine(PlayerMover2 m) : KeptRoutine
    {
        protected override Wait? Step(int step)
        {
            if (step == 0)
            {
                m.Footsteps.Volume = 0;
                m.slideFlag = true;
                m.SetColliderCentreHeight(m.Capsule.Center.Y - SlideColliderDrop);
            }
            var (lower, wait) = SlideSteps[step];
            m.LowerBy(lower);
            if (step < SlideSteps.Length - 1) return Wait.Seconds(wait);
            m.SetHeight(m.yPositionDefault);
            m.SetColliderCentreHeight(m.capsuleColliderDefaultYposition);
            m.slideFlag = false;
            m.Footsteps.Volume = m.Controller.FootstepsVolume;
            return null;
        }
    }

    /// <summary>Swipe right: turn right inside a turn zone, unless the road turns left only.</summary>
    public void CowboySwipeRightByTouch()
    {
        Replay.Note(World, ReplayAction.TurnRight);
        if (!TurnAllowed("Left")) return;
        ActionsUsed |= TutorialActions.Turn;
        CowboyTurnRight();
        FireRate = Time.Now + TurnTime;
    }

    /// <summary>Swipe left: turn left inside a turn zone, unless the road turns right only.</summary>
    public void CowboySwipeLeftByTouch()
    {
        Replay.Note(World, ReplayAction.TurnLeft);
        if (!TurnAllowed("Right")) return;
        ActionsUsed |= TutorialActions.Turn;
        CowboyTurnLeft();
        FireRate = Time.Now + TurnTime;
    }

    bool TurnAllowed(string refusedRoad) =>
        !GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger && TakeTurn && Time.Now > FireRate
        && Controller.updatedRoadPath != refusedRoad;

    // ---------------------------------------------------------------- corners

    public void CowboyTurnRight() => Turn("TurnRight", "RightTurnPosition");
    public void CowboyTurnLeft() => Turn("TurnLeft", "LeftTurnPosition");
    public void CowboyTurnRightMegaHeadStart() => Turn("TurnRight", "RightTurnPosition");
    public void CowboyTurnLeftMegaHeadStart() => Turn("TurnLeft", "LeftTurnPosition");

    void Turn(string trigger, string markerName)
    {
        SlowDown(TurnSeconds);
        animator!.SetTrigger(trigger);
        var marker = Find(markerName)!.Placement;
        // Upright, facing the marker's way; the forward move goes on while the tweens place him on its line.
        turnTween = World.Tweens.Rotate(Placement, Angles.Yaw(marker.Yaw), TurnSeconds);
        RestartRoutine(turnMove.Towards(marker.Position), "TurnMove");
    }

    /// <summary>
    /// "TurnMove", the position tween of a turn, on x and z only: his height stays his own, so a jump or a slide
    /// during a turn goes on as usual. One body, kept, aimed anew at each corner.
    /// </summary>
    sealed class TurnMoveRoutine(PlayerMover2 m) : KeptRoutine
    {
        Vector3 from, to;
        float t;

        public TurnMoveRoutine Towards(Vector3 target)
        {
            (from, to, t) = (m.Placement.Position, target, 0);
            return this;
        }

        protected override Wait? Step(int step)
        {
            if (step == 0) return Wait.NextFrame;
            t += m.Time.FrameTime;
            float u = t >= TurnSeconds ? 1f : t / TurnSeconds;
            float s = u * u * (3f - 2f * u);
            var pos = m.Placement.Position;
            m.Placement.Position = new Vector3(from.X + (to.X - from.X) * s, pos.Y, from.Z + (to.Z - from.Z) * s);
            return u >= 1f ? null : Wait.NextFrame;
        }
    }

    int turnTween;
    /// <summary>The speed the running slow-down puts back, and whether a mega head start was in force when it began.</summary>
    float slowDownRestores;
    bool slowDownInHeadStart;

    /// <summary>Holds the slow speed for <paramref name="seconds"/>, then puts back the speed he had (gains meanwhile are dropped).</summary>
    public void SlowDown(float seconds)
    {
        slowDownRestores = ChracterSpeed;
        slowDownInHeadStart = GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger;
        ChracterSpeed = ChracterSlowSpeed;
        CallAfter(seconds, static o => ((PlayerMover2)o).EndSlowDown(), "SlowDown");
    }

    void EndSlowDown()
    {
        if (SlowDownMayRestore) ChracterSpeed = slowDownRestores;
    }

    /// <summary>
    /// A mega head start that began or ended during the slow-down has set the speed itself; putting back the one from
    /// before would keep a boosted speed for good (or take a fresh boost away).
    /// </summary>
    bool SlowDownMayRestore => GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger == slowDownInHeadStart;

    /// <summary>
    /// The speed he runs at once a turn's slow-down is over: what a mega head start adds its boost to and gives back
    /// when it ends. A slow-down begun outside a head start holds the running speed, whether or not a head start
    /// has been raised since (its begin flag is read a frame later).
    /// </summary>
    public float UnslowedSpeed => IsRoutineRunning("SlowDown") && !slowDownInHeadStart ? slowDownRestores : ChracterSpeed;

    /// <summary>
    /// A turn cut short by a death must not go on after the revival: its tweens would drag the runner back to the
    /// corner he died at, and its slow-down would take back the revival's head start when it ends.
    /// </summary>
    void AbandonTurn()
    {
        World.Tweens.Stop(turnTween);
        StopRoutine("TurnMove");
        if (!IsRoutineRunning("SlowDown")) return;
        StopRoutine("SlowDown");
        if (SlowDownMayRestore) ChracterSpeed = slowDownRestores;
    }

    // ---------------------------------------------------------------- falls and deaths

    /// <summary>Into a gap: dies 2 s later, unless protected after a revival.</summary>
    public void CowboyFall1() => StartRoutine("CowboyFallGapIEnumerator1");

    /// <summary>As <see cref="CowboyFall1"/>, but he sinks while still running forward.</summary>
    public void CowboyFall2() => StartRoutine("CowboyFallGapIEnumerator2");

    IEnumerator<Wait> CowboyFallGapIEnumerator1() => FallRoutine(dying: true);
    IEnumerator<Wait> CowboyFallGapIEnumerator2() => FallRoutine(dying: false);

    IEnumerator<Wait> FallRoutine(bool dying)
    {
        if (playerResurectFlag) { animator!.SetTrigger("Run"); yield break; }
        DeathCause.Record(DeathKind.Gap);
        CowboyFallingSound?.Play();
        animator!.SetTrigger("DieByFall");
        if (dying) playerDieFlag = true;
        dieByFallFlag = true;
        yield return Wait.Seconds(DeathDelay);
        if (playerResurectFlag) animator.SetTrigger("Run");
        else GameControllerCowBoy.CowBoyDeathFlag = true;
    }

    protected override void Collided(Contact contact)
    {
        // One death per crash: a contact reported again while the first one runs does not restart it.
        if (contact.OtherObject.Tag == "terrain" && !IsRoutineRunning("DeathByTerrain")) StartRoutine("DeathByTerrain");
    }

    /// <summary>Running into terrain: no protection, no dying drift; the run ends a second later.</summary>
    IEnumerator<Wait> DeathByTerrain()
    {
        DeathCause.Record(DeathKind.Rocks);
        CowBoyDeathSound?.Play();
        yield return Wait.Seconds(TerrainDeathDelay);
        GameControllerCowBoy.CowBoyDeathFlag = true;
    }

    // ---------------------------------------------------------------- revival

    /// <summary>
    /// Revival (the death menu calls it after hiding itself): 6 s of protection, a mega head start from the last
    /// checkpoint, time running again.
    /// </summary>
    public void ResurructHeadStart()
    {
        // A second revival inside the protection starts a full 6 s; the older timer must not end it early.
        StopRoutine("PlayerResurectIenumerator");
        StartRoutine("PlayerResurectIenumerator");
        RunRecord.Of(World).Revivals++;
        AbandonTurn();
        ForgetTheOldRoad();
        slideFlag = false;
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        GameControllerCowBoy.HeadStartBeginFlag = true;
        animator!.SetTrigger("Run");
        var point = Find("ResurructionPoint")!.Placement;
        var at = point.Position;
        Placement.Position = new Vector3(at.X, RevivalHeight, at.Z);
        Placement.Rotation = point.Rotation;
        GameControllerCowBoy.CowBoyDeathFlag = false;
        playerDieFlag = false;
        dieByFallFlag = false;
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// What the road he died on left behind. The revival frame runs no physics step and the old road's volumes go
    /// without reporting exits, so the flags they raised (a turn zone, a turn-ahead zone, the fences, a head start's
    /// queued turn) would stay set on the new road and refuse the offers and head-start pickups there. A death on
    /// its way (a crash into rocks, a fall) belongs to the old run too, and the footsteps the death silenced come back.
    /// </summary>
    void ForgetTheOldRoad()
    {
        TakeTurn = TriggerAhead = HeadStartTurnLeftFlag = HeadStartTurnRightFlag = false;
        leftLimit = rightLimit = false;
        StopRoutine("DeathByTerrain");
        StopRoutine("CowboyFallGapIEnumerator1");
        StopRoutine("CowboyFallGapIEnumerator2");
        Footsteps.Volume = Controller.FootstepsVolume;
    }

    IEnumerator<Wait> PlayerResurectIenumerator()
    {
        playerResurectFlag = true;
        yield return Wait.Seconds(ProtectionSeconds);
        playerResurectFlag = false;
    }

    /// <summary>A shield for the run controller's next frame, unless one is in force.</summary>
    public void ResurructShield()
    {
        if (GameControllerCowBoy.ShieldDuringGamePlayTrigger) return;
        GameControllerCowBoy.DuringGameCurrentScore += 100;
        GameControllerCowBoy.ShieldDuringGamePlayTrigger = true;
        GameControllerCowBoy.ShieldBeginFlag = true;
    }

    // ---------------------------------------------------------------- the coin magnet

    readonly Stack<MagnetBeginRoutine> magnetPool = new();

    /// <summary>
    /// Starts one more "MagnetBegin" (one a frame while the flag stays set, so they overlap). The routine objects
    /// are pooled: a magnet runs up to 24 s of frames and must not allocate every one of them.
    /// </summary>
    void StartMagnetBegin()
    {
        var r = magnetPool.Count > 0 ? magnetPool.Pop() : new MagnetBeginRoutine(this);
        r.Reset();
        StartRoutine(r, "MagnetBegin");
    }

    /// <summary>
    /// As many routine objects (and routine slots, with room for the road's own) as one magnet of this run starts at
    /// 60 frames a second, made at the start: the first magnet would otherwise fill the pools in play.
    /// </summary>
    void KeepMagnetRoutinesReady()
    {
        int wanted = (int)MathF.Ceiling(GameControllerCowBoy.MagnetTime / FixedStep.TickSeconds) + 2;
        while (magnetPool.Count < wanted) magnetPool.Push(new MagnetBeginRoutine(this));
        World.Routines.KeepFree(wanted + OtherRoutinesAtOnce, calls: OtherRoutinesAtOnce);
    }

    /// <summary>Routines the road, its hazards and the cowboy run at once besides a magnet's, with room to spare (and
    /// as many delayed-call bodies: the pickups' flights, a turn's slow-down, a shot).</summary>
    const int OtherRoutinesAtOnce = 128;

    void ShowMagnet(bool shown)
    {
        MagnetOnPlayerHead?.SetActive(shown);
        PlayerMagnetCollider?.SetActive(shown);
        CoinPositioner?.SetActive(shown);
        CoinsCollectedByMagnet?.SetActive(shown);
    }

    /// <summary>"MagnetBegin": show the magnet objects, wait the run's magnet time, hide them and clear the flag.</summary>
    sealed class MagnetBeginRoutine(PlayerMover2 owner) : IEnumerator<Wait>
    {
        int step;
        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    owner.ShowMagnet(true);
                    Current = Wait.Seconds(GameControllerCowBoy.MagnetTime);
                    return true;
                case 1:
                    step = 2;
                    owner.ShowMagnet(false);
                    MagnetActivate = false;
                    owner.magnetPool.Push(this);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;
        public void Dispose() { }
    }

    // ---------------------------------------------------------------- firing

    /// <summary>Double tap: fires if a bullet is in stock; the shot leaves 0.2 s later.</summary>
    public void CowboyDoubleTapByTouch()
    {
        Replay.Note(World, ReplayAction.Fire);
        ActionsUsed |= TutorialActions.Fire;
        if (Prefs.GetInt(ProfileKeys.Bullets) <= 0) return;
        animator!.SetTrigger("Shoot");
        CallAfter(FireDelay, static o => ((PlayerMover2)o).Fire(), "StartFiring");
    }

    void Fire()
    {
        // Two taps inside the delay both passed the test with the last bullet; only one of them may leave.
        int bullets = Prefs.GetInt(ProfileKeys.Bullets);
        if (bullets <= 0) return;
        Prefs.SetInt(ProfileKeys.Bullets, bullets - 1);
        CowBoyFireSound?.Play();
        var origin = BulletOrigin!.Placement;
        Create(Bullet!, origin.Position, origin.Rotation);
    }
}
