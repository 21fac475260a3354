using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// What the ad manager asks of the store screen (<c>Store_Actions</c> on "Store_Menu"): the two video grants, the
/// notice text and, by name, its timed routine "NotEnoughCoins". The store's behaviour implements it; until the
/// store exists, the ad manager finds nothing there and grants nothing.
/// </summary>
public interface IRewardedVideoStore
{
    /// <summary>After a 2-second animation, "GameLifeTimeCoins" grows by 5 to 39.</summary>
    void CoinsRewardByRewardedAd();
    /// <summary>After a 2-second animation, "Bullets" grows by 5 to 19.</summary>
    void BulletsRewardByRewardedAd();
    /// <summary>The store's notice text; the routine "NotEnoughCoins" shows it for 0.5 s.</summary>
    TextWidget? NotEnoghCoinsText { get; }
}
