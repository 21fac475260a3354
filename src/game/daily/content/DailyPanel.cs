/*
 * Lays out the daily menu panel and keeps its texts current. Build makes the text widgets empty
 * and hands them to a DailyDisplay on the panel's object, whose EveryFrame fills them from
 * DailyRun's date and the stored history. Date and Best must be set before its first frame, as
 * Build does.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The daily run's panel of the main menu: today's road to ride, the day's board, and the days played.</summary>
public static class DailyPanel
{
    public static readonly MenuEntry Entry = new("DailyButton", "Daily run", "Canvas_Daily", "DAILY RUN", Build);

    /// <summary>Past days the panel lists.</summary>
    public const int HistoryShown = 7;

    public static void Build(MenuPanel panel)
    {
        var w = panel.World;
        // Clears the active date, so a run started elsewhere in the menu is not reseeded; the
        // start button sets it again.
        DailyRun.Leave(w);
        var body = panel.Body.Object;
        var today = MenuKit.Sheet(body, "DailyToday", new Vector2(440, 420), new Vector2(20, 20), Vector2.Zero).Object;
        var date = MenuKit.Text(today, "DailyDate", "", 30, new(400, 44), new Vector2(20, 16), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        var best = MenuKit.Text(today, "DailyBest", "", 26, new(400, 36), new Vector2(20, 64), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        MenuKit.Button(today, "DailyStartButton", "Ride today's road", () => DailyRun.Start(w), new Vector2(360, 64), new Vector2(0, 112),
                       anchor: new(0.5f, 0), color: MenuKit.Sage);
        MenuKit.Text(today, "DailyHistoryTitle", "Days you rode", 26, new(400, 36), new Vector2(20, 196), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        var history = new TextWidget[HistoryShown];
        // Rows step by 26: the seventh starts at 234 + 26 * 6 = 390 and, 30 high, ends at 420, the
        // sheet's height. A larger HistoryShown needs a taller sheet.
        for (int i = 0; i < history.Length; i++)
            history[i] = MenuKit.Text(today, $"DailyHistory{i}", "", 24, new(400, 30), new Vector2(20, 234 + 26 * i), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        panel.Object.Add(new DailyDisplay { Date = date, Best = best, History = history });

        var board = MenuKit.Sheet(body, "DailyBoard", new Vector2(540, 420), new Vector2(-20, 20), new Vector2(1, 0)).Object;
        MenuKit.Text(board, "DailyBoardTitle", "Today's board", 32, new(500, 44), new Vector2(20, 16), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        // The statistic is a callback, so each call names the board of the UTC day at that moment.
        BoardView.Build(panel.Object, board, "DailyBoardView", () => DailyRun.Statistic(DailyRun.Of(w).Today), new Vector2(20, 80), 500);
    }
}

/// <summary>Keeps the daily panel's date, the day's best and the history to the clock and the profile.</summary>
public sealed class DailyDisplay : Behaviour
{
    public TextWidget? Date, Best;
    public TextWidget[] History = [];
    /// <summary>
    /// Differs from any text SetBest writes and from an empty history, so the first frame fills the
    /// widgets.
    /// </summary>
    string shownHistory = "\0";
    DateOnly shownDay;

    protected override void EveryFrame()
    {
        var daily = DailyRun.Of(World);
        var today = daily.Today;
        string raw = Prefs.GetString(ProfileKeys.DailyHistory);
        // Comparing the raw text avoids parsing the history each frame; a new UTC day or a changed
        // history gets past this.
        if (today == shownDay && raw == shownHistory) return;
        shownDay = today;
        shownHistory = raw;
        Date!.Text = "Today, " + DailyRun.Text(today) + " (UTC)";
        // Zero stands for no entry, as AtDeathMenu stores only scores above 0.
        int best = DailyRun.BestOf(World, today);
        Best!.Text = best > 0 ? "Your best today: " + best.ToString(System.Globalization.CultureInfo.InvariantCulture) : "Not ridden yet today.";
        var days = DailyRun.History(World);
        // Today has its own line above, so it must not use up a history row.
        days.RemoveAll(d => d.Day == today);
        // With two other days, rows 0 and 1 are filled and the rest are blanked, clearing older
        // text.
        for (int i = 0; i < History.Length; i++)
            History[i].Text = i < days.Count ? $"{DailyRun.Text(days[i].Day)}   {days[i].Score.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
                            : i == 0 ? "No other days yet." : "";
    }
}
