/*
 * Opens the main menu's shop on a headless host and checks what a purchase does to the stored
 * balances and to the message line. OpenShop seeds the profile, loads the menu, clicks through to
 * the shop and returns the host together with the panel's script. The tests then call purchase
 * handlers, directly or by the name in the goods table. They read balances from the preference
 * store right after the call, and mostly let frames run before looking at what the panel shows. A
 * new host per test keeps balances from leaking between tests.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The shop panel of the main menu: the goods table, the message line, the gift box.</summary>
public class ShopTests
{
    /// <summary>
    /// The profile callback runs before the scene loads, so the menu starts from these balances,
    /// and it runs after the first-time flag is set, so a test can still override that flag.
    /// </summary>
    internal static (HeadlessHost Host, CoinsPurchaseScript Shop) OpenShop(Action<PrefStore>? profile = null, int seed = 3)
    {
        var host = new HeadlessHost(seed, GameSetup.Scenes());
        host.World.Prefs.SetInt(ProfileKeys.FirstTimeInGame, 1);
        profile?.Invoke(host.World.Prefs);
        host.Load(MainMenuScene.Name);
        host.RunFrames(2);
        host.Find("ShopButton").Require<Button>().Click();
        host.RunFrames(2);
        return (host, host.Find("Canvas_Shop").Require<CoinsPurchaseScript>());
    }

    /// <summary>
    /// Goods rows name their handler as a string, hence the reflection. GetMethod finds public
    /// methods only, and a name that matches none gives null and fails the test here.
    /// </summary>
    static void Click(CoinsPurchaseScript shop, string handler) =>
        typeof(CoinsPurchaseScript).GetMethod(handler)!.Invoke(shop, null);

    /// <summary>
    /// Two cases a row, refused and bought, built from the goods table itself, so a new row is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<int, bool> EveryGoodOneShortAndExact()
    {
        var data = new TheoryData<int, bool>();
        for (int i = 0; i < ShopGoods.Goods.Length; i++) { data.Add(i, false); data.Add(i, true); }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryGoodOneShortAndExact))]
    public void EachGoodIsRefusedOneShortAndBoughtAtItsExactPrice(int row, bool exact)
    {
        var good = ShopGoods.Goods[row];
        // For a price of 500, say, the refused case starts with 499 and the other with exactly
        // 500.
        var (host, shop) = OpenShop(p => p.SetInt(good.PriceKey, good.Price - (exact ? 0 : 1)));
        var prefs = host.World.Prefs;
        Click(shop, good.Handler);   // the button of that name calls the row's purchase
        host.RunFrames(1);

        if (!exact)
        {
            Assert.Equal(good.Price - 1, prefs.GetInt(good.PriceKey));
            Assert.Equal(0, prefs.GetInt(good.GoodsKey));
            // Counter is null for a row that keeps no purchase count.
            if (good.Counter != null) Assert.Equal(0, prefs.GetInt(good.Counter));
            Assert.True(shop.Message!.Object.ActiveSelf);
            Assert.Equal("Insufficient", shop.Message.Text);
            Assert.Equal(CoinsPurchaseScript.Red, shop.Message.Color);
            return;
        }
        // The goods balance started at zero, so it must now equal the row's amount. Both asserts
        // hold together only while price and goods use different keys.
        Assert.Equal(0, prefs.GetInt(good.PriceKey));
        Assert.Equal(good.Amount, prefs.GetInt(good.GoodsKey));
        if (good.Counter != null) Assert.Equal(1, prefs.GetInt(good.Counter));
        Assert.Equal(good.Message != null, shop.Message!.Object.ActiveSelf);
        if (good.Message != null)
        {
            Assert.Equal(good.Message, shop.Message.Text);
            Assert.Equal(CoinsPurchaseScript.Green, shop.Message.Color);
        }
    }

    [Fact]
    public void TheNoticeShowsOneSecondAfterTheLatestClickThenRestsHiddenAndRed()
    {
        var (host, shop) = OpenShop();
        shop.Buy5RedBulls();
        host.RunSeconds(0.6f);
        shop.Buy5RedBulls();              // within the second: stays up, now until a second after this click
        // The second click came 0.6 s after the first, so the first deadline is 0.4 s away. The 50
        // frames must last beyond that but less than a second, or the loop proves nothing or
        // fails.
        for (int i = 0; i < 50; i++) { host.RunFrame(); Assert.True(shop.Message!.Object.ActiveSelf); }
        host.RunSeconds(0.3f);
        Assert.False(shop.Message!.Object.ActiveSelf);
        Assert.False(shop.DisplayMessage);
        Assert.Equal("Insufficient", shop.Message.Text);
        Assert.Equal(CoinsPurchaseScript.Red, shop.Message.Color);
    }

    [Fact]
    public void AFailedPurchaseWhileASuccessShowsSaysInsufficientNotTheSuccess()
    {
        var (host, shop) = OpenShop(p => p.SetInt(ProfileKeys.TotalCoins, 1000));
        shop.Buy1MegaStart();
        host.RunFrames(1);
        Assert.Equal("1 MegaHeadStart Awarded", shop.Message!.Text);
        shop.Buy1ScoreBoster();           // no coins left
        host.RunFrames(1);
        Assert.Equal("Insufficient", shop.Message.Text);
        Assert.Equal(CoinsPurchaseScript.Red, shop.Message.Color);
        Assert.Equal(0, host.World.Prefs.GetInt(ProfileKeys.ScoreBoost));
    }

    [Fact]
    public void AGiftBoxOneShortDoesNothingAtAll()
    {
        // One coin under the price of 2500. Unlike a refused row of the goods table, a refused
        // gift box shows no message.
        var (host, shop) = OpenShop(p => p.SetInt(ProfileKeys.TotalCoins, 2499));
        shop.Buy1GiftBox();
        host.RunFrames(1);
        Assert.Equal(2499, host.World.Prefs.GetInt(ProfileKeys.TotalCoins));
        Assert.Equal(0, host.World.Prefs.GetInt(ProfileKeys.TotalPurchasedGiftBoxes));
        Assert.False(shop.Message!.Object.ActiveSelf);
    }

    [Fact]
    public void GiftBoxesDrawEveryKindInItsRangeIntoItsBalanceAndShowItForThreeSeconds()
    {
        // Enough draws for both ends of the ranges to turn up. The seed is fixed, so the draws
        // repeat; another seed, count or range may leave an end undrawn and fail the checks after
        // the loop.
        const int boxes = 300;
        var (host, shop) = OpenShop(p => p.SetInt(ProfileKeys.TotalCoins, 2500));
        var prefs = host.World.Prefs;
        var seen = new HashSet<string>();
        var lows = new Dictionary<string, int>();
        var highs = new Dictionary<string, int>();
        for (int n = 1; n <= boxes; n++)
        {
            prefs.SetInt(ProfileKeys.TotalCoins, 2500);
            // What each balance holds once the box is paid for.
            var before = ShopGoods.GiftRewards.Select(r => prefs.GetInt(r.Key) - (r.Key == ProfileKeys.TotalCoins ? 2500 : 0)).ToArray();
            shop.Buy1GiftBox();
            Assert.Equal(n, prefs.GetInt(ProfileKeys.TotalPurchasedGiftBoxes));
            int changed = 0;
            for (int k = 0; k < ShopGoods.GiftRewards.Length; k++)
            {
                var r = ShopGoods.GiftRewards[k];
                // With 2500 coins set and 2500 spent, the coin balance counts from 0, so a reward
                // of 200 coins reads as 200 and not as a loss of 2300.
                int gain = prefs.GetInt(r.Key) - before[k];
                if (gain == 0) continue;
                changed++;
                Assert.InRange(gain, r.Min, r.MaxExclusive - 1);
                seen.Add(r.Key);
                lows[r.Key] = Math.Min(lows.GetValueOrDefault(r.Key, int.MaxValue), gain);
                highs[r.Key] = Math.Max(highs.GetValueOrDefault(r.Key, int.MinValue), gain);
                // No frame has run since the purchase, so the text and picture must be set within
                // the call itself.
                Assert.Equal(gain + r.Text, shop.Message!.Text);
                Assert.Equal(r.Picture, shop.resultimage!.Picture);
            }
            // One box pays into one balance. A reward of zero would count as no change, so the
            // ranges must start above zero.
            Assert.Equal(1, changed);
        }
        Assert.Equal(6, seen.Count);
        foreach (var r in ShopGoods.GiftRewards.Where(r => r.Key != ProfileKeys.TotalCoins))
        {
            Assert.Equal(r.Min, lows[r.Key]);
            Assert.Equal(r.MaxExclusive - 1, highs[r.Key]);
        }

        host.RunFrames(1);
        Assert.True(shop.giftframe!.ActiveSelf);
        // Together 3.1 s after the last box, the two waits bracket the three-second limit: still
        // shown at 2.9, gone by 3.1.
        host.RunSeconds(2.9f);
        Assert.True(shop.Message!.Object.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.False(shop.Message.Object.ActiveSelf);
        Assert.False(shop.giftframe.ActiveSelf);
    }

    [Fact]
    public void ABalanceNearTheTopStopsThereInsteadOfWrapping()
    {
        // Only 10 below the largest int, so a bigger gain would wrap to a negative balance. The
        // pearls are still spent in full.
        var (host, shop) = OpenShop(p => { p.SetInt(ProfileKeys.TotalPearls, 500); p.SetInt(ProfileKeys.TotalCoins, int.MaxValue - 10); });
        shop.Buy7000000Coins();
        Assert.Equal(int.MaxValue, host.World.Prefs.GetInt(ProfileKeys.TotalCoins));
        Assert.Equal(0, host.World.Prefs.GetInt(ProfileKeys.TotalPearls));
    }
}
