using System.Numerics;
using Raylib_cs;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Ui;

/// <summary>
/// Draws the shown widgets over the scene, in the engine's drawing order, from the 1280×720 reference space scaled
/// uniformly into the window. Scroll views clip what is inside them with the scissor test.
/// </summary>
public sealed class WidgetRenderer
{
    // The looks of interactive widgets, in one place.
    static readonly Rgba FocusRing = Rgba.Hex(0xFFD35C);
    const float FocusRingWidth = 5f;          // reference pixels
    static readonly Rgba FocusEdge = Rgba.Hex(0x1A0F06, 0.85f);
    const float FocusEdgeWidth = 2f;          // reference pixels
    const float HoverLighten = 0.14f;         // towards white
    const float PressDarken = 0.22f;          // towards black
    const float PressDrop = 2f;               // reference pixels the face moves down while held
    const float DisabledFade = 0.55f;         // towards grey, and this much alpha
    const float ButtonBorderWidth = 3f;
    const float ShadowOffset = 2f;            // reference pixels
    static readonly Rgba ToggleBox = Rgba.Hex(0xFFF3DC), ToggleBorder = Rgba.Hex(0x3B2412), ToggleOn = Rgba.Hex(0xD9A441);
    static readonly Rgba DarkLabel = Rgba.Hex(0x3B2412);
    static readonly Rgba TrackColor = new(0.23f, 0.14f, 0.07f, 0.85f), KnobColor = Rgba.Hex(0xFFF3DC);
    static readonly Rgba ScrollTrack = new(0, 0, 0, 0.25f), ScrollHandle = new(1f, 0.95f, 0.86f, 0.85f);
    const int CornerSegments = 8;

    readonly TextRenderer text;
    readonly Pictures pictures;
    float scale = 1;
    Vector2 offset;
    int windowW, windowH;
    /// <summary>
    /// The scissor rectangle in force, in whole window pixels. It means something only while
    /// clipping is true, so change the pair together, as Scissor does.
    /// </summary>
    Rectangle clip;
    bool clipping;

    /// <summary>Reference pixels kept clear each side of a button's label, in all.</summary>
    const float LabelMargin = 12;
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Widget, object> fittedLabels = new();

    public WidgetRenderer(TextRenderer text, Pictures pictures) { this.text = text; this.pictures = pictures; }

    /// <summary>Unloads the textures made for service pictures (before the window closes).</summary>
    public void Dispose() => pictures.Dispose();

    public void Draw(World world, int width, int height)
    {
        windowW = width; windowH = height;
        pictures.Source = ServicePictures.Of(world);
        var order = world.Ui.DrawOrder;
        (scale, offset) = world.Ui.Fit(new Vector2(width, height)); // after the order: it settles the menu scale
        if (order.Count == 0) return;
        // Shapes of our own (stars, facets) are drawn without caring for their winding.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        clipping = false;
        for (int i = 0; i < order.Count; i++)
        {
            var w = order[i];
            SetClip(w);
            switch (w)
            {
                case Panel p: DrawPanel(p); break;
                case TextWidget t: DrawText(t); break;
                case ImageWidget img: DrawImage(img); break;
                case Button b: DrawButton(b); break;
                case Toggle t: DrawToggle(t); break;
                case Slider s: DrawSlider(s); break;
                case Scrollbar sb: DrawScrollbar(sb); break;
                case ScrollView sv: DrawScrollView(sv); break;
                case TextField f: DrawTextField(f); break;
            }
        }
        if (clipping) { Raylib.EndScissorMode(); clipping = false; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    Rectangle ToWindow(UiRect r) => new(offset.X + r.X * scale, offset.Y + r.Y * scale, r.W * scale, r.H * scale);
    float Px(float reference) => reference * scale;

    /// <summary>Clips to every scroll view above the widget (not to the widget's own rectangle).</summary>
    void SetClip(Widget w)
    {
        bool any = false;
        UiRect r = default;
        // Starts at the parent, so a scroll view's own background is not cut by itself. Nested
        // views narrow the clip to the area they share; a disabled one is passed over.
        for (var p = w.Placement.Parent; p != null; p = p.Parent)
        {
            var sv = p.Object.GetComponent<ScrollView>();
            if (sv == null || !sv.Enabled) continue;
            r = any ? r.Intersect(sv.Rect) : sv.Rect;
            any = true;
        }
        if (!any)
        {
            if (clipping) { Raylib.EndScissorMode(); clipping = false; }
            return;
        }
        var want = Snap(ToWindow(r));
        // Changing the scissor flushes raylib's batch, so neighbours under the same scroll view
        // share one.
        if (clipping && Same(want, clip)) return;
        Scissor(want);
    }

    void Scissor(Rectangle r)
    {
        // raylib scissors do not nest: a new one replaces the last, and ending it removes clipping
        // altogether. Callers must therefore pass the complete area wanted, already intersected
        // with outer clips.
        if (clipping) Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)r.Width), Math.Max(0, (int)r.Height));
        clip = r;
        clipping = true;
    }

    // raylib's Rectangle has only object.Equals, which boxes; this is called for every clipped widget every frame.
    static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    /// <summary>
    /// Rounds outward so partly covered edge pixels are kept: X 10.4 and width 20.2 span 10.4 to
    /// 30.6, which becomes 10 to 31, width 21.
    /// </summary>
    static Rectangle Snap(Rectangle r)
    {
        float x0 = MathF.Floor(r.X), y0 = MathF.Floor(r.Y), x1 = MathF.Ceiling(r.X + r.Width), y1 = MathF.Ceiling(r.Y + r.Height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Takes sizes in window pixels, already scaled. The border is painted after the fill and over
    /// its edge; a clear fill leaves just the outline.
    /// </summary>
    void Rounded(Rectangle r, float radius, Rgba fill, Rgba border, float borderWidth)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float roundness = RoundnessFor(r, radius);
        if (fill.A > 0)
        {
            if (roundness <= 0) Raylib.DrawRectangleRec(r, Colors.ToRaylib(fill));
            else Raylib.DrawRectangleRounded(r, roundness, CornerSegments, Colors.ToRaylib(fill));
        }
        if (border.A > 0 && borderWidth > 0)
        {
            // raylib strokes outside the rectangle; move the stroke inside so a border never grows the widget.
            var inner = new Rectangle(r.X + borderWidth, r.Y + borderWidth, r.Width - 2 * borderWidth, r.Height - 2 * borderWidth);
            if (inner.Width <= 0 || inner.Height <= 0) return;
            // Less radius by the border's width keeps the inner and outer curves concentric:
            // radius 10 with a border of 3 gives 7 inside.
            float innerRound = RoundnessFor(inner, MathF.Max(0, radius - borderWidth));
            Raylib.DrawRectangleRoundedLinesEx(inner, innerRound, CornerSegments, borderWidth, Colors.ToRaylib(border));
        }
    }

    /// <summary>
    /// raylib wants roundness as a fraction of half the shorter side, not a radius. A 200×40 box
    /// with radius 10 gives 2 × 10 / 40 = 0.5; radius 30 would give 1.5 and is capped at 1, a full
    /// half-circle end.
    /// </summary>
    static float RoundnessFor(Rectangle r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 || radius <= 0 ? 0 : MathF.Min(1f, 2f * radius / shorter);
    }

    void DrawPanel(Panel p)
    {
        // Covers the whole window, including margins the uniform fit leaves beside the reference
        // area; corners and border are not used.
        if (p.FullWindow)
        {
            Raylib.DrawRectangle(0, 0, windowW, windowH, Colors.ToRaylib(p.Color));
            return;
        }
        Rounded(ToWindow(p.Rect), Px(p.CornerRadius), p.Color, p.BorderColor, Px(p.BorderWidth));
    }

    float FontPixels(Widget w, float fontSize) => fontSize * scale * MathF.Abs(w.Placement.LocalScale.Y) * w.LayoutScale;

    /// <summary>Large high-contrast HUD text (an accessibility setting): texts of canvases that keep to the window's
    /// edges (the heads-up display) drawn this much larger, in white on a solid black shadow.</summary>
    public bool LargeHudText { get; set; }
    /// <summary>The text caret shows without blinking ("less shake, no flashes").</summary>
    public bool SteadyCaret { get; set; }
    public const float LargeHudTextScale = 1.3f;

    void DrawText(TextWidget t)
    {
        if (t.Chars.Length == 0 || t.Color.A <= 0) return;
        var r = ToWindow(t.Rect);
        bool large = LargeHudText && OnHud(t);
        float pixels = FontPixels(t, t.FontSize) * (large ? LargeHudTextScale : 1f);
        var layout = text.Layout(t, t.Chars, null, t.Version, pixels, t.Wrap ? r.Width : 0);
        // A line wider than its box (a long rider name, the hint bar in large text) is drawn smaller to fit, as a
        // button's label is, rather than running out of its panel or the window.
        if (!t.Wrap && layout.Width > r.Width && r.Width > 0)
            layout = text.Layout(fittedLabels.GetValue(t, _ => new object()), t.Chars, null, t.Version, pixels * r.Width / layout.Width, 0);
        if (large) text.Draw(layout, r, t.Align, Color.White, Color.Black, MathF.Max(2, MathF.Round(Px(ShadowOffset) * 2)));
        else text.Draw(layout, r, t.Align, Colors.ToRaylib(t.Color), Colors.ToRaylib(t.ShadowColor), MathF.Max(1, MathF.Round(Px(ShadowOffset))));
    }

    static bool OnHud(Widget w)
    {
        for (var p = w.Placement.Parent; p != null; p = p.Parent)
            if (p.Object.GetComponent<Canvas>() is { } c) return c.FillsWindow;
        return false;
    }

    void DrawImage(ImageWidget img)
    {
        if (img.Fill <= 0 || img.Tint.A <= 0) return;
        var r = ToWindow(img.Rect);
        if (img.Fill >= 1) { pictures.Draw(img.Picture, r, Colors.ToRaylib(img.Tint)); return; }
        // Part shown from the left: clip to it, within any scroll view clip already in force.
        var part = new Rectangle(r.X, r.Y, r.Width * img.Fill, r.Height);
        // Remember the scroll view's clip: SetClip compares against these fields for the next
        // widget, so they must match the real scissor again afterwards.
        bool had = clipping; var before = clip;
        Scissor(Snap(had ? Intersect(part, before) : part));
        // Drawn at full size under the clip, so the picture is cropped rather than squeezed: 200
        // pixels wide at a fill of 0.25 shows its left 50.
        pictures.Draw(img.Picture, r, Colors.ToRaylib(img.Tint));
        if (had) Scissor(before); else { Raylib.EndScissorMode(); clipping = false; }
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Areas that do not meet give a zero size, never a negative one.
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The face colour of a selectable in its current state.</summary>
    static Rgba StateColor(Selectable s, Rgba c)
    {
        // Disabled wins over pressed, and pressed over hovered or focused. Opaque white when
        // disabled goes to 1 − 0.5 × 0.55 = 0.725 grey at alpha 0.55.
        if (!s.Interactable) return Rgba.Lerp(c, new Rgba(0.5f, 0.5f, 0.5f, c.A), DisabledFade).WithAlpha(c.A * DisabledFade);
        if (s.Pressed) return Rgba.Lerp(c, new Rgba(0, 0, 0, c.A), PressDarken);
        if (s.Hovered || s.Focused) return Rgba.Lerp(c, new Rgba(1, 1, 1, c.A), HoverLighten);
        return c;
    }

    void FocusOutline(Selectable s, Rectangle r, float radius)
    {
        if (!s.Focused || !s.Interactable) return;
        float w = Px(FocusRingWidth);
        var ring = new Rectangle(r.X - w, r.Y - w, r.Width + 2 * w, r.Height + 2 * w);
        Rounded(ring, radius + w, Rgba.Clear, FocusRing, w);
        // A dark edge outside the ring keeps it plain on light and gold backgrounds alike.
        float e = Px(FocusEdgeWidth);
        var edge = new Rectangle(ring.X - e, ring.Y - e, ring.Width + 2 * e, ring.Height + 2 * e);
        Rounded(edge, radius + w + e, Rgba.Clear, FocusEdge, e);
    }

    void DrawButton(Button b)
    {
        var r = ToWindow(b.Rect);
        if (b.Pressed && b.Interactable) r.Y += Px(PressDrop);
        float radius = Px(b.CornerRadius);
        FocusOutline(b, r, radius);
        Rounded(r, radius, StateColor(b, b.Color), b.BorderColor, Px(ButtonBorderWidth));
        bool hasPicture = b.Picture.Length > 0, hasLabel = b.Label.Length > 0;
        var labelColor = b.Interactable ? b.LabelColor : b.LabelColor.WithAlpha(b.LabelColor.A * DisabledFade);
        if (hasPicture)
        {
            float side = r.Height * 0.7f;
            float x = hasLabel ? r.X + r.Height * 0.2f : r.X + (r.Width - side) / 2;
            pictures.Draw(b.Picture, new Rectangle(x, r.Y + (r.Height - side) / 2, side, side), Colors.ToRaylib(Rgba.White.WithAlpha(labelColor.A)));
            if (hasLabel) r = new Rectangle(x + side, r.Y, r.X + r.Width - (x + side), r.Height);
        }
        if (hasLabel)
        {
            float pixels = FontPixels(b, b.FontSize), room = r.Width - Px(LabelMargin);
            var layout = text.Layout(b, b.Label, -1, pixels, 0);
            // A label wider than its button (a long key name, a large scale) is drawn smaller to fit, laid out once
            // under a second owner so that neither size is rebuilt every frame.
            if (layout.Width > room && room > 0) layout = text.Layout(fittedLabels.GetValue(b, _ => new object()), b.Label, -1, pixels * room / layout.Width, 0);
            text.Draw(layout, r, TextAlign.Center, Colors.ToRaylib(labelColor), new Color(0, 0, 0, 90), MathF.Max(1, MathF.Round(Px(ShadowOffset) * 0.75f)));
        }
    }

    void DrawTextField(TextField f)
    {
        var r = ToWindow(f.Rect);
        float radius = Px(6);
        FocusOutline(f, r, radius);
        Rounded(r, radius, StateColor(f, f.Color), ToggleBorder, Px(2));
        bool empty = f.Text.Length == 0;
        // The caret blinks only where typing goes; a placeholder is drawn faint.
        bool caret = f.Focused && (SteadyCaret || (int)(Raylib.GetTime() * 2) % 2 == 0);
        var shown = empty ? (f.Focused ? "" : f.Placeholder) : f.Text;
        var box = new Rectangle(r.X + Px(12), r.Y, r.Width - Px(24), r.Height);
        var color = empty ? f.TextColor.WithAlpha(f.TextColor.A * 0.45f) : f.TextColor;
        float width = 0;
        if (shown.Length > 0)
        {
            var layout = text.Layout(f, shown, empty ? -1 : f.Version, FontPixels(f, f.FontSize), 0);
            text.Draw(layout, box, TextAlign.Left, Colors.ToRaylib(color), default, 0);
            width = empty ? 0 : layout.Width;
        }
        if (caret)
        {
            float x = MathF.Min(box.X + width + Px(2), box.X + box.Width);
            Raylib.DrawRectangleRec(new Rectangle(x, r.Y + r.Height * 0.2f, MathF.Max(1, Px(2)), r.Height * 0.6f), Colors.ToRaylib(f.TextColor));
        }
    }

    void DrawToggle(Toggle t)
    {
        var r = ToWindow(t.Rect);
        // The cap of 44 reference pixels stops a tall toggle from growing a huge box. At scale 1
        // and height 60 the side is 35.2, inset 12.4 from the left and the top.
        float side = MathF.Min(r.Height, Px(44)) * 0.8f;
        var box = new Rectangle(r.X + (r.Height - side) / 2, r.Y + (r.Height - side) / 2, side, side);
        FocusOutline(t, box, side * 0.2f);
        Rounded(box, side * 0.2f, StateColor(t, t.IsOn ? ToggleOn : ToggleBox), ToggleBorder, MathF.Max(1, side * 0.08f));
        if (t.IsOn) pictures.Draw("tick", new Rectangle(box.X + side * 0.1f, box.Y + side * 0.1f, side * 0.8f, side * 0.8f), Color.White);
        if (t.Label.Length == 0) return;
        float x = box.X + side + Px(12);
        var labelBox = new Rectangle(x, r.Y, r.X + r.Width - x, r.Height);
        var layout = text.Layout(t, t.Label, -1, FontPixels(t, t.FontSize), 0);
        // A toggle has no label colour of its own: read dark on parchment, light on wood and over the scene.
        bool onLight = OnLightBoard(t);
        var color = Colors.ToRaylib(onLight ? DarkLabel : Rgba.White);
        if (!t.Interactable) color.A = (byte)(color.A * DisabledFade);
        // The default shadow colour has zero alpha, which makes TextRenderer.Draw skip the shadow
        // pass.
        text.Draw(layout, labelBox, TextAlign.Left, color, onLight ? default : new Color(0, 0, 0, 140), MathF.Max(1, MathF.Round(Px(ShadowOffset))));
    }

    /// <summary>
    /// The nearest panel above that is at least half opaque decides, by its luma. A colour of (0.8,
    /// 0.7, 0.5) gives about 0.71, above 0.6, so it counts as light; with no such panel the answer
    /// is dark.
    /// </summary>
    static bool OnLightBoard(Widget w)
    {
        for (var p = w.Placement.Parent; p != null; p = p.Parent)
        {
            var panel = p.Object.GetComponent<Panel>();
            if (panel == null || panel.Color.A < 0.5f) continue;
            var c = panel.Color;
            return 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 0.6f;
        }
        return false;
    }

    void DrawSlider(Slider s)
    {
        var r = ToWindow(s.Rect);
        float trackH = MathF.Max(2, r.Height * 0.3f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) / 2, r.Width, trackH);
        Rounded(track, trackH / 2, s.Interactable ? TrackColor : TrackColor.WithAlpha(TrackColor.A * DisabledFade), Rgba.Clear, 0);
        float t = Math.Clamp(s.Normalized, 0, 1);
        if (t > 0) Rounded(new Rectangle(track.X, track.Y, track.Width * t, track.Height), trackH / 2, StateColor(s, s.FillColor), Rgba.Clear, 0);
        // This is a radius: at height 40 it is 18, or 19.8 when enlarged, still inside the half
        // height of 20.
        float knob = r.Height * 0.45f * (s.Pressed || s.Hovered ? 1.1f : 1f);
        var centre = new Vector2(track.X + track.Width * t, r.Y + r.Height / 2);
        // Painted from largest to smallest, each circle leaving a rim of the one beneath as ring
        // and border.
        if (s.Focused && s.Interactable) Raylib.DrawCircleV(centre, knob + Px(FocusRingWidth), Colors.ToRaylib(FocusRing));
        Raylib.DrawCircleV(centre, knob, Colors.ToRaylib(ToggleBorder));
        Raylib.DrawCircleV(centre, knob * 0.8f, Colors.ToRaylib(StateColor(s, KnobColor)));
    }

    void DrawScrollbar(Scrollbar sb)
    {
        var r = ToWindow(sb.Rect);
        float radius = MathF.Min(r.Width, r.Height) / 2;
        Rounded(r, radius, ScrollTrack, Rgba.Clear, 0);
        float handle = MathF.Max(MathF.Min(r.Width, Px(20)), r.Height * Math.Clamp(sb.HandleSize, 0.05f, 1f));
        var h = new Rectangle(r.X, r.Y + (r.Height - handle) * sb.Value, r.Width, handle);
        Rounded(h, radius, StateColor(sb, ScrollHandle), Rgba.Clear, 0);
        // The ring goes round the handle, as round a button: drawn under the handle, the handle hid it.
        FocusOutline(sb, h, radius);
    }

    void DrawScrollView(ScrollView sv)
    {
        // Paints the background alone; the contents come as separate entries in the draw order,
        // clipped by SetClip.
        if (sv.Color.A > 0) Rounded(ToWindow(sv.Rect), Px(6), sv.Color, Rgba.Clear, 0);
    }
}
