using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The heads-up display of scene "m1" on the "Canvas": score, the run's coins and kills, the four stored balances,
/// the start-of-run offers, the new-best banner, the two boost countdowns, the tutorial hint and tap icon, and the
/// pause button. Wooden boards with large numbers, laid out in the 1280×720 reference space.
/// </summary>
public static class HudBuilder
{
    public static readonly Rgba Wood = Rgba.Hex(0x5A3A1E, 0.88f), WoodEdge = Rgba.Hex(0x2E1C0C);
    public static readonly Rgba Parchment = Rgba.Hex(0xF1E0B8, 0.95f), Ink = Rgba.Hex(0x3B2412);
    public static readonly Rgba Cream = Rgba.Hex(0xFFF3DC), Gold = Rgba.Hex(0xFFD23F);

    /// <summary>Margin from the screen's edges, reference pixels.</summary>
    public const float Margin = 14f;
    public const float ScoreFont = 46f, CounterFont = 32f, LabelFont = 18f;
    const float RowHeight = 44f, IconSize = 34f;

    /// <summary>What the rest of the scene wires to the display.</summary>
    public sealed class Parts
    {
        public Button HeadStartOfferButton = null!, ShieldOfferButton = null!, PauseButton = null!;
    }

    public static Parts Build(SceneObject canvas, GameControllerCowBoy gc, GameBegginingMegaAndShieldController offers)
    {
        var parts = new Parts();

        // ---- score, top centre
        var scoreBoard = Board(canvas, "ScoreBoard", new Vector2(250, 84), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10));
        Text(scoreBoard, "ScoreLabel", "SCORE", LabelFont, Parchment, new Vector2(0.5f, 0), new Vector2(0, 14));
        gc.CurrentScore = Text(scoreBoard, "CurrentScore", "0", ScoreFont, Gold, new Vector2(0.5f, 0), new Vector2(0, 52));

        // ---- the run's coins and kills, top left
        var run = Board(canvas, "RunCounters", new Vector2(180, 2 * RowHeight + 16), Vector2.Zero, Vector2.Zero, new Vector2(Margin, 10));
        gc.CollectedCoins = IconRow(run, 0, "coin", "CollectedCoins");
        gc.NumberOfKills = LabelRow(run, 1, "KILLS", "NumberOfKills");

        // ---- the pause button and the stored balances, top right
        parts.PauseButton = AddWidget(canvas, "PauseButton", new Button
        {
            Label = "II", FontSize = 30, Size = new Vector2(56, 56), Anchor = new Vector2(1, 0), Pivot = new Vector2(1, 0),
            Color = Wood, BorderColor = WoodEdge,
        }, new Vector2(-Margin, 10));
        var bank = Board(canvas, "Balances", new Vector2(150, 4 * RowHeight + 16), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-Margin, 76));
        gc.GreenGemsText = IconRow(bank, 0, "gem", "GreenGemsText");
        gc.ShieldText = IconRow(bank, 1, "shield", "ShieldText");
        gc.MegaHeadStartText = IconRow(bank, 2, "star", "MegaHeadStartText");
        gc.BulletsText = IconRow(bank, 3, "bullet", "BulletsText");

        // ---- the start-of-run offers, left middle; each panel is only a holder for its button
        gc.MegaHeadStartGameBeggining = Holder(canvas, "MegaHeadStartGameBeggining", new Vector2(Margin, -44));
        parts.HeadStartOfferButton = OfferButton(gc.MegaHeadStartGameBeggining, "GameBegginingMegaHeadStartButton", "star", "HEAD START  [1]");
        parts.HeadStartOfferButton.OnClick = offers.GameBegginingMegaHeadStart;
        offers.GameBegginingMegaHeadStartButton = parts.HeadStartOfferButton.Object;
        gc.ShieldGameBeggining = Holder(canvas, "ShieldGameBeggining", new Vector2(Margin, 34));
        parts.ShieldOfferButton = OfferButton(gc.ShieldGameBeggining, "GameBegginingShieldButton", "shield", "SHIELD  [2]");
        parts.ShieldOfferButton.OnClick = offers.GameBegginingShield;
        offers.GameBegginingShieldButton = parts.ShieldOfferButton.Object;
        gc.MegaHeadStartGameBeggining.AddComponent<OfferTimeout>();
        gc.ShieldGameBeggining.AddComponent<OfferTimeout>();
        gc.MegaHeadStartGameBeggining.SetActive(false);
        gc.ShieldGameBeggining.SetActive(false);

        // ---- the two boost countdowns, under the score
        (gc.ShowMegaHeadStartTimmer, gc.ShowMegaHeadStartTimmerText) = Countdown(canvas, "ShowMegaHeadStartTimmer", "star", new Vector2(-66, 100));
        (gc.ShowShieldTimmer, gc.ShowShieldTimmerText) = Countdown(canvas, "ShowShieldTimmer", "shield", new Vector2(66, 100));

        // ---- the new-best banner
        var banner = Board(canvas, "NewHighScore", new Vector2(420, 90), new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        Text(banner, "NewHighScoreText", "NEW BEST!", 54, Gold, new Vector2(0.5f, 0.5f), Vector2.Zero);
        gc.NewHighScore = banner.Hidden();

        // ---- the tutorial: a hint along the bottom, and the tap icon before the first shot
        var hint = AddWidget(canvas, "TutorialNorthFlag", new Panel
        {
            Size = new Vector2(980, 56), Anchor = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1),
            Color = Parchment, BorderColor = WoodEdge, BorderWidth = 3,
        }, new Vector2(0, -Margin)).Object;
        Text(hint, "TutorialHint", "W jump    S slide    Left/Right turn at corners    A/D steer    Space fire    Esc pause",
             24, Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 40));
        gc.TutorialNorthFlag = hint;

        var tap = AddWidget(canvas, "TutorialTapIcon", new ImageWidget
        {
            Picture = "bullet", Size = new Vector2(72, 72), Anchor = new Vector2(0.8f, 0.6f), Tint = Gold,
        }, Vector2.Zero).Object;
        Text(tap, "TutorialTapText", "DOUBLE TAP TO FIRE", 26, Cream, new Vector2(0.5f, 1), new Vector2(0, 26), new Vector2(400, 36));
        gc.TutorialTapIcon = tap.Hidden();
        return parts;
    }

    // ---------------------------------------------------------------- pieces

    static SceneObject Board(SceneObject parent, string name, Vector2 size, Vector2 anchor, Vector2 pivot, Vector2 at) =>
        AddWidget(parent, name, new Panel { Size = size, Anchor = anchor, Pivot = pivot, Color = Wood, BorderColor = WoodEdge, BorderWidth = 3 }, at).Object;

    static SceneObject Holder(SceneObject parent, string name, Vector2 at) =>
        AddWidget(parent, name, new Panel
        {
            Size = new Vector2(250, 66), Anchor = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f), Color = Rgba.Clear,
        }, at).Object;

    static Button OfferButton(SceneObject holder, string name, string picture, string label) =>
        AddWidget(holder, name, new Button
        {
            Label = label, Picture = picture, FontSize = 24, Size = new Vector2(250, 62), Stretch = false,
            Color = Wood, BorderColor = Gold,
        }, Vector2.Zero);

    static (SceneObject, TextWidget) Countdown(SceneObject canvas, string name, string picture, Vector2 at)
    {
        var o = AddWidget(canvas, name, new Panel
        {
            Size = new Vector2(118, 44), Anchor = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0), Color = Wood, BorderColor = Gold, BorderWidth = 2,
        }, at).Object;
        AddWidget(o, name + "Icon", new ImageWidget { Picture = picture, Size = new Vector2(30, 30), Anchor = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f) },
                  new Vector2(8, 0));
        var text = Text(o, name + "Text", "0", 28, Cream, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(70, 36));
        text.Align = TextAlign.Right;
        text.Pivot = new Vector2(1, 0.5f);
        return (o.Hidden(), text);
    }

    static TextWidget IconRow(SceneObject board, int row, string picture, string textName)
    {
        float y = 8 + RowHeight * row + RowHeight / 2;
        AddWidget(board, textName + "Icon", new ImageWidget
        {
            Picture = picture, Size = new Vector2(IconSize, IconSize), Anchor = Vector2.Zero, Pivot = new Vector2(0, 0.5f),
        }, new Vector2(12, y));
        return Number(board, textName, y);
    }

    static TextWidget LabelRow(SceneObject board, int row, string label, string textName)
    {
        float y = 8 + RowHeight * row + RowHeight / 2;
        var l = Text(board, textName + "Label", label, LabelFont, Parchment, Vector2.Zero, new Vector2(12, y), new Vector2(70, 30));
        l.Align = TextAlign.Left;
        l.Pivot = new Vector2(0, 0.5f);
        return Number(board, textName, y);
    }

    static TextWidget Number(SceneObject board, string name, float y)
    {
        var t = Text(board, name, "0", CounterFont, Cream, new Vector2(1, 0), new Vector2(-12, y), new Vector2(110, 40));
        t.Align = TextAlign.Right;
        t.Pivot = new Vector2(1, 0.5f);
        return t;
    }

    static TextWidget Text(SceneObject parent, string name, string text, float size, Rgba color, Vector2 anchor, Vector2 at, Vector2? box = null) =>
        AddWidget(parent, name, new TextWidget
        {
            Text = text, FontSize = size, Color = color, Anchor = anchor, Size = box ?? new Vector2(240, size * 1.3f),
        }, at);

    internal static T AddWidget<T>(SceneObject parent, string name, T widget, Vector2 at) where T : Widget
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        o.Add(widget);
        widget.Offset = at;
        return widget;
    }
}
