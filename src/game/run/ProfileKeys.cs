using Tarnwick.Platform;

namespace Tarnwick.Game;

public enum ProfileValueType { Integer, Text }

/// <summary>One stored profile key: its type and the default its reader passes.</summary>
/// <param name="Default">The integer default (for text keys, 0).</param>
/// <param name="TextDefault">The text default (for integer keys, unused).</param>
/// <param name="OtherReaderDefault">A second reader that passes another default, if any.</param>
public readonly record struct ProfileKey(string Name, ProfileValueType Type, int Default = 0, string TextDefault = "",
                                         int? OtherReaderDefault = null);

/// <summary>
/// Every key the game keeps in the profile, in one place. Readers pass the defaults given here; a key nobody ever
/// wrote reads as that default.
/// </summary>
public static class ProfileKeys
{
    // ---- the run's keys (all integers, default 0)
    public const string HighScore = "HighScore";
    /// <summary>The best of runs played at the slower game speed (accessibility), kept apart from "HighScore".</summary>
    public const string HighScoreSlowerGame = "HighScoreSlowerGame";
    /// <summary>The best score of a run that had no revival (its score at its first death), at the normal speed.</summary>
    public const string HighScoreNoRevive = "HighScoreNoRevive";
    /// <summary>The daily runs of past days: "yyyy-MM-dd=score" entries, newest first, joined by ';' (text).</summary>
    public const string DailyHistory = "DailyHistory";
    public const string Bullets = "Bullets";
    public const string GameLifeTimeCoins = "GameLifeTimeCoins";
    public const string GreenGems = "GreenGems";
    public const string GameLifeTimeShields = "GameLifeTimeShields";
    public const string GameLifeTimeMegaHeadStarts = "GameLifeTimeMegaHeadStarts";
    public const string CoinUpgrade = "CoinUpgrade";
    public const string ShieldUpgrade = "ShieldUpgrade";
    public const string MegaHeadStartUpgrade = "MegaHeadStartUpgrade";
    public const string MagnetUpgrade = "MagnetUpgrade";
    public const string FirstTimeInGame = "FirstTimeInGame";

    // ---- menus, shop, cycles, sound, screenshots, user record
    public const string TotalCoins = "TotalCoins";
    public const string TotalPearls = "TotalPearls";
    public const string TotalRedbulls = "TotalRedbulls";
    public const string TotalShields = "TotalShields";
    public const string HeadStart = "HeadStart";
    public const string ScoreBoost = "ScoreBoost";
    public const string TotalPurchasedShields = "TotalPurchasedShields";
    public const string TotalPurchasedMegaHeadStarts = "TotalPurchasedMegaHeadStarts";
    public const string TotalPurchasedGiftBoxes = "TotalPurchasedGiftBoxes";
    public const string RedCycleActive = "RedCycleActive";
    public const string PurpleCycleActive = "PurpleCycleActive";
    public const string GreenCycleActive = "GreenCycleActive";
    public const string X6CycleActive = "X6CycleActive";
    public const string X10CycleActive = "X10CycleActive";
    /// <summary>Written, never read.</summary>
    public const string ActiveCycle = "ActiveCycle";
    /// <summary>Text: "true" or "false"; empty until first set.</summary>
    public const string SoundKey = "SoundKey";
    public const string SoundFlag = "SoundFlag";
    public const int SoundFlagDefault = 1;
    /// <summary>Text: the transaction ids of the latest paid purchases granted, so a purchase delivered twice is granted once.</summary>
    public const string GrantedPurchases = "GrantedPurchases";
    public const string Screenshots = "Screenshots";
    public const int ScreenshotsDefault = 1;
    /// <summary>Text: "true" once the user record went to the online database.</summary>
    public const string DataSentFirebase = "DataSentFirebase";
    public const string DataSentFirebaseDefault = "false";
    /// <summary>Text: what the player has yet to be told about the profile (written by the store, cleared by the menu).</summary>
    public const string ProfileNotice = PrefStore.NoticeKey;

    // ---- missions and achievements
    public const string MissionNumber = "MissionNumber";
    /// <summary>The missions screen reads 1 for a new player; the achievements screen reads 0.</summary>
    public const int MissionNumberDefaultMissions = 1, MissionNumberDefaultAchievements = 0;
    public const string TotalShieldsUsedInGame = "TotalShieldsUsedInGame";
    public const string ScoreBoosterUsed = "ScoreBoosterUsed";
    public const string MegaHeadStartUsed = "MegaHeadStartUsed";
    public const string MagnetUsed = "MagnetUsed";
    public const string TotalMultipliersCollectedInGame = "TotalMultipliersCollectedInGame";
    public const string ScoringInOneRunUsed = "ScoringInOneRunUsed";
    /// <summary>Written, never read.</summary>
    public const string CompletedMissionsUsed = "CompletedMissionsUsed";

    // ---- the newcomer's hint bar (TutorialHints)
    /// <summary>Runs that have shown the hint bar.</summary>
    public const string TutorialRuns = "TutorialRuns";
    /// <summary>The actions the player has used, as <see cref="TutorialActions"/> flags.</summary>
    public const string TutorialActionsUsed = "TutorialActionsUsed";

    public const int MissionCount = 29, TasksPerMission = 3;

    /// <summary>Prefixes of the achievement reward flags; each has the tiers 1, 2 and 5.</summary>
    public static readonly string[] AchievementGroups =
        ["Shield", "ScoreBooster", "MegaHeadStart", "Magnet", "ScoreMultiplier", "GiftBox", "CompletedMissions", "ScoringInOneRun"];
    public static readonly int[] AchievementTiers = [1, 2, 5];

    /// <summary>"Mission{n}Task{m}": 1 once task m of mission n is done.</summary>
    public static string MissionTask(int mission, int task) =>
        mission is >= 1 and <= MissionCount && task is >= 1 and <= TasksPerMission
            ? string.Concat("Mission", mission.ToString(System.Globalization.CultureInfo.InvariantCulture),
                            "Task", task.ToString(System.Globalization.CultureInfo.InvariantCulture))
            : throw new ArgumentOutOfRangeException(nameof(mission), $"There is no task {task} of mission {mission}.");

    /// <summary>"{group}PearlCollector{tier}": 1 once that tier's pearls were collected.</summary>
    public static string AchievementReward(string group, int tier) =>
        string.Concat(group, "PearlCollector", tier.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The named keys (the 87 mission task flags come from <see cref="MissionTask"/>).</summary>
    public static readonly IReadOnlyList<ProfileKey> Named = BuildNamed();

    static ProfileKey[] BuildNamed()
    {
        var list = new List<ProfileKey>
        {
            Int(HighScore), Int(HighScoreSlowerGame), Int(HighScoreNoRevive), new(DailyHistory, ProfileValueType.Text), Int(Bullets), Int(GameLifeTimeCoins), Int(GreenGems), Int(GameLifeTimeShields),
            Int(GameLifeTimeMegaHeadStarts), Int(CoinUpgrade), Int(ShieldUpgrade), Int(MegaHeadStartUpgrade),
            Int(MagnetUpgrade), Int(FirstTimeInGame),
            Int(TotalCoins), Int(TotalPearls), Int(TotalRedbulls), Int(TotalShields), Int(HeadStart), Int(ScoreBoost),
            Int(TotalPurchasedShields), Int(TotalPurchasedMegaHeadStarts), Int(TotalPurchasedGiftBoxes),
            Int(RedCycleActive), Int(PurpleCycleActive), Int(GreenCycleActive), Int(X6CycleActive), Int(X10CycleActive),
            Int(ActiveCycle),
            new(SoundKey, ProfileValueType.Text),
            Int(SoundFlag, SoundFlagDefault), Int(Screenshots, ScreenshotsDefault), new(GrantedPurchases, ProfileValueType.Text),
            new(DataSentFirebase, ProfileValueType.Text, TextDefault: DataSentFirebaseDefault),
            new(ProfileNotice, ProfileValueType.Text),
            new(MissionNumber, ProfileValueType.Integer, MissionNumberDefaultMissions, OtherReaderDefault: MissionNumberDefaultAchievements),
            Int(TotalShieldsUsedInGame), Int(ScoreBoosterUsed), Int(MegaHeadStartUsed), Int(MagnetUsed),
            Int(TotalMultipliersCollectedInGame), Int(ScoringInOneRunUsed), Int(CompletedMissionsUsed),
            Int(TutorialRuns), Int(TutorialActionsUsed),
        };
        foreach (var g in AchievementGroups)
            foreach (var t in AchievementTiers) list.Add(Int(AchievementReward(g, t)));
        return list.ToArray();

        static ProfileKey Int(string name, int def = 0) => new(name, ProfileValueType.Integer, def);
    }
}
