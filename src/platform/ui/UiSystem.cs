using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Pointer, keyboard and gamepad handling for widgets. Widgets are laid out in a 1280×720 reference space (divided
/// by the interface scale, <see cref="Scale"/>) that the host scales to the window (uniformly, centred). Keyboard focus moves with Tab / Shift+Tab, and with the arrows or
/// the d-pad when <see cref="ArrowsNavigate"/> is on or a widget already has focus; Enter or the pad's A presses.
/// <para>
/// Modal panels (<see cref="Panel.Modal"/>): while one is shown, the topmost of them owns the widget input. The
/// pointer reaches only widgets inside it, focus moves only among its widgets (a focus outside it is dropped), the
/// arrows and the d-pad move the focus, and <see cref="MenuOwnsInput"/> is
/// true, so gameplay input stands aside. Keys the widget system acts on are consumed, so a press that closes a
/// panel is not read again by the game in the same frame.
/// </para>
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;

    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Widget> drawOrder = new();
    readonly List<Panel> modals = new();
    Panel? topModal;
    Selectable? pressed;
    Selectable? hovered;

    /// <summary>Menus set this so arrows move focus; every scene load turns it off, so arrows stay game controls.</summary>
    public bool ArrowsNavigate { get; set; }

    float scale = 1f, menuScale = 1f;
    /// <summary>
    /// The player's interface scale (0.5 to 3; 1 as made). Menus get it through a smaller reference area: a centred
    /// canvas lays out in <see cref="MenuArea"/>, 1280×720 divided by the scale (and widened into the window's spare
    /// bands), drawn that much larger. Where the menus shown cannot fit that area, <see cref="MenuScale"/> is the
    /// largest step below that does. Canvases that keep to the window's edges (the heads-up display) always get the
    /// whole scale.
    /// </summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, MinScale, MaxScale) : 1f;
    }
    public const float MinScale = 0.5f, MaxScale = 3f;
    /// <summary>Steps the menu scale is lowered by when the menus shown do not fit the window at <see cref="Scale"/>.</summary>
    public const float FitStep = 0.05f;

    /// <summary>The scale the centred menus are laid out at now: <see cref="Scale"/>, or the largest that fits the window.</summary>
    public float MenuScale => menuScale;
    /// <summary>The menus shown could not fit at <see cref="Scale"/> in this window, so they are at <see cref="MenuScale"/>.</summary>
    public bool MenuScaleCapped => menuScale < scale - 0.001f;

    /// <summary>A screen is waiting for a raw key (a rebinding): the widgets leave keys and pad buttons alone; the pointer still works.</summary>
    public bool KeysPaused { get; set; }
    public Selectable? Focused { get; private set; }
    Selectable? greyedWithFocus;
    /// <summary>The pointer is over a widget that blocks it: gestures should ignore this frame's pointer.</summary>
    public bool PointerOverWidget { get; private set; }
    public Vector2 PointerReference { get; private set; }
    public Button? LastClicked { get; private set; }

    /// <summary>
    /// A modal panel is shown (a menu over the game): the menus own the keys, the arrows, the pad and the pointer,
    /// and gameplay input is off. Follows the panels at once, so a menu shown earlier in the frame counts.
    /// </summary>
    public bool MenuOwnsInput => modals.Count > 0;

    /// <summary>The topmost shown modal panel as of the last widget input pass, or null.</summary>
    public Panel? TopModal => topModal is { Live: true } ? topModal : null;

    internal UiSystem(World world) { this.world = world; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void AddCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void DropCanvas(Canvas c) { canvases.Remove(c); }
    internal void WidgetHidden(Widget w)
    {
        if (w == Focused) Focused = null;
        if (w == pressed) pressed = null;
        if (w == hovered) hovered = null;
    }
    internal void Clicked(Button b) { LastClicked = b; ClickObserver?.Invoke(b); }

    /// <summary>Told of every button click, by the player or by code, just before its handler runs (a replay records them).</summary>
    public Action<Button>? ClickObserver { get; set; }
    /// <summary>Runs at the start of each frame's widget input pass (a replay clicks there what the player clicked there).</summary>
    public Action? BeforeInput { get; set; }
    /// <summary>True while the widget input pass runs: a click now came from the pointer or the keys on a widget.</summary>
    public bool InInputPass { get; private set; }

    internal void ModalLive(Panel p, bool live)
    {
        if (!live) { modals.Remove(p); if (topModal == p) topModal = null; }
        else if (!modals.Contains(p)) modals.Add(p);
    }

    /// <summary>Whether the widget sits inside the topmost modal panel (or no modal panel is up).</summary>
    bool InScope(Widget w)
    {
        if (topModal == null) return true;
        for (var p = w.Placement; p != null; p = p.Parent)
            if (p == topModal.Placement) return true;
        return false;
    }

    /// <summary>Window pixels per reference pixel when the 1280×720 area is fitted into the window (scale 1).</summary>
    static float FitScale(Vector2 window)
    {
        float s = MathF.Min(window.X / ReferenceWidth, window.Y / ReferenceHeight);
        return s > 0 && float.IsFinite(s) ? s : 1;
    }

    /// <summary>
    /// The area a centred canvas lays out in at this interface scale: 1280×720 divided by the scale, less what does
    /// not fit the window (a 4:3 window lends its bands above and below); never more than 1280×720.
    /// </summary>
    public static Vector2 MenuAreaAt(Vector2 window, float scale)
    {
        float k = FitScale(window) * scale;
        return new Vector2(MathF.Min(ReferenceWidth, window.X / k), MathF.Min(ReferenceHeight, window.Y / k));
    }

    /// <summary>Scale and offset that map reference space (origin at the menu area's top left) into the window.</summary>
    public static (float scale, Vector2 offset) FitAt(Vector2 window, float scale)
    {
        float k = FitScale(window) * scale;
        var area = MenuAreaAt(window, scale);
        return (k, new Vector2((window.X - area.X * k) / 2, (window.Y - area.Y * k) / 2));
    }

    /// <summary>The whole window in reference space: the menu area and the bands beside or above and below it.</summary>
    public static UiRect WindowAreaAt(Vector2 window, float scale)
    {
        var (s, off) = FitAt(window, scale);
        return new UiRect(-off.X / s, -off.Y / s, window.X / s, window.Y / s);
    }

    /// <summary>Window pixels (origin bottom left, y up) to reference space (origin top left, y down).</summary>
    public static Vector2 ToReferenceAt(Vector2 pointer, Vector2 window, float scale)
    {
        var (s, off) = FitAt(window, scale);
        var topDown = new Vector2(pointer.X, window.Y - pointer.Y);
        return (topDown - off) / s;
    }

    /// <summary>The same, at the menu scale in force (what the widgets are laid out and drawn with).</summary>
    public Vector2 MenuArea(Vector2 window) => MenuAreaAt(window, menuScale);
    public (float scale, Vector2 offset) Fit(Vector2 window) => FitAt(window, menuScale);
    public UiRect WindowArea(Vector2 window) => WindowAreaAt(window, menuScale);
    public Vector2 ToReference(Vector2 pointer, Vector2 window) => ToReferenceAt(pointer, window, menuScale);

    /// <summary>Every shown widget in drawing order (canvases by sort order, then depth first).</summary>
    public IReadOnlyList<Widget> DrawOrder
    {
        get { Rebuild(); return drawOrder; }
    }

    /// <summary>Room for that many widgets shown at once before the walk's lists grow (a scene asks when it loads).</summary>
    public void Reserve(int widgets)
    {
        if (drawOrder.Capacity < widgets) drawOrder.Capacity = widgets;
        if (menuWidgets.Capacity < widgets) menuWidgets.Capacity = widgets;
        if (shownRects.Capacity < widgets) shownRects.Capacity = widgets;
    }

    void Rebuild()
    {
        drawOrder.Clear();
        menuWidgets.Clear();
        // Insertion sort: few canvases, and no allocation.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i]; int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        foreach (var c in canvases)
            if (c.Live)
            {
                int from = drawOrder.Count;
                Collect(c.Object);
                if (!c.FillsWindow) for (int i = from; i < drawOrder.Count; i++) menuWidgets.Add(drawOrder[i]);
            }
        topModal = null;
        if (modals.Count > 0)
            for (int i = drawOrder.Count - 1; i >= 0; i--)
                if (drawOrder[i] is Panel { Modal: true } p) { topModal = p; break; }
        Refit();
    }

    void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.components) if (c is Widget w && w.Enabled) drawOrder.Add(w);
        var kids = o.Placement.children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i].Object);
    }

    // ---- the menu scale: the player's, or the largest below it at which the menus shown fit the window

    readonly List<Widget> menuWidgets = new();
    readonly List<(Widget W, UiRect R, Panel? Layer)> shownRects = new();
    int fittedFor;

    /// <summary>
    /// Sets <see cref="MenuScale"/> for the menus shown now. Checked again only when the window, the player's scale,
    /// the set of shown menu widgets or one's size or place changes, so a steady screen costs one pass over them.
    /// </summary>
    void Refit()
    {
        var window = world.Input.ScreenSize;
        var hash = new HashCode();
        hash.Add(window); hash.Add(scale); hash.Add(menuWidgets.Count);
        foreach (var w in menuWidgets)
        {
            hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(w));
            hash.Add(w.Size); hash.Add(w.Placement.LocalPosition);
        }
        int key = hash.ToHashCode();
        if (key == fittedFor) return;
        fittedFor = key;
        if (scale <= 1f) { menuScale = scale; return; }
        // From the player's scale down in steps to 1 (as made); below that the menus are as they were built.
        int steps = (int)MathF.Round((scale - 1f) / FitStep);
        for (int i = 0; i <= steps; i++)
        {
            menuScale = i == 0 ? scale : 1f + (steps - i) * FitStep;
            if (Misfit(window) == null) return;
        }
        menuScale = 1f;
    }

    /// <summary>
    /// What keeps the shown menus from fitting the window at the menu scale in force, or null when they fit: a widget
    /// (the letters of a text) reaching out of the window, or a control (button, slider, toggle, field) lying over
    /// another control, a text's letters or a picture of its canvas that is neither inside it nor holds it (controls
    /// may sit on boards and sheets). A modal dialog is a layer of its own over what lies outside it, and so is each
    /// canvas (a dialog's covers the menu under it). Empty texts, full-window dimmers and what a
    /// scroll view clips away do not count.
    /// </summary>
    public string? Misfit(Vector2 window)
    {
        var area = WindowArea(window);
        shownRects.Clear();
        foreach (var w in menuWidgets)
        {
            if (w is Canvas)
            {
                if (Overlap() is { } overlap) return overlap;
                shownRects.Clear();
                continue;
            }
            if (w is Panel { FullWindow: true } || w is TextWidget t && t.Chars.Length == 0) continue;
            var r = w is TextWidget text ? text.InkRect().Intersect(VisibleRect(w)) : VisibleRect(w);
            if (r.W <= 0 || r.H <= 0) continue;
            if (r.X < area.X - Slack || r.Y < area.Y - Slack || r.X + r.W > area.X + area.W + Slack || r.Y + r.H > area.Y + area.H + Slack)
                return $"{w.Object.Name} leaves the window";
            shownRects.Add((w, r, ModalOf(w)));
        }
        return Overlap();
    }

    const float Slack = 0.5f; // reference pixels of rounding

    string? Overlap()
    {
        for (int i = 0; i < shownRects.Count; i++)
        {
            var (w, r, layer) = shownRects[i];
            if (w is not Selectable) continue;
            for (int j = 0; j < shownRects.Count; j++)
            {
                var (o, or, otherLayer) = shownRects[j];
                if (i == j || o is Panel or ScrollView || otherLayer != layer || Related(w, o)) continue;
                var x = r.Intersect(or);
                if (x.W > Slack && x.H > Slack) return $"{w.Object.Name} overlaps {o.Object.Name}";
            }
        }
        return null;
    }

    /// <summary>The modal panel a widget is shown in (a dialog lies over what is outside it), or null.</summary>
    static Panel? ModalOf(Widget w)
    {
        for (var p = w.Placement; p != null; p = p.Parent)
            if (p.Object.GetComponent<Panel>() is { Modal: true } m) return m;
        return null;
    }

    /// <summary>One widget holds the other (a board and its button, a button and its badge).</summary>
    static bool Related(Widget a, Widget b)
    {
        for (var p = a.Placement; p != null; p = p.Parent) if (p == b.Placement) return true;
        for (var p = b.Placement; p != null; p = p.Parent) if (p == a.Placement) return true;
        return false;
    }

    internal void ProcessInput()
    {
        InInputPass = true;
        try
        {
            BeforeInput?.Invoke();
            ProcessInputPass();
        }
        finally { InInputPass = false; }
    }

    void ProcessInputPass()
    {
        var input = world.Input;
        Rebuild();
        PointerReference = ToReference(input.PointerPosition, input.ScreenSize);
        var p = PointerReference;

        // Top-most widget under the pointer that blocks it.
        Selectable? over = null;
        PointerOverWidget = false;
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            var w = drawOrder[i];
            if (!w.BlocksPointer || !InScope(w) || !VisibleRect(w).Contains(p)) continue;
            PointerOverWidget = true;
            if (w is Selectable s && s.Interactable) over = s;
            break;
        }
        if (hovered != over) { if (hovered != null) hovered.Hovered = false; hovered = over; if (over != null) over.Hovered = true; }

        if (input.PrimaryDown && input.TouchCount == 0 || FirstTouchBegan(input))
        {
            pressed = over;
            if (pressed != null) { pressed.Pressed = true; if (pressed.Focusable && TakesKeys(pressed)) Focused = pressed; pressed.Drag(p); }
        }
        else if (pressed != null && (input.PrimaryHeld || input.TouchCount > 0)) pressed.Drag(p);

        bool released = input.PrimaryUp || FirstTouchEnded(input);
        if (released && pressed != null)
        {
            var was = pressed;
            pressed.Pressed = false;
            pressed = null;
            if (was == over && was is Button or Toggle) was.Submit();
        }

        if (input.Scroll != 0)
            for (int i = drawOrder.Count - 1; i >= 0; i--)
                if (drawOrder[i] is ScrollView sv && VisibleRect(sv).Contains(p)) { if (sv.Vertical) sv.ScrollOffset -= input.Scroll * 40; break; }

        Keyboard(input);
    }

    static bool FirstTouchBegan(InputState input) => input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began;
    static bool FirstTouchEnded(InputState input) => input.TouchCount > 0 && input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;

    void Keyboard(InputState input)
    {
        if (KeysPaused) return;
        if (Focused != null && !InScope(Focused)) Focused = null;
        // A control greyed for a moment while it held the focus (a list asking for its page) gets it back when it works
        // again, as long as nothing took the focus since.
        if (Focused != null) greyedWithFocus = null;
        else if (greyedWithFocus != null)
        {
            if (greyedWithFocus.Live && greyedWithFocus.Interactable && InScope(greyedWithFocus)) Focused = greyedWithFocus;
            if (Focused != null || !greyedWithFocus.Live) greyedWithFocus = null;
        }
        bool modal = topModal != null;
        bool shift = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
        bool arrows = ArrowsNavigate || Focused != null || modal;
        int move = 0;
        Key used = Key.None;
        if (input.KeyDown(Key.Tab)) { move = shift ? -1 : 1; used = Key.Tab; }
        else if (arrows && Down(input, Key.Down, Key.PadDown, ref used)) move = 1;
        else if (arrows && Down(input, Key.Up, Key.PadUp, ref used)) move = -1;
        else if (modal && Focused == null && Down(input, Key.Right, Key.PadRight, ref used)) move = 1;
        else if (modal && Focused == null && Down(input, Key.Left, Key.PadLeft, ref used)) move = -1;
        if (move != 0)
        {
            MoveFocus(move);
            input.Consume(used);
            // Typing right after Tab can land in the same frame: it belongs to the field now focused.
            if (Focused is TextField next) next.Type(input.TypedText);
            return;
        }

        if (Focused == null) return;
        if (!Focused.Live || !Focused.Interactable) { greyedWithFocus = Focused.Live ? Focused : null; Focused = null; return; }
        if (Focused is TextField field) { TextEntry(input, field); return; }
        // Space presses only in menus that ask for it: over a run it is the fire key, hammered at a death.
        if (Down(input, Key.Enter, Key.PadA, ref used) || ArrowsNavigate && Down(input, Key.Space, Key.Space, ref used)) { input.Consume(used); Focused.Submit(); }
        // Sideways arrows adjust what has a value (sliders, scrollbars) and move between buttons.
        else if (Down(input, Key.Left, Key.PadLeft, ref used)) { input.Consume(used); Sideways(-1); }
        else if (Down(input, Key.Right, Key.PadRight, ref used)) { input.Consume(used); Sideways(1); }
        else if (input.KeyDown(Key.PadB)) Focused = null; // not consumed: menus read it as "back" too
    }

    /// <summary>Whether either key went down this frame; the one that did is noted in <paramref name="used"/>.</summary>
    static bool Down(InputState input, Key a, Key b, ref Key used)
    {
        if (input.KeyDown(a)) { used = a; return true; }
        if (input.KeyDown(b)) { used = b; return true; }
        return false;
    }

    /// <summary>
    /// A focused text field takes what was typed. The keys that typed it are consumed, so a letter in a name never
    /// reaches a behaviour's key binding (P for a screenshot, Escape for a pause) in the same frame.
    /// </summary>
    static void TextEntry(InputState input, TextField field)
    {
        field.Type(input.TypedText);
        if (input.KeyDown(Key.Backspace)) field.Erase();
        bool submit = input.KeyDown(Key.Enter) || input.KeyDown(Key.PadA);
        for (var k = Key.A; k <= Key.Backspace; k++) if (k != Key.Escape && k != Key.Tab) input.Consume(k);
        if (submit) field.Submit();
    }

    void Sideways(int direction)
    {
        if (Focused is Button { SidewaysGroup: { } group }) MoveFocus(direction, s => s is Button b && b.SidewaysGroup == group);
        else if (Focused is Button) MoveFocus(direction);
        else Focused!.Adjust(direction);
    }

    /// <summary>Moves the keyboard focus to the next (or previous) focusable widget in drawing order.</summary>
    public void MoveFocus(int direction) => MoveFocus(direction, null);

    void MoveFocus(int direction, Func<Selectable, bool>? among)
    {
        int n = drawOrder.Count;
        if (n == 0) return;
        int start = Focused == null ? (direction > 0 ? -1 : n) : drawOrder.IndexOf(Focused);
        for (int k = 1; k <= n; k++)
        {
            int i = ((start + direction * k) % n + n) % n;
            if (drawOrder[i] is Selectable s && s.Focusable && s.Live && InScope(s) && VisibleRect(s).W > 0 && TakesKeys(s) && (among == null || among(s)))
            {
                Focused = s;
                RevealInScroll(s);
                return;
            }
        }
    }

    public void Focus(Selectable? s) => Focused = s;

    /// <summary>Whether a control can hold the keyboard focus: not under a canvas of <see cref="Canvas.PointerOnly"/> controls.</summary>
    static bool TakesKeys(Widget w)
    {
        for (var p = w.Placement; p != null; p = p.Parent)
            if (p.Object.GetComponent<Canvas>() is { } c) return !c.PointerOnly;
        return true;
    }

    /// <summary>Gives the focus back to <paramref name="before"/> (the control a dialog was opened from) when it is
    /// still there to use; otherwise leaves no focus, and the next Tab starts from the first control.</summary>
    public void FocusBack(Selectable? before) =>
        Focused = before is { Enabled: true, Interactable: true } && !before.Object.IsRemoved && before.Object.ActiveInHierarchy ? before : null;

    void RevealInScroll(Widget w)
    {
        for (var p = w.Placement.Parent; p != null; p = p.Parent)
            if (p.Object.GetComponent<ScrollView>() is { } sv) { sv.Reveal(w.Rect); return; }
    }

    /// <summary>The part of a widget not clipped away by scroll views above it.</summary>
    public static UiRect VisibleRect(Widget w)
    {
        var r = w.Rect;
        for (var p = w.Placement.Parent; p != null; p = p.Parent)
            if (p.Object.GetComponent<ScrollView>() is { } sv) r = r.Intersect(sv.Rect);
        return r;
    }
}
