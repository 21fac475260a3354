namespace Tarnwick.Game;

/// <summary>One achievement line: the counter it watches, its three tiers and their texts and rewards.</summary>
/// <param name="Prefix">Names the line's reward flags (prefix + "PearlCollector1", "2", "5").</param>
/// <param name="CounterDefault">The default the counter is read with.</param>
public sealed record AchievementLine(
    string Prefix, string Counter, int CounterDefault,
    int T1, int T2, int T3,
    string Q1, string Q2, string Q3,
    int Reward1, int Reward2, int Reward3,
    string R2, string R3)
{
    /// <summary>The line's three reward-flag keys, tiers 1 to 3.</summary>
    public readonly string[] FlagKeys =
        [ProfileKeys.AchievementReward(Prefix, 1), ProfileKeys.AchievementReward(Prefix, 2), ProfileKeys.AchievementReward(Prefix, 5)];

    public int Threshold(int tier) => tier switch { 1 => T1, 2 => T2, _ => T3 };
    public int Reward(int tier) => tier switch { 1 => Reward1, 2 => Reward2, _ => Reward3 };
}

/// <summary>The eight achievement lines, in the order they are evaluated. Together they pay 107 pearls.</summary>
public static class AchievementTable
{
    public const string AllUnlocked = "Unlocked All Achievements";

    public static readonly AchievementLine Shield = new("Shield", ProfileKeys.TotalShieldsUsedInGame, 0, 10, 20, 50,
        "Use 10 Shields", "Use 20 Shields", "Use 50 Shields", 1, 2, 5, "2", "5");
    public static readonly AchievementLine ScoreBooster = new("ScoreBooster", ProfileKeys.ScoreBoosterUsed, 0, 10, 20, 30,
        "Use 10 ScoreBooster", "Use 20 ScoreBooster", "Use 30 ScoreBooster", 1, 2, 5, "2", "5");
    public static readonly AchievementLine MegaHeadStart = new("MegaHeadStart", ProfileKeys.MegaHeadStartUsed, 0, 10, 20, 50,
        "Use 10 MegaHeadStart", "Use 20 MegaHeadStart", "Use 50 MegaHeadStart", 1, 2, 5, "2", "5");
    public static readonly AchievementLine Magnet = new("Magnet", ProfileKeys.MagnetUsed, 0, 20, 40, 100,
        "Use 20 Magnet", "Use 40 Magnet", "Use 100 Magnet", 1, 2, 5, "2", "5");
    public static readonly AchievementLine ScoreMultiplier = new("ScoreMultiplier", ProfileKeys.TotalMultipliersCollectedInGame, 0, 10, 20, 50,
        "Use 10 ScoreMultiplier", "Use 20 ScoreMultiplier", "Use 50 ScoreMultiplier", 1, 2, 5, "2", "5");
    public static readonly AchievementLine GiftBox = new("GiftBox", ProfileKeys.TotalPurchasedGiftBoxes, 0, 4, 8, 12,
        "Use 4 GiftBox", "Use 8 GiftBox", "Use 12 GiftBox", 1, 2, 3, "2", "3");
    public static readonly AchievementLine CompletedMissions = new("CompletedMissions", ProfileKeys.MissionNumber,
        ProfileKeys.MissionNumberDefaultAchievements, 10, 15, 20,
        "Use 10 CompletedMissions", "Use 15 CompletedMissions", "Use 20 CompletedMissions", 5, 10, 15, "10", "15");
    public static readonly AchievementLine ScoringInOneRun = new("ScoringInOneRun", ProfileKeys.ScoringInOneRunUsed, 0, 20000, 100000, 500000,
        "Use 20000 ScoringInOneRun", "Use 100000 ScoringInOneRun", "Use 500000 ScoringInOneRun", 1, 5, 25, "5", "25");

    public static readonly AchievementLine[] Lines = [Shield, ScoreBooster, MegaHeadStart, Magnet, ScoreMultiplier, GiftBox, CompletedMissions, ScoringInOneRun];

    /// <summary>The counters the Y key raises by one (every line's but the completed missions').</summary>
    public static readonly string[] RaisedByDeveloperKey =
    [
        ProfileKeys.TotalShieldsUsedInGame, ProfileKeys.ScoreBoosterUsed, ProfileKeys.MegaHeadStartUsed, ProfileKeys.MagnetUsed,
        ProfileKeys.TotalMultipliersCollectedInGame, ProfileKeys.TotalPurchasedGiftBoxes,
    ];
}
