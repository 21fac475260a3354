using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Scene "ReplayTheatre": a replay played in the window. The replayed run is drawn from the viewer's own world; this
/// scene holds only the board of controls along the bottom (pause, the four speeds, skip, back), which work by
/// mouse, by keyboard (arrows and Enter, or the shortcuts on the board) and by pad (d-pad, A, B back). The replayed
/// run's 3D view fills the window; its own widgets (heads-up display, death menu, pause panel) keep above the board.
/// </summary>
public static class ReplayTheatreScene
{
    public const string Name = "ReplayTheatre";
    public const int BuildIndex = 6;
    /// <summary>The shortcuts, as the board names them.</summary>
    public const string Keys = "Space pause · 1 2 3 4 speed · S skip 10 s · Esc back";

    static readonly Vector2 BarSize = new(1200, 176), ButtonSize = new(150, 56);
    const float ButtonStep = 164;

    public static void Build(World w)
    {
        var canvas = w.CreateObject("ReplayTheatreCanvas");
        canvas.Add(new Canvas());
        var bar = MenuKit.Add(canvas, "ReplayBar", new Panel
        {
            Size = BarSize, Color = MenuKit.Wood, BorderColor = MenuKit.WoodEdge, BorderWidth = 4, CornerRadius = 12,
            Anchor = new(0.5f, 1), Pivot = new(0.5f, 1), BlocksPointer = true,
        }, new Vector2(0, -12)).Object;
        var controls = new ReplayTheatreControls
        {
            Bar = bar.Require<Panel>(),
            Title = MenuKit.Text(bar, "ReplayTitle", "", 26, new(700, 40), new Vector2(24, 10), anchor: Vector2.Zero, color: MenuKit.Gold, align: TextAlign.Left),
            State = MenuKit.Text(bar, "ReplayState", "", 26, new(500, 40), new Vector2(-24, 10), anchor: new(1, 0), align: TextAlign.Right),
        };
        MenuKit.Text(bar, "ReplayKeys", Keys, 20, new(1100, 30), new Vector2(0, -10), anchor: new(0.5f, 1));

        (string Name, string Label, Action Click)[] buttons =
        [
            ("ReplayPauseButton", "Pause", controls.TogglePause),
            ("ReplaySpeed0", "×0.5", () => controls.SetSpeed(0)),
            ("ReplaySpeed1", "×1", () => controls.SetSpeed(1)),
            ("ReplaySpeed2", "×2", () => controls.SetSpeed(2)),
            ("ReplaySpeed3", "×4", () => controls.SetSpeed(3)),
            ("ReplaySkipButton", "Skip 10 s", controls.Skip),
            ("ReplayBackButton", "Back", controls.Back),
        ];
        var made = new Button[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            float x = (i - (buttons.Length - 1) / 2f) * ButtonStep;
            var color = i == buttons.Length - 1 ? MenuKit.Rust : MenuKit.Leather;
            made[i] = MenuKit.Button(bar, buttons[i].Name, buttons[i].Label, buttons[i].Click, ButtonSize, new Vector2(x, 8), color: color, fontSize: 26);
        }
        controls.PauseButton = made[0];
        controls.SpeedButtons = made[1..5];
        canvas.Add(controls);
        w.Ui.ArrowsNavigate = false; // Space is the pause here, not a press of the focused button
        w.Ui.Focus(made[0]);
    }
}

/// <summary>Plays the asked-for replay and keeps the board to it; the keys and buttons steer the viewer.</summary>
public sealed class ReplayTheatreControls : Behaviour
{
    public TextWidget? Title, State;
    public Panel? Bar;
    public Button? PauseButton;
    public Button[] SpeedButtons = [];
    ReplayViewer? viewer;
    string shownState = "";
    int shownSpeed = -1;

    public ReplayViewer? Viewer => viewer;

    protected override void Created()
    {
        var theatre = ReplayTheatre.Of(World);
        var file = theatre.Requested;
        theatre.Requested = null;
        if (file == null) { Log.Warning("Replay theatre: no replay was asked for."); return; }
        viewer = new ReplayViewer(file, Log);
        theatre.Viewer = viewer;
        Title!.Text = theatre.RequestedTitle + " · " + ReplayRow.Describe(file);
    }

    protected override void EveryFrame()
    {
        if (viewer == null) { Back(); return; }
        if (Input.KeyDown(Key.Escape) || Input.KeyDown(Key.PadB)) { Back(); return; }
        if (Input.KeyDown(Key.Space)) TogglePause();
        for (int i = 0; i < ReplayViewer.Speeds.Length; i++) if (Input.KeyDown(Key.Digit1 + i)) SetSpeed(i);
        if (Input.KeyDown(Key.S)) Skip();
        viewer.Advance(Time.RealFrameTime);
        Refresh();
        FitReplayScreen();
    }

    /// <summary>Window pixels left between the replayed run's widgets and the top of the board.</summary>
    public const float BoardGap = 4;

    /// <summary>
    /// The replayed run's widgets are laid out in the window's part above the board, as if that were its whole
    /// screen, and the window draws them there: the board never covers the replayed death menu's bottom row or the
    /// display's lower edge, at any window shape and interface scale. Its interface scale is the player's.
    /// </summary>
    void FitReplayScreen()
    {
        var window = Input.ScreenSize;
        var (k, offset) = World.Ui.Fit(window);
        float above = offset.Y + Bar!.Rect.Y * k - BoardGap;
        var replay = viewer!.World;
        replay.Input.ScreenSize = new Vector2(window.X, MathF.Max(1, MathF.Floor(above)));
        replay.Ui.Scale = World.Ui.Scale;
    }

    protected override void Removed()
    {
        var theatre = ReplayTheatre.Of(World);
        if (theatre.Viewer == viewer) theatre.Viewer = null;
    }

    public void TogglePause() { viewer?.TogglePause(); Refresh(); }
    public void SetSpeed(int index) { viewer?.SetSpeed(index); Refresh(); }
    public void Skip() { viewer?.Skip(); Refresh(); }

    /// <summary>Back to the replays screen.</summary>
    public void Back()
    {
        MenuReturn.To(World, ReplaysPanel.Entry.PanelName);
        World.LoadScene(MainMenuScene.Name);
    }

    void Refresh()
    {
        if (viewer == null) return;
        string state = viewer.Status();
        if (state != shownState) { shownState = state; State!.Text = state; PauseButton!.Label = viewer.Paused ? "Play" : "Pause"; }
        if (viewer.SpeedIndex == shownSpeed) return;
        shownSpeed = viewer.SpeedIndex;
        for (int i = 0; i < SpeedButtons.Length; i++) SpeedButtons[i].Color = i == shownSpeed ? MenuKit.Sage : MenuKit.Leather;
    }
}

/// <summary>A panel of the main menu to open when the menu is next built (a screen that returns to where it came from).</summary>
public static class MenuReturn
{
    sealed class State { public string? Panel; }

    public static void To(World w, string panelName) => w.Statics<State>().Panel = panelName;

    public static string? Take(World w)
    {
        var s = w.Statics<State>();
        var p = s.Panel;
        s.Panel = null;
        return p;
    }
}
