using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Pointer, keyboard and gamepad handling for widgets. Widgets are laid out in a 1280×720 reference space that the
/// host scales to the window (uniformly, centred). Keyboard focus moves with Tab / Shift+Tab, and with the arrows or
/// the d-pad when <see cref="ArrowsNavigate"/> is on or a widget already has focus; Enter or the pad's A presses.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;

    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Widget> drawOrder = new();
    Selectable? pressed;
    Selectable? hovered;

    /// <summary>Menus set this so arrows move focus; the run scene leaves it off so arrows stay game controls.</summary>
    public bool ArrowsNavigate { get; set; }
    public Selectable? Focused { get; private set; }
    /// <summary>The pointer is over a widget that blocks it: gestures should ignore this frame's pointer.</summary>
    public bool PointerOverWidget { get; private set; }
    public Vector2 PointerReference { get; private set; }
    public Button? LastClicked { get; private set; }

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
    internal void Clicked(Button b) => LastClicked = b;

    /// <summary>Scale and offset that map reference space into a window of that size.</summary>
    public static (float scale, Vector2 offset) Fit(Vector2 window)
    {
        float s = MathF.Min(window.X / ReferenceWidth, window.Y / ReferenceHeight);
        if (s <= 0) s = 1;
        return (s, new Vector2((window.X - ReferenceWidth * s) / 2, (window.Y - ReferenceHeight * s) / 2));
    }

    /// <summary>Window pixels (origin bottom left, y up) to reference space (origin top left, y down).</summary>
    public static Vector2 ToReference(Vector2 pointer, Vector2 window)
    {
        var (s, off) = Fit(window);
        var topDown = new Vector2(pointer.X, window.Y - pointer.Y);
        return (topDown - off) / s;
    }

    /// <summary>Every shown widget in drawing order (canvases by sort order, then depth first).</summary>
    public IReadOnlyList<Widget> DrawOrder
    {
        get { Rebuild(); return drawOrder; }
    }

    void Rebuild()
    {
        drawOrder.Clear();
        // Insertion sort: few canvases, and no allocation.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i]; int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        foreach (var c in canvases) if (c.Live) Collect(c.Object);
    }

    void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.components) if (c is Widget w && w.Enabled) drawOrder.Add(w);
        var kids = o.Placement.children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i].Object);
    }

    internal void ProcessInput()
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
            if (!w.BlocksPointer || !VisibleRect(w).Contains(p)) continue;
            PointerOverWidget = true;
            if (w is Selectable s && s.Interactable) over = s;
            break;
        }
        if (hovered != over) { if (hovered != null) hovered.Hovered = false; hovered = over; if (over != null) over.Hovered = true; }

        if (input.PrimaryDown && input.TouchCount == 0 || FirstTouchBegan(input))
        {
            pressed = over;
            if (pressed != null) { pressed.Pressed = true; if (pressed.Focusable) Focused = pressed; pressed.Drag(p); }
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
        bool shift = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
        bool arrows = ArrowsNavigate || Focused != null;
        int move = 0;
        if (input.KeyDown(Key.Tab)) move = shift ? -1 : 1;
        else if (arrows && (input.KeyDown(Key.Down) || input.KeyDown(Key.PadDown))) move = 1;
        else if (arrows && (input.KeyDown(Key.Up) || input.KeyDown(Key.PadUp))) move = -1;
        if (move != 0) { MoveFocus(move); return; }

        if (Focused == null) return;
        if (!Focused.Live || !Focused.Interactable) { Focused = null; return; }
        if (Focused is TextField field) { TextEntry(input, field); return; }
        if (input.KeyDown(Key.Enter) || input.KeyDown(Key.PadA) || input.KeyDown(Key.Space) && ArrowsNavigate) Focused.Submit();
        // Sideways arrows adjust what has a value (sliders, scrollbars) and move between buttons.
        else if (input.KeyDown(Key.Left) || input.KeyDown(Key.PadLeft)) Sideways(-1);
        else if (input.KeyDown(Key.Right) || input.KeyDown(Key.PadRight)) Sideways(1);
        else if (input.KeyDown(Key.PadB)) Focused = null;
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
        if (Focused is Button) MoveFocus(direction);
        else Focused!.Adjust(direction);
    }

    /// <summary>Moves the keyboard focus to the next (or previous) focusable widget in drawing order.</summary>
    public void MoveFocus(int direction)
    {
        int n = drawOrder.Count;
        if (n == 0) return;
        int start = Focused == null ? (direction > 0 ? -1 : n) : drawOrder.IndexOf(Focused);
        for (int k = 1; k <= n; k++)
        {
            int i = ((start + direction * k) % n + n) % n;
            if (drawOrder[i] is Selectable s && s.Focusable && s.Live && VisibleRect(s).W > 0)
            {
                Focused = s;
                RevealInScroll(s);
                return;
            }
        }
    }

    public void Focus(Selectable? s) => Focused = s;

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
