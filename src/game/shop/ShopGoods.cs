namespace Tarnwick.Game;

/// <summary>
/// One good of the shop: what it costs, in which balance, and what it adds. <see cref="Counter"/> is a purchase
/// counter raised first (missions and achievements read them); <see cref="Message"/> the green line shown on success.
/// </summary>
public sealed record ShopGood(string Handler, string PriceKey, int Price, string GoodsKey, int Amount,
                              string? Counter = null, string? Message = null, string Label = "");

/// <summary>The shop's goods and the gift box's draw, written once; the screen's handlers are rows of these.</summary>
public static class ShopGoods
{
    const string Pearls = ProfileKeys.TotalPearls, Coins = ProfileKeys.TotalCoins;

    /// <summary>Every good but the gift box, in the screen's order (pearl packs, Tonic packs, then goods for coins).</summary>
    public static readonly ShopGood[] Goods =
    [
        new("Buy100000Coins", Pearls, 10, Coins, 100000, Label: "100,000 coins"),
        new("Buy250000Coins", Pearls, 25, Coins, 250000, Label: "250,000 coins"),
        new("Buy500000Coins", Pearls, 50, Coins, 500000, Label: "500,000 coins"),
        new("Buy1300000Coins", Pearls, 100, Coins, 1300000, Label: "1,300,000 coins"),
        new("Buy3000000Coins", Pearls, 280, Coins, 3000000, Label: "3,000,000 coins"),
        new("Buy7000000Coins", Pearls, 500, Coins, 7000000, Label: "7,000,000 coins"),
        new("Buy5RedBulls", Pearls, 5, ProfileKeys.TotalRedbulls, 5, Label: "5 Tonics"),
        new("Buy12RedBulls", Pearls, 12, ProfileKeys.TotalRedbulls, 12, Label: "12 Tonics"),
        new("Buy25RedBulls", Pearls, 25, ProfileKeys.TotalRedbulls, 25, Label: "25 Tonics"),
        new("Buy65RedBulls", Pearls, 65, ProfileKeys.TotalRedbulls, 65, Label: "65 Tonics"),
        new("Buy140RedBulls", Pearls, 140, ProfileKeys.TotalRedbulls, 140, Label: "140 Tonics"),
        new("Buy300RedBulls", Pearls, 300, ProfileKeys.TotalRedbulls, 300, Label: "300 Tonics"),
        new("Buy1Shield", Coins, 1000, ProfileKeys.TotalShields, 1, Counter: ProfileKeys.TotalPurchasedShields, Label: "1 shield"),
        new("Buy1MegaStart", Coins, 1000, ProfileKeys.HeadStart, 1, Counter: ProfileKeys.TotalPurchasedMegaHeadStarts,
            Message: "1 MegaHeadStart Awarded", Label: "1 head start"),
        new("Buy1ScoreBoster", Coins, 1000, ProfileKeys.ScoreBoost, 1, Counter: ProgressKeys.TotalPurchasedScoreBoosters,
            Message: "1 ScoreBooster Awarded", Label: "1 score booster"),
    ];

    public const int GiftBoxPrice = 2500;
    public const string GiftBoxPriceKey = Coins;

    /// <summary>Seconds a success message, a short-funds notice and a gift box's result stay up.</summary>
    public const float MessageSeconds = 1f, GiftResultSeconds = 3f;

    public const string Insufficient = "Insufficient";

    /// <summary>The coins a gift box of kind 1 gives, drawn over [min, max).</summary>
    public const int GiftCoinsMin = 2000, GiftCoinsMaxExclusive = 5000;

    /// <summary>
    /// The gift box's reward kinds 1 to 6, in draw order: the balance, the quantity's range [min, max) (unused for
    /// coins, whose amount is drawn apart), the picture and the text after the quantity. The Tonic's text names our
    /// own drink; its key keeps its stored name.
    /// </summary>
    public static readonly (string Key, int Min, int MaxExclusive, string Picture, string Text)[] GiftRewards =
    [
        (Coins, GiftCoinsMin, GiftCoinsMaxExclusive, ShopPictures.Coin, " Coins Awarded"),
        (ProfileKeys.TotalRedbulls, 1, 4, ShopPictures.Tonic, " Tonics Awarded"),
        (Pearls, 1, 4, ShopPictures.Pearl, " Pearls Awarded"),
        (ProfileKeys.ScoreBoost, 1, 8, ShopPictures.ScoreBooster, " Score boosters Awarded"),
        (ProfileKeys.TotalShields, 1, 8, ShopPictures.Shield, " Shields Awarded"),
        (ProfileKeys.HeadStart, 1, 8, ShopPictures.HeadStart, " Mega head starts Awarded"),
    ];
}

/// <summary>The pictures the shop draws (the desktop host draws each from shapes).</summary>
public static class ShopPictures
{
    public const string Coin = "coin", Tonic = "tonic", Pearl = "pearl", ScoreBooster = "booster", Shield = "shield",
        HeadStart = "star", Gift = "gift", Cycle = "cycle";
}
