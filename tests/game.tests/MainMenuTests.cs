/*
 * Drives the main menu on a headless host and checks what loading it does to the profile, the
 * clock and the keyboard focus. Each test builds its own host, loads the menu scene, runs a few
 * frames where the result needs them, and reads the world's preference store or UI. Preferences
 * outlive a scene load within one host, so loading the menu again stands for a later visit by the
 * same player.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

public class MainMenuTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ANewPlayerIsGrantedFirstBalancesOnceAndOnlyOnce(int seed)
    {
        var host = new HeadlessHost(seed, GameSetup.Scenes());
        host.Load(MainMenuScene.Name);
        host.RunFrames(2);
        var prefs = host.World.Prefs;
        // Both ends of InRange are inclusive, so a grant of exactly 10 or 29 coins passes; the
        // bounds have to hold for each seed.
        Assert.InRange(prefs.GetInt(ProfileKeys.GameLifeTimeCoins), 10, 29);
        Assert.InRange(prefs.GetInt(ProfileKeys.GreenGems), 3, 9);
        Assert.InRange(prefs.GetInt(ProfileKeys.GameLifeTimeShields), 2, 6);
        Assert.InRange(prefs.GetInt(ProfileKeys.GameLifeTimeMegaHeadStarts), 2, 6);
        Assert.InRange(prefs.GetInt(ProfileKeys.Bullets), 10, 24);
        Assert.Equal(1, prefs.GetInt(ProfileKeys.FirstTimeInGame));

        // Spent down and back to the menu: nothing is granted again.
        prefs.SetInt(ProfileKeys.GreenGems, 0);
        // Same host, same preferences: FirstTimeInGame is still 1, and that keeps the gems at 0.
        host.World.LoadScene(MainMenuScene.Name);
        host.RunFrames(2);
        Assert.Equal(0, prefs.GetInt(ProfileKeys.GreenGems));
    }

    [Fact]
    public void TheFirstLaunchGrantAddsToBalancesEarnedBeforeItAndSaturatesAtTheTop()
    {
        var host = new HeadlessHost(4, GameSetup.Scenes());
        var prefs = host.World.Prefs;
        // A run played before the menu ever showed (a start straight into the run), then the menu.
        prefs.SetInt(ProfileKeys.GameLifeTimeCoins, 1_042);
        // One below the top, so even the smallest grant of 3 gems would overshoot by 2; a plain
        // int addition would wrap to a negative balance.
        prefs.SetInt(ProfileKeys.GreenGems, int.MaxValue - 1);
        host.Load(MainMenuScene.Name);
        host.RunFrames(2);
        Assert.InRange(prefs.GetInt(ProfileKeys.GameLifeTimeCoins), 1_042 + 10, 1_042 + 29);
        Assert.Equal(int.MaxValue, prefs.GetInt(ProfileKeys.GreenGems));
        Assert.InRange(prefs.GetInt(ProfileKeys.Bullets), 10, 24);
        Assert.Equal(1, prefs.GetInt(ProfileKeys.FirstTimeInGame));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void AProfileNoticeIsShownOnceOverTheMenuAndClosingItClearsIt(Key close)
    {
        var host = new HeadlessHost(6, GameSetup.Scenes());
        const string notice = "Your profile was damaged and has been restored from the copy saved 24 Dec 2026, 16:40; progress after that was lost.";
        host.World.Prefs.SetString(ProfileKeys.ProfileNotice, notice);
        host.Load(MainMenuScene.Name);
        host.RunFrames(2);
        Assert.Equal(notice, host.Find("ProfileNoticeMessage").Require<TextWidget>().Text);
        Assert.Equal("ProfileNoticeOkButton", host.World.Ui.Focused?.Object.Name);

        host.Tap(close);
        host.RunFrames(3);
        Assert.Null(host.World.Find(ProfileNoticeContent.ObjectName));
        Assert.Equal("", host.World.Prefs.GetString(ProfileKeys.ProfileNotice));
        Assert.Equal(MainMenuScene.Name, host.World.SceneName); // Enter closed the notice, it did not start a run
        Assert.Equal("StartButton", host.World.Ui.Focused?.Object.Name);

        // A notice that was only hidden, and not cleared from the profile, would come back on this
        // second load.
        host.World.LoadScene(MainMenuScene.Name);
        host.RunFrames(2);
        Assert.Null(host.World.Find(ProfileNoticeContent.ObjectName));
    }

    [Fact]
    public void TheMenuRunsTimeAndItsStartButtonLoadsTheRun()
    {
        var host = new HeadlessHost(5, GameSetup.Scenes());
        // Stopped first, so the 1 read below can only come from the load; no frame runs in
        // between.
        host.World.Time.TimeScale = 0;
        host.Load(MainMenuScene.Name);
        Assert.Equal(1f, host.World.Time.TimeScale);
        host.Find("StartButton").Require<Button>().Click();
        host.RunFrames(1);
        Assert.Equal("m1", host.World.SceneName);
    }
}
