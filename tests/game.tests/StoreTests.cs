/*
 * Checks the in-game store: coin purchases, the refusal notice, and rewards for watched videos.
 * MenuStage opens the store, reads and writes balances by key through its indexer, and clicks
 * buttons by name. The rule running through the tests is that a purchase or reward reaches the
 * profile first, while the number on screen waits until its flight lands. The balance and its text
 * are therefore compared at different moments.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>
/// Balances are set after the store has opened, so the expected numbers do not depend on what a new
/// profile holds.
/// </summary>
public class StoreTests
{
    [Theory]
    // button, price, balance, amount, flight seconds
    [InlineData("ShieldPurchase", 20, ProfileKeys.GameLifeTimeShields, 1, 1f)]
    [InlineData("MegaHeadStartPurchase", 20, ProfileKeys.GameLifeTimeMegaHeadStarts, 1, 1f)]
    [InlineData("GreenGemsPurchase", 20, ProfileKeys.GreenGems, 1, 1f)]
    [InlineData("BulletsPurchase", 5, ProfileKeys.Bullets, 5, 2f)]
    public void ACoinPurchaseAtTheExactPriceIsSavedAtOnceAndShownWhenItsFlightLands(string button, int price, string key, int amount, float seconds)
    {
        var m = new MenuStage().OpenStore();
        m[ProfileKeys.GameLifeTimeCoins] = price;
        m[key] = 3;
        // One frame lets the balance texts take up the values just written, so that the old 3 can
        // be seen during the flight.
        m.Host.RunFrame();
        m.Click(button);
        Assert.Equal(0, m[ProfileKeys.GameLifeTimeCoins]);
        Assert.Equal(3 + amount, m[key]); // in the profile already: leaving now loses nothing
        Assert.False(m.Shown("NotEnoughCoinsObject"));
        // Balances and BalanceTexts run in parallel: the position of a key in one picks the text
        // in the other.
        int shownIndex = Array.IndexOf(Store_Actions.Balances, key);
        Assert.Equal("3", m.Store.BalanceTexts[shownIndex]!.Text);
        Assert.True(m.Shown("StoreParticleEffect"));

        // The extra 0.05 s carries the clock just past the landing, after 1 s for most goods and 2
        // s for bullets.
        m.Host.RunSeconds(seconds + 0.05f);
        Assert.Equal((3 + amount).ToString(), m.Store.BalanceTexts[shownIndex]!.Text);
        Assert.False(m.Shown("StoreParticleEffect"));
        Assert.Contains(m.Host.Sounds.Plays, p => p.Sound == "coin");
    }

    [Theory]
    [InlineData("ShieldPurchase", 19, "Shield Simple-Purchase Button Clicked")]
    [InlineData("BulletsPurchase", 4, "Bullets Simple-Purchase Button Clicked")]
    public void OneCoinShortShowsOneNoticeHoweverOftenItIsPressed(string button, int coins, string message)
    {
        var m = new MenuStage().OpenStore();
        m[ProfileKeys.GameLifeTimeCoins] = coins;
        m[ProfileKeys.Bullets] = 0;
        m[ProfileKeys.GameLifeTimeShields] = 0;
        m.Click(button);
        Assert.True(m.Shown("NotEnoughCoinsObject"));
        Assert.Equal(Store_Actions.NeedMoreCoins, m.Text("NotEnoughCoinsObjectText"));
        // Presses at 0 and 0.3 s, check at 0.55: the first notice is over by then, and one started
        // by the second press would have run for just 0.25 s.
        m.Host.RunSeconds(0.3f);
        m.Click(button);
        m.Host.RunSeconds(0.25f);
        Assert.False(m.Shown("NotEnoughCoinsObject")); // a second notice would still show
        Assert.Equal(coins, m[ProfileKeys.GameLifeTimeCoins]);
        Assert.Equal(0, m[ProfileKeys.Bullets] + m[ProfileKeys.GameLifeTimeShields]);
        // Refused presses are reported too, so two presses give two events although one notice was
        // shown.
        Assert.Equal(2, m.Events().Count(e => e == message));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void VideoRewardsPayInTheirRanges(int seed)
    {
        var m = new MenuStage(seed).OpenStore();
        m[ProfileKeys.GameLifeTimeCoins] = 0;
        m[ProfileKeys.Bullets] = 0;
        var store = m.Store;
        for (int i = 0; i < 20; i++)
        {
            // Balances add up over the 20 rounds, so each reward is measured as a difference. With
            // four seeds, that makes 80 draws of each kind.
            int coins = m[ProfileKeys.GameLifeTimeCoins], bullets = m[ProfileKeys.Bullets];
            store.CoinsRewardByRewardedAd();
            store.BulletsRewardByRewardedAd();
            Assert.InRange(m[ProfileKeys.GameLifeTimeCoins] - coins, 5, 39);
            Assert.InRange(m[ProfileKeys.Bullets] - bullets, 5, 19);
        }
    }

    [Fact]
    public void AWatchedCoinsVideoPaysThroughTheOfflineNetworkAndLandsTwoSecondsLater()
    {
        var m = new MenuStage().OpenStore();
        m[ProfileKeys.GameLifeTimeCoins] = 0;
        m.Host.RunSeconds(2); // the video loads
        m.Click("CoinsVideoButton");
        // The offline network shows its video as a panel. The test waits for the reward to be
        // earned before closing it, with 10 as the limit of the wait.
        var panel = m.Host.Find(OfflineAdPanel.ObjectName).Require<OfflineAdPanel>();
        Assert.True(panel.Rewarded);
        m.Host.RunUntil(() => panel.RewardEarned, 10);
        panel.Close();
        m.Host.RunFrames(2);
        int coins = m[ProfileKeys.GameLifeTimeCoins];
        Assert.InRange(coins, 5, 39);
        // The profile already holds the coins while their text still reads 0; it catches up once
        // the two seconds are over.
        Assert.Equal("0", m.Store.BalanceTexts[0]!.Text);
        m.Host.RunSeconds(2.05f);
        Assert.Equal(coins.ToString(), m.Store.BalanceTexts[0]!.Text);
        Assert.Contains("Coins Video-Purchase Button Clicked", m.Events());
    }
}
