using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The older runner: named clips instead of the animation states, its own touch handling (the mouse stands in for the
/// first touch), tilt steering with no fences, corner turns in 15 steps of 6°, a shot on a double tap. Its class-wide
/// flags are its own, apart from those of <see cref="PlayerMover2"/>.
/// </summary>
public sealed class PlayerMover : Behaviour
{
    /// <summary>Tilt reading to sideways units per physics step, per second of step.</summary>
    public const float TiltGain = 28f;
    public const float FireDelay = 0.4f, TerrainDeathDelay = 1f;
    const float TurnStepDegrees = 6f, TurnStepWait = 0.001f;
    const int TurnSteps = 15;
    static readonly Vector3 RunCentre = new(0, 0.09f, -0.69f), JumpCentre = new(0, 0.09f, 0.8f);
    static readonly string[] DeathClips = ["CowBoy_DeathByBullet", "CowBoy_DeathByObstacle"];

    public SoundSource? CowBoyJumpSound, CowBoyFireSound, CowBoyDeathSound;
    public float ChracterSpeed = RunTunables.ChracterSpeed, ChracterSlowSpeed = RunTunables.ChracterSlowSpeed, NormalSpeed;
    /// <summary>Pixels a drag must cover to count.</summary>
    public float minSwipeDistY = 40f, minSwipeDistX = 40f;
    public Vector2 startPos;
    public float swipeDistVertical, swipeDistHorizontal, XTilt;
    public ClipPlayer? anim;
    public float TurnTime = RunTunables.TurnTime, FireRate;
    public BoxVolume? PlayerColider;
    public SceneObject? PlayerMagnetCollider, CoinPositioner, CoinsCollectedByMagnet;
    public Template? Bullet;
    public SceneObject? BulletOrigin;
    public float TriggerAheadDelay = 0.3f;

    sealed class Flags { public bool TakeTurn, HeadStartTurnLeftFlag, HeadStartTurnRightFlag, MagnetActivate, TriggerAhead; }
    static Flags F => World.Current.Statics<Flags>();
    public static bool TakeTurn { get => F.TakeTurn; set => F.TakeTurn = value; }
    public static bool HeadStartTurnLeftFlag { get => F.HeadStartTurnLeftFlag; set => F.HeadStartTurnLeftFlag = value; }
    public static bool HeadStartTurnRightFlag { get => F.HeadStartTurnRightFlag; set => F.HeadStartTurnRightFlag = value; }
    public static bool MagnetActivate { get => F.MagnetActivate; set => F.MagnetActivate = value; }
    public static bool TriggerAhead { get => F.TriggerAhead; set => F.TriggerAhead = value; }

    bool touching;

    protected override void BeforeFirstFrame()
    {
        anim!.SetLayer("CowBoy_StartGame", 1);
        anim.Play("CowBoy_StartGame");
        anim.PlayQueued("Cowboy_Run2");
        NormalSpeed = ChracterSpeed;
        TakeTurn = HeadStartTurnLeftFlag = HeadStartTurnRightFlag = MagnetActivate = TriggerAhead = false;
        FireRate = Time.Now + TurnTime;
    }

    protected override void EveryFrame()
    {
        if (MagnetActivate && Time.FrameTime > 0) { MagnetActivate = false; StartRoutine("MagnetBegin"); }
        if (PlayerColider != null)
        {
            if (anim!.IsPlaying("Cowboy_Run2")) PlayerColider.Center = RunCentre;
            if (anim.IsPlaying("Cowboy_Jump")) PlayerColider.Center = JumpCentre;
        }
        if (Time.FrameTime > 0) Placement.Translate(new Vector3(XTilt, 0, ChracterSpeed * Time.FrameTime));
        if (HeadStartTurnLeftFlag && Time.Now > FireRate) { FireRate = Time.Now + TurnTime; HeadStartTurnLeftFlag = false; StartRoutine("TurnLeft"); }
        if (HeadStartTurnRightFlag && Time.Now > FireRate) { FireRate = Time.Now + TurnTime; HeadStartTurnRightFlag = false; StartRoutine("TurnRight"); }
    }

    protected override void PhysicsStep()
    {
        XTilt = Input.Acceleration.X * Time.PhysicsStep * TiltGain;
        if (FirstTouch(out var touch)) Swipe(touch);
        Taps();
    }

    bool Dying => anim!.IsPlaying(DeathClips[0]) || anim.IsPlaying(DeathClips[1]);

    void Swipe(Touch t)
    {
        if (t.Phase == TouchPhase.Began) { startPos = t.Position; return; }
        if (t.Phase != TouchPhase.Moved) return;
        swipeDistVertical = MathF.Abs(t.Position.Y - startPos.Y);
        if (swipeDistVertical > minSwipeDistY && t.Position.Y > startPos.Y && !Dying)
        {
            CowBoyJumpSound?.Play();
            anim!.Play("Cowboy_Jump");
            anim.PlayQueued("Cowboy_Run2");
        }
        swipeDistHorizontal = MathF.Abs(t.Position.X - startPos.X);
        if (swipeDistHorizontal <= minSwipeDistX || GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger) return;
        bool right = t.Position.X > startPos.X;
        if (TriggerAhead) TakeTurn = true;
        if (!TakeTurn || Time.Now <= FireRate) return;
        StartRoutine(right ? (TriggerAhead ? "TurnRightWithDelay" : "TurnRight") : (TriggerAhead ? "TurnLeftWithDelay" : "TurnLeft"));
        FireRate = Time.Now + TurnTime;
    }

    /// <summary>Every touch that began this step with a second tap fires, while a shot is allowed.</summary>
    void Taps()
    {
        var input = Input;
        if (input.TouchCount == 0) { if (began && input.PrimaryClickCount == 2) Shoot(); return; }
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Began && t.TapCount == 2 && !Shoot()) return;
        }
    }

    /// <summary>One shot if allowed; false when a jump or a death plays, which ends the scan.</summary>
    bool Shoot()
    {
        if (anim!.IsPlaying("Cowboy_Jump") || Dying) return false;
        int bullets = Prefs.GetInt(ProfileKeys.Bullets);
        if (bullets <= 0 || GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger) return true;
        Prefs.SetInt(ProfileKeys.Bullets, bullets - 1);
        anim.SetLayer("CowBoy_Fire", 1);
        anim.Play("CowBoy_Fire");
        anim.PlayQueued("Cowboy_Run2");
        StartRoutine("StartFiring");
        return true;
    }

    bool began;

    /// <summary>The first touch, or the mouse as one: began when the button is first seen held, moved while held, ended after.</summary>
    bool FirstTouch(out Touch t)
    {
        var input = Input;
        began = false;
        if (input.TouchCount > 0) { t = input.GetTouch(0); return true; }
        t = new Touch { Position = input.PointerPosition, TapCount = input.PrimaryClickCount };
        if (input.PrimaryHeld)
        {
            t.Phase = touching ? TouchPhase.Moved : TouchPhase.Began;
            began = !touching;
            touching = true;
            return true;
        }
        if (!touching) return false;
        touching = false;
        t.Phase = TouchPhase.Ended;
        return true;
    }

    IEnumerator<Wait> StartFiring()
    {
        yield return Wait.Seconds(FireDelay);
        CowBoyFireSound?.Play();
        var origin = BulletOrigin!.Placement;
        Create(Bullet!, origin.Position, origin.Rotation);
    }

    IEnumerator<Wait> MagnetBegin()
    {
        Show(true);
        yield return Wait.Seconds(GameControllerCowBoy.MagnetTime);
        Show(false);
    }

    void Show(bool on)
    {
        PlayerMagnetCollider?.SetActive(on);
        CoinPositioner?.SetActive(on);
        CoinsCollectedByMagnet?.SetActive(on);
    }

    IEnumerator<Wait> TurnRight() => Turning(TurnStepDegrees, 0);
    IEnumerator<Wait> TurnLeft() => Turning(-TurnStepDegrees, 0);
    IEnumerator<Wait> TurnRightWithDelay() => Turning(TurnStepDegrees, TriggerAheadDelay);
    IEnumerator<Wait> TurnLeftWithDelay() => Turning(-TurnStepDegrees, TriggerAheadDelay);

    /// <summary>A quarter turn in 15 steps of 6°, about a frame each, at the slow speed.</summary>
    IEnumerator<Wait> Turning(float step, float delay)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        float speed = ChracterSpeed;
        ChracterSpeed = ChracterSlowSpeed;
        for (int i = 0; i < TurnSteps; i++)
        {
            Placement.Rotate(new Vector3(0, step, 0));
            yield return Wait.Seconds(TurnStepWait);
        }
        ChracterSpeed = speed;
    }

    protected override void Collided(Contact contact)
    {
        if (contact.OtherObject.Tag == "terrain" && !IsRoutineRunning("DeathByTerrain")) StartRoutine("DeathByTerrain");
    }

    /// <summary>Running into terrain: the knock-down clip, and the run ends a second later.</summary>
    IEnumerator<Wait> DeathByTerrain()
    {
        CowBoyDeathSound?.Play();
        anim!.Play("CowBoy_DeathByObstacle");
        anim.PlayQueued("Cowboy_Run2");
        yield return Wait.Seconds(TerrainDeathDelay);
        GameControllerCowBoy.CowBoyDeathFlag = true;
    }

    /// <summary>A shield bought back at the death menu: 100 points and the shield's start, unless one is on.</summary>
    public void ResurructShield()
    {
        if (GameControllerCowBoy.ShieldDuringGamePlayTrigger) return;
        GameControllerCowBoy.DuringGameCurrentScore += 100;
        GameControllerCowBoy.ShieldDuringGamePlayTrigger = true;
        GameControllerCowBoy.ShieldBeginFlag = true;
    }
}
