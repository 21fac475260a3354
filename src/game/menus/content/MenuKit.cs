using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The menus' look in one place (wood boards, parchment, gold titles) and small builders for their widgets, so that
/// every panel hung off the main menu looks and navigates alike. Offsets are reference pixels (1280×720, y down).
/// </summary>
public static class MenuKit
{
    public static readonly Rgba Wood = Rgba.Hex(0x5A3A1E, 0.96f), WoodEdge = Rgba.Hex(0x2E1C0C), Plank = Rgba.Hex(0x7A5230);
    public static readonly Rgba Parchment = Rgba.Hex(0xF1E0B8), Ink = Rgba.Hex(0x3B2412), Cream = Rgba.Hex(0xFFF3DC);
    public static readonly Rgba Gold = Rgba.Hex(0xFFD23F), Leather = Rgba.Hex(0x8B5A2B), Sage = Rgba.Hex(0x2F7D3A);
    public static readonly Rgba Sky = Rgba.Hex(0x2F5D8A), Rust = Rgba.Hex(0x9E2A1C), Dim = new(0.05f, 0.03f, 0.02f, 0.6f);

    /// <summary>The size of a full sub-panel board, and of its content area under the title.</summary>
    public static readonly Vector2 BoardSize = new(1100, 640), BodySize = new(1040, 480);

    public static T Add<T>(SceneObject parent, string name, T widget, Vector2 offset) where T : Widget
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        o.Add(widget);
        widget.Offset = offset;
        return widget;
    }

    public static Panel Board(SceneObject parent, string name, Vector2 size, Vector2 offset) => Add(parent, name, new Panel
    {
        Size = size, Color = Wood, BorderColor = WoodEdge, BorderWidth = 6, CornerRadius = 14, BlocksPointer = true,
    }, offset);

    public static Panel Sheet(SceneObject parent, string name, Vector2 size, Vector2 offset, Vector2 anchor) => Add(parent, name, new Panel
    {
        Size = size, Color = Parchment, BorderColor = Plank, BorderWidth = 3, CornerRadius = 8, Anchor = anchor, Pivot = anchor,
    }, offset);

    /// <summary>A title on a plank at the top of a board.</summary>
    public static TextWidget Title(SceneObject board, string name, string text)
    {
        Add(board, name + "Plank", new Panel
        {
            Size = new(520, 64), Color = Plank, BorderColor = WoodEdge, BorderWidth = 3, CornerRadius = 6, Anchor = new(0.5f, 0), Pivot = new(0.5f, 0),
        }, new Vector2(0, 18));
        return Add(board, name, new TextWidget
        {
            Text = text, FontSize = 42, Color = Gold, Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Size = new(520, 64),
        }, new Vector2(0, 18));
    }

    public static TextWidget Text(SceneObject parent, string name, string text, float fontSize, Vector2 size, Vector2 offset,
                                  Vector2? anchor = null, Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        var ink = color ?? Cream;
        return Add(parent, name, new TextWidget
        {
            Text = text, FontSize = fontSize, Color = ink, Size = size, Anchor = a, Pivot = a, Align = align,
            ShadowColor = ink.R + ink.G + ink.B < 1.2f ? Rgba.Clear : new Rgba(0, 0, 0, 0.55f),
        }, offset);
    }

    public static Button Button(SceneObject parent, string name, string label, Action onClick, Vector2 size, Vector2 offset,
                                Vector2? anchor = null, Rgba? color = null, float fontSize = 30, string picture = "")
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        return Add(parent, name, new Button
        {
            Label = label, FontSize = fontSize, Size = size, Anchor = a, Pivot = a, OnClick = onClick,
            Color = color ?? Leather, BorderColor = WoodEdge, Picture = picture,
        }, offset);
    }

    public static ImageWidget Picture(SceneObject parent, string name, string picture, Vector2 size, Vector2 offset, Vector2? anchor = null, Rgba? tint = null)
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        return Add(parent, name, new ImageWidget { Picture = picture, Size = size, Anchor = a, Pivot = a, Tint = tint ?? Rgba.White }, offset);
    }

    /// <summary>A picture and a number kept to a stored balance (<see cref="BalanceDisplay"/>).</summary>
    public static TextWidget BalanceLine(SceneObject parent, string name, string picture, string key, Vector2 offset, Vector2 anchor, float width = 190)
    {
        var box = Add(parent, name, new Panel
        {
            Size = new(width, 48), Color = Parchment, BorderColor = Plank, BorderWidth = 2, CornerRadius = 24, Anchor = anchor, Pivot = anchor,
        }, offset);
        Picture(box.Object, name + "Picture", picture, new(36, 36), new Vector2(8, 0), new(0, 0.5f));
        var number = Text(box.Object, name + "Number", "0", 30, new(width - 60, 44), new Vector2(-14, 0), new(1, 0.5f), Ink, TextAlign.Right);
        box.Object.Add(new BalanceDisplay { Key = key, Number = number });
        return number;
    }

    /// <summary>The first shown button under <paramref name="root"/> that can be pressed: a panel's greyed buttons
    /// (the replays' Watch before a run is chosen) cannot hold the keyboard focus.</summary>
    public static Button? FirstUsableButton(SceneObject? root)
    {
        if (root == null) return null;
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons);
        return buttons.Find(b => b.Interactable);
    }

    /// <summary>A hidden notice board over the middle of its parent (a short message shown for a moment).</summary>
    public static SceneObject Notice(SceneObject parent, string name, string text, out TextWidget label)
    {
        var board = Add(parent, name, new Panel
        {
            Size = new(620, 96), Color = Rust.WithAlpha(0.96f), BorderColor = WoodEdge, BorderWidth = 4, CornerRadius = 12,
        }, Vector2.Zero);
        label = Text(board.Object, name + "Text", text, 32, new(600, 88), Vector2.Zero, color: Cream);
        label.Wrap = true;
        board.Object.SetActive(false);
        return board.Object;
    }
}
