using System.Numerics;
using Tarnwick.Platform;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests;

/// <summary>
/// Every menu screen, panel and dialog laid out at 75, 100 and 200 % UI scale in a 4:3 and a 16:9 window: each
/// widget lies inside the window and no two buttons overlap. At 75 and 100 % the menus take the scale as asked; at
/// 200 % they may be held at the largest scale that fits, never below 100 %.
/// </summary>
public class MenuScaleTests(ITestOutputHelper output)
{
    static readonly Vector2[] Windows = [new(800, 600), new(1920, 1080)];
    static readonly float[] Scales = [0.75f, 1f, 2f];

    /// <summary>Each screen: how it is reached from a fresh launch at the given window and scale.</summary>
    static readonly Dictionary<string, Func<Vector2, float, World>> Screens = BuildScreens();

    public static TheoryData<string> ScreenNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Screens.Keys) data.Add(name);
        return data;
    }

    static Dictionary<string, Func<Vector2, float, World>> BuildScreens()
    {
        var s = new Dictionary<string, Func<Vector2, float, World>>
        {
            ["Splash"] = (win, scale) =>
            {
                var host = new HeadlessHost(7, GameSetup.Scenes());
                Prepare(host.World, win, scale);
                host.Load(SplashScene.Name);
                host.RunSeconds(1);
                return host.World;
            },
            ["MainPanel"] = (win, scale) => Menu(win, scale).World,
            ["ProfileNotice"] = (win, scale) => Menu(win, scale, w => w.Prefs.SetString(ProfileKeys.ProfileNotice, "Your profile could not be read; a copy was kept.")).World,
            ["SignIn"] = (win, scale) => Menu(win, scale, clicks: ["FBLoginButton"]).World,
            ["PrivacyPolicy"] = (win, scale) => Menu(win, scale, clicks: ["PrivacyPolicyButton"]).World,
            ["Upgrades"] = (win, scale) => Menu(win, scale, clicks: ["UpgradeButton"]).World,
            ["Store"] = (win, scale) => Menu(win, scale, clicks: ["StoreButton"]).World,
            ["Checkout"] = (win, scale) =>
            {
                var m = Menu(win, scale, clicks: ["StoreButton"]);
                m.Host.RunUntil(() => IAPManager.m_StoreController != null, 5);
                m.Click("CoinsBundleButton");
                m.Host.RunFrames(2);
                Assert.NotNull(m.World.Find(OfflineCheckoutPanel.ObjectName));
                return m.World;
            },
            ["Leaderboard"] = (win, scale) => Menu(win, scale, clicks: ["LeaderBoardButton"]).World,
            ["SettingsKeyCapture"] = (win, scale) => Menu(win, scale, clicks: ["SettingsButton", "SettingsTabKeys", "Key_Jump_0"]).World,
            ["DeathMenu"] = (win, scale) =>
            {
                var death = new DeathStage(before: w => Prepare(w, win, scale));
                death.Die(1234, gems: 3);
                return death.W;
            },
            ["PausePanel"] = (win, scale) => Paused(win, scale).World,
            ["PauseSettings"] = (win, scale) =>
            {
                var run = Paused(win, scale);
                run.Host.Find("PauseSettingsButton").Require<Button>().Click();
                run.Frames(2);
                return run.World;
            },
        };
        // The replays panel with runs listed, its confirmation, and the theatre playing one.
        s["ReplaysListed"] = (win, scale) => WithReplays(folder => Menu(win, scale, w => OfflineServices.Of(w).ProfileFolder = folder, ["ReplaysButton"]).World);
        s["ReplayDeleteConfirm"] = (win, scale) => WithReplays(folder => Menu(win, scale, w => OfflineServices.Of(w).ProfileFolder = folder, ["ReplaysButton", "ReplayDeleteButton"]).World);
        s["ReplayTheatre"] = (win, scale) => WithReplays(folder =>
        {
            var m = Menu(win, scale, w => OfflineServices.Of(w).ProfileFolder = folder, ["ReplaysButton", "ReplayWatchButton"]);
            m.Host.RunFrames(30);
            Assert.Equal(ReplayTheatreScene.Name, m.World.SceneName);
            return m.World;
        });
        // The profile file panel on a profile kept in a file, with exports listed, and its confirmation.
        s["ProfileFileListed"] = (win, scale) => WithExports(folder => Menu(win, scale, w => OfflineServices.Of(w).ProfileFolder = folder, ["ProfileFileButton"], folder).World);
        s["ProfileImportConfirm"] = (win, scale) => WithExports(folder => Menu(win, scale, w => OfflineServices.Of(w).ProfileFolder = folder, ["ProfileFileButton", "ProfileImportButton"], folder).World);
        foreach (var entry in MenuEntries.All)
            s[entry.PanelName] = (win, scale) => Menu(win, scale, clicks: [entry.ButtonName]).World;
        foreach (var tab in SettingsScreen.TabNames)
            s["Settings" + tab] = (win, scale) => Menu(win, scale, clicks: ["SettingsButton", "SettingsTab" + tab]).World;
        return s;
    }

    static World WithReplays(Func<string, World> open)
    {
        var folder = ReplaysScreenTests.FolderWithReplays();
        try { return open(folder); }
        finally { Directory.Delete(folder, recursive: true); }
    }

    static World WithExports(Func<string, World> open)
    {
        var folder = Directory.CreateTempSubdirectory("tarnwick-exports-").FullName;
        try
        {
            using (var store = SqlitePrefStore.Open(folder, new Log()))
            {
                var host = new HeadlessHost(1, GameSetup.Scenes(), store);
                ProfileTransfer.Export(host.World);
                ProfileTransfer.Export(host.World, "from-the-other-machine.zip");
            }
            return open(folder);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    static void Prepare(World w, Vector2 window, float scale)
    {
        w.Input.ScreenSize = window;
        Assert.True(GameSettings.Of(w).Set(Setting.UiScale, (int)(scale * 100)));
        w.Ui.Scale = scale; // what the window does with the setting
    }

    /// <param name="profileFolder">A profile kept in a file there (opened for the layout, closed before it is checked).</param>
    static MenuStage Menu(Vector2 window, float scale, Action<World>? before = null, string[]? clicks = null, string? profileFolder = null)
    {
        var store = profileFolder == null ? null : SqlitePrefStore.Open(profileFolder, new Log());
        try
        {
            var m = new MenuStage(prefs: store, before: w => { Prepare(w, window, scale); before?.Invoke(w); });
            foreach (var c in clicks ?? []) { m.Click(c); m.Host.RunFrames(2); }
            return m;
        }
        finally { store?.Dispose(); }
    }

    static RunStage Paused(Vector2 window, float scale)
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, 9999), load: false);
        Prepare(run.World, window, scale);
        run.Host.Load("m1");
        run.Seconds(1);
        run.Host.Find("RunPause").Require<RunPause>().Pause();
        run.Frames(2);
        return run;
    }

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void EveryMenuFitsTheWindowAtEveryScale(string screen)
    {
        foreach (var window in Windows)
        {
            float shownAt100 = 0;
            foreach (var scale in Scales)
            {
                var w = Screens[screen](window, scale);
                w.MakeCurrent();
                string label = $"{screen} at {scale * 100} % in {window.X}x{window.Y}";
                int checkedWidgets = CheckLayout(w, window, label);
                Assert.True(checkedWidgets >= 2, $"{label}: only {checkedWidgets} widgets shown");
                float shown = w.Ui.MenuScale;
                output.WriteLine($"{label}: shown at {MathF.Round(shown * 100)} %");
                if (scale <= 1) Assert.Equal(scale, shown);
                else Assert.InRange(shown, 1f, scale);
                if (scale == 1) shownAt100 = shown;
                Assert.True(shown >= MathF.Min(scale, shownAt100), label);
            }
        }
    }

    /// <summary>
    /// Every menu widget (a text's letters) inside the window, and no control (button, slider, toggle, field) over
    /// another control, a text's letters or a picture of its canvas that neither holds it nor is inside it (controls
    /// sit on boards); a modal dialog is a layer of its own over what lies outside it, and so is each canvas (a dialog
    /// covers the menu). Returns how many widgets were checked.
    /// </summary>
    static int CheckLayout(World w, Vector2 window, string label)
    {
        var (k, off) = w.Ui.Fit(window);
        var layers = new List<List<(Widget W, UiRect Px)>>();
        foreach (var x in w.Ui.DrawOrder)
        {
            if (x is Canvas) { layers.Add([]); continue; }
            if (OnHud(x) || x is Panel { FullWindow: true } || x is TextWidget { Text.Length: 0 }) continue;
            var r = x is TextWidget text ? text.InkRect().Intersect(UiSystem.VisibleRect(x)) : UiSystem.VisibleRect(x);
            if (r.W <= 0 || r.H <= 0) continue;
            var px = new UiRect(off.X + r.X * k, off.Y + r.Y * k, r.W * k, r.H * k);
            Assert.True(px.X >= -0.5f && px.Y >= -0.5f && px.X + px.W <= window.X + 0.5f && px.Y + px.H <= window.Y + 0.5f,
                        $"{label}: {x.Object.Name} at {px} leaves the window");
            layers[^1].Add((x, px));
        }
        foreach (var layer in layers)
            foreach (var (a, ar) in layer)
            {
                if (a is not Selectable) continue;
                foreach (var (b, br) in layer)
                {
                    if (a == b || b is Panel or ScrollView || ModalOf(a) != ModalOf(b) || Holds(a, b) || Holds(b, a)) continue;
                    var o = ar.Intersect(br);
                    Assert.False(o.W > 0.5f && o.H > 0.5f, $"{label}: {a.Object.Name} at {ar} overlaps {b.Object.Name} at {br}");
                }
            }
        return layers.Sum(l => l.Count);
    }

    static bool Holds(Widget outer, Widget inner)
    {
        for (var p = inner.Placement; p != null; p = p.Parent)
            if (p == outer.Placement) return true;
        return false;
    }

    static Panel? ModalOf(Widget x)
    {
        for (var p = x.Placement; p != null; p = p.Parent)
            if (p.Object.GetComponent<Panel>() is { Modal: true } m) return m;
        return null;
    }

    static bool OnHud(Widget w)
    {
        for (var p = w.Placement; p != null; p = p.Parent)
            if (p.Object.GetComponent<Canvas>() is { } c) return c.FillsWindow;
        return false;
    }
}
