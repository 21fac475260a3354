using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The runner: moves the cowboy forward on his own at a slowly rising speed, steers him sideways by the tilt within
/// the fences, and offers the entry points the gestures call. The actions themselves are in PlayerMover2.Actions.cs.
/// </summary>
public sealed partial class PlayerMover2 : Behaviour
{
    /// <summary>Speed rise, units per second per second of running.</summary>
    const float SpeedRise = 0.071f;
    /// <summary>Tilt reading to sideways units per second.</summary>
    const float TiltGain = 20f;
    /// <summary>The dying runner drifts backwards at this fraction of his speed.</summary>
    const float DyingDriftDivisor = 13f;

    CapsuleVolume? capsule;
    SoundSource? footsteps;
    GameControllerCowBoy? controller;

    /// <summary>The "FootstepsSound" source. Found once: the run never replaces it.</summary>
    SoundSource Footsteps => footsteps ??= Find("FootstepsSound")!.Require<SoundSource>();
    /// <summary>The run controller on "GameController".</summary>
    GameControllerCowBoy Controller => controller is { Object.IsRemoved: false } c ? c : controller = Find("GameController")!.Require<GameControllerCowBoy>();

    /// <summary>The capsule whose centre the slide lowers.</summary>
    public CapsuleVolume Capsule => capsule ??= Object.Require<CapsuleVolume>();

    protected override void BeforeFirstFrame()
    {
        playerResurectFlag = leftLimit = rightLimit = slideFlag = false;
        Controller.headStartSpeed = headStartSpeed;
        NormalSpeed = ChracterSpeed;
        TakeTurn = HeadStartTurnLeftFlag = HeadStartTurnRightFlag = MagnetActivate = TriggerAhead = false;
        FireRate = Time.Now + TurnTime;
        yPositionDefault = Placement.Position.Y;
        capsuleColliderDefaultYposition = Capsule.Center.Y;
        playerDieFlag = dieByFallFlag = false;
        jumpValue = yPositionDefault + jumpAdditionValue;
        KeepMagnetRoutinesReady();
        animator?.KeepRoomForTriggers();
    }

    /// <summary>Steering: the tilt, held back by a fence that a side probe touches.</summary>
    protected override void PhysicsStep()
    {
        XTilt = Replay.Tilt(World, Input.Acceleration.X) * Time.PhysicsStep * TiltGain;
        var p = Placement;
        var origin = p.Position;
        if (World.Physics.RayCast(origin, -p.Right, sideWaysRayCastSize, out var hit) && hit.Object.Tag == "Fence_Left" && XTilt < 0)
            XTilt = 0;
        if (World.Physics.RayCast(origin, p.Right, sideWaysRayCastSize, out hit) && hit.Object.Tag == "Fence_Right" && XTilt > 0)
            XTilt = 0;
    }

    protected override void EveryFrame()
    {
        float dt = Time.FrameTime;
        var steps = Footsteps;

        animator!.Speed = 1f + 0.02f * ChracterSpeed;
        steps.Pitch = 1f + 0.018f * ChracterSpeed;

        // During a mega head start the run controller holds the speed; otherwise it creeps up, and may end one
        // step above the maximum.
        if (!GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger && ChracterSpeed <= maxSpeed)
            ChracterSpeed += SpeedRise * dt;

        // Not while time stands still (the death menu, the pause): no scaled wait ends then, so every frame would
        // add a routine that none could end until time ran again.
        if (MagnetActivate && dt > 0) StartMagnetBegin();

        var p = Placement;
        if (jumpStartFlag)
        {
            steps.Volume = 0;
            SetHeight(p.Position.Y + JumpRiseSpeed * dt);
            if (p.Position.Y >= jumpValue) { jumpStartFlag = false; jumpEndFlag = true; }
        }
        if (jumpEndFlag)
        {
            steps.Volume = Controller.FootstepsVolume;
            SetHeight(p.Position.Y - JumpFallFactor * ChracterSpeed * dt);
            if (p.Position.Y <= yPositionDefault)
            {
                jumpEndFlag = false;
                SetHeight(yPositionDefault);
                SetColliderCentreHeight(capsuleColliderDefaultYposition);
                slideFlag = false;
            }
        }
        // Per frame, not per second: a falling runner keeps sinking out of sight behind the death menu.
        if (dieByFallFlag) SetHeight(p.Position.Y - FallSinkPerFrame);

        // With time stopped (the death hand-off, the pause) nothing moves: the sideways part is per frame and would
        // otherwise carry a frozen tilt on while the run stands still.
        if (dt > 0)
        {
            float forward = ChracterSpeed * dt;
            if (playerDieFlag) p.Translate(new Vector3(XTilt, 0, -forward / DyingDriftDivisor));
            else if ((leftLimit && XTilt < 0) || (rightLimit && XTilt > 0)) p.Translate(new Vector3(0, 0, forward));
            else p.Translate(new Vector3(XTilt, 0, forward));
        }

        if (HeadStartTurnLeftFlag && Time.Now > FireRate)
        {
            FireRate = Time.Now + TurnTime;
            HeadStartTurnLeftFlag = false;
            CowboyTurnLeftMegaHeadStart();
        }
        if (HeadStartTurnRightFlag && Time.Now > FireRate)
        {
            FireRate = Time.Now + TurnTime;
            HeadStartTurnRightFlag = false;
            CowboyTurnRightMegaHeadStart();
        }
    }

    /// <summary>Sets the speed back to the starting speed. No part of the run calls it.</summary>
    public void ResetSpeed() => ChracterSpeed = NormalSpeed;

    void SetHeight(float y)
    {
        var pos = Placement.Position;
        Placement.Position = new Vector3(pos.X, y, pos.Z);
    }

    void LowerBy(float dy) => SetHeight(Placement.Position.Y - dy);

    void SetColliderCentreHeight(float y) => Capsule.Center = new Vector3(Capsule.Center.X, y, Capsule.Center.Z);
}
