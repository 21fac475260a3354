using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The heads-up display of scene "m1" on the "Canvas": score, the run's coins and kills, the four stored balances,
/// the start-of-run offers, the new-best banner, the three boost countdowns, the tutorial hint and tap icon, and the
/// pause button. Wooden boards with large numbers, laid out on a canvas that fills the window, so that everything
/// keeps to the corners and edges at any aspect ratio and the road ahead stays clear: the road runs up the middle
/// of the view to the top edge, and obstacles and bandits come into view there.
/// </summary>
public static class HudBuilder
{
    public static readonly Rgba Wood = Rgba.Hex(0x5A3A1E, 0.88f), WoodEdge = Rgba.Hex(0x2E1C0C);
    public static readonly Rgba Parchment = Rgba.Hex(0xF1E0B8, 0.95f), Ink = Rgba.Hex(0x3B2412);
    public static readonly Rgba Cream = Rgba.Hex(0xFFF3DC), Gold = Rgba.Hex(0xFFD23F);

    /// <summary>Margin from the window's edges and between boards, reference pixels.</summary>
    public const float Margin = 14f, Gap = 8f;
    public const float ScoreFont = 40f, CounterFont = 28f, LabelFont = 16f, HintFont = 21f;
    const float RowHeight = 36f, IconSize = 28f;
    /// <summary>Width of the left column (score, run counters, banner) and of the right one (balances, countdowns).</summary>
    public const float LeftColumn = 200f, RightColumn = 132f;
    /// <summary>Where the left column has room for one more board (a badge), reference pixels from the top.</summary>
    public const float LeftColumnFreeY = Margin + 70 + Gap + 2 * RowHeight + 12 + Gap + BannerHeight + Gap;
    const float BannerHeight = 52f;
    static readonly Vector2 ScoreBoardSize = new(LeftColumn, 70);
    /// <summary>A countdown's or a status badge's board in the right column, and a start-of-run offer's button.</summary>
    public static readonly Vector2 CountdownSize = new(RightColumn, 40), OfferSize = new(236, 52);
    static readonly Vector2 PauseSize = new(48, 48);

    /// <summary>What the rest of the scene wires to the display.</summary>
    public sealed class Parts
    {
        public Button HeadStartOfferButton = null!, ShieldOfferButton = null!, PauseButton = null!;
        public SceneObject ShowMagnetTimmer = null!;
        public TextWidget ShowMagnetTimmerText = null!;
        public TextWidget HintText = null!;
    }

    public static Parts Build(SceneObject canvas, GameControllerCowBoy gc, GameBegginingMegaAndShieldController offers)
    {
        var parts = new Parts();

        // ---- the left column, top down: score, the run's coins and kills, the new-best banner
        var scoreBoard = Board(canvas, "ScoreBoard", ScoreBoardSize, Vector2.Zero, Vector2.Zero, new Vector2(Margin, Margin));
        var label = Text(scoreBoard, "ScoreLabel", "SCORE", LabelFont, Parchment, Vector2.Zero, new Vector2(12, 14), new Vector2(80, 20));
        label.Align = TextAlign.Left;
        label.Pivot = new Vector2(0, 0.5f);
        gc.CurrentScore = Text(scoreBoard, "CurrentScore", "0", ScoreFont, Gold, new Vector2(1, 0), new Vector2(-12, 44), new Vector2(180, 48));
        gc.CurrentScore.Align = TextAlign.Right;
        gc.CurrentScore.Pivot = new Vector2(1, 0.5f);

        float y = Margin + ScoreBoardSize.Y + Gap;
        var run = Board(canvas, "RunCounters", new Vector2(LeftColumn, 2 * RowHeight + 12), Vector2.Zero, Vector2.Zero, new Vector2(Margin, y));
        gc.CollectedCoins = IconRow(run, 0, "coin", "CollectedCoins");
        gc.NumberOfKills = LabelRow(run, 1, "KILLS", "NumberOfKills");

        y += 2 * RowHeight + 12 + Gap;
        var banner = Board(canvas, "NewHighScore", new Vector2(LeftColumn, BannerHeight), Vector2.Zero, Vector2.Zero, new Vector2(Margin, y));
        Text(banner, "NewHighScoreText", "NEW BEST!", 34, Gold, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(LeftColumn - 8, 44));
        gc.NewHighScore = banner.Hidden();

        // ---- the right column, top down: the pause button, the stored balances, the boost countdowns
        parts.PauseButton = AddWidget(canvas, "PauseButton", new Button
        {
            Label = "II", FontSize = 26, Size = PauseSize, Anchor = new Vector2(1, 0), Pivot = new Vector2(1, 0),
            Color = Wood, BorderColor = WoodEdge,
        }, new Vector2(-Margin, Margin));
        y = Margin + PauseSize.Y + Gap;
        var bank = Board(canvas, "Balances", new Vector2(RightColumn, 4 * RowHeight + 12), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-Margin, y));
        gc.GreenGemsText = IconRow(bank, 0, "gem", "GreenGemsText");
        gc.ShieldText = IconRow(bank, 1, "shield", "ShieldText");
        gc.MegaHeadStartText = IconRow(bank, 2, "star", "MegaHeadStartText");
        gc.BulletsText = IconRow(bank, 3, "bullet", "BulletsText");

        y += 4 * RowHeight + 12 + Gap;
        float countdownsTop = y;
        (gc.ShowMegaHeadStartTimmer, gc.ShowMegaHeadStartTimmerText) = Countdown(canvas, "ShowMegaHeadStartTimmer", "star", y);
        y += CountdownSize.Y + Gap;
        (gc.ShowShieldTimmer, gc.ShowShieldTimmerText) = Countdown(canvas, "ShowShieldTimmer", "shield", y);
        y += CountdownSize.Y + Gap;
        (parts.ShowMagnetTimmer, parts.ShowMagnetTimmerText) = Countdown(canvas, "ShowMagnetTimmer", "magnet", y);
        gc.ShowMagnetTimmer = parts.ShowMagnetTimmer;
        gc.ShowMagnetTimmerText = parts.ShowMagnetTimmerText;
        canvas.Add(new CountdownColumn
        {
            Countdowns = [gc.ShowMegaHeadStartTimmer, gc.ShowShieldTimmer, parts.ShowMagnetTimmer],
            Top = countdownsTop, Step = CountdownSize.Y + Gap,
        });

        // ---- the start-of-run offers, bottom left: below the cowboy's feet the view shows road already behind him
        gc.ShieldGameBeggining = Holder(canvas, "ShieldGameBeggining", new Vector2(Margin, -Margin));
        parts.ShieldOfferButton = OfferButton(gc.ShieldGameBeggining, "GameBegginingShieldButton", "shield", "SHIELD", RunAction.ShieldOffer);
        parts.ShieldOfferButton.OnClick = offers.GameBegginingShield;
        offers.GameBegginingShieldButton = parts.ShieldOfferButton.Object;
        gc.MegaHeadStartGameBeggining = Holder(canvas, "MegaHeadStartGameBeggining", new Vector2(Margin, -Margin - OfferSize.Y - Gap));
        parts.HeadStartOfferButton = OfferButton(gc.MegaHeadStartGameBeggining, "GameBegginingMegaHeadStartButton", "star", "HEAD START", RunAction.HeadStartOffer);
        parts.HeadStartOfferButton.OnClick = offers.GameBegginingMegaHeadStart;
        offers.GameBegginingMegaHeadStartButton = parts.HeadStartOfferButton.Object;
        // Why the head start cannot be taken just now; above its button.
        var refused = Text(gc.MegaHeadStartGameBeggining, "HeadStartRefused", GameBegginingMegaAndShieldController.NotInACorner, 20, Gold,
            new Vector2(0, 0), new Vector2(4, -14), new Vector2(OfferSize.X, 26));
        refused.Align = TextAlign.Left;
        refused.Pivot = new Vector2(0, 0.5f);
        offers.HeadStartRefusedNote = refused.Object.Hidden();
        gc.MegaHeadStartGameBeggining.AddComponent<OfferTimeout>();
        gc.ShieldGameBeggining.AddComponent<OfferTimeout>();
        gc.MegaHeadStartGameBeggining.SetActive(false);
        gc.ShieldGameBeggining.SetActive(false);

        // ---- the tutorial: a hint bar along the bottom edge in the first runs, and the fire hint at the bottom right
        var hint = AddWidget(canvas, "TutorialNorthFlag", new Panel
        {
            Size = new Vector2(740, 40), Anchor = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1),
            Color = Parchment, BorderColor = WoodEdge, BorderWidth = 2,
        }, new Vector2(0, -Margin)).Object;
        parts.HintText = Text(hint, "TutorialHint", TutorialHints.Text(TutorialActions.None), HintFont, Ink,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(730, 32));
        parts.HintText.ShadowColor = Rgba.Clear;
        // Its dismiss, at the bar's right end, naming the key that does the same.
        var hide = AddWidget(hint, "TutorialHideButton", new Button
        {
            Label = TutorialHints.HideLabel(), FontSize = 18, Size = TutorialHints.HideSize, Anchor = new Vector2(1, 0.5f), Pivot = new Vector2(1, 0.5f),
            Color = Wood, BorderColor = WoodEdge, CornerRadius = 6,
        }, new Vector2(-TutorialHints.HideMargin, 0));
        hide.Object.Add(new KeyLabel { Text = TutorialHints.HideLabel });
        var hints = hint.Add(new TutorialHints { Hint = parts.HintText, HideButton = hide });
        hide.OnClick = hints.Dismiss;
        gc.TutorialNorthFlag = hint;

        var tap = AddWidget(canvas, "TutorialTapIcon", new Panel
        {
            Size = new Vector2(280, 84), Anchor = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), Color = Rgba.Clear,
        }, new Vector2(0, -Margin - 48)).Object; // over the hint bar, below the cowboy's feet
        AddWidget(tap, "TutorialTapPicture", new ImageWidget
        {
            Picture = "bullet", Size = new Vector2(44, 44), Anchor = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0), Tint = Gold,
        }, Vector2.Zero);
        var tapText = Text(tap, "TutorialTapText", TutorialHints.FireText(), 24, Cream, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(280, 34));
        tapText.Pivot = new Vector2(0.5f, 1);
        tapText.Object.Add(new KeyLabel { Text = TutorialHints.FireText });
        gc.TutorialTapIcon = tap.Hidden();
        return parts;
    }

    // ---------------------------------------------------------------- pieces

    static SceneObject Board(SceneObject parent, string name, Vector2 size, Vector2 anchor, Vector2 pivot, Vector2 at) =>
        AddWidget(parent, name, new Panel { Size = size, Anchor = anchor, Pivot = pivot, Color = Wood, BorderColor = WoodEdge, BorderWidth = 3 }, at).Object;

    static SceneObject Holder(SceneObject parent, string name, Vector2 at) =>
        AddWidget(parent, name, new Panel
        {
            Size = OfferSize, Anchor = new Vector2(0, 1), Pivot = new Vector2(0, 1), Color = Rgba.Clear,
        }, at).Object;

    static Button OfferButton(SceneObject holder, string name, string picture, string text, RunAction key)
    {
        var button = AddWidget(holder, name, new Button
        {
            Label = CowboyControls.OfferLabel(text, key), Picture = picture, FontSize = 22, Size = OfferSize, Stretch = false,
            Color = Wood, BorderColor = Gold,
        }, Vector2.Zero);
        button.Object.Add(new KeyLabel { Text = () => CowboyControls.OfferLabel(text, key) });
        return button;
    }

    /// <summary>A boost's countdown in the right column, <paramref name="y"/> reference pixels from the top.</summary>
    static (SceneObject, TextWidget) Countdown(SceneObject canvas, string name, string picture, float y)
    {
        var o = AddWidget(canvas, name, new Panel
        {
            Size = CountdownSize, Anchor = new Vector2(1, 0), Pivot = new Vector2(1, 0), Color = Wood, BorderColor = Gold, BorderWidth = 2,
        }, new Vector2(-Margin, y)).Object;
        AddWidget(o, name + "Icon", new ImageWidget { Picture = picture, Size = new Vector2(IconSize, IconSize), Anchor = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f) },
                  new Vector2(10, 0));
        var text = Text(o, name + "Text", "0", CounterFont, Cream, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(70, 34));
        text.Align = TextAlign.Right;
        text.Pivot = new Vector2(1, 0.5f);
        return (o.Hidden(), text);
    }

    static TextWidget IconRow(SceneObject board, int row, string picture, string textName)
    {
        float y = 6 + RowHeight * row + RowHeight / 2;
        AddWidget(board, textName + "Icon", new ImageWidget
        {
            Picture = picture, Size = new Vector2(IconSize, IconSize), Anchor = Vector2.Zero, Pivot = new Vector2(0, 0.5f),
        }, new Vector2(12, y));
        return Number(board, textName, y);
    }

    static TextWidget LabelRow(SceneObject board, int row, string label, string textName)
    {
        float y = 6 + RowHeight * row + RowHeight / 2;
        var l = Text(board, textName + "Label", label, LabelFont, Parchment, Vector2.Zero, new Vector2(12, y), new Vector2(70, 30));
        l.Align = TextAlign.Left;
        l.Pivot = new Vector2(0, 0.5f);
        return Number(board, textName, y);
    }

    static TextWidget Number(SceneObject board, string name, float y)
    {
        var t = Text(board, name, "0", CounterFont, Cream, new Vector2(1, 0), new Vector2(-12, y), new Vector2(110, RowHeight));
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
