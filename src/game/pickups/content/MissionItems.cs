namespace Tarnwick.Game;

/// <summary>
/// The tunables of the items the missions ask for, in one place: the 2X score multiplier and the jumper (pickups),
/// the score booster (taken from the shop's stock at the start of a run), and the wagon and water trough (low
/// obstacles to jump). docs/content.md says what each does.
/// </summary>
public static class MissionItems
{
    // ---- 2X score multiplier (pickup)
    /// <summary>Seconds of game time during which every point the run makes counts twice; a second 2X restarts it.</summary>
    public const float MultiplierSeconds = 15f;
    /// <summary>
    /// Seconds of running between two drops of a 2X or a jumper on the road ahead (each about every 35 s, as often as
    /// each power-up), drawn from both ends. They come from a stream of their own, not the road's table: the road a
    /// seed lays stays the road it laid before.
    /// </summary>
    public const float DropMinSeconds = 12f, DropMaxSeconds = 23f;
    /// <summary>How far ahead of the cowboy a drop lands, metres: inside the view, in time to steer for it.</summary>
    public const float DropAhead = 38f;

    // ---- jumper (pickup)
    /// <summary>High jumps a jumper gives, and the seconds within which they must be made.</summary>
    public const int JumperJumps = 3;
    public const float JumperSeconds = 20f;
    /// <summary>
    /// Metres a high jump rises above the road (an ordinary one 2.2): high enough to read as a leap, low enough that
    /// the landing, 0.8 s later at the start speed, still comes within the autopilot's look ahead.
    /// </summary>
    public const float JumperJumpHeight = 3.4f;

    // ---- score booster (shop item, taken at the start of a run)
    /// <summary>Points the booster adds to every score tick (the score ticks ten times a second), and for how long.</summary>
    public const int ScoreBoosterPointsPerTick = 5;
    public const float ScoreBoosterSeconds = 60f;
    /// <summary>Seconds between two score ticks (the run's own ticker's rate).</summary>
    public const float ScoreTick = 0.1f;

    // ---- the low obstacles
    /// <summary>Draw-table entries of the wagon and the trough (the table holds 21 other entries).</summary>
    public const int WagonWeight = 2, TroughWeight = 2;
}
