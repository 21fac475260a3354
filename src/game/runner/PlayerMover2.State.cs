using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The runner's class-wide flags (over the running world's state) and the fields the content fills.</summary>
public sealed partial class PlayerMover2
{
    sealed class RunnerShared
    {
        public bool TakeTurn, HeadStartTurnLeftFlag, HeadStartTurnRightFlag, MagnetActivate, TriggerAhead;
    }

    static RunnerShared R => World.Current.Statics<RunnerShared>();

    /// <summary>The runner is inside a turn zone; a turn swipe is accepted.</summary>
    public static bool TakeTurn { get => R.TakeTurn; set => R.TakeTurn = value; }
    public static bool HeadStartTurnLeftFlag { get => R.HeadStartTurnLeftFlag; set => R.HeadStartTurnLeftFlag = value; }
    public static bool HeadStartTurnRightFlag { get => R.HeadStartTurnRightFlag; set => R.HeadStartTurnRightFlag = value; }
    /// <summary>The coin magnet is to run.</summary>
    public static bool MagnetActivate { get => R.MagnetActivate; set => R.MagnetActivate = value; }
    /// <summary>The runner is inside a turn-ahead zone.</summary>
    public static bool TriggerAhead { get => R.TriggerAhead; set => R.TriggerAhead = value; }

    public SoundSource? CowBoyJumpSound, CowBoyFireSound, CowBoyDeathSound, CowboyFallingSound;
    /// <summary>Forward speed, world units per second of game time.</summary>
    public float ChracterSpeed = 12f;
    /// <summary>Speed held during the 0.5 s after a turn.</summary>
    public float ChracterSlowSpeed = 8f;
    public float headStartSpeed;
    /// <summary>Speed added for a mega head start.</summary>
    public float headStartIncrement = 14f;
    public float NormalSpeed;
    public float maxSpeed = 26f;
    public float swipeDistVertical;
    /// <summary>Sideways displacement for the next frame, world units per frame.</summary>
    public float XTilt;
    public AnimationController? animator;
    /// <summary>Minimum seconds between two turns.</summary>
    public float TurnTime = 0.6f;
    /// <summary>Game time before which no turn is taken.</summary>
    public float FireRate;
    public SceneObject? PlayerMagnetCollider, CoinPositioner, CoinsCollectedByMagnet, MagnetOnPlayerHead;
    public Template? Bullet;
    public SceneObject? BulletOrigin;
    public bool jumpStartFlag, jumpEndFlag;
    public float yPositionDefault, capsuleColliderDefaultYposition, jumpValue;
    public float jumpAdditionValue = 2.2f;
    public bool playerDieFlag, dieByFallFlag, slideFlag;
    public float sideWaysRayCastSize = 0.8f;
    public bool leftLimit, rightLimit;
    public bool playerResurectFlag;
}
