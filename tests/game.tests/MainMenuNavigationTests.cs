/*
 * Drives the main menu through a headless host, checking which panels are open, where the focus
 * lies and which events are logged. The navigation tests start from a shared helper that loads the
 * menu scene, then send key taps or button clicks, run a few frames and read the focused widget
 * and the objects the world can find. The handler tests work on a menu stage instead, and read
 * back the analytics events, log lines, opened addresses, captures and the quit flag. Frames must
 * run between an input and its check, since the menu answers while frames run.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The main menu's panels as a keyboard or pad player moves through them.</summary>
public class MainMenuNavigationTests
{
    /// <summary>
    /// Null entries mean the menu's full list, while an empty list would be passed on as it is. A
    /// profile action fills the saved preferences of a fresh host.
    /// </summary>
    static HeadlessHost Menu(IReadOnlyList<MenuEntry>? entries = null, Action<PrefStore>? profile = null)
    {
        var scenes = new SceneCatalog().Add("m1", 1, RunScene.Build)
            .Add(MainMenuScene.Name, MainMenuScene.BuildIndex, w => MainMenuScene.Build(w, entries ?? MenuEntries.All));
        var host = new HeadlessHost(3, scenes);
        // Preferences are written before the load because panels are built with the menu; values
        // set later could miss what a panel reads while it is built.
        profile?.Invoke(host.World.Prefs);
        // The leaderboard button logs in; the sign-in dialog would take the keys these tests press.
        OfflineServices.SocialSettings(host.World).AutoSignIn = true;
        host.Load(MainMenuScene.Name);
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// The extra frames let a panel switch and its focus change finish before the caller looks.
    /// </summary>
    static void Press(HeadlessHost host, Key key) { host.Tap(key); host.RunFrames(3); }

    static string? FocusedName(HeadlessHost host) => host.World.Ui.Focused?.Object.Name;

    /// <summary>
    /// One host serves all three panels, so each search by Right starts from the button that has
    /// just regained the focus. The search has no step limit: each button must be reachable by
    /// Right alone.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, Key.Enter)]
    [InlineData(Key.PadB, Key.PadA)]
    public void EachPanelOpensByKeyAndBackReturnsFocusToItsButton(Key back, Key press)
    {
        var host = Menu();
        Assert.Equal("StartButton", FocusedName(host));
        foreach (var (button, panel, backButton) in new[]
                 {
                     ("UpgradeButton", "Canvas_Upgrade_Menu", "Upgrade_Menu_BackButton"),
                     ("StoreButton", "Canvas_Store_Menu", "Store_Menu_BackButton"),
                     ("LeaderBoardButton", "Canvas_Leaderboard", "LeaderBoardBackButton"),
                 })
        {
            while (FocusedName(host) != button) Press(host, Key.Right);
            Press(host, press);
            Assert.NotNull(host.World.Find(panel));
            Assert.NotNull(host.World.Find(backButton));
            // A closed panel still exists but is not found by name, so null here means hidden.
            Assert.Null(host.World.Find("Canvas_Main_Menu"));
            Assert.NotNull(host.World.Ui.Focused);

            Press(host, back);
            Assert.Null(host.World.Find(panel));
            Assert.NotNull(host.World.Find("Canvas_Main_Menu"));
            Assert.Equal(button, FocusedName(host));
        }
    }

    [Fact]
    public void EveryAddedPanelOpensWithTheFocusOnAButtonThatWorks()
    {
        var host = Menu();
        foreach (var entry in MenuEntries.All)
        {
            // Focus is set directly, so this test does not depend on where the arrow keys lead.
            host.World.Ui.Focus(host.Find(entry.ButtonName).Require<Button>());
            Press(host, Key.Enter);
            var focused = host.World.Ui.Focused;
            // The pattern also fails when nothing has the focus, and the message then says
            // "nothing".
            Assert.True(focused is { Interactable: true, Object.ActiveInHierarchy: true }, $"{entry.PanelName}: focus on {focused?.Object.Name ?? "nothing"}");
            Press(host, Key.Escape);
            Assert.Equal(entry.ButtonName, FocusedName(host));
        }
    }

    [Fact]
    public void AchievementsOpenOnTheirFirstClaimAndEachClaimHandsTheFocusOn()
    {
        var host = Menu(profile: p =>
        {
            p.SetInt(ProfileKeys.FirstTimeInGame, 1);
            p.SetInt(AchievementTable.Shield.Counter, 58); // all three shield tiers reached
        });
        host.World.Ui.Focus(host.Find(ProgressScreens.AchievementsEntry.ButtonName).Require<Button>());
        Press(host, Key.Enter);
        // The pearls are running totals, not rewards: claims of 1, 2 and 5 give 1, 3 and 8. Each
        // claim must move the focus on by itself, as no arrow key is pressed in between.
        foreach (var (focused, pearls) in new[] { ("ShieldCollector1", 1), ("ShieldCollector2", 3), ("ShieldCollector5", 8) })
        {
            Assert.Equal(focused, FocusedName(host));
            Press(host, Key.Enter);
            Assert.Equal(pearls, host.World.Prefs.GetInt(ProfileKeys.TotalPearls));
        }
        // With no claim left, the focus falls to the panel's back button.
        Assert.Equal(ProgressScreens.AchievementsEntry.PanelName + "_BackButton", FocusedName(host));
    }

    [Fact]
    public void TabWalksEveryMainButtonAndComesRound()
    {
        var host = Menu();
        var seen = new List<string>();
        // The walk ends when the focus is back on the first button; the empty-list test lets the
        // first pass in. The limit of 20 stops a walk that circles without meeting the first
        // button, such as A, B, C, B, and the distinct count below then fails.
        for (int i = 0; i < 20 && (seen.Count == 0 || FocusedName(host) != seen[0]); i++)
        {
            seen.Add(FocusedName(host)!);
            Press(host, Key.Tab);
        }
        Assert.Contains("StartButton", seen);
        Assert.Contains("QuitButton", seen);
        Assert.Contains("PrivacyPolicyButton", seen);
        Assert.Equal(seen.Count, seen.Distinct().Count());
        // Shift stays held for the next Tab. The focus is on the first button again, so one step
        // back must land on the last one seen.
        host.Hold(Key.LeftShift);
        Press(host, Key.Tab);
        Assert.Equal(seen[^1], FocusedName(host));
    }

    [Fact]
    public void AnAddedEntryGetsAButtonAndABoardWithItsOwnBack()
    {
        bool built = false;
        var entry = new MenuEntry("MissionsButton", "Missions", "Canvas_Missions", "MISSIONS", panel =>
        {
            built = true;
            // The button does nothing when pressed; it gives the body a place for the focus to
            // land.
            MenuKit.Button(panel.Body.Object, "MissionSkip", "Skip", () => { }, new Vector2(200, 60), Vector2.Zero);
        });
        var host = Menu([entry]);
        // The body is built with the menu, before the panel is first opened.
        Assert.True(built);
        Assert.Null(host.World.Find("Canvas_Missions"));

        host.Find("MissionsButton").Require<Button>().Click();
        host.RunFrames(1);
        Assert.NotNull(host.World.Find("Canvas_Missions"));
        Assert.Equal("MissionSkip", FocusedName(host));
        Assert.Null(host.World.Find("Canvas_Main_Menu"));

        // Another panel opening hides it; Escape from it lands on the main panel.
        Press(host, Key.Escape);
        Assert.NotNull(host.World.Find("Canvas_Main_Menu"));
        Assert.Equal("MissionsButton", FocusedName(host));
        // The second opening is closed through the panel's own back button, where the first used
        // Escape.
        host.Find("MissionsButton").Require<Button>().Click();
        host.RunFrames(1);
        host.Find("Canvas_Missions_BackButton").Require<Button>().Click();
        host.RunFrames(1);
        Assert.Null(host.World.Find("Canvas_Missions"));
        Assert.NotNull(host.World.Find("Canvas_Main_Menu"));
    }

    [Fact]
    public void TheLeaderboardPropsStayAfterItsBackUntilAnotherPanelHidesThem()
    {
        var host = Menu();
        Assert.Null(host.World.Find("LeaderboardSceneObject"));
        host.Find("LeaderBoardButton").Require<Button>().Click();
        host.RunFrames(1);
        Assert.NotNull(host.World.Find("LeaderboardSceneObject"));
        host.Find("LeaderBoardBackButton").Require<Button>().Click();
        host.RunFrames(1);
        // Back restores the main panel but leaves the props; opening the upgrade panel is what
        // hides them.
        Assert.NotNull(host.World.Find("LeaderboardSceneObject"));
        host.Find("UpgradeButton").Require<Button>().Click();
        host.RunFrames(1);
        Assert.Null(host.World.Find("LeaderboardSceneObject"));
    }
}

/// <summary>
/// Checks what the menu's buttons do beyond navigation, mostly through the analytics events they
/// leave.
/// </summary>
public class MainMenuHandlerTests
{
    /// <summary>
    /// Keeps the order of logging, which the callers rely on. Each event must carry at least two
    /// parameters, the message first and the id second, or the indexing throws.
    /// </summary>
    static List<(string Message, string Id)> Events(MenuStage m)
    {
        var list = new List<(string, string)>();
        foreach (var e in OfflineServices.Analytics(m.World).Events) list.Add((e.Parameters[0].Value, e.Parameters[1].Value));
        return list;
    }

    [Theory]
    [InlineData("UpgradeButton", "101")]
    [InlineData("StoreButton", "102")]
    [InlineData("LeaderBoardShareButton", "1066")]
    [InlineData("FBLoginButton", "107")]
    [InlineData("StartButton", "100")]
    public void EachButtonLogsItsEvent(string button, string id)
    {
        var m = new MenuStage();
        // The share button sits on the leaderboard panel, so that must be open before the button
        // can be found.
        if (button == "LeaderBoardShareButton") m.Click("LeaderBoardButton");
        m.World.Find(button)!.Require<Button>().Click();
        m.Host.RunFrame();
        // Looks for the id anywhere in the list, as opening the leaderboard first logs events of
        // its own.
        Assert.Contains(Events(m), e => e.Id == id);
    }

    [Fact]
    public void TheLeaderboardLogsWhetherLoggedInThenItsOwnEvent()
    {
        var m = new MenuStage();
        m.Click("LeaderBoardButton");
        var ids = Events(m).Select(e => e.Id).ToList();
        // Other ids are filtered out, so this demands 105 before 106, once each, and no 104.
        Assert.Equal(["105", "106"], ids.Where(i => i is "104" or "105" or "106"));
        Assert.Contains(m.Host.Log.Lines, l => l.Text == "else part -> FacebookAndPlayFabManager.Instance.CheckLogIn: False");
    }

    [Fact]
    public void QuitLogsBeforeItEndsThePrivacyPolicyOpensOnlyWebAddressesAndPTakesOneShotAPress()
    {
        var m = new MenuStage();
        m.Click("PrivacyPolicyButton");
        Assert.Equal([BuildSettings.Of(m.World).PrivacyPolicyAddress], m.Host.Device.OpenedAddresses);
        // The second click must add nothing: the list still holds just the address from the first
        // click.
        BuildSettings.Of(m.World).PrivacyPolicyAddress = "file:///etc/passwd";
        m.Click("PrivacyPolicyButton");
        Assert.Single(m.Host.Device.OpenedAddresses);

        m.Host.Tap(Key.P);
        // Several frames run on a single tap, so a capture repeated on later frames would show up
        // in the count.
        m.Host.RunFrames(5);
        Assert.Single(m.Host.Device.Captures);

        m.Click("QuitButton");
        // Quitting only raises a flag here, so the events can still be read afterwards.
        Assert.True(m.World.QuitRequested);
        Assert.Equal(("MainMenu Quit button clicked", "001"), Events(m)[^1]);
    }
}
