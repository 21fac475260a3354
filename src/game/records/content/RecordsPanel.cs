/*
 * Builds the main menu's records panel, with the player's own two figures on the left sheet and
 * the no-revive board on the right. Build creates the two figure texts empty and hands them to a
 * RecordsDisplay on the panel's object. That behaviour compares them with the stored values every
 * frame, so a best that changes later shows without a rebuild.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The records panel of the main menu: the player's best and no-revive best, and the no-revive board.</summary>
public static class RecordsPanel
{
    public static readonly MenuEntry Entry = new("RecordsButton", "Records", "Canvas_Records", "RECORDS", Build, "star");

    public static void Build(MenuPanel panel)
    {
        var body = panel.Body.Object;
        var mine = MenuKit.Sheet(body, "RecordsMine", new Vector2(440, 420), new Vector2(20, 20), Vector2.Zero).Object;
        MenuKit.Text(mine, "RecordsMineTitle", "Your bests", 32, new(400, 44), new Vector2(20, 16), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        var best = MenuKit.Text(mine, "RecordsHighScore", "", 28, new(400, 40), new Vector2(20, 80), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        var noRevive = MenuKit.Text(mine, "RecordsNoRevive", "", 28, new(400, 40), new Vector2(20, 130), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        var note = MenuKit.Text(mine, "RecordsNote", "The no-revive best is a run's score at its first death: what it made with no second chance.",
                                22, new(400, 120), new Vector2(20, 200), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        note.Wrap = true;
        panel.Object.Add(new RecordsDisplay { HighScore = best, NoRevive = noRevive });

        // Placed from the right edge by its anchor and negative x; with the left sheet the row
        // takes 20 + 440 + 540 + 20 = 1020 units, so a narrower body would make them overlap.
        var board = MenuKit.Sheet(body, "RecordsBoard", new Vector2(540, 420), new Vector2(-20, 20), new Vector2(1, 0)).Object;
        MenuKit.Text(board, "RecordsBoardTitle", "No-revive board", 32, new(500, 44), new Vector2(20, 16), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        // The statistic goes in as a function, so its name is read when the board calls it, not
        // here.
        BoardView.Build(panel.Object, board, "NoReviveBoard", () => NoReviveBest.Statistic, new Vector2(20, 80), 500);
    }
}

/// <summary>Keeps the records panel's own figures to the profile.</summary>
public sealed class RecordsDisplay : Behaviour
{
    public TextWidget? HighScore, NoRevive;
    /// <summary>
    /// Starts at a value no ordinary score has, so a best of 0 is still written on the first frame.
    /// </summary>
    int shownBest = int.MinValue, shownNoRevive = int.MinValue;

    protected override void EveryFrame()
    {
        Show(HighScore, PlayerDieMenuScript.HighScorePrefix, Prefs.GetInt(ProfileKeys.HighScore), ref shownBest);
        Show(NoRevive, PlayerDieMenuScript.NoReviveBestPrefix, NoReviveBest.Best(World), ref shownNoRevive);
    }

    static void Show(TextWidget? text, string prefix, int value, ref int shown)
    {
        // A missing text returns before shown is updated, so one assigned later still gets its
        // figure.
        if (text == null || value == shown) return;
        shown = value;
        text.Text = prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
