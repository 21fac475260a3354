using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The replays panel and the theatre: the kept runs listed, one watched with pause, speeds and skip, one raced,
/// one deleted after a confirmation; by clicks and by keys.</summary>
public class ReplaysScreenTests
{
    /// <summary>A short run of the autopilot, recorded once for every test here.</summary>
    internal static readonly Lazy<ReplayFile> ShortRun = new(() => ReplayTests.PlayFromMenu(seed: 5, seconds: 40).OrderByDescending(r => r.Ticks).First());

    /// <summary>A profile folder holding the short run as the last and the best, and a damaged file.</summary>
    internal static string FolderWithReplays()
    {
        var folder = Directory.CreateTempSubdirectory("tarnwick-replays-").FullName;
        var replays = Path.Combine(folder, ReplayTunables.FolderName);
        ShortRun.Value.Save(Path.Combine(replays, ReplayTunables.LastFileName));
        ShortRun.Value.Save(Path.Combine(replays, ReplayTunables.BestFileName));
        File.WriteAllBytes(Path.Combine(replays, "broken" + ReplayTunables.Extension), [1, 2, 3]);
        return folder;
    }

    static MenuStage Open(string folder)
    {
        var m = new MenuStage(before: w => OfflineServices.Of(w).ProfileFolder = folder);
        m.Click(ReplaysPanel.Entry.ButtonName);
        return m;
    }

    [Fact]
    public void The_panel_lists_the_kept_runs_and_the_theatre_plays_one_paused_at_every_speed_and_skipped()
    {
        var folder = FolderWithReplays();
        try
        {
            var m = Open(folder);
            var screen = m.World.FindBehaviour<ReplaysScreen>()!;
            Assert.Equal(3, screen.Entries.Count);
            string first = m.Host.Find("ReplayRow0").Require<Button>().Label;
            Assert.Contains("score " + ShortRun.Value.Score, first);
            Assert.Contains(ReplayViewer.Clock(ShortRun.Value.Ticks), first);
            Assert.Contains("broken · cannot be played: damaged", m.Host.Find("ReplayRow2").Require<Button>().Label);

            m.Click("ReplayWatchButton");
            m.Host.RunFrames(2);
            Assert.Equal(ReplayTheatreScene.Name, m.World.SceneName);
            var viewer = ReplayTheatre.Of(m.World).Viewer!;
            Assert.Equal(1f, viewer.Speed);
            // Each speed: ticks of the replay per tick of the window.
            foreach (var (button, ticks) in new[] { ("ReplaySpeed2", 60), ("ReplaySpeed0", 15), ("ReplaySpeed3", 120), ("ReplaySpeed1", 30) })
            {
                m.Click(button);
                int before = viewer.Played;
                m.Host.RunFrames(30);
                Assert.Equal(ticks, viewer.Played - before);
            }
            m.Host.Tap(Key.Space); // pause by key
            int paused = viewer.Played;
            m.Host.RunFrames(20);
            Assert.Equal(paused, viewer.Played);
            Assert.Equal("Play", m.Host.Find("ReplayPauseButton").Require<Button>().Label);
            m.Click("ReplaySkipButton");
            Assert.Equal(paused + (int)(ReplayViewer.SkipSeconds * ReplayTunables.TicksPerSecond), viewer.Played);
            m.Host.Tap(Key.S);
            m.Host.Tap(Key.Space);
            m.Host.RunUntil(() => viewer.Finished, 30);
            Assert.Null(viewer.MismatchSecond);
            Assert.Contains("the end", m.Text("ReplayState"));
            // The player's profile is the menu's, untouched by the replay's own.
            Assert.Equal(1, m.World.Prefs.GetInt(ProfileKeys.FirstTimeInGame));

            // The pad: right along the board to ×0.5, A picks it; B goes back.
            m.Host.Tap(Key.PadRight);
            m.Host.RunFrames(2);
            m.Host.Tap(Key.PadA);
            m.Host.RunFrames(2);
            Assert.Equal(0.5f, viewer.Speed);
            m.Host.Tap(Key.PadB);
            m.Host.RunFrames(2);
            Assert.Equal(MainMenuScene.Name, m.World.SceneName);
            Assert.True(m.World.Find(ReplaysPanel.Entry.PanelName) is { ActiveInHierarchy: true });
            Assert.Null(ReplayTheatre.Of(m.World).Viewer);
            // Back from the panel: the focus is on the button that opened it, as if the theatre had never been.
            m.Host.Tap(Key.Escape);
            m.Host.RunFrames(2);
            Assert.Equal(ReplaysPanel.Entry.ButtonName, m.World.Ui.Focused?.Object.Name);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    static void Press(MenuStage m, Key key) { m.Host.Tap(key); m.Host.RunFrames(2); }

    [Fact]
    public void Deleting_asks_first_and_keyboard_alone_reaches_every_action()
    {
        var folder = FolderWithReplays();
        try
        {
            var m = Open(folder);
            var screen = m.World.FindBehaviour<ReplaysScreen>()!;
            // Keyboard: down to the second row, Enter chooses it; on to Delete.
            for (int i = 0; i < 10 && m.World.Ui.Focused?.Object.Name != "ReplayRow1"; i++) Press(m, Key.Down);
            Assert.Equal("ReplayRow1", m.World.Ui.Focused?.Object.Name);
            Press(m, Key.Enter);
            Assert.Equal(screen.Entries[1].Path, screen.Chosen!.Path);
            for (int i = 0; i < 10 && m.World.Ui.Focused?.Object.Name != "ReplayDeleteButton"; i++) Press(m, Key.Down);
            Press(m, Key.Enter);
            Assert.True(m.World.Find("ReplayDeleteConfirm") is { ActiveInHierarchy: true });
            Assert.Equal("ReplayDeleteNo", m.World.Ui.Focused!.Object.Name); // keeping it is the default
            Press(m, Key.Escape); // Escape keeps it, and leaves the panel open
            Assert.Null(m.World.Find("ReplayDeleteConfirm"));
            Assert.True(m.World.Find(ReplaysPanel.Entry.PanelName) is { ActiveInHierarchy: true });
            Assert.Equal(3, Directory.GetFiles(Path.Combine(folder, ReplayTunables.FolderName)).Length);

            string doomed = screen.Chosen!.Path;
            m.Click("ReplayDeleteButton");
            m.Click("ReplayDeleteYes");
            Assert.False(File.Exists(doomed));
            Assert.Equal(2, screen.Entries.Count);
            Assert.Contains("was deleted", m.Text("ReplaysMessage"));

            // The last one gone, the focus is on a button that still works (Watch and Delete are greyed).
            while (screen.Entries.Count > 0) { m.Click("ReplayDeleteButton"); m.Click("ReplayDeleteYes"); }
            var focused = m.World.Ui.Focused;
            Assert.True(focused is { Interactable: true, Object.ActiveInHierarchy: true }, $"focus on {focused?.Object.Name ?? "nothing"}");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData(800, 600, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1920, 1080, 2f)]
    public void The_replayed_death_menu_lies_above_the_theatres_board(int width, int height, float scale)
    {
        var window = new Vector2(width, height);
        var m = new MenuStage(before: w =>
        {
            w.Input.ScreenSize = window;
            w.Ui.Scale = scale;
        });
        ReplayTheatre.Watch(m.World, DeathRun.Value);
        m.Host.RunFrames(2);
        var viewer = ReplayTheatre.Of(m.World).Viewer!;
        viewer.SetSpeed(3);
        m.Host.RunUntil(() => viewer.World.Find("DeathBoard") != null, 30);
        m.Host.RunFrame();
        var replay = viewer.World;
        var board = PixelRect(replay, replay.Input.ScreenSize, replay.Find("DeathBoard")!.Require<Panel>());
        var bar = PixelRect(m.World, window, m.Host.Find("ReplayBar").Require<Panel>());
        Assert.True(board.Y >= 0 && board.X >= 0 && board.X + board.W <= width, $"the death menu at {board} leaves the window");
        Assert.True(board.Y + board.H <= bar.Y, $"the death menu at {board} runs under the board at {bar}");
        Assert.True(bar.Y + bar.H <= height, $"the board at {bar} leaves the window");
    }

    /// <summary>A run nobody steers: the cowboy dies, the player looks at the death menu for a second and goes home.</summary>
    static readonly Lazy<ReplayFile> DeathRun = new(() =>
    {
        var m = new MenuStage(seed: 3);
        ReplayFile? run = null;
        void Ended(World x, ReplayFile f) { if (x == m.World) run = f; }
        Replay.RunEnded += Ended;
        try
        {
            m.Click("StartButton");
            m.Host.RunUntil(() => m.World.Find("DeathBoard") != null, 120);
            m.Host.RunSeconds(1);
            m.Click("DeathMainMenuButton");
            m.Host.RunFrames(2);
        }
        finally { Replay.RunEnded -= Ended; }
        return run ?? throw new InvalidOperationException("the run left no replay");
    });

    /// <summary>A widget's rectangle in window pixels, in a world whose widgets are drawn from the window's top left.</summary>
    static UiRect PixelRect(World w, Vector2 screen, Widget x)
    {
        var (k, off) = w.Ui.Fit(screen);
        var r = x.Rect;
        return new UiRect(off.X + r.X * k, off.Y + r.Y * k, r.W * k, r.H * k);
    }

    [Fact]
    public void Race_it_starts_a_run_on_the_replays_road_with_its_ghost()
    {
        var folder = FolderWithReplays();
        try
        {
            var m = Open(folder);
            m.Click("ReplayRaceButton");
            m.Host.RunFrames(2);
            Assert.Equal(PlayerDieMenuScript.RunSceneName, m.World.SceneName);
            Assert.NotNull(m.World.FindBehaviour<GhostRunner>());
            // The run started from the replay's random state: the same road.
            Assert.Equal(ShortRun.Value.Random, Replay.Of(m.World).Recorder!.File.Random);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
