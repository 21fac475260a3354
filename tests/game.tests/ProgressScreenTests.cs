/*
 * Runs the missions and achievements screens without a window and checks both what they show and
 * what they write to the profile. ScreenStage builds a one-scene catalogue holding both screens,
 * lets the test fill the PrefStore, sets the developer option and then loads the scene, so the
 * screens start on the prepared profile. The tests advance frames by hand, then read the widgets
 * and the same PrefStore back. Frame counts matter: several checks tell what is written in one
 * frame from what is shown in the next.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The missions and achievements screens, each alone on a canvas, with a profile prepared before they show.</summary>
internal sealed class ScreenStage
{
    public readonly HeadlessHost Host;
    public PrefStore Prefs => Host.World.Prefs;

    /// <summary>
    /// The profile callback needs the host's world, so it runs after the host is made, but before
    /// Load: a value the screens read at creation, such as a stored mission number of 0, must
    /// already be there.
    /// </summary>
    public ScreenStage(Action<PrefStore>? profile = null, bool developer = false)
    {
        var c = new SceneCatalog();
        c.Add("Screens", 7, w =>
        {
            // Both screens live on this one canvas, so the missions screen also runs during the
            // achievements tests, and the other way round.
            var canvas = w.CreateObject("ScreenCanvas");
            canvas.Add(new Canvas());
            ProgressScreens.BuildMissions(canvas);
            ProgressScreens.BuildAchievements(canvas);
        });
        Host = new HeadlessHost(3, c);
        profile?.Invoke(Host.World.Prefs);
        GameSetup.Options(Host.World).DeveloperKeys = developer;
        Host.Load("Screens");
    }

    public MissionsMenuControllerScript Missions => Host.Find(ProgressScreens.MissionsRoot).Require<MissionsMenuControllerScript>();
    public AchievementsMenuController Achievements => Host.Find(ProgressScreens.AchievementsRoot).Require<AchievementsMenuController>();
    public void Frames(int n) => Host.RunFrames(n);
    /// <summary>
    /// Any number other than 1 or 2 reads the third tick, so a wrong task number does not fail
    /// here.
    /// </summary>
    public bool Ticked(int m) => (m switch { 1 => Missions.TaskTick1!, 2 => Missions.TaskTick2!, _ => Missions.TaskTick3! }).ActiveSelf;
    /// <summary>
    /// Sets task flags and leaves the mission number alone; moving on to the next mission is the
    /// screen's work. Done(p, 7, 1, 2) marks tasks 1 and 2 of mission 7.
    /// </summary>
    public static void Done(PrefStore p, int n, params int[] tasks) { foreach (var m in tasks) p.SetInt(ProgressKeys.Flag(n, m), 1); }
}

public class MissionsScreenTests
{
    [Fact]
    public void AnEmptyProfileShowsMissionOneWithItsTextsAndNoTicks()
    {
        var s = new ScreenStage();
        s.Frames(3);
        var m = s.Missions;
        Assert.Equal("Mission 1", m.MissionNumberText!.Text);
        Assert.Equal(["Collect 100 Coins", "Jump 3 times", "Score 500 points in one Run"], [m.TaskField1!.Text, m.TaskField2!.Text, m.TaskField3!.Text]);
        Assert.False(s.Ticked(1) || s.Ticked(2) || s.Ticked(3));
        Assert.Equal(1, m.MissionNumber);
    }

    /// <summary>
    /// A stored 0 is not the same as a missing key: a fallback value given when reading would cover
    /// the missing key but not this. The check reads the profile itself, where a missing key gives
    /// 0, so the 1 must have been written back.
    /// </summary>
    [Fact]
    public void AStoredZeroIsRepairedToOneWhenTheScreenIsCreated()
    {
        var s = new ScreenStage(p => p.SetInt(ProfileKeys.MissionNumber, 0));
        s.Frames(1);
        Assert.Equal(1, s.Prefs.GetInt(ProfileKeys.MissionNumber));
        Assert.Equal("Mission 1", s.Missions.MissionNumberText!.Text);
    }

    /// <summary>
    /// A row answers to one exact count, not to "at least": with two gift boxes Mission6Task3 is
    /// set while Mission4Task3, the row for one, stays 0. The null rows are counts past the
    /// counter's last row, which set nothing.
    /// </summary>
    [Theory]
    [InlineData("TotalPurchasedGiftBoxes", 1, "Mission4Task3")]
    [InlineData("TotalPurchasedGiftBoxes", 2, "Mission6Task3")]
    [InlineData("TotalPurchasedGiftBoxes", 3, "Mission10Task2")]
    [InlineData("TotalPurchasedGiftBoxes", 4, "Mission15Task3")]
    [InlineData("TotalPurchasedGiftBoxes", 5, "Mission19Task1")]
    [InlineData("TotalPurchasedGiftBoxes", 6, null)]
    [InlineData("TotalPurchasedShields", 1, "Mission10Task1")]
    [InlineData("TotalPurchasedShields", 2, null)]
    [InlineData("TotalPurchasedMegaHeadStarts", 1, "Mission9Task3")]
    [InlineData("TotalPurchasedMegaHeadStarts", 2, "Mission12Task2")]
    public void APurchaseCounterSetsOnlyTheFlagOfItsExactCount(string counter, int value, string? flag)
    {
        // The mission being played is far on, so the purchases count toward none of the rows' missions by play.
        var s = new ScreenStage(p => { p.SetInt(ProfileKeys.MissionNumber, 25); p.SetInt(counter, value); });
        s.Frames(1);
        // Walks the whole table, not just the expected row, so a flag set by mistake for another
        // count or another counter fails too. When flag is null every key has to read 0.
        foreach (var (c, v, n, m) in MissionsMenuControllerScript.PurchaseRows)
        {
            string key = ProgressKeys.Flag(n, m);
            Assert.Equal(key == flag ? 1 : 0, s.Prefs.GetInt(key));
        }
    }

    /// <summary>
    /// Mission 8 starts with its second task already done, which makes the two frames
    /// distinguishable: the frame that stores 8 has all ticks off, and the frame after it turns on
    /// the second tick alone.
    /// </summary>
    [Fact]
    public void CompletingMissionSevenMovesToEightInThatFrameAndShowsEightsTicksFromTheNext()
    {
        var s = new ScreenStage(p => { p.SetInt(ProfileKeys.MissionNumber, 7); ScreenStage.Done(p, 7, 1, 2); ScreenStage.Done(p, 8, 2); });
        s.Frames(2);
        Assert.True(s.Ticked(1) && s.Ticked(2) && !s.Ticked(3));
        ScreenStage.Done(s.Prefs, 7, 3);
        s.Frames(1);
        Assert.Equal(8, s.Prefs.GetInt(ProfileKeys.MissionNumber));
        Assert.False(s.Ticked(1) || s.Ticked(2) || s.Ticked(3));
        s.Frames(1);
        Assert.Equal("Mission 8", s.Missions.MissionNumberText!.Text);
        Assert.True(!s.Ticked(1) && s.Ticked(2) && !s.Ticked(3));
    }

    /// <summary>
    /// Missions 1 to 3 are all finished beforehand, so the stored number goes 2, 3, 4 over three
    /// frames instead of jumping to 4 in the first. It then rests at 4, because no task of mission
    /// 4 is done.
    /// </summary>
    [Fact]
    public void AtMostOneMissionIsCompletedAFrame()
    {
        var s = new ScreenStage(p => { for (int n = 1; n <= 3; n++) ScreenStage.Done(p, n, 1, 2, 3); });
        for (int expected = 2; expected <= 4; expected++)
        {
            s.Frames(1);
            Assert.Equal(expected, s.Prefs.GetInt(ProfileKeys.MissionNumber));
        }
        s.Frames(3);
        Assert.Equal(4, s.Prefs.GetInt(ProfileKeys.MissionNumber));
        Assert.Equal("Mission 4", s.Missions.MissionNumberText!.Text);
    }

    /// <summary>
    /// Mission 29 is the last, so the stored number becomes 30, one past the table, and code that
    /// looks up tasks by that number has to check for it first.
    /// </summary>
    [Fact]
    public void CompletingMissionTwentyNineShowsMissionsCompletedAndThenSetsNothing()
    {
        var s = new ScreenStage(p => { p.SetInt(ProfileKeys.MissionNumber, 29); ScreenStage.Done(p, 29, 1, 2, 3); });
        s.Frames(1);
        var m = s.Missions;
        Assert.Equal(30, s.Prefs.GetInt(ProfileKeys.MissionNumber));
        Assert.Equal("Missions Completed", m.MissionNumberText!.Text);
        Assert.All([m.TaskField1!.Text, m.TaskField2!.Text, m.TaskField3!.Text], t => Assert.Equal("All Missions Completed", t));
        // A marker text shows whether the screen still writes: if it set the finished texts again
        // in any of the next five frames, the marker would be gone.
        m.TaskField1.Text = "left alone";
        s.Frames(5);
        Assert.Equal("left alone", m.TaskField1.Text);
        Assert.Equal(30, s.Prefs.GetInt(ProfileKeys.MissionNumber));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void TheKeyChordsMarkTasksOnlyWithTheDeveloperSetting(bool developer, int expected)
    {
        var s = new ScreenStage(developer: developer);
        // Hold keeps both keys down over the frames that follow, so they are seen together as a
        // chord; A with W marks task 2 and leaves task 1 alone.
        s.Host.Hold(Key.A);
        s.Host.Hold(Key.W);
        s.Frames(2);
        Assert.Equal(expected, s.Prefs.GetInt("Mission1Task2"));
        Assert.Equal(0, s.Prefs.GetInt("Mission1Task1"));
    }
}

public class AchievementsScreenTests
{
    [Fact]
    public void AnEmptyProfileShowsEveryLinesFirstRequirementWithItsCostPanelAndNoClaim()
    {
        var s = new ScreenStage();
        s.Frames(2);
        for (int i = 0; i < AchievementTable.Lines.Length; i++)
        {
            var ui = s.Achievements.Parts(i);
            Assert.Equal(AchievementTable.Lines[i].Q1, ui.Numbers!.Text);
            Assert.True(ui.PearlCostObject!.ActiveSelf);
            Assert.False(ui.Collector1!.ActiveSelf || ui.Collector2!.ActiveSelf || ui.Collector5!.ActiveSelf);
        }
        Assert.Equal("Use 10 Shields", s.Achievements.Shield.Numbers!.Text);
        Assert.Equal("5", s.Achievements.CompletedMissions.NumberOfPearls!.Text);
    }

    /// <summary>
    /// Five gift boxes reach the first tier, which pays 1 pearl: 7 becomes 8. The next tier asks
    /// for 8 boxes and pays 2, so with 5 the claim button gives way to the cost panel again.
    /// </summary>
    [Fact]
    public void AClaimAddsTheTiersPearlsOnceAndTheLineMovesOn()
    {
        var s = new ScreenStage(p => { p.SetInt(ProfileKeys.TotalPurchasedGiftBoxes, 5); p.SetInt(ProfileKeys.TotalPearls, 7); });
        s.Frames(1);
        var g = s.Achievements.GiftBox;
        Assert.True(g.Collector1!.ActiveSelf);
        Assert.False(g.PearlCostObject!.ActiveSelf);
        // No frame runs between the presses and the checks on the pearls and the flag, so the
        // handler has to pay and record the claim itself. The second call goes straight to the
        // handler, past the button, and the recorded claim is what stops it paying twice.
        g.Collector1.Require<Button>().Click();
        // A second press landing before the button hides again pays nothing more.
        s.Achievements.GiftBoxPearlCollector1OnClick();
        Assert.Equal(8, s.Prefs.GetInt(ProfileKeys.TotalPearls));
        Assert.Equal(1, s.Prefs.GetInt("GiftBoxPearlCollector1"));
        Assert.Contains(s.Host.Log.Lines, l => l.Text == "Collector 1");
        s.Frames(1);
        Assert.Equal("Use 8 GiftBox", g.Numbers!.Text);
        Assert.Equal("2", g.NumberOfPearls!.Text);
        Assert.False(g.Collector1.ActiveSelf);
        Assert.True(g.PearlCostObject.ActiveSelf);
    }

    [Fact]
    public void ATierPassedBeforeTheScreenWasOpenedStaysClaimableUntilClaimed()
    {
        // Fifteen missions done without opening the screen: tiers 1 and 2 of the completed-missions line are both on offer.
        var s = new ScreenStage(p => p.SetInt(ProfileKeys.MissionNumber, 16));
        s.Frames(1);
        var c = s.Achievements.CompletedMissions;
        Assert.True(c.Collector2!.ActiveSelf);
        Assert.True(c.Collector1!.ActiveSelf);
        // The higher tier is claimed first on purpose. The text then moves on to the third tier's
        // 20 missions, while the first tier's button stays until its own claim. The two pay 10 and
        // 5, which gives the 15 pearls at the end.
        s.Achievements.CompletedMissionsPearlCollector2OnClick();
        s.Frames(3);
        Assert.True(c.Collector1.ActiveSelf);
        Assert.Equal("Use 20 CompletedMissions", c.Numbers!.Text);
        s.Achievements.CompletedMissionsPearlCollector1OnClick();
        s.Frames(1);
        Assert.False(c.Collector1.ActiveSelf || c.Collector2.ActiveSelf);
        Assert.Equal(15, s.Prefs.GetInt(ProfileKeys.TotalPearls));
    }

    /// <summary>
    /// The second row has the top tier claimed and the lower two not. The text depends on the top
    /// flag alone, but the first tier's button still shows, since its reward has not been taken.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(0, 0, 1)]
    public void TheTopTierCollectedReadsUnlockedAllAchievements(int f1, int f2, int f3)
    {
        var s = new ScreenStage(p =>
        {
            p.SetInt(ProfileKeys.ScoringInOneRunUsed, 500000);
            p.SetInt("ScoringInOneRunPearlCollector1", f1);
            p.SetInt("ScoringInOneRunPearlCollector2", f2);
            p.SetInt("ScoringInOneRunPearlCollector5", f3);
        });
        s.Frames(1);
        var line = s.Achievements.ScoringInOneRun;
        Assert.Equal("Unlocked All Achievements", line.Numbers!.Text);
        Assert.Equal("", line.NumberOfPearls!.Text);
        Assert.False(line.Collector5!.ActiveSelf);
        Assert.Equal(f1 == 0, line.Collector1!.ActiveSelf);
    }

    /// <summary>
    /// Pins the total over the three rewards of every line, so changing any single reward in the
    /// table has to change this number as well.
    /// </summary>
    [Fact]
    public void AllEightLinesPayOneHundredAndSevenPearls()
    {
        int sum = 0;
        foreach (var l in AchievementTable.Lines) sum += l.Reward1 + l.Reward2 + l.Reward3;
        Assert.Equal(107, sum);
    }

    [Fact]
    public void TheDeveloperKeysWorkOnlyWithTheDeveloperSetting()
    {
        // The reset counters start away from their reset values, so a reset that skips one shows.
        // The 40 pearls and the mission 3 flag are there for the opposite reason: the reset must
        // leave them as they are.
        static void Profile(PrefStore p)
        {
            p.SetInt(ProfileKeys.TotalShieldsUsedInGame, 12);
            p.SetInt("ShieldPearlCollector1", 1);
            p.SetInt(ProfileKeys.MissionNumber, 9);
            p.SetInt(ProfileKeys.TotalPearls, 40);
            p.SetInt("Mission3Task1", 1);
        }
        var player = new ScreenStage(Profile);
        player.Host.Tap(Key.R);
        player.Frames(2);
        Assert.Equal(12, player.Prefs.GetInt(ProfileKeys.TotalShieldsUsedInGame));
        Assert.Equal(9, player.Prefs.GetInt(ProfileKeys.MissionNumber));

        var dev = new ScreenStage(Profile, developer: true);
        dev.Host.Tap(Key.R);
        dev.Frames(2);
        Assert.Contains(dev.Host.Log.Lines, l => l.Text == "R is pressed");
        foreach (var line in AchievementTable.Lines)
        {
            // The completed-missions counter goes back to 1 and the others to 0, because it holds
            // the mission being played, which starts at 1.
            Assert.Equal(line == AchievementTable.CompletedMissions ? 1 : 0, dev.Prefs.GetInt(line.Counter));
            Assert.All(line.FlagKeys, f => Assert.Equal(0, dev.Prefs.GetInt(f)));
        }
        Assert.Equal(40, dev.Prefs.GetInt(ProfileKeys.TotalPearls));
        Assert.Equal(1, dev.Prefs.GetInt("Mission3Task1"));

        // Y is tapped on the stage that R has just reset, so its effect is measured from the
        // values checked above: CompletedMissionsUsed ends at 2, the raised keys at 1.
        dev.Host.Tap(Key.Y);
        dev.Frames(2);
        foreach (var key in AchievementTable.RaisedByDeveloperKey) Assert.Equal(1, dev.Prefs.GetInt(key));
        Assert.Equal(1, dev.Prefs.GetInt(ProfileKeys.ScoringInOneRunUsed));
        Assert.Equal(2, dev.Prefs.GetInt(ProfileKeys.CompletedMissionsUsed));
    }
}
