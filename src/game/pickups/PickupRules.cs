namespace Tarnwick.Game;

/// <summary>The tags pickups and their neighbours are told apart by (exact text).</summary>
public static class PickupTags
{
    public const string Coin = "Coin";
    public const string GreenGem = "GreenGem";
    public const string Shield = "Shield";
    public const string BlueMagnet = "BlueMagnet";
    public const string MegaHeadStart = "DuringGameplayMegaHeadStart";
    public const string Bullets = "DuringGamePlayBullets";
    /// <summary>The 2X score multiplier and the jumper.</summary>
    public const string ScoreMultiplier = "ScoreMultiplier";
    public const string Jumper = "Jumper";
    public const string Obstacle = "obstacle";
    public const string Player = "Player";
}

/// <summary>The fixed numbers of pickup placement, collection and rewards, each in one place.</summary>
public static class PickupRules
{
    /// <summary>Placements per road piece, both ends included.</summary>
    public const int MinPlacements = 4, MaxPlacements = 11;
    /// <summary>Seconds of game time between two placements on a piece.</summary>
    public const float PlacementInterval = 0.3f;
    /// <summary>Metres a placement may stray from its point, either way on x and z.</summary>
    public const float PlacementJitter = 2.8f;
    /// <summary>Templates whose name holds this (letter case ignored) sit exactly on their point.</summary>
    public const string NoJitterMark = "Gate1";

    /// <summary>Seconds of game time a pickup lives if nobody takes it.</summary>
    public const float Lifetime = 20f;

    /// <summary>Whole seconds between two draws of the timed shop-item generator, both ends included.</summary>
    public const int ShopDrawMinSeconds = 3, ShopDrawMaxSeconds = 5;
    /// <summary>One draw in this many (1 to 19) gives each of the three shop items.</summary>
    public const int ShopDrawSides = 19;
    /// <summary>World x of the three lanes the shop items drop into.</summary>
    public const float ShopLaneLeft = -2.5f, ShopLaneMiddle = 0f, ShopLaneRight = 2.5f;

    /// <summary>Score bonus of each half of a power-up start (a fresh start pays both halves).</summary>
    public const int PowerUpStartBonus = 100;
    public const int MagnetBonus = 100;
    public const int GemBonus = 100, GemReward = 1;
    public const int BulletPackBonus = 100, BulletPackReward = 5;
    /// <summary>Coins pay CoinValue points and CoinValue / CoinsPerPoint coins.</summary>
    public const int CoinsPerPoint = 10;
    /// <summary>A coin taken by the magnet's collection volume: points and run coins, no flight.</summary>
    public const int MagnetCoinScore = 5, MagnetCoinCoins = 1;

    /// <summary>Seconds of game time a flight takes to reach its counter (the reward lands with it).</summary>
    public const float CoinFlightSeconds = 1f, GemFlightSeconds = 1f, BulletFlightSeconds = 2f;
    /// <summary>Flight copies made with the display: above the most that fly at once (11, a coin line at top speed).</summary>
    public const int FlightsAtOnce = 16;
    /// <summary>Seconds a pulled pickup takes to reach the magnet's pull point.</summary>
    public const float MagnetPullSeconds = 1f;
    /// <summary>Degrees the magnet over the cowboy's head turns each frame (per frame, not per second).</summary>
    public const float MagnetRevolverDegreesPerFrame = 3f;

    /// <summary>Coins the value panel's developer key adds.</summary>
    public const int DeveloperCoinGift = 5000;
}
