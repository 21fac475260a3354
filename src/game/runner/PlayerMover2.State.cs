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
    // Scene values start from RunTunables, their one home; a scene or a test may set others.
    /// <summary>Forward speed, world units per second of game time.</summary>
    public float ChracterSpeed = RunTunables.ChracterSpeed;
    /// <summary>Speed held during the 0.5 s after a turn.</summary>
    public float ChracterSlowSpeed = RunTunables.ChracterSlowSpeed;
    /// <summary>Copied to the run controller before the first frame.</summary>
    public float headStartSpeed = RunTunables.headStartSpeed;
    /// <summary>Speed added for a mega head start.</summary>
    public float headStartIncrement = RunTunables.headStartIncrement;
    /// <summary>The starting speed, taken before the first frame.</summary>
    public float NormalSpeed;
    /// <summary>Above this the speed stops rising.</summary>
    public float maxSpeed = RunTunables.maxSpeed;
    /// <summary>Added, times 0.001, to the jump height.</summary>
    public float swipeDistVertical = RunTunables.swipeDistVertical;
    /// <summary>Sideways displacement for the next frame, world units per frame.</summary>
    public float XTilt;
    public AnimationController? animator;
    /// <summary>Minimum seconds between two turns.</summary>
    public float TurnTime = RunTunables.TurnTime;
    /// <summary>Game time before which no turn is taken.</summary>
    public float FireRate;
    public SceneObject? PlayerMagnetCollider, CoinPositioner, CoinsCollectedByMagnet, MagnetOnPlayerHead;
    /// <summary>The player's own actions this run (a head start's turns are not his), for the newcomer's hints.</summary>
    public TutorialActions ActionsUsed;
    public Template? Bullet;
    public SceneObject? BulletOrigin;
    /// <summary>Jump phases: rising, then falling.</summary>
    public bool jumpStartFlag, jumpEndFlag;
    /// <summary>Running height and collider centre height, taken before the first frame; top of the jump.</summary>
    public float yPositionDefault, capsuleColliderDefaultYposition, jumpValue;
    /// <summary>Jump height above the running height.</summary>
    public float jumpAdditionValue = RunTunables.jumpAdditionValue;
    /// <summary>Dying (drifts backwards, no steering); falling into a gap (sinks every frame); sliding.</summary>
    public bool playerDieFlag, dieByFallFlag, slideFlag;
    /// <summary>A death is on its way (a crash, a fall, the rocks): the death menu follows unless a revival's protection holds.</summary>
    public bool Dying => playerDieFlag || dieByFallFlag || IsRoutineRunning("DeathByTerrain");
    /// <summary>Length of the two sideways fence probes.</summary>
    public float sideWaysRayCastSize = RunTunables.sideWaysRayCastSize;
    /// <summary>The runner touches the left / right fence (set by the fences).</summary>
    public bool leftLimit, rightLimit;
    /// <summary>The 6 s protection after a revival.</summary>
    public bool playerResurectFlag;
}
