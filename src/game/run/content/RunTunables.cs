using System.Numerics;

namespace Tarnwick.Game;

/// <summary>
/// The run scene's values, named as the game code names them: the one place to tune them (docs/content.md explains each).
/// Speeds are world units (metres) per second of game time; times are seconds of game time.
/// </summary>
public static class RunTunables
{
    // ---- the runner (PlayerMover2)
    /// <summary>Starting forward speed: fast enough to feel like a gallop, slow enough to read the first junction.</summary>
    public const float ChracterSpeed = 12f;
    /// <summary>The speed stops rising here (about 3 minutes of running at 0.071 per second per second).</summary>
    public const float maxSpeed = 26f;
    /// <summary>Added for a mega head start: nearly doubles the starting speed.</summary>
    public const float headStartIncrement = 14f;
    /// <summary>Copied to the run controller before the first frame; a head start overwrites it.</summary>
    public const float headStartSpeed = ChracterSpeed + headStartIncrement;
    /// <summary>Held for 0.5 s after a turn so the new road can be read.</summary>
    public const float ChracterSlowSpeed = 8f;
    /// <summary>Minimum seconds between two turns (and no turn in the first this many seconds).</summary>
    public const float TurnTime = 0.6f;
    /// <summary>Jump height above the running height, metres: clears a waist-high stack.</summary>
    public const float jumpAdditionValue = 2.2f;
    /// <summary>Extra jump height from the swipe, thousandths of a metre (none on desktop).</summary>
    public const float swipeDistVertical = 0f;
    /// <summary>Length of the sideways fence probes, metres: a little more than the runner's half width.</summary>
    public const float sideWaysRayCastSize = 0.8f;
    /// <summary>
    /// Height of the runner's origin above the road surface, metres. A revival puts him back at exactly 0.2, so he
    /// runs at that height from the start and his feet sit 0.2 below his origin.
    /// </summary>
    public const float RunnerHeight = 0.2f;

    // ---- the run controller (GameControllerCowBoy)
    /// <summary>Normal footsteps volume, 0..1.</summary>
    public const float FootstepsVolume = 0.6f;
    /// <summary>Loudness of the accessibility sound cues (corner, gap, bandit taking aim): over the footsteps, under the music.</summary>
    public const float AudioCuesVolume = 0.8f;
    /// <summary>Time scale applied when a run begins.</summary>
    public const float TimeScaleValue = 1f;
    /// <summary>Seconds a road piece stands before it removes itself (the track content may set its own).</summary>
    public const float roadCleanupTime = 30f, roadCleanupTimeDualRoad = 30f;

    // ---- swipes (SwipeManager)
    /// <summary>Centimetres a drag must cover to count as a swipe.</summary>
    public const float minSwipeLength = 0.5f;
    /// <summary>On in the run scene: a mouse drag is classified while the button is held (mouse swipes work).</summary>
    public const bool triggerSwipeAtMinLength = true;
    /// <summary>Seconds between two clicks that make a double tap (fire).</summary>
    public const float DoubleTapInterval = 0.3f;

    // ---- the camera (child of the cowboy)
    /// <summary>Running position behind and above the cowboy, set 4 s after the start.</summary>
    public static readonly Vector3 ChaseCameraPosition = new(0, 8, -7.3f);
    public const float ChaseCameraPitch = 32.2f;
    /// <summary>
    /// Intro view: low behind his left shoulder, looking past him down the road, so the whoop shows and the road
    /// ahead (and its first corner) can still be read.
    /// </summary>
    public static readonly Vector3 IntroCameraPosition = new(-2.6f, 2.2f, -4.2f);
    public static readonly Vector3 IntroCameraLookAt = new(0.6f, 1.3f, 7f);
    public const float CameraFieldOfView = 60f;

    // ---- desktop steering
    /// <summary>Tilt reading that A / D ease toward (the reading a phone gives at a firm tilt).</summary>
    public const float KeyboardTilt = 0.6f;

    // ---- the stand-in road (until the track content replaces it)
    public const float StandInRoadLength = 3000f, StandInRoadHalfWidth = 5f;
}
