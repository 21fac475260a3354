using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>A rectangle in the 1280×720 reference space, origin top left, y down.</summary>
public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(X + W, o.X + o.W), y1 = MathF.Min(Y + H, o.Y + o.H);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

public enum TextAlign : byte { Left, Center, Right }

/// <summary>
/// A widget: a rectangle laid out in its parent widget's rectangle. <see cref="Anchor"/> picks a point of the parent
/// (0..1, top left is 0,0), the object's local position x/y offsets from it in reference pixels (y down), and
/// <see cref="Pivot"/> says which point of this widget sits there. Tweens move widgets through their placement.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Size = new(100, 40);
    /// <summary>Fills the parent rectangle (less <see cref="Inset"/>) instead of using Size and Anchor.</summary>
    public bool Stretch;
    public float Inset;
    /// <summary>Catches the pointer so widgets and gestures under it do not see it.</summary>
    public bool BlocksPointer;

    public Vector2 Offset
    {
        get => new(Placement.LocalPosition.X, Placement.LocalPosition.Y);
        set => Placement.LocalPosition = new Vector3(value.X, value.Y, Placement.LocalPosition.Z);
    }

    public Widget? ParentWidget
    {
        get
        {
            for (var p = Placement.Parent; p != null; p = p.Parent)
            {
                var w = p.Object.GetComponent<Widget>();
                if (w != null) return w;
            }
            return null;
        }
    }

    /// <summary>Where it is in reference space.</summary>
    public UiRect Rect
    {
        get
        {
            var parent = ParentWidget;
            if (parent == null && this is Canvas { FillsWindow: true } && owner != null) return World.Ui.WindowArea(World.Input.ScreenSize);
            var pr = parent?.Rect ?? RootArea();
            if (parent is ScrollView sv && sv.Content == this)
                pr = new UiRect(pr.X, pr.Y - sv.ScrollOffset, pr.W, pr.H);
            float u = parent == null ? 1f : LayoutScale;
            var offset = Offset * u;
            if (Stretch) return new UiRect(pr.X + Inset * u + offset.X, pr.Y + Inset * u + offset.Y, pr.W - 2 * Inset * u, pr.H - 2 * Inset * u);
            var s = Size * new Vector2(MathF.Abs(Placement.LocalScale.X), MathF.Abs(Placement.LocalScale.Y)) * u;
            float ax = pr.X + pr.W * Anchor.X + offset.X, ay = pr.Y + pr.H * Anchor.Y + offset.Y;
            return new UiRect(ax - s.X * Pivot.X, ay - s.Y * Pivot.Y, s.X, s.Y);
        }
    }

    /// <summary>Where a widget with no parent widget lays out: the menu area at the interface scale in force.</summary>
    UiRect RootArea()
    {
        if (owner == null) return new UiRect(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
        var a = World.Ui.MenuArea(World.Input.ScreenSize);
        return new UiRect(0, 0, a.X, a.Y);
    }

    public virtual bool Focusable => false;

    /// <summary>
    /// How much larger than the menus this widget is laid out and drawn: under a canvas that keeps to the window's
    /// edges (the heads-up display) the part of <see cref="UiSystem.Scale"/> (up to the canvas's
    /// <see cref="Canvas.MaxScale"/>) the menus could not take (<see cref="UiSystem.MenuScale"/> already scales
    /// everything), 1 elsewhere.
    /// </summary>
    public float LayoutScale
    {
        get
        {
            if (owner == null) return 1f;
            for (var p = Placement; p != null; p = p.Parent)
                if (p.Object.GetComponent<Canvas>() is { } c) return c.FillsWindow ? MathF.Min(World.Ui.Scale, c.MaxScale) / World.Ui.MenuScale : 1f;
            return 1f;
        }
    }

    protected internal override void OnLiveChanged(bool live)
    {
        if (!live && owner != null) World.Ui.WidgetHidden(this);
    }
}

/// <summary>The root of a widget tree; canvases draw in <see cref="SortOrder"/> over the 3D view.</summary>
public sealed class Canvas : Widget
{
    public int SortOrder;
    /// <summary>
    /// Lays its widgets out in the whole window rather than the centred 1280×720 area: what is anchored to an edge
    /// or a corner sits at the window's own, at any aspect ratio (a heads-up display that keeps to the edges).
    /// </summary>
    public bool FillsWindow;
    /// <summary>
    /// The largest interface scale a canvas that fills the window takes: a layout whose boards already fill the edges
    /// of the 1280×720 area (the run's display) would run out of the window and over itself any larger. Smaller
    /// scales still apply.
    /// </summary>
    public float MaxScale = float.PositiveInfinity;
    /// <summary>
    /// Its controls answer the pointer (and whatever keys the game gives them) but never hold the keyboard focus:
    /// Tab and the arrows pass them by and a press does not focus them, so over a run the arrows, Enter and the pad
    /// stay the game's.
    /// </summary>
    public bool PointerOnly;
    public Canvas() { Stretch = true; }

    protected internal override void OnLiveChanged(bool live)
    {
        if (owner == null) return;
        if (live) World.Ui.AddCanvas(this); else World.Ui.DropCanvas(this);
        base.OnLiveChanged(live);
    }
}

/// <summary>A filled, optionally rounded and bordered rectangle (boards and parchment).</summary>
public sealed class Panel : Widget
{
    public Rgba Color = new(0.2f, 0.14f, 0.1f, 0.9f);
    public Rgba BorderColor = Rgba.Clear;
    public float BorderWidth;
    public float CornerRadius = 8;
    /// <summary>Covers the whole window, not only the reference area (full-screen ads and dimmers).</summary>
    public bool FullWindow;
    /// <summary>
    /// A menu over the game (a pause panel, a death menu, a full-screen ad): while it is shown the widget system
    /// keeps focus, pointer, arrows and pad inside the topmost such panel, and <see cref="UiSystem.MenuOwnsInput"/>
    /// tells gameplay input to stand aside.
    /// </summary>
    public bool Modal;

    protected internal override void OnLiveChanged(bool live)
    {
        if (owner != null && Modal) World.Ui.ModalLive(this, live);
        base.OnLiveChanged(live);
    }
}

public sealed class TextWidget : Widget
{
    string? text = ""; // null while a number is shown that nothing has asked for as text yet
    char[]? digits;
    int digitCount;
    public float FontSize = 28;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Center;
    public bool Wrap;
    public Rgba ShadowColor = new(0, 0, 0, 0.55f);
    /// <summary>Bumped whenever the text changes, so the host re-lays out only then.</summary>
    public int Version { get; private set; }

    public string Text
    {
        get => text ??= new string(digits!, 0, digitCount);
        set
        {
            var v = value ?? "";
            hasNumber = false;
            if (v == text) return;
            text = v; Version++;
        }
    }

    /// <summary>What is shown, without making a string of a number (hosts draw from this).</summary>
    public ReadOnlySpan<char> Chars => text != null ? text.AsSpan() : digits.AsSpan(0, digitCount);

    /// <summary>
    /// Shows a number. Allocates nothing: the digits go into a buffer of the widget's own (a score changes every
    /// frame), and a string is made only if something reads <see cref="Text"/>.
    /// </summary>
    public void SetNumber(int value)
    {
        if (hasNumber && value == number) return;
        hasNumber = true; number = value;
        digits ??= new char[11]; // "-2147483648"
        value.TryFormat(digits, out digitCount, default, System.Globalization.CultureInfo.InvariantCulture);
        text = null;
        Version++;
    }
    int number; bool hasNumber;

    /// <summary>An average glyph's width and a line's height, in font sizes (the game's sans-serif font, roughly).</summary>
    public const float GlyphWidthEm = 0.55f, LineHeightEm = 1.2f;

    /// <summary>
    /// About where the letters fall inside <see cref="Widget.Rect"/> (centred up and down, placed sideways by
    /// <see cref="Align"/>): a text's box is often made wider than its words, and layout checks care for the words.
    /// </summary>
    public UiRect InkRect()
    {
        var r = Rect;
        var chars = Chars;
        int lines = 1, longest = 0, run = 0;
        foreach (var c in chars)
        {
            if (c == '\n') { lines++; longest = Math.Max(longest, run); run = 0; }
            else run++;
        }
        longest = Math.Max(longest, run);
        float em = FontSize * MathF.Abs(Placement.LocalScale.Y) * LayoutScale;
        float w = longest * em * GlyphWidthEm;
        if (Wrap && w > r.W && r.W > 0) { lines += (int)MathF.Ceiling(w / r.W) - 1; w = r.W; }
        w = MathF.Min(w, r.W);
        float h = MathF.Min(r.H, lines * em * LineHeightEm);
        float x = Align switch { TextAlign.Left => r.X, TextAlign.Right => r.X + r.W - w, _ => r.X + (r.W - w) / 2 };
        return new UiRect(x, r.Y + (r.H - h) / 2, w, h);
    }
}

/// <summary>A picture drawn in code by the host ("coin", "gem", "shield", "magnet", "bullet", "star", "tick", "lock", "avatar:NAME"...).</summary>
public sealed class ImageWidget : Widget
{
    public string Picture = "";
    public Rgba Tint = Rgba.White;
    /// <summary>0..1 part shown from the left (progress bars).</summary>
    public float Fill = 1f;
}

public abstract class Selectable : Widget
{
    public bool Interactable = true;
    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }
    public bool Focused => World.Ui.Focused == this;
    public override bool Focusable => Interactable;
    protected Selectable() { BlocksPointer = true; }
    internal virtual void Submit() { }
    internal virtual void Adjust(int direction) { }
    internal virtual void Drag(Vector2 pointer) { }
}

/// <summary>A button calls one parameterless handler.</summary>
public sealed class Button : Selectable
{
    public Action? OnClick;
    public Rgba Color = Rgba.Hex(0x8B5A2B);
    public Rgba BorderColor = Rgba.Hex(0x3B2412);
    public float CornerRadius = 10;
    public string Label = "";
    public float FontSize = 28;
    public Rgba LabelColor = Rgba.Hex(0xFFF3DC);
    public string Picture = "";
    /// <summary>Buttons sharing a group (a tab strip) are a row of their own: Left and Right move the focus only
    /// among them, round the row, and never out into the controls after it.</summary>
    public object? SidewaysGroup;

    /// <summary>Clicks it as the player would (tests and keyboard).</summary>
    public void Click()
    {
        if (!Interactable || owner == null || !Object.ActiveInHierarchy) return;
        World.Ui.Clicked(this);
        try { OnClick?.Invoke(); }
        catch (Exception e) { World.Log.Error($"{Object.Name}.Button handler failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    internal override void Submit() => Click();
}

public sealed class Toggle : Selectable
{
    bool isOn;
    public Action<bool>? Changed;
    public string Label = "";
    public float FontSize = 26;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            try { Changed?.Invoke(value); }
            catch (Exception e) { World.Log.Error($"{Object.Name}.Toggle handler failed: {e.Message}"); }
        }
    }

    /// <summary>Sets without calling the handler (content set-up).</summary>
    public void SetSilently(bool on) => isOn = on;
    internal override void Submit() => IsOn = !IsOn;
}

public sealed class Slider : Selectable
{
    float value;
    public float Min, Max = 1;
    /// <summary>When above 0, the value keeps to whole steps from <see cref="Min"/> and the arrows move one step.</summary>
    public float Step;
    public Action<float>? Changed;
    public Rgba FillColor = Rgba.Hex(0xD9A441);
    /// <summary>On: the value snaps to whole numbers and the arrows step by one (a two-way switch is 0 to 1).</summary>
    public bool WholeNumbers;

    public float Value
    {
        get => value;
        set
        {
            float step = Step > 0 ? Step : WholeNumbers ? 1 : 0;
            float v = Math.Clamp(value, Min, Max);
            if (step > 0) v = Math.Clamp(Min + MathF.Round((v - Min) / step) * step, Min, Max);
            if (v == this.value) return;
            this.value = v;
            try { Changed?.Invoke(v); }
            catch (Exception e) { World.Log.Error($"{Object.Name}.Slider handler failed: {e.Message}"); }
        }
    }

    public float Normalized => Max > Min ? (value - Min) / (Max - Min) : 0;
    internal override void Adjust(int direction) => Value += (Step > 0 ? Step : WholeNumbers ? 1 : (Max - Min) * 0.1f) * direction;
    internal override void Drag(Vector2 pointer)
    {
        var r = Rect;
        if (r.W > 0) Value = Min + (Max - Min) * Math.Clamp((pointer.X - r.X) / r.W, 0, 1);
    }
}

public sealed class Scrollbar : Selectable
{
    float value;
    /// <summary>0 top, 1 bottom.</summary>
    public float Value { get => value; set { Set(value); Target?.SetNormalized(this.value); } }
    public float HandleSize = 0.2f;
    public ScrollView? Target;
    /// <summary>Called with the new value whenever it changes, whether moved by the bar, the view or code.</summary>
    public Action<float>? Changed;
    internal void SetFromView(float v) => Set(v);

    void Set(float v)
    {
        v = Math.Clamp(v, 0, 1);
        if (v == value) return;
        value = v;
        Changed?.Invoke(v);
    }
    bool Frozen => Target is { Vertical: false };
    internal override void Adjust(int direction) { if (!Frozen) Value += 0.1f * direction; }
    internal override void Drag(Vector2 pointer)
    {
        var r = Rect;
        if (r.H > 0 && !Frozen) Value = Math.Clamp((pointer.Y - r.Y) / r.H, 0, 1);
    }
}

/// <summary>A clipped viewport over a taller content widget, scrolled by wheel, drag or its scrollbar.</summary>
public sealed class ScrollView : Widget
{
    float scroll;
    public Widget? Content;
    public Scrollbar? Bar;
    public Rgba Color = new(0, 0, 0, 0.15f);
    /// <summary>Off: the wheel and the bar leave the view where it is (a list waiting for its next page).</summary>
    public bool Vertical = true;
    public ScrollView() { BlocksPointer = true; }

    public float ContentHeight => Content?.Size.Y ?? 0;
    public float MaxScroll => MathF.Max(0, ContentHeight - Rect.H);
    public float ScrollOffset
    {
        get => scroll;
        set { scroll = Math.Clamp(value, 0, MaxScroll); Bar?.SetFromView(MaxScroll > 0 ? scroll / MaxScroll : 0); }
    }
    public void SetNormalized(float v) => ScrollOffset = v * MaxScroll;
    /// <summary>Brings a rectangle of the content into view (keyboard focus moving down a list).</summary>
    public void Reveal(UiRect r)
    {
        var view = Rect;
        if (r.Y < view.Y) ScrollOffset -= view.Y - r.Y;
        else if (r.Y + r.H > view.Y + view.H) ScrollOffset += r.Y + r.H - (view.Y + view.H);
    }
}

/// <summary>
/// A one-line text entry. With the keyboard focus it takes typed text and Backspace; Enter (or the pad's A) calls
/// <see cref="Submitted"/>. The text never grows past <see cref="MaxLength"/> and holds no control characters.
/// </summary>
public sealed class TextField : Selectable
{
    string text = "";
    public string Placeholder = "";
    public int MaxLength = 64;
    public float FontSize = 26;
    public Rgba Color = Rgba.Hex(0xFFF8EA);
    public Rgba TextColor = Rgba.Hex(0x3B2412);
    public Action? Submitted;
    /// <summary>Counts changes, so the host lays the text out again only then.</summary>
    public int Version { get; private set; }

    public string Text
    {
        get => text;
        set
        {
            var clean = Clean(value ?? "");
            if (clean == text) return;
            text = clean;
            Version++;
        }
    }

    internal void Type(string typed) { if (typed.Length > 0) Text = text + typed; }
    internal void Erase() { if (text.Length > 0) Text = text[..^(char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1)]; }
    internal override void Submit() => Submitted?.Invoke();

    string Clean(string s)
    {
        var b = new System.Text.StringBuilder(Math.Min(s.Length, MaxLength));
        foreach (var c in s)
        {
            if (char.IsControl(c)) continue;
            if (b.Length >= MaxLength) break;
            b.Append(c);
        }
        // A pair cut in half at the limit would not draw.
        if (b.Length > 0 && char.IsHighSurrogate(b[^1])) b.Length--;
        return b.ToString();
    }
}
