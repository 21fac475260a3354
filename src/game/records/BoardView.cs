using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A board of one statistic on a panel: its top rows from the backend, asked when the panel opens and every few
/// seconds while it shows, or a line saying why there are none (not logged in, no scores yet).
/// </summary>
public sealed class BoardView : Behaviour
{
    /// <summary>Real seconds between two askings while the panel shows.</summary>
    public const float RefreshSeconds = 5f;
    public const string LoginFirst = "Log in from the main menu to see the board.", Asking = "Asking the board…", Empty = "No scores on this board yet.";

    /// <summary>The statistic the board shows (it may change: the daily board's is the day's).</summary>
    public Func<string> Statistic = () => "";
    public TextWidget[] Rows = [];
    public TextWidget? Status;
    float askedAt = float.NegativeInfinity;
    int generation;

    protected override void EveryFrame()
    {
        if (Time.RealTime - askedAt < RefreshSeconds) return;
        askedAt = Time.RealTime;
        int asked = ++generation;
        if (!RunBoards.Top(World, Statistic(), r => { if (asked == generation && !Object.IsRemoved) Fill(r); }))
        {
            Clear();
            if (Status != null) Status.Text = LoginFirst;
        }
        else if (Status != null && Status.Text == LoginFirst) Status.Text = Asking;
    }

    void Clear() { foreach (var r in Rows) r.Text = ""; }

    void Fill(LeaderboardResult result)
    {
        Clear();
        var social = OneInstance.Get<FacebookAndPlayFabManager>(World);
        int filled = generation;
        for (int i = 0; i < Rows.Length && i < result.Rows.Count; i++)
        {
            var row = result.Rows[i];
            var text = Rows[i];
            // The board names players by their social id; the name comes from the social network, as on the main board.
            if (social != null && row.DisplayName.Length > 0 && row.DisplayName == social.FacebookUserId) Show(text, row, social.FacebookUserName);
            else
            {
                Show(text, row, "…");
                social?.GetFacebookUserName(row.DisplayName, r =>
                {
                    if (filled == generation && !Object.IsRemoved) Show(text, row, r.Data.GetValueOrDefault("name", "?"));
                }, null);
            }
        }
        if (Status != null) Status.Text = result.Rows.Count == 0 ? Empty : "";
    }

    static void Show(TextWidget text, LeaderboardRow row, string name)
    {
        if (name.Length > 18) name = name[..18];
        text.Text = string.Create(CultureInfo.InvariantCulture, $"{row.Position + 1}. {name}  {row.Value}");
    }

    /// <summary>Builds the rows and the status line on a sheet, from the offset down.</summary>
    public static BoardView Build(SceneObject owner, SceneObject sheet, string name, Func<string> statistic, System.Numerics.Vector2 offset, float width = 440)
    {
        var rows = new TextWidget[RunBoards.RowsShown];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = MenuKit.Text(sheet, $"{name}Row{i}", "", 26, new(width, 34), offset + new System.Numerics.Vector2(0, 36 * i),
                                   anchor: System.Numerics.Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        var status = MenuKit.Text(sheet, name + "Status", Asking, 24, new(width, 34), offset, anchor: System.Numerics.Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        return owner.Add(new BoardView { Statistic = statistic, Rows = rows, Status = status });
    }
}
