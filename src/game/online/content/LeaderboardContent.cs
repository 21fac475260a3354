using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The leaderboard board's content inside the main menu: the friends / everyone switch, the column heads, the
/// scrolling list with its bar, and the row template; the <see cref="LeaderboardMenu"/> goes on the
/// "LeaderboardSceneObject" the menu shows with the board.
/// </summary>
public static class LeaderboardContent
{
    /// <summary>Rows a page asks for: a little more than the list shows, so the end of page one is a scroll away.</summary>
    public const int PageRows = 10;
    /// <summary>Reference pixels from one row's top to the next, and a row's own height.</summary>
    public const float RowStep = 62, RowHeight = 56;
    static readonly Vector2 ListSize = new(1000, 370);
    const float ListTop = 100, RowWidth = 960;
    static readonly Rgba RowColor = MenuKit.Parchment, BoxColor = Rgba.Hex(0x7A5230, 0.85f);

    public const string ListName = "LeaderboardList", ContentName = "LeaderboardContent", ScrollbarName = "LeaderboardScrollbar";
    public const string FilterName = "LeaderboardFilter", RowTemplateName = "LeaderboardEntry", StatusName = "LeaderboardStatus";

    /// <param name="body">The board's content area (1040×480).</param>
    /// <param name="sceneObject">"LeaderboardSceneObject", where the screen's behaviour lives.</param>
    public static LeaderboardMenu Build(Panel body, SceneObject sceneObject)
    {
        var b = body.Object;
        MenuKit.Text(b, "LeaderboardFriendsLabel", "Friends", 28, new(160, 40), new Vector2(-190, 6), anchor: new(0.5f, 0));
        var filter = MenuKit.Add(b, FilterName, new Slider
        {
            Min = 0, Max = 1, WholeNumbers = true, Size = new(160, 36), Anchor = new(0.5f, 0), Pivot = new(0.5f, 0),
        }, new Vector2(0, 8));
        filter.Value = 1; // everyone, before the menu listens
        MenuKit.Text(b, "LeaderboardEveryoneLabel", "Everyone", 28, new(160, 40), new Vector2(190, 6), anchor: new(0.5f, 0));

        MenuKit.Text(b, "LeaderboardHeadPlace", "#", 24, new(70, 34), new Vector2(40, 60), anchor: Vector2.Zero, color: MenuKit.Gold);
        MenuKit.Text(b, "LeaderboardHeadRider", "Rider", 24, new(300, 34), new Vector2(180, 60), anchor: Vector2.Zero, color: MenuKit.Gold, align: TextAlign.Left);
        MenuKit.Text(b, "LeaderboardHeadScore", "Best score", 24, new(220, 34), new Vector2(-70, 60), anchor: new(1, 0), color: MenuKit.Gold, align: TextAlign.Right);

        var list = MenuKit.Add(b, ListName, new ScrollView { Size = ListSize, Anchor = new(0.5f, 0), Pivot = new(0.5f, 0) }, new Vector2(0, ListTop));
        var content = MenuKit.Add(list.Object, ContentName, new Panel
        {
            Size = new(RowWidth, 0), Color = Rgba.Clear, CornerRadius = 0, Anchor = new(0, 0), Pivot = new(0, 0),
        }, new Vector2(8, 0));
        var bar = MenuKit.Add(b, ScrollbarName, new Scrollbar
        {
            Size = new(20, ListSize.Y), Anchor = new(0.5f, 0), Pivot = new(0, 0), Target = list, HandleSize = 0.3f,
        }, new Vector2(ListSize.X / 2 + 6, ListTop));
        list.Content = content;
        list.Bar = bar;
        // Over the empty list: why there are no rows (not logged in, still asking, nobody yet).
        var status = MenuKit.Text(b, StatusName, "", 28, new(ListSize.X - 80, 40), new Vector2(0, ListTop + 40), anchor: new(0.5f, 0));

        return sceneObject.Add(new LeaderboardMenu
        {
            _scrollRect = list, _filterSlider = filter, _entryPrefab = RowTemplate, _leaderboardEntryParent = content.Placement,
            _leaderboardScrollbar = bar, _maxResultsCount = PageRows, RowHeight = RowStep, StatusText = status,
        });
    }

    /// <summary>One row: the position in its box, the rider's picture and name, the score.</summary>
    public static readonly Template RowTemplate = new(RowTemplateName, row =>
    {
        row.Add(new Panel { Size = new(RowWidth, RowHeight), Color = RowColor, BorderColor = MenuKit.Plank, BorderWidth = 2, CornerRadius = 6, Anchor = Vector2.Zero, Pivot = Vector2.Zero });
        var box = MenuKit.Add(row, "PositionBox", new Panel
        {
            Size = new(64, 44), Color = BoxColor, CornerRadius = 6, Anchor = new(0, 0.5f), Pivot = new(0, 0.5f),
        }, new Vector2(10, 0));
        var position = MenuKit.Text(box.Object, "PositionText", "", 26, new(64, 44), Vector2.Zero);
        var picture = MenuKit.Picture(row, "Picture", "", new(46, 46), new Vector2(92, 0), anchor: new(0, 0.5f));
        var name = MenuKit.Text(row, "Name", "", 28, new(520, 44), new Vector2(156, 0), anchor: new(0, 0.5f), color: MenuKit.Ink, align: TextAlign.Left);
        var score = MenuKit.Text(row, "Score", "", 30, new(240, 44), new Vector2(-20, 0), anchor: new(1, 0.5f), color: MenuKit.Ink, align: TextAlign.Right);
        row.Add(new LeaderboardEntry
        {
            userPictureImage = picture, userPositionBox = box, userPositionText = position, userNameText = name, userScoreText = score,
        });
    });
}
