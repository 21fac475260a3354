using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A number widget that shows one stored balance, every frame (it allocates nothing when the number stays).</summary>
public sealed class BalanceDisplay : Behaviour
{
    public string Key = "";
    public TextWidget? Number;

    protected override void EveryFrame() => Number?.SetNumber(Prefs.GetInt(Key));
}

/// <summary>The main menu's display of the trading-post balances: coins, Tonics, pearls and shields of the shop.</summary>
public sealed class UserInterfaceUpdater : Behaviour
{
    public TextWidget? totalcoins, totalredbulls, totalpearls, totalshields;

    protected override void EveryFrame()
    {
        totalcoins?.SetNumber(Prefs.GetInt(ProfileKeys.TotalCoins));
        totalredbulls?.SetNumber(Prefs.GetInt(ProfileKeys.TotalRedbulls));
        totalpearls?.SetNumber(Prefs.GetInt(ProfileKeys.TotalPearls));
        totalshields?.SetNumber(Prefs.GetInt(ProfileKeys.TotalShields));
    }
}
