namespace Tarnwick.Game;

/// <summary>What a mission task counts.</summary>
public enum TaskKind : byte
{
    /// <summary>Coins taken, by hand or by the magnet.</summary>
    Coins,
    MagnetCoins,
    CoinsWithoutMagnet,
    Jumps,
    /// <summary>Slides.</summary>
    Rolls,
    MagnetsPickedUp,
    ShieldsUsed,
    HeadStartsUsed,
    MultipliersPickedUp,
    JumpersPickedUp,
    ScoreBoostersUsed,
    /// <summary>Wagons passed over in the air ("cars").</summary>
    WagonsJumped,
    /// <summary>Water troughs passed over in the air ("fountains").</summary>
    TroughsJumped,
    /// <summary>The run's score (always within one run).</summary>
    Score,
    /// <summary>Score made while in the left, centre or right third of the road.</summary>
    ScoreLeft, ScoreCentre, ScoreRight,
    /// <summary>Shop purchases, counted from the shop's purchase counters.</summary>
    GiftBoxesBought, ShieldsBought, HeadStartsBought, ScoreBoostersBought,
}

/// <summary>One task: its text exactly as shown, what it counts, how many, and whether within one run.</summary>
public readonly record struct MissionTask(string Text, TaskKind Kind, int Count, bool InOneRun);

/// <summary>
/// The 29 missions of three tasks, taken in order. The texts are shown exactly as they stand (spacing and case
/// included). A task "in one run" counts within one run; the others count from when their mission became the one
/// being played until they are done.
/// </summary>
public static class MissionTable
{
    public const int Count = 29, Tasks = 3;
    /// <summary>"MissionNumber" once every mission is done.</summary>
    public const int AllDone = Count + 1;

    public const string CompletedTitle = "Missions Completed", CompletedTask = "All Missions Completed";

    static MissionTask P(string text, TaskKind kind, int count) => new(text, kind, count, false);
    static MissionTask R(string text, TaskKind kind, int count) => new(text, kind, count, true);

    /// <summary>Row N - 1 is mission N.</summary>
    public static readonly MissionTask[][] Rows =
    [
        [P("Collect 100 Coins", TaskKind.Coins, 100), P("Jump 3 times", TaskKind.Jumps, 3), R("Score 500 points in one Run", TaskKind.Score, 500)],
        [R("pick up 1 coin magnets in one run", TaskKind.MagnetsPickedUp, 1), P("Collect 20 Coins with Coins Magnet", TaskKind.MagnetCoins, 20), R("Use 4 shield in one run ", TaskKind.ShieldsUsed, 4)],
        [P("Use two mega headstarts", TaskKind.HeadStartsUsed, 2), P("use one shield", TaskKind.ShieldsUsed, 1), R("score 1000 points in one run", TaskKind.Score, 1000)],
        [P("use Six shield", TaskKind.ShieldsUsed, 6), P("Pick up one 2X", TaskKind.MultipliersPickedUp, 1), P("Buy a gift box", TaskKind.GiftBoxesBought, 1)],
        [R("roll 3 times in one run", TaskKind.Rolls, 3), P("Use four mega headstart ", TaskKind.HeadStartsUsed, 4), R("Score 2000 points in one run", TaskKind.Score, 2000)],
        [P("Jump 10 times", TaskKind.Jumps, 10), P("Collect 50 coins without magnet", TaskKind.CoinsWithoutMagnet, 50), P("Buy a gift box", TaskKind.GiftBoxesBought, 1)],
        [P("Collect 2000 coins", TaskKind.Coins, 2000), R("Use 2 shield in one run", TaskKind.ShieldsUsed, 2), P("Use eight score booster", TaskKind.ScoreBoostersUsed, 8)],
        [R("Pick up 2 coins magnet in one run", TaskKind.MagnetsPickedUp, 2), R("roll 5 times in one run", TaskKind.Rolls, 5), P("Use one score booster", TaskKind.ScoreBoostersUsed, 1)],
        [P("Use ten score booster ", TaskKind.ScoreBoostersUsed, 10), P("Collect 3000 coins", TaskKind.Coins, 3000), P("Buy one mega headstart", TaskKind.HeadStartsBought, 1)],
        [P("Buy three shields", TaskKind.ShieldsBought, 3), P("Buy a gift box", TaskKind.GiftBoxesBought, 1), R("roll 8 times in one run", TaskKind.Rolls, 8)],
        [R("Score 15000 in one run", TaskKind.Score, 15000), P("Pick up two 2X", TaskKind.MultipliersPickedUp, 2), P("Use Six mega headstart", TaskKind.HeadStartsUsed, 6)],
        // "X2" is bought as the shop's score booster: the shop sells no other score item.
        [R("Score 20000 in one run", TaskKind.Score, 20000), P("Score 100 in center line", TaskKind.ScoreCentre, 100), P("Buy Three X2", TaskKind.ScoreBoostersBought, 3)],
        [R("roll 10 times in one run", TaskKind.Rolls, 10), P("Use mega headstart", TaskKind.HeadStartsUsed, 1), R("Collect 5 coins magnet in one run", TaskKind.MagnetsPickedUp, 5)],
        [P("Use twelve score booster", TaskKind.ScoreBoostersUsed, 12), P("Collect 5000 coins", TaskKind.Coins, 5000), R("roll 12 times in one run", TaskKind.Rolls, 12)],
        [R("Pick up one coins magnet in one run", TaskKind.MagnetsPickedUp, 1), P("Jump 20 times", TaskKind.Jumps, 20), P("Buy Three gift box", TaskKind.GiftBoxesBought, 3)],
        [P("Use eight mega headstart", TaskKind.HeadStartsUsed, 8), R("Pick up 3 coins magnet in one run", TaskKind.MagnetsPickedUp, 3), R("Score 25000 points in one run", TaskKind.Score, 25000)],
        [R("score 30000 points in one run", TaskKind.Score, 30000), R("Collect 2 jumper in one run", TaskKind.JumpersPickedUp, 2), P("Use 3 shield", TaskKind.ShieldsUsed, 3)],
        [R("Score 40000 points in one run ", TaskKind.Score, 40000), R("Use 5 shield in one run ", TaskKind.ShieldsUsed, 5), R("Roll 15 times in one run", TaskKind.Rolls, 15)],
        [P("Buy 5 gift box", TaskKind.GiftBoxesBought, 5), R("Roll 20 times in one run", TaskKind.Rolls, 20), R("score 45000 in one run", TaskKind.Score, 45000)],
        [R("score 50000 point in one run", TaskKind.Score, 50000), P("use score booster +5", TaskKind.ScoreBoostersUsed, 1), P("Buy three Score Booster +5", TaskKind.ScoreBoostersBought, 3)],
        [P("Jump over 15 cars", TaskKind.WagonsJumped, 15), R("Use ten shield in one run", TaskKind.ShieldsUsed, 10), R("Collect 2000 coins in one run", TaskKind.Coins, 2000)],
        [R("Roll 50 times in one run", TaskKind.Rolls, 50), P("Use 5 coins magnet", TaskKind.MagnetsPickedUp, 5), P("Use one score booster", TaskKind.ScoreBoostersUsed, 1)],
        [P("collect  Five 2X", TaskKind.MultipliersPickedUp, 5), R("Score 100000 point in one run", TaskKind.Score, 100000), P("Jump Over 10 Fountains", TaskKind.TroughsJumped, 10)],
        [R("Collect 2500 coins in one run", TaskKind.Coins, 2500), P("Use Three score booster", TaskKind.ScoreBoostersUsed, 3), P("Score 500 point in right line", TaskKind.ScoreRight, 500)],
        [R("Roll 100 times in one run", TaskKind.Rolls, 100), P("Jump over 15 Fountains", TaskKind.TroughsJumped, 15), R("Jump over 25 cars in one run", TaskKind.WagonsJumped, 25)],
        // A gift box is opened as it is bought: using one is buying one.
        [P("Use 5 gift box", TaskKind.GiftBoxesBought, 5), P("Score 500 point in left line", TaskKind.ScoreLeft, 500), P("Collect 50 coins with coin magnet", TaskKind.MagnetCoins, 50)],
        [R("Use 5 jumper in one run", TaskKind.JumpersPickedUp, 5), P("Jump over 20 Fountains", TaskKind.TroughsJumped, 20), R("Score 150000 points in one run", TaskKind.Score, 150000)],
        [P("Use 10 mega headstart", TaskKind.HeadStartsUsed, 10), R("Roll 100 times in one run", TaskKind.Rolls, 100), P("Score 500 points in center line", TaskKind.ScoreCentre, 500)],
        [R("collect Ten 2X in one run", TaskKind.MultipliersPickedUp, 10), R("use 30 shields in one run", TaskKind.ShieldsUsed, 30), P("Jump over 50 Fountains", TaskKind.TroughsJumped, 50)],
    ];

    /// <summary>Task <paramref name="m"/> (1 to 3) of mission <paramref name="n"/> (1 to 29).</summary>
    public static MissionTask Task(int n, int m) => Rows[n - 1][m - 1];

    /// <summary>"Mission " followed by N, made once per mission (no string is built a frame).</summary>
    public static readonly string[] Titles = BuildTitles();

    static string[] BuildTitles()
    {
        var t = new string[Count];
        for (int n = 1; n <= Count; n++) t[n - 1] = "Mission " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }
}
