/*
 * Plays one long visit on a single host, so each step starts from the scene, focus and balances
 * the step before it left. Coins go from a fixed 300 to 50 after the magnet upgrade and 30 after
 * the shield, and both purchases are checked again after the run. Inserting or reordering a step
 * changes the numbers the later asserts expect.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>A whole visit between runs, by keyboard alone: splash, menu, upgrades, store, a run, its death, home.</summary>
public class MenuKeyboardJourneyTests
{
    [Fact]
    public void SplashMenuUpgradesStoreRunDeathAndBackByKeyboard()
    {
        var host = new HeadlessHost(11, GameSetup.Scenes());
        var prefs = host.World.Prefs;
        host.Load(GameSetup.FirstScene);
        host.RunFrame();
        // Three frames after each tap let a panel or scene change finish before focus is read.
        void Press(Key k) { host.Tap(k); host.RunFrames(3); }
        string? Focused() => host.World.Ui.Focused?.Object.Name;
        void FocusOn(string name, Key step)
        {
            // Stops as soon as the name has focus, without a press if it already has; after 30
            // presses the assert below reports where focus ended up.
            for (int i = 0; i < 30 && Focused() != name; i++) Press(step);
            Assert.Equal(name, Focused());
        }

        Press(Key.Space); // skips the splash
        Assert.Equal(MainMenuScene.Name, host.World.SceneName);
        host.RunFrames(2);
        int granted = prefs.GetInt(ProfileKeys.GameLifeTimeCoins);
        Assert.InRange(granted, 10, 29); // the first-launch grant
        // The grant can be anything from 10 to 29 coins, so a fixed balance replaces it; the
        // granted shields stay and are read as a baseline.
        prefs.SetInt(ProfileKeys.GameLifeTimeCoins, 300);
        int shields = prefs.GetInt(ProfileKeys.GameLifeTimeShields);
        Assert.Equal("StartButton", Focused());

        FocusOn("UpgradeButton", Key.Right);
        Press(Key.Enter);
        Assert.Equal("MagnetUpgradeButton", Focused());
        Press(Key.Enter);
        Assert.Equal(1, prefs.GetInt(ProfileKeys.MagnetUpgrade));
        Assert.Equal(50, prefs.GetInt(ProfileKeys.GameLifeTimeCoins));
        Press(Key.Escape);
        Assert.Equal("UpgradeButton", Focused());

        FocusOn("StoreButton", Key.Right);
        Press(Key.Enter);
        FocusOn("ShieldPurchase", Key.Down);
        Press(Key.Enter);
        Assert.Equal(30, prefs.GetInt(ProfileKeys.GameLifeTimeCoins));
        Assert.Equal(shields + 1, prefs.GetInt(ProfileKeys.GameLifeTimeShields));
        Press(Key.Escape);
        Assert.Equal("StoreButton", Focused());

        FocusOn("StartButton", Key.Left);
        Press(Key.Enter);
        host.RunFrames(2);
        Assert.Equal("m1", host.World.SceneName);
        Assert.Equal(12f, GameControllerCowBoy.MagnetTime); // the level bought shows in the run

        // Nobody steers: the cowboy dies soon enough, and the death menu takes the keyboard.
        host.RunUntil(() => host.World.Find(PlayerDieMenuScript.ObjectName) != null, 240);
        host.RunFrames(2);
        FocusOn("DeathMainMenuButton", Key.Tab);
        Press(Key.Enter);
        host.RunFrames(2);
        Assert.Equal(MainMenuScene.Name, host.World.SceneName);
        // Coins picked up in the run may add to the 30, so only the lower bound is fixed.
        Assert.True(prefs.GetInt(ProfileKeys.GameLifeTimeCoins) >= 30);
        Assert.Equal(1, prefs.GetInt(ProfileKeys.MagnetUpgrade));
        Assert.Equal(shields + 1, prefs.GetInt(ProfileKeys.GameLifeTimeShields));
        Assert.Equal("StartButton", Focused());
    }
}
