using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The run-wide shared state. The game reads it as class-wide fields; they are class-wide properties over the
/// running world's state, so parallel test worlds never share a run.
/// </summary>
public sealed partial class GameControllerCowBoy
{
    sealed class RunShared
    {
        public int DuringGameCollectedCoins, DuringGameCurrentScore, DuringGameNumberOfKills;
        public bool TrackCreationFlag;
        public bool MegaHeadStartDuringGamePlayTrigger, HeadStartBeginFlag;
        public bool ShieldDuringGamePlayTrigger, ShieldBeginFlag;
        public int CoinValue;
        public float MagnetTime, ShieldTime;
        public bool CowBoyDeathFlag;
        public Vector3 CowboyPosition;
        public bool SlowerRun;
    }

    static RunShared S => World.Current.Statics<RunShared>();

    /// <summary>
    /// This run was played, in whole or in part, at the slower game speed of the accessibility settings: its score
    /// counts on a board of its own ("HighScoreSlowerGame") and is not posted to the leaderboard.
    /// </summary>
    public static bool SlowerRun { get => S.SlowerRun; set => S.SlowerRun = value; }
    /// <summary>The profile key of the best score this run competes with.</summary>
    public static string BestScoreKey => S.SlowerRun ? ProfileKeys.HighScoreSlowerGame : ProfileKeys.HighScore;

    /// <summary>Coins collected in this run (display only).</summary>
    public static int DuringGameCollectedCoins { get => S.DuringGameCollectedCoins; set => S.DuringGameCollectedCoins = value; }
    public static int DuringGameCurrentScore { get => S.DuringGameCurrentScore; set => S.DuringGameCurrentScore = value; }
    public static int DuringGameNumberOfKills { get => S.DuringGameNumberOfKills; set => S.DuringGameNumberOfKills = value; }
    /// <summary>Track assembly may add a piece.</summary>
    public static bool TrackCreationFlag { get => S.TrackCreationFlag; set => S.TrackCreationFlag = value; }
    public static bool MegaHeadStartDuringGamePlayTrigger { get => S.MegaHeadStartDuringGamePlayTrigger; set => S.MegaHeadStartDuringGamePlayTrigger = value; }
    /// <summary>Request: start the mega head start's speed, effects and timer on the next frame.</summary>
    public static bool HeadStartBeginFlag { get => S.HeadStartBeginFlag; set => S.HeadStartBeginFlag = value; }
    public static bool ShieldDuringGamePlayTrigger { get => S.ShieldDuringGamePlayTrigger; set => S.ShieldDuringGamePlayTrigger = value; }
    public static bool ShieldBeginFlag { get => S.ShieldBeginFlag; set => S.ShieldBeginFlag = value; }
    /// <summary>Worth of one coin pickup in score points; a tenth of it in coins.</summary>
    public static int CoinValue { get => S.CoinValue; set => S.CoinValue = value; }
    /// <summary>Seconds.</summary>
    public static float MagnetTime { get => S.MagnetTime; set => S.MagnetTime = value; }
    /// <summary>Seconds.</summary>
    public static float ShieldTime { get => S.ShieldTime; set => S.ShieldTime = value; }
    /// <summary>The runner is dead; the run stands still.</summary>
    public static bool CowBoyDeathFlag { get => S.CowBoyDeathFlag; set => S.CowBoyDeathFlag = value; }
    /// <summary>World position of the object tagged "Player", refreshed every frame.</summary>
    public static Vector3 CowboyPosition { get => S.CowboyPosition; set => S.CowboyPosition = value; }

    // ---- per-controller fields, filled by the scene content

    public SoundSource? CowBoyYehawSound, GameMusic, FootstepsSound;
    public float FootstepsVolume = RunTunables.FootstepsVolume;
    public TextWidget? CollectedCoins, NumberOfKills, CurrentScore, ShieldText, GreenGemsText, MegaHeadStartText, BulletsText;
    public SceneObject? Player;
    public SceneObject? MegaHeadStartEffects, ShieldStartsEffects;
    public float PlayerNormalSpeed;
    public float MegaHeadStartTime;
    public SceneObject? MegaHeadStartGameBeggining, ShieldGameBeggining;
    public SceneObject? ShowMegaHeadStartTimmer;
    public TextWidget? ShowMegaHeadStartTimmerText;
    public float ShowMegaHeadStartTimmerFreezeTime;
    public SceneObject? ShowShieldTimmer;
    public TextWidget? ShowShieldTimmerText;
    public float ShowShieldTimmerFreezeTime;
    public SceneObject? ShowMagnetTimmer;
    public TextWidget? ShowMagnetTimmerText;
    /// <summary>Game time when the magnet was last raised.</summary>
    public float ShowMagnetTimmerFreezeTime;
    bool magnetWasRaised;
    public SceneObject? DeathContainer;
    public SceneObject? ResurrectionPoint;
    public SceneObject? NewHighScore;
    public bool NewScoreFlag;
    /// <summary>The stored best when this run began (0 on a new profile: nothing to beat yet).</summary>
    public int BestBeforeRun;
    /// <summary>The new-best banner has shown in this run (revivals included).</summary>
    public bool NewBestShown;
    public SoundSource? NewScoreSound;
    public float TimeScaleValue = RunTunables.TimeScaleValue;
    public float headStartSpeed;
    /// <summary>Seconds a road piece stands before it removes itself (read by track assembly).</summary>
    public float roadCleanupTime = RunTunables.roadCleanupTime, roadCleanupTimeDualRoad = RunTunables.roadCleanupTimeDualRoad;
    public Template? Path, PathDualRoad;
    public AnimationController? anim;
    public bool RequestInnAppReview;
    /// <summary>The way the road turns next: "Center", "Left", "Right" or "DualRoad".</summary>
    public string updatedRoadPath = "Center";
    public bool TutorialFlag;
    public SceneObject? TutorialNorthFlag, TutorialTapIcon;
}
