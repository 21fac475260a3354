/*
 * Checks the UI widgets without a real window: clicks, keyboard focus, handler errors, layout,
 * number text and UI scale. Each test builds a fresh HeadlessHost, directly or through Menu, so
 * widgets, focus and input don't carry over between tests. Input tests queue a click or key on the
 * host, run a few frames so that it is delivered, then read the counters, the focus or the log.
 * Layout tests run no frames and read Rect straight after setting properties. Expected rectangles
 * are worked out in a 1280 x 720 reference space with y growing downward.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

public class WidgetTests
{
    /// <summary>
    /// Two 200 x 80 buttons on one canvas. Play covers y 260 to 340 and Quit 380 to 460, which
    /// leaves a 40 px gap around the screen centre. Play is created first, and the focus tests rely
    /// on that order.
    /// </summary>
    sealed class Menu
    {
        public readonly HeadlessHost Host = new();
        public readonly Button Play, Quit;
        /// <summary>
        /// Raised by the OnClick lambdas below, so a test can tell a single click from a repeated
        /// or misdirected one.
        /// </summary>
        public int Plays, Quits;

        public Menu(Vector2 window)
        {
            Host.Input.ScreenSize = window;
            var w = Host.World;
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Play = AddButton(canvas, "Play", new Vector2(0, -60), () => Plays++);
            Quit = AddButton(canvas, "Quit", new Vector2(0, 60), () => Quits++);
        }

        static Button AddButton(SceneObject canvas, string name, Vector2 offset, Action click)
        {
            // Passing the canvas's placement makes the button its child. Anchor and pivot stay at
            // their defaults, which centre it, so an offset of (0, -60) puts its middle at (640,
            // 300).
            var o = canvas.World.CreateObject(name, canvas.Placement);
            var b = o.AddComponent<Button>();
            b.Size = new Vector2(200, 80);
            b.Offset = offset;
            b.OnClick = click;
            return b;
        }
    }

    /// <summary>
    /// The expected rectangle is the same for all four windows because layout works in reference
    /// units. ClickAt is given those units too: at 1920 x 1080 the point (640, 300) is still the
    /// middle of Play.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]   // letterboxed top and bottom
    [InlineData(2560, 720)]    // pillarboxed left and right
    public void A_click_on_a_button_calls_its_handler_once_whatever_the_window(float width, float height)
    {
        var menu = new Menu(new Vector2(width, height));
        // Centre of the reference space, 60 px up: the Play button (y grows downward).
        Assert.Equal(new UiRect(540, 260, 200, 80), menu.Play.Rect);

        menu.Host.ClickAt(menu.Play.Rect.Center);
        // Running more frames than a press and release need also shows that the handler doesn't
        // fire again afterwards.
        menu.Host.RunFrames(5);
        Assert.Equal(1, menu.Plays);
        Assert.Equal(0, menu.Quits);
        Assert.Same(menu.Play, menu.Host.World.Ui.LastClicked);

        menu.Host.ClickAt(new Vector2(640, 360));   // the gap between the two
        menu.Host.RunFrames(3);
        Assert.Equal(1, menu.Plays);
        Assert.Equal(0, menu.Quits);
    }

    [Fact]
    public void A_hidden_or_non_interactable_button_is_not_clickable_and_a_drag_off_cancels()
    {
        var menu = new Menu(new Vector2(1280, 720));
        var host = menu.Host;
        menu.Play.Object.SetActive(false);
        host.ClickAt(menu.Play.Rect.Center);
        host.RunFrames(3);
        // A direct Click() has to respect the hidden state as well, not only clicks that arrive
        // through the pointer.
        menu.Play.Click();
        Assert.Equal(0, menu.Plays);

        menu.Quit.Interactable = false;
        host.ClickAt(menu.Quit.Rect.Center);
        host.RunFrames(3);
        Assert.Equal(0, menu.Quits);

        menu.Quit.Interactable = true;
        host.ClickAt(menu.Quit.Rect.Center);
        // One frame only: the press has been handled but the release is still pending, so the
        // pointer can be moved in between. Running two here would risk completing the click.
        host.RunFrame();                            // pressed on it...
        host.Input.PointerPosition = new Vector2(5, 5);
        host.RunFrames(2);                          // ...released elsewhere
        Assert.Equal(0, menu.Quits);
    }

    [Fact]
    public void Tab_moves_focus_in_drawing_order_and_Enter_clicks_the_focused_button()
    {
        var menu = new Menu(new Vector2(1280, 720));
        var host = menu.Host;
        // With nothing focused, Tab starts at the first button in drawing order, which is Play.
        host.Tap(Key.Tab);
        host.RunFrames(2);
        Assert.Same(menu.Play, host.World.Ui.Focused);
        host.Tap(Key.Tab);
        host.RunFrames(2);
        Assert.Same(menu.Quit, host.World.Ui.Focused);

        host.Tap(Key.Enter);
        host.RunFrames(2);
        Assert.Equal(1, menu.Quits);

        // Hold keeps the key down across frames until it is called with false, so Shift is still
        // down when the Tab is handled and focus steps backwards.
        host.Hold(Key.LeftShift);
        host.Tap(Key.Tab);
        host.RunFrames(2);
        host.Hold(Key.LeftShift, false);
        Assert.Same(menu.Play, host.World.Ui.Focused);

        menu.Play.Object.SetActive(false);          // hiding drops the focus
        // Read without running a frame: the focus must already be gone by the time it is next
        // asked for.
        Assert.Null(host.World.Ui.Focused);
        host.Tap(Key.Enter);
        host.RunFrames(2);
        Assert.Equal(0, menu.Plays);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_greyed_for_a_moment_gets_its_focus_back_unless_another_took_it(bool tabbedMeanwhile)
    {
        var menu = new Menu(new Vector2(1280, 720));
        var host = menu.Host;
        host.World.Ui.Focus(menu.Play);
        menu.Play.Interactable = false;             // a list asking for its page, say
        host.RunFrames(2);
        Assert.Null(host.World.Ui.Focused);
        // Play can't be interacted with at this point, so Tab has to land on Quit. Without the
        // Tab, meanwhile stays null.
        if (tabbedMeanwhile) { host.Tap(Key.Tab); host.RunFrames(2); }
        var meanwhile = host.World.Ui.Focused;

        menu.Play.Interactable = true;
        host.RunFrames(2);
        Assert.Same(tabbedMeanwhile ? meanwhile : menu.Play, host.World.Ui.Focused);
        // Guards the comparison above: had Tab focused nothing, both sides could be null and Same
        // would still pass.
        Assert.NotNull(host.World.Ui.Focused);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_with_the_button_and_the_frame_goes_on()
    {
        var menu = new Menu(new Vector2(1280, 720));
        // Replaces the counting handler from Menu. Reaching the log check also proves that the
        // exception didn't escape from RunFrames.
        menu.Play.OnClick = () => throw new InvalidOperationException("no store");
        menu.Host.ErrorsExpected = true;
        menu.Host.ClickAt(menu.Play.Rect.Center);
        menu.Host.RunFrames(2);
        Assert.True(menu.Host.Log.Contains("Play.Button handler failed: InvalidOperationException: no store", LogLevel.Error));
    }

    [Fact]
    public void Layout_anchors_pivots_and_stretches_inside_the_parent_widget()
    {
        var w = new HeadlessHost().World;
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var board = w.CreateObject("Board", canvas.Placement).AddComponent<Panel>();
        board.Anchor = new Vector2(1, 0);           // top right corner
        board.Pivot = new Vector2(1, 0);
        board.Size = new Vector2(400, 300);
        board.Offset = new Vector2(-20, 20);
        // Anchor and pivot both pick the top right corner, so x = 1280 - 400 - 20 = 860 and y = 0
        // + 20.
        Assert.Equal(new UiRect(860, 20, 400, 300), board.Rect);

        var fill = w.CreateObject("Fill", board.Placement).AddComponent<Panel>();
        fill.Stretch = true;
        fill.Inset = 10;
        // Stretch takes the parent's rectangle less the inset on each side: 400 - 2 * 10 = 380
        // wide, 300 - 2 * 10 = 280 high.
        Assert.Equal(new UiRect(870, 30, 380, 280), fill.Rect);

        var scaled = w.CreateObject("Punched", board.Placement).Scaled(new Vector3(2, 2, 1)).AddComponent<ImageWidget>();
        scaled.Size = new Vector2(50, 50);
        // The object's scale doubles 50 to 100 around the centre of the board (1060, 170), giving
        // a corner at (1010, 120).
        Assert.Equal(new UiRect(1010, 120, 100, 100), scaled.Rect);

        var order = w.Ui.DrawOrder;
        // Parents come before their children, and siblings follow in creation order.
        Assert.Equal(new Widget[] { canvas.GetComponent<Widget>()!, board, fill, scaled }, order);
    }

    [Fact]
    public void A_number_widget_re_encodes_only_when_the_number_changes_and_makes_no_string_unless_read()
    {
        var t = new HeadlessHost().World.CreateObject("Score").AddComponent<TextWidget>();
        t.SetNumber(120);
        var text = t.Text;
        int version = t.Version;
        t.SetNumber(120);
        Assert.Same(text, t.Text);
        Assert.Equal(version, t.Version);
        t.SetNumber(-3);
        Assert.Equal("-3", t.Chars.ToString());
        Assert.Equal("-3", t.Text);
        // Exactly one step up for one change, although both Chars and Text were read in between.
        Assert.Equal(version + 1, t.Version);

        // A score that changes every frame makes no strings unless something reads them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ends on int.MaxValue - 999 = 2147482648. The text is read only after the allocation
        // count is taken, since ToString allocates.
        for (int i = 0; i < 1000; i++) t.SetNumber(int.MaxValue - i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("2147482648", t.Chars.ToString());
        t.Text = "Over";
        Assert.Equal("Over", t.Chars.ToString());
        // Setting Text must make the widget forget its last number, or the unchanged-number
        // shortcut would leave "Over" on show.
        t.SetNumber(2147482648); // the same number, after text: shown again
        Assert.Equal("2147482648", t.Text);
    }

    [Fact]
    public void TheUiScaleGrowsMenusAndTheHudAndKeepsMenusThatCannotFitAtTheLargestStepThatDoes()
    {
        var host = new HeadlessHost();
        var window = new Vector2(1280, 720);
        host.Input.ScreenSize = window;
        var w = host.World;
        var hud = w.CreateObject("Hud");
        hud.Add(new Canvas { FillsWindow = true });
        var corner = w.CreateObject("Score", hud.Placement).Add(new Panel { Size = new(200, 60), Anchor = new(1, 0), Pivot = new(1, 0) });
        corner.Offset = new Vector2(-10, 10);
        var menu = w.CreateObject("Menu");
        menu.Add(new Canvas());
        var board = w.CreateObject("Board", menu.Placement).Add(new Panel { Size = new(400, 300) });
        // Converts a widget's rectangle to window pixels. Fit is given only the window, not the
        // widget, so any difference between menu and HUD scale has to be in Rect already.
        UiRect Pixels(Widget x)
        {
            _ = w.Ui.DrawOrder; // settles the menu scale, as a frame does
            var (k, off) = w.Ui.Fit(window);
            var r = x.Rect;
            return new UiRect(off.X + r.X * k, off.Y + r.Y * k, r.W * k, r.H * k);
        }

        // Twice as large: the board from the middle, the HUD corner from its corner with its margin doubled.
        w.Ui.Scale = 2f;
        Assert.Equal(new UiRect(240, 60, 800, 600), Pixels(board));
        Assert.Equal(new UiRect(1280 - 20 - 400, 20, 400, 120), Pixels(corner));
        Assert.False(w.Ui.MenuScaleCapped);

        // A board too wide for 200 % is shown at the largest 5 % step that fits; the HUD keeps the whole scale.
        board.Size = new Vector2(900, 300);
        // Reading DrawOrder first settles MenuScale. An empty list yields 0, which fails the
        // check. 1.42 rounds down to the 1.40 step.
        Assert.Equal(1.4f, w.Ui.DrawOrder.Count > 0 ? w.Ui.MenuScale : 0, 3); // 1280 / 900 = 1.42
        Assert.True(w.Ui.MenuScaleCapped);
        Assert.Equal(new UiRect(1280 - 20 - 400, 20, 400, 120), Pixels(corner));
        Assert.Null(w.Ui.Misfit(window));

        // Buttons kept to opposite edges meet as the menu area narrows: the scale stops before they overlap.
        board.Size = new Vector2(400, 300);
        foreach (var (name, side) in new[] { ("Left", 0f), ("Right", 1f) })
            w.CreateObject(name, menu.Placement).Add(new Button { Size = new(300, 60), Anchor = new(side, 0.5f), Pivot = new(side, 0.5f) });
        w.Ui.Scale = 3f;
        // Two 300 px buttons need 600 px side by side, and 2.13 rounds down to 2.10. The board
        // alone would allow 720 / 300 = 2.4, so the buttons set the limit.
        Assert.Equal(2.1f, w.Ui.DrawOrder.Count > 0 ? w.Ui.MenuScale : 0, 3); // 1280 / 600 = 2.13
        var left = Pixels(w.Find("Left")!.GetComponent<Button>()!);
        Assert.Equal((0f, 630f, 126f), (left.X, MathF.Round(left.W, 2), MathF.Round(left.H, 2)));

        // Smaller than made: drawn smaller from the middle, nothing to cap.
        w.Ui.Scale = 0.75f;
        Assert.Equal(new UiRect(640 - 150, 360 - 112.5f, 300, 225), Pixels(board));
        Assert.False(w.Ui.MenuScaleCapped);
        // NaN is replaced by 1 instead of being stored, which keeps it out of the layout
        // arithmetic.
        w.Ui.Scale = float.NaN;
        Assert.Equal(1f, w.Ui.Scale);
    }
}
