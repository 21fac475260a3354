/*
 * Drives the upgrades menu without a display: a test opens it on a MenuStage, writes levels and
 * coins as profile values, clicks buttons by name, then reads back values, texts and visible
 * objects. Values are set after the menu is open, so the tests also rely on it following changes
 * made while it is shown.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

public class UpgradesTests
{
    /// <summary>
    /// With 5000 coins at level 0, one click takes 250 and leaves 4750 at level 1, though the coins
    /// would pay for more. At level 4 a click neither charges nor shows the notice.
    /// </summary>
    [Theory]
    // level, coins before → coins after, level after, notice
    [InlineData(0, 249, 249, 0, true)]
    [InlineData(0, 250, 0, 1, false)]
    [InlineData(0, 5000, 4750, 1, false)]
    [InlineData(1, 499, 499, 1, true)]
    [InlineData(1, 500, 0, 2, false)]
    [InlineData(2, 1000, 0, 3, false)]
    [InlineData(3, 1999, 1999, 3, true)]
    [InlineData(3, 2000, 0, 4, false)]
    [InlineData(4, 5000, 5000, 4, false)]
    public void AClickBuysOneLevelAtItsPriceOrShowsTheNotice(int level, int coins, int coinsAfter, int levelAfter, bool notice)
    {
        // The four upgrades share one price list, so each row runs against every button, on a
        // fresh stage so that no purchase carries over.
        foreach (var (key, button) in new[]
                 {
                     (ProfileKeys.MagnetUpgrade, "MagnetUpgradeButton"), (ProfileKeys.MegaHeadStartUpgrade, "MegaHeadStartUpgradeButton"),
                     (ProfileKeys.CoinUpgrade, "CoinUpgradeButton"), (ProfileKeys.ShieldUpgrade, "ShieldUpgradeButton"),
                 })
        {
            var m = new MenuStage().OpenUpgrades();
            m[key] = level;
            m[ProfileKeys.GameLifeTimeCoins] = coins;
            // Counted just before the click, so plays already recorded do not matter.
            int clicks = m.Host.Sounds.Plays.Count;
            m.Click(button);
            Assert.Equal(coinsAfter, m[ProfileKeys.GameLifeTimeCoins]);
            Assert.Equal(levelAfter, m[key]);
            Assert.Equal(notice, m.Shown("NotEnoughCoinsObject"));
            Assert.Equal(clicks + 1, m.Host.Sounds.Plays.Count); // the click sound, whatever happens
            // Longer than the notice's half second; it must be gone by then.
            m.Host.RunSeconds(0.6f);
            Assert.False(m.Shown("NotEnoughCoinsObject"));
        }
    }

    [Fact]
    public void TheMarksAndPriceFollowTheLevel()
    {
        var m = new MenuStage().OpenUpgrades();
        string[] texts = ["250", "500", "1000", "2000", "****"];
        for (int level = 0; level <= 4; level++)
        {
            m[ProfileKeys.CoinUpgrade] = level;
            // The text and marks are brought up to date by a running frame, not by the write
            // itself.
            m.Host.RunFrame();
            Assert.Equal(texts[level], m.Text("CoinUpgradeButtonText"));
            // Level 2, for example, shows marks 1 and 2 and hides 3 and 4.
            for (int f = 1; f <= 4; f++) Assert.Equal(f <= level, m.Shown($"CoinFill{f}"));
        }
        // A level out of range leaves what was shown.
        m[ProfileKeys.CoinUpgrade] = 9;
        m.Host.RunFrame();
        Assert.Equal("****", m.Text("CoinUpgradeButtonText"));
    }

    [Fact]
    public void ShortClicksWithinTheNoticeShowOneNoticeAndStillLogTheirEvent()
    {
        var m = new MenuStage().OpenUpgrades();
        m[ProfileKeys.GameLifeTimeCoins] = 10;
        m.Click("ShieldUpgradeButton");
        m.Host.RunSeconds(0.3f);
        m.Click("ShieldUpgradeButton");
        // 0.55 s after the first click but only 0.25 s after the second: a notice restarted by the
        // second click would still be showing.
        m.Host.RunSeconds(0.25f);
        Assert.False(m.Shown("NotEnoughCoinsObject")); // the first notice's half second is over: one notice, not two
        Assert.Equal(2, m.Events().Count(e => e == "Shield Upgrade Button Clicked"));

        // The magnet logs nothing; a purchase that goes through logs nothing either.
        m.Click("MagnetUpgradeButton");
        // Exactly the first level's price, so this click buys.
        m[ProfileKeys.GameLifeTimeCoins] = 250;
        m.Click("CoinUpgradeButton");
        Assert.DoesNotContain(m.Events(), e => e.Contains("Magnet") || e.StartsWith("Coin Upgrade"));
    }

    [Fact]
    public void LeavingDuringTheNoticeDoesNotLeaveItStuck()
    {
        var m = new MenuStage().OpenUpgrades();
        m.Click("MagnetUpgradeButton");
        Assert.True(m.Shown("NotEnoughCoinsObject"));
        m.Click("Upgrade_Menu_BackButton");
        m.OpenUpgrades();
        Assert.False(m.Shown("NotEnoughCoinsObject"));
        // Being hidden is not enough: the interrupted notice must also not block the next one.
        m.Click("MagnetUpgradeButton");
        Assert.True(m.Shown("NotEnoughCoinsObject"));
    }
}
