using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The runner of the prototype levels: waits for a click, then runs ahead on a character mover under gravity, scoring
/// a little every frame, until it falls below the level; a click then plays the level again. What a direction read
/// from the detector does is the kind's own: <see cref="CharacterRotateMovement"/> jumps and would turn,
/// <see cref="CharacterSidewaysMovement"/> jumps and changes lanes.
/// </summary>
public abstract class CharacterMovement : Behaviour
{
    /// <summary>Height below which the runner has fallen off the level.</summary>
    public const float DeathHeight = -10f;
    /// <summary>Score added each frame of running.</summary>
    public const float ScorePerFrame = 0.001f;

    /// <summary>World units per second.</summary>
    public Vector3 moveDirection;
    public float gravity = 20f;
    /// <summary>The model, which carries the animation controller.</summary>
    public SceneObject? CharacterGO;
    public AnimationController? anim;
    public float JumpSpeed = 8f, Speed = 6f;
    public IInputDetector? inputDetector;
    public CharacterMover? controller;

    protected static GameManager Game => GameManager.instance!;

    protected override void BeforeFirstFrame()
    {
        moveDirection = Placement.TransformDirection(Vector3.UnitZ) * Speed;
        UIManager.instance.ResetScore();
        UIManager.instance.SetStatus(Constants2.StatusTapToStart);
        Game.GameState = GameState.Start;
        anim = CharacterGO?.GetComponent<AnimationController>();
        inputDetector ??= Object.GetComponent<IInputDetector>();
        controller = Object.GetComponent<CharacterMover>();
    }

    protected override void EveryFrame()
    {
        switch (Game.GameState)
        {
            case GameState.Start:
                if (!StartPressed) break;
                anim?.SetBool(Constants2.AnimationStarted, true);
                Game.GameState = GameState.Playing;
                UIManager.instance.SetStatus("");
                break;
            case GameState.Playing:
                UIManager.instance.IncreaseScore(ScorePerFrame);
                if (Placement.Position.Y < DeathHeight) Game.Die();
                Read(inputDetector?.DetectInputDirection());
                // On the ground the fall speed starts again from nothing: left to build up, it slowed him as it
                // pressed him into the road, and ten seconds on threw him down a gap 3 m in a frame.
                if (Grounded && moveDirection.Y < 0) moveDirection.Y = 0;
                moveDirection.Y -= gravity * Time.FrameTime;
                BeforeMove();
                controller!.Move(moveDirection * Time.FrameTime);
                AfterMove();
                break;
            case GameState.Dead:
                anim?.SetBool(Constants2.AnimationStarted, false);
                if (StartPressed) World.LoadScene(World.SceneBuildIndex);
                break;
        }
    }

    /// <summary>A click starts (and starts again after a fall), as do Enter, Space and the pad's A.</summary>
    bool StartPressed => Input.PrimaryUp || Input.KeyDown(Key.Enter) || Input.KeyDown(Key.Space) || Input.KeyDown(Key.PadA);

    protected bool Grounded => controller!.IsGrounded;

    /// <summary>Jumps when grounded; the "jump" flag tells whether it did.</summary>
    protected void Jump(bool allowed)
    {
        bool jumped = allowed && Grounded;
        if (jumped) moveDirection.Y = JumpSpeed;
        anim?.SetBool(Constants2.AnimationJump, jumped);
    }

    /// <summary>What the one direction read this frame (or none) does.</summary>
    protected abstract void Read(InputDirection? direction);
    protected virtual void BeforeMove() { }
    protected virtual void AfterMove() { }
}

/// <summary>
/// Jumps on Up, and turns a quarter left or right on Left or Right while grounded if the level allows a swipe. The
/// levels never allow one, so it runs straight on.
/// </summary>
public sealed class CharacterRotateMovement : CharacterMovement
{
    protected override void Read(InputDirection? direction)
    {
        Jump(direction == InputDirection.Top);
        if (direction is not (InputDirection.Left or InputDirection.Right) || !Grounded || !Game.CanSwipe) return;
        float turn = direction == InputDirection.Right ? 90f : -90f;
        Placement.Rotate(new Vector3(0, turn, 0));
        moveDirection = Vector3.Transform(moveDirection, Angles.Yaw(turn));
        Game.CanSwipe = false;
    }
}

/// <summary>
/// Jumps on Up, and moves one lane (2 m) left or right on Left or Right; a lane change ends at the new lane or at a
/// lane border, and no other starts while one is under way.
/// </summary>
public sealed class CharacterSidewaysMovement : CharacterMovement
{
    public bool isChangingLane;
    public Vector3 locationAfterChangingLane;
    public Vector3 sidewaysMovementDistance = Vector3.UnitX * 2f;
    public float SideWaysSpeed = 5f;
    /// <summary>How close in x the lane change counts as done.</summary>
    public const float LaneReached = 0.1f;

    protected override void Read(InputDirection? direction)
    {
        bool free = Grounded && !isChangingLane;
        Jump(direction == InputDirection.Top && free);
        // Only Left and Right start a change. Up and Down leave the lane alone: taken as a change with no target, they
        // would wait for a lane they are already past (after a border stopped the last one) and lock every control.
        if (direction is not (InputDirection.Left or InputDirection.Right) || !free) return;
        isChangingLane = true;
        float side = direction == InputDirection.Right ? 1f : -1f;
        locationAfterChangingLane = Placement.Position + sidewaysMovementDistance * side;
        moveDirection.X = SideWaysSpeed * side;
    }

    protected override void BeforeMove()
    {
        if (isChangingLane && MathF.Abs(Placement.Position.X - locationAfterChangingLane.X) < LaneReached) EndLaneChange();
    }

    // Hitting a lane border ends the change where it stands.
    protected override void AfterMove()
    {
        if (controller!.LastHit?.Object.Tag == Constants2.WidePathBorderTag) EndLaneChange();
    }

    void EndLaneChange()
    {
        isChangingLane = false;
        moveDirection.X = 0;
    }
}
