using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// What the offline ad network shows: the game's own features, on a wood board in the menus' colours. The ad
/// manager hands them to the offline network when it starts; a real network shows its own.
/// </summary>
public static class HouseAds
{
    public static readonly OfflineAdCreative[] All =
    [
        Ad("Upgrades", "A longer magnet, a longer shield, coins worth more. Spend your coins in the upgrades.", "magnet"),
        Ad("The store", "A shield for 20 coins, five bullets for 5. Stock up before the next run.", "shield"),
        Ad("Missions", "Three tasks a mission, 29 missions down the road. See what the next one asks.", "tick"),
        Ad("The daily run", "One road for everyone today. Come back tomorrow for a new one.", "star"),
    ];

    static OfflineAdCreative Ad(string title, string line, string picture) =>
        new(title, line, picture, MenuKit.Wood.WithAlpha(1), MenuKit.Gold, MenuKit.Cream);

    /// <summary>Gives the offline network the house ads, once.</summary>
    public static void Supply(IAdNetwork network)
    {
        if (network is OfflineAdNetwork offline && offline.HouseAds.Count == 0) offline.HouseAds.AddRange(All);
    }
}
