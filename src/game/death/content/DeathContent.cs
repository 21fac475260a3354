using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The death menu of scene "m1" (a wooden board with a parchment score panel over the stopped run) and the
/// game-wide service objects the menu calls: "AdManager", "CentralObject" and the social manager. Built after the
/// run's own objects; it fills only what the run left empty.
/// </summary>
public static class DeathContent
{
    // ---- look and layout (reference pixels, 1280×720, y down)
    static readonly Rgba Dim = new(0.05f, 0.03f, 0.02f, 0.6f);
    static readonly Rgba Wood = Rgba.Hex(0x5A3A1E, 0.97f), WoodEdge = Rgba.Hex(0x2E1C0C), Plank = Rgba.Hex(0x7A5230);
    static readonly Rgba Parchment = Rgba.Hex(0xF1E0B8), Ink = Rgba.Hex(0x3B2412), Cream = Rgba.Hex(0xFFF3DC);
    static readonly Rgba Gold = Rgba.Hex(0xFFD23F), CauseRed = Rgba.Hex(0xFFB38A), NoticeRed = Rgba.Hex(0x9E2A1C);
    static readonly Rgba GemGreen = Rgba.Hex(0x2F7D3A), VideoBlue = Rgba.Hex(0x2F5D8A), RateGold = Rgba.Hex(0xB07A1E);
    public static readonly Vector2 BoardSize = new(720, 580);
    const float ReviveRowY = 352, NoticeY = 408, BottomRowY = 478;
    /// <summary>Above the heads-up display and its pause panel, below a full-screen ad.</summary>
    public const int CanvasSortOrder = 50;

    public const string AdManagerName = "AdManager", CentralObjectName = "CentralObject", SocialManagerName = "FacebookAndPlayFabManager";

    /// <summary>Builds the death menu, links it to the run controller, and adds the service objects the scene lacks.</summary>
    public static PlayerDieMenuScript BuildRunScene(World w)
    {
        DeathCause.Clear(w);
        var menu = BuildMenu(w);
        var controller = w.Find("GameController")?.GetComponent<GameControllerCowBoy>();
        if (controller == null) w.Log.Warning("Death content: no \"GameController\" in the scene; nothing will show the death menu.");
        else controller.DeathContainer = menu.PlayerDieContainer;
        BuildServices(w);
        return menu;
    }

    /// <summary>
    /// The objects every scene that reaches the ads, the analytics or the social network holds. The first of each
    /// outlives its scene; a copy made by a later scene removes itself, so each scene simply makes its own.
    /// </summary>
    public static void BuildServices(World w)
    {
        if (!BuiltHere<GoogleMobileAdsDemoScript>(w)) w.CreateObject(AdManagerName).Add(new GoogleMobileAdsDemoScript());
        if (!BuiltHere<CentralFunctions>(w)) w.CreateObject(CentralObjectName).Add(new CentralFunctions());
        if (!BuiltHere<FacebookAndPlayFabManager>(w)) w.CreateObject(SocialManagerName).Add(new FacebookAndPlayFabManager());
        if (!BuiltHere<FirebaseDatabaseScript>(w)) w.CreateObject(FirebaseDatabaseScript.ObjectName).Add(new FirebaseDatabaseScript());

        // The social manager's settings belong on its scene object; fill those the scene left empty.
        var settings = BuildSettings.Of(w);
        foreach (var o in w.Objects)
        {
            if (o.KeptAcrossLoads || o.GetComponent<FacebookAndPlayFabManager>() is not { } social) continue;
            if (social._playFabTitleId.Length == 0) social._playFabTitleId = settings.PlayFabTitleId;
            if (social._contentUrl.Length == 0) social._contentUrl = settings.ShareContentUrl;
            if (social._contentTitle.Length == 0) social._contentTitle = settings.ShareContentTitle;
            if (social._contentDescription.Length == 0) social._contentDescription = settings.ShareContentDescription;
            if (social._pictureUrl.Length == 0) social._pictureUrl = settings.SharePictureUrl;
        }
    }

    /// <summary>Whether the scene being built already made one (a copy kept from an earlier scene does not count).</summary>
    static bool BuiltHere<T>(World w) where T : class
    {
        foreach (var o in w.Objects)
            if (!o.KeptAcrossLoads && !o.IsRemoved && o.GetComponent<T>() != null) return true;
        return false;
    }

    static PlayerDieMenuScript BuildMenu(World w)
    {
        var canvas = w.CreateObject("DeathMenuCanvas");
        canvas.Add(new Canvas { SortOrder = CanvasSortOrder });
        // The click lives beside the panel, not on it: a revival hides the panel at once, which would cut it short.
        var click = w.CreateObject("BriefCaseSound", canvas.Placement).Add(new SoundSource { Sound = "click", Volume = 0.8f });

        var container = w.CreateObject(PlayerDieMenuScript.ObjectName, canvas.Placement);
        container.Add(new Panel { Stretch = true, FullWindow = true, Color = Dim, CornerRadius = 0, BlocksPointer = true, Modal = true });
        var menu = container.Add(new PlayerDieMenuScript { BriefCaseSound = click, PlayerDieContainer = container });

        var board = Widget(container, "DeathBoard", new Panel
        {
            Size = BoardSize, Color = Wood, BorderColor = WoodEdge, BorderWidth = 6, CornerRadius = 14,
        }, Vector2.Zero);
        Widget(board, "DeathTitlePlank", new Panel
        {
            Size = new(460, 64), Color = Plank, BorderColor = WoodEdge, BorderWidth = 3, CornerRadius = 6, Anchor = new(0.5f, 0), Pivot = new(0.5f, 0),
        }, new Vector2(0, 22));
        Widget(board, "DeathTitle", new TextWidget
        {
            Text = "YOU BIT THE DUST", FontSize = 40, Color = Gold, Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Size = new(460, 64),
        }, new Vector2(0, 22));
        menu.DeathCauseText = Widget(board, "DeathCause", new TextWidget
        {
            Text = "", FontSize = 28, Color = CauseRed, Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Size = new(640, 40),
        }, new Vector2(0, 96));

        var scores = Widget(board, "ScoreParchment", new Panel
        {
            Size = new(600, 150), Color = Parchment, BorderColor = Plank, BorderWidth = 3, CornerRadius = 8, Anchor = new(0.5f, 0), Pivot = new(0.5f, 0),
        }, new Vector2(0, 146));
        menu.CurrentScore = Widget(scores, "DeathMenuScore", new TextWidget
        {
            Text = PlayerDieMenuScript.ScorePrefix + "0", FontSize = 44, Color = Ink, ShadowColor = Rgba.Clear,
            Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Size = new(560, 60),
        }, new Vector2(0, 18));
        // The best and, beside it, the no-revive best.
        menu.HighScore = Widget(scores, "DeathMenuHighScore", new TextWidget
        {
            Text = PlayerDieMenuScript.HighScorePrefix + "0", FontSize = 28, Color = Ink, ShadowColor = Rgba.Clear,
            Anchor = new(0.25f, 0), Pivot = new(0.5f, 0), Size = new(290, 44),
        }, new Vector2(0, 88));
        menu.NoReviveBest = Widget(scores, "DeathMenuNoReviveBest", new TextWidget
        {
            Text = PlayerDieMenuScript.NoReviveBestPrefix + "0", FontSize = 28, Color = Ink, ShadowColor = Rgba.Clear,
            Anchor = new(0.75f, 0), Pivot = new(0.5f, 0), Size = new(290, 44),
        }, new Vector2(0, 88));

        // The revive row: gems on the left, the video offer or the rate button (never both) on the right.
        var gemButton = Widget(board, "RequiredGemsButton", new Button
        {
            Label = "", Size = new(300, 80), Color = GemGreen, BorderColor = WoodEdge, Anchor = new(0.5f, 0), OnClick = menu.ClickRespawnByGems,
        }, new Vector2(-165, ReviveRowY));
        Widget(gemButton.Object, "ReviveLabel", new TextWidget
        {
            Text = "Revive for", FontSize = 28, Color = Cream, Align = TextAlign.Left, Anchor = new(0, 0.5f), Pivot = new(0, 0.5f), Size = new(150, 40),
        }, new Vector2(26, 0));
        Widget(gemButton.Object, "GemIcon", new ImageWidget { Picture = "gem", Size = new(40, 40), Anchor = new(0, 0.5f), Pivot = new(0, 0.5f) }, new Vector2(180, 0));
        menu.RequiredGems = Widget(gemButton.Object, "RequiredGems", new TextWidget
        {
            Text = "1", FontSize = 34, Color = Gold, Align = TextAlign.Left, Anchor = new(0, 0.5f), Pivot = new(0, 0.5f), Size = new(60, 44),
        }, new Vector2(226, 0));
        menu.RequiredGemsButton = gemButton.Object;

        menu.RespawnByVideosObject = Widget(board, "RespawnByVideosObject", new Button
        {
            Label = "Revive: watch a video", FontSize = 24, Size = new(300, 80), Color = VideoBlue, BorderColor = WoodEdge,
            Anchor = new(0.5f, 0), OnClick = menu.ClickRespawnByVideos,
        }, new Vector2(165, ReviveRowY)).Object;
        menu.RateUsButton = Widget(board, "RateUsButton", new Button
        {
            Label = "Rate us", Picture = "star", FontSize = 28, Size = new(300, 80), Color = RateGold, BorderColor = WoodEdge,
            Anchor = new(0.5f, 0), OnClick = menu.RateUsButtonClicked,
        }, new Vector2(165, ReviveRowY)).Object;

        var notice = Widget(board, "NotEnoughVideosObject", new Panel
        {
            Size = new(520, 50), Color = Parchment, BorderColor = NoticeRed, BorderWidth = 3, CornerRadius = 6, Anchor = new(0.5f, 0), Pivot = new(0.5f, 0),
        }, new Vector2(0, NoticeY));
        menu.NotEnoughVideosText = Widget(notice.Object, "NotEnoughVideosText", new TextWidget
        {
            Text = PlayerDieMenuScript.NoticeRestingText, FontSize = 28, Color = NoticeRed, ShadowColor = Rgba.Clear, Size = new(500, 44),
        }, Vector2.Zero);
        menu.NotEnoughVideosObject = notice.Object.Hidden();

        menu.RunAgainObject = Widget(board, "DeathRunAgainButton", BottomButton("Run again", menu.RunAgainButton), new Vector2(-225, BottomRowY)).Object;
        Widget(board, "DeathMainMenuButton", BottomButton("Main menu", menu.ClickMainMenuButton), new Vector2(0, BottomRowY));
        Widget(board, "DeathShareButton", BottomButton("Share", menu.FacebookShare), new Vector2(225, BottomRowY));

        container.Hidden();
        return menu;
    }

    static Button BottomButton(string label, Action onClick) => new()
    {
        Label = label, FontSize = 28, Size = new(210, 64), Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), OnClick = onClick,
    };

    static T Widget<T>(SceneObject parent, string name, T widget, Vector2 offset) where T : Widget
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        o.Add(widget);
        widget.Offset = offset;
        return widget;
    }

    static T Widget<T>(Widget parent, string name, T widget, Vector2 offset) where T : Widget => Widget(parent.Object, name, widget, offset);
}
