using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// On "LeaderboardSceneObject": the leaderboard screen. Loads the statistic's board a page at a time through the
/// social manager, a row per rider (position, name, picture, score); the slider switches between the global and
/// the friends board, and scrolling to the end of the list loads the next page. Other riders' names and pictures
/// come from the social network; the player's own row uses what the social manager holds.
/// </summary>
public sealed class LeaderboardMenu : Behaviour
{
    public const string ObjectName = "LeaderboardSceneObject";
    public const string Statistic = GameControllerCowBoy.LeaderboardStatistic;
    /// <summary>Pixels asked for a row's picture.</summary>
    public const int RowPictureSize = 100;

    /// <summary>Rows added since the screen was created or last reloaded: the start of the next page.</summary>
    public int _entries;
    /// <summary>False once a page came back shorter than a full page.</summary>
    public bool _canLoadMoreEntries = true;
    public ScrollView? _scrollRect;
    /// <summary>0 means friends only; any other value the global board.</summary>
    public Slider? _filterSlider;
    public Template? _entryPrefab;
    /// <summary>The list's content: rows are laid under it, one <see cref="RowHeight"/> apart, and it grows with them.</summary>
    public Placement? _leaderboardEntryParent;
    /// <summary>The list's bar; here 1 is the end of the list.</summary>
    public Scrollbar? _leaderboardScrollbar;
    public int _maxResultsCount = 10;
    /// <summary>Reference pixels from one row's top to the next.</summary>
    public float RowHeight = 64;

    // Pages asked for before the last clear answer to a list that is gone; their rows are dropped.
    int generation;
    bool answered;

    /// <summary>The line over an empty list: log in first, asking, or no scores yet (the same words as the other boards).</summary>
    public TextWidget? StatusText;

    protected override void EveryFrame()
    {
        if (StatusText == null) return;
        bool online = OneInstance.Get<FacebookAndPlayFabManager>(World)?.IsLoggedOnPlayFab == true;
        StatusText.Text = _entries > 0 ? "" : !online ? BoardView.LoginFirst : answered ? BoardView.Empty : BoardView.Asking;
    }

    protected override void Created()
    {
        if (_leaderboardScrollbar != null) _leaderboardScrollbar.Changed = _ => OnScrollbarValueChanged();
        if (_filterSlider != null) _filterSlider.Changed = _ => OnFilterChanged();
    }

    /// <summary>Clears the list and loads the first page of the global board (the login flow calls it).</summary>
    public void ResetStartFunction()
    {
        ClearLeaderboard();
        _scrollRect = NearestScrollView();
        GetLeaderboard(Statistic, false, 0);
    }

    /// <summary>Asks for one page; scrolling stays off until it arrives (and stays off if the backend is not logged in).</summary>
    public void GetLeaderboard(string name, bool friendsOnly, int start)
    {
        if (_scrollRect != null) _scrollRect.Vertical = false;
        int asked = generation;
        FacebookAndPlayFabManager.Instance.GetLeaderboard(name, friendsOnly, _maxResultsCount, r => { if (asked == generation) GetLeaderboardCallback(r); }, start);
    }

    public void GetLeaderboardCallback(LeaderboardResult result)
    {
        if (_scrollRect != null) _scrollRect.Vertical = true;
        if (_filterSlider != null) _filterSlider.Interactable = true;
        answered = true;
        if (result.Rows.Count < _maxResultsCount) _canLoadMoreEntries = false;
        var social = FacebookAndPlayFabManager.Instance;
        foreach (var row in result.Rows)
        {
            var copy = Create(_entryPrefab!, Vector3.Zero, Quaternion.Identity, _leaderboardEntryParent);
            var entry = copy.Require<LeaderboardEntry>();
            if (copy.GetComponent<Widget>() is { } rowWidget) rowWidget.Offset = new Vector2(0, _entries * RowHeight);
            entry.SetUserPosition(row.Position + 1);
            entry.SetUserScore(row.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (row.DisplayName == social.FacebookUserId && social.FacebookUserId.Length > 0)
            {
                entry.SetUserName(social.FacebookUserName);
                entry.SetUserPictureSprite(social.FacebookUserPictureSprite);
            }
            else
            {
                // Each answer goes to the row it was asked for, if that row is still there.
                social.GetFacebookUserName(row.DisplayName, r => { if (!copy.IsRemoved) entry.SetUserName(r.Data.GetValueOrDefault("name", "")); }, null);
                social.GetFacebookUserPicture(row.DisplayName, RowPictureSize, RowPictureSize, r =>
                {
                    if (!copy.IsRemoved)
                        entry.SetUserPictureSprite(ImageUtils.CreateSprite(r.Picture, new UiRect(0, 0, RowPictureSize, RowPictureSize), Vector2.Zero));
                }, null);
            }
            _entries++;
        }
        Resize();
    }

    /// <summary>Removes every row; pages still on their way are dropped when they arrive.</summary>
    public void ClearLeaderboard()
    {
        generation++;
        answered = false;
        if (_leaderboardEntryParent != null)
            for (int i = _leaderboardEntryParent.Children.Count - 1; i >= 0; i--) Remove(_leaderboardEntryParent.Children[i].Object);
        // A list started again counts from its top: the next page follows the rows shown, not the ones removed.
        _entries = 0;
        _canLoadMoreEntries = true;
        Resize();
        if (_scrollRect != null) _scrollRect.ScrollOffset = 0;
    }

    /// <summary>At the end of the list, the next page (of whichever board the slider shows).</summary>
    public void OnScrollbarValueChanged()
    {
        if (_leaderboardScrollbar!.Value >= 1 && _canLoadMoreEntries && _scrollRect is not { Vertical: false })
            GetLeaderboard(Statistic, FriendsOnly, _entries);
    }

    public void OnFilterChanged()
    {
        if (!FacebookAndPlayFabManager.Instance.IsLoggedOnPlayFab) return;
        ClearLeaderboard();
        _filterSlider!.Interactable = false;
        GetLeaderboard(Statistic, FriendsOnly, 0);
    }

    public void Share() => FacebookAndPlayFabManager.Instance.ShareOnFacebook(null, null);

    public void Back() => World.LoadScene(MainMenuScene.BuildIndex);

    bool FriendsOnly => _filterSlider != null && _filterSlider.Value == 0;

    ScrollView? NearestScrollView()
    {
        for (var p = _leaderboardEntryParent?.Parent; p != null; p = p.Parent)
            if (p.Object.GetComponent<ScrollView>() is { } view) return view;
        return null;
    }

    /// <summary>The content is as tall as its rows; the bar follows the view again (a grown list is no longer at its end).</summary>
    void Resize()
    {
        if (_leaderboardEntryParent?.Object.GetComponent<Widget>() is not { } content) return;
        content.Size = new Vector2(content.Size.X, _entries * RowHeight);
        var view = _scrollRect ?? NearestScrollView();
        if (view != null) view.ScrollOffset = view.ScrollOffset;
    }
}

/// <summary>One row of the leaderboard: position (its box gold, silver or bronze for the first three), picture, name, score.</summary>
public sealed class LeaderboardEntry : Behaviour
{
    public ImageWidget? userPictureImage;
    public Panel? userPositionBox;
    public TextWidget? userPositionText, userNameText, userScoreText;
    public Rgba golden = Rgba.Hex(0xE8B923), silver = Rgba.Hex(0xB8BEC6), bronze = Rgba.Hex(0xB87333);

    public void SetUserPictureSprite(string picture) => userPictureImage!.Picture = picture ?? "";

    public void SetUserPosition(int position)
    {
        userPositionText!.SetNumber(position);
        switch (position)
        {
            case 1: userPositionBox!.Color = golden; break;
            case 2: userPositionBox!.Color = silver; break;
            case 3: userPositionBox!.Color = bronze; break;
        }
    }

    public void SetUserName(string name) => userNameText!.Text = name ?? "";
    public void SetUserScore(string score) => userScoreText!.Text = score ?? "";
}
