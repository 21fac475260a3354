/*
 * Builds the replays panel and runs its list: Build lays out the widgets, hands them to a
 * ReplaysScreen and adds that behaviour to the panel, and the buttons call back into it. When the
 * screen goes live it reads the replay folder into one list, and two indexes into that list, the
 * page's first entry and the chosen entry, decide what is shown. Each method that changes an index
 * or the list ends its change with Show, which redraws rows, buttons and details from them.
 * Watching and racing pass the chosen file on and load another scene; deleting removes it from
 * disk and reads the folder again.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The replays panel of the main menu: the replays kept in the profile folder, newest first (what run, when, its
/// score and length), and for the one chosen: watch it, race it (a run on its road with its ghost beside you), or
/// delete it after a confirmation.
/// </summary>
public static class ReplaysPanel
{
    public static readonly MenuEntry Entry = new("ReplaysButton", "Replays", "Canvas_Replays", "REPLAYS", Build);

    /// <summary>Rows a page of the list shows.</summary>
    public const int RowsShown = 6;
    public const string NoneYet = "No replays yet: every run you finish is kept here, the last and the best.";

    static readonly Vector2 RowSize = new(620, 52);
    /// <summary>
    /// The sixth row starts at 64 + 58 × 5 = 354 and ends at 406, inside the sheet's height of 470.
    /// A larger RowsShown needs a smaller step or a taller sheet.
    /// </summary>
    const float RowStep = 58, FirstRowY = 64;

    /// <summary>
    /// The screen object is made first because the button handlers capture it, and added to the
    /// panel last, so its widget fields are filled before any of its own callbacks can run.
    /// </summary>
    public static void Build(MenuPanel panel)
    {
        var w = panel.World;
        var screen = new ReplaysScreen();
        var body = panel.Body.Object;
        var list = MenuKit.Sheet(body, "ReplaysList", new Vector2(660, 470), new Vector2(10, 6), Vector2.Zero).Object;
        MenuKit.Text(list, "ReplaysListTitle", "Your runs", 28, new(400, 40), new Vector2(20, 14), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        screen.Empty = MenuKit.Text(list, "ReplaysEmpty", "", 24, new(600, 120), new Vector2(20, FirstRowY), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        screen.Empty.Wrap = true;
        screen.Rows = new Button[RowsShown];
        for (int i = 0; i < RowsShown; i++)
        {
            // Each handler needs its own copy: a lambda over i would share the one loop variable,
            // and every row would call Select(6) once the loop had ended.
            int row = i;
            screen.Rows[i] = MenuKit.Button(list, "ReplayRow" + i, "", () => screen.Select(row), RowSize, new Vector2(0, FirstRowY + RowStep * i),
                                            anchor: new(0.5f, 0), color: MenuKit.Plank, fontSize: 21);
        }
        // A higher index is an older replay, so Older pages by +1 and Newer by -1.
        screen.Older = MenuKit.Button(list, "ReplaysOlder", "Older", () => screen.Page(1), new(150, 40), new Vector2(-20, 12), anchor: new(1, 0), color: MenuKit.Plank, fontSize: 22);
        screen.Newer = MenuKit.Button(list, "ReplaysNewer", "Newer", () => screen.Page(-1), new(150, 40), new Vector2(-180, 12), anchor: new(1, 0), color: MenuKit.Plank, fontSize: 22);

        var side = MenuKit.Sheet(body, "ReplaysChosen", new Vector2(350, 470), new Vector2(-10, 6), new Vector2(1, 0)).Object;
        screen.Details = MenuKit.Text(side, "ReplayDetails", "", 22, new(310, 150), new Vector2(20, 14), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        screen.Details.Wrap = true;
        screen.Watch = MenuKit.Button(side, "ReplayWatchButton", "Watch", screen.WatchChosen, new(290, 56), new Vector2(0, 176), anchor: new(0.5f, 0), color: MenuKit.Sage);
        screen.Race = MenuKit.Button(side, "ReplayRaceButton", "Race it", screen.RaceChosen, new(290, 56), new Vector2(0, 242), anchor: new(0.5f, 0), color: MenuKit.Sky);
        screen.Delete = MenuKit.Button(side, "ReplayDeleteButton", "Delete", screen.AskDelete, new(290, 56), new Vector2(0, 308), anchor: new(0.5f, 0), color: MenuKit.Rust);
        screen.Message = MenuKit.Text(side, "ReplaysMessage", "", 20, new(310, 80), new Vector2(20, 374), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        screen.Message.Wrap = true;

        // Deleting asks first: a modal sheet, so neither focus nor the menu's back key moves under it.
        var confirm = w.CreateObject("ReplayDeleteConfirm", panel.Object.Placement);
        confirm.Add(new Panel { Size = new(640, 230), Color = MenuKit.Parchment, BorderColor = MenuKit.Plank, BorderWidth = 4, CornerRadius = 10, Modal = true, BlocksPointer = true });
        screen.ConfirmText = MenuKit.Text(confirm, "ReplayDeleteConfirmText", "", 26, new(600, 120), new Vector2(0, -40), color: MenuKit.Ink);
        screen.ConfirmText.Wrap = true;
        screen.ConfirmYes = MenuKit.Button(confirm, "ReplayDeleteYes", "Delete it", screen.DeleteChosen, new(220, 54), new Vector2(-130, 66), color: MenuKit.Rust, fontSize: 26);
        screen.ConfirmNo = MenuKit.Button(confirm, "ReplayDeleteNo", "Keep it", screen.CancelDelete, new(220, 54), new Vector2(130, 66), color: MenuKit.Sage, fontSize: 26);
        screen.Confirm = confirm;
        confirm.SetActive(false);

        panel.Object.Add(screen);
    }
}

/// <summary>One replay as the lists and the theatre name it.</summary>
public static class ReplayRow
{
    public static string Describe(ReplayFile f) => string.Create(CultureInfo.InvariantCulture,
        $"{f.RecordedUtc:yyyy-MM-dd HH:mm} UTC · score {f.Score} · {ReplayViewer.Clock(f.Ticks)}");

    /// <summary>
    /// A null File marks an entry that could not be read; it still gets a row, with its short
    /// reason in place of date and score.
    /// </summary>
    public static string Label(ReplayEntry e) => e.File is { } f ? $"{e.Title} · {Describe(f)}" : $"{e.Title} · cannot be played: {e.Short}";
}

/// <summary>The replays panel's list, the replay chosen, and what is done with it.</summary>
public sealed class ReplaysScreen : Behaviour
{
    public Button[] Rows = [];
    public Button? Older, Newer, Watch, Race, Delete, ConfirmYes, ConfirmNo;
    public TextWidget? Empty, Details, Message, ConfirmText;
    public SceneObject? Confirm;

    List<ReplayEntry> entries = new();
    /// <summary>
    /// Both index into entries, not into rows. first moves in steps of RowsShown from 0; chosen is
    /// -1 when the list is empty.
    /// </summary>
    int first, chosen = -1;

    public IReadOnlyList<ReplayEntry> Entries => entries;
    public ReplayEntry? Chosen => chosen >= 0 && chosen < entries.Count ? entries[chosen] : null;

    /// <summary>
    /// The folder is read each time the panel comes alive, so page, choice and message start
    /// afresh.
    /// </summary>
    protected override void OnLiveChanged(bool live)
    {
        if (live) Reload();
    }

    /// <summary>Reads the folder again and shows its first page.</summary>
    public void Reload()
    {
        entries = ReplayLibrary.List(ReplayLibrary.FolderOf(World));
        first = 0;
        chosen = entries.Count > 0 ? 0 : -1;
        if (Message != null) Message.Text = "";
        Show();
    }

    protected override void EveryFrame()
    {
        if (Confirm is { ActiveSelf: true } && (Input.KeyDown(Key.Escape) || Input.KeyDown(Key.PadB)))
        {
            // The keys are consumed so that this press, which closes the question, is not also
            // read as a back press for the menu.
            Input.Consume(Key.Escape);
            Input.Consume(Key.PadB);
            CancelDelete();
        }
    }

    public void Select(int row)
    {
        // On a short last page a row may have no entry: with 8 replays and first at 6, row 2 gives
        // 8 and is ignored.
        if (first + row >= entries.Count) return;
        chosen = first + row;
        Show();
    }

    public void Page(int direction)
    {
        // With 14 replays first goes 0, 6, 12; a further step to 18, or one back from 0 to -6,
        // changes nothing.
        int next = first + direction * ReplaysPanel.RowsShown;
        if (next < 0 || next >= entries.Count) return;
        first = next;
        chosen = first;
        Show();
        // Show may just have hidden the paging button that was pressed, while row 0 has an entry
        // on every page reached here.
        World.Ui.Focus(Rows[0]);
    }

    public void WatchChosen()
    {
        if (Playable() is { } f) ReplayTheatre.Watch(World, f, Chosen!.Title);
    }

    /// <summary>A run on the chosen replay's road, with its ghost beside the player (when the ghost is switched on).</summary>
    public void RaceChosen()
    {
        if (Playable() is not { } f) return;
        Ghost.RaceNext(World, f);
        World.LoadScene(PlayerDieMenuScript.RunSceneName);
    }

    public void AskDelete()
    {
        if (Chosen is not { } e) return;
        // Date and score are added when the file could be read; a damaged replay is named by its
        // title alone.
        ConfirmText!.Text = $"Delete \"{e.Title}\"{(e.File is { } f ? string.Create(CultureInfo.InvariantCulture, $" of {f.RecordedUtc:yyyy-MM-dd} (score {f.Score})") : "")}? It cannot be brought back.";
        Confirm!.SetActive(true);
        // Focus starts on the button that keeps the replay, so a hasty confirm deletes nothing.
        World.Ui.Focus(ConfirmNo);
    }

    public void CancelDelete()
    {
        Confirm!.SetActive(false);
        World.Ui.Focus(Delete);
    }

    public void DeleteChosen()
    {
        Confirm!.SetActive(false);
        if (Chosen is not { } e) return;
        string said;
        // File.Delete does not throw when the file is already gone, so that case also reports
        // success. A locked or protected file ends in the catch and stays in the list.
        try { File.Delete(e.Path); said = $"\"{e.Title}\" was deleted."; }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replays: cannot delete '{e.Path}': {x.Message}");
            said = $"\"{e.Title}\" could not be deleted: {x.Message}";
        }
        Reload();
        // Set after Reload, which clears the message.
        Message!.Text = said;
        // With an empty list the rows are hidden and Delete is disabled, so focus goes to another
        // usable button.
        World.Ui.Focus(entries.Count > 0 ? Rows[0] : MenuKit.FirstUsableButton(Object));
    }

    /// <summary>
    /// Gives the chosen replay's file, or null when nothing is chosen or it could not be read; the
    /// second case also shows the reason in the message.
    /// </summary>
    ReplayFile? Playable()
    {
        if (Chosen is not { } e) return null;
        if (e.File == null) Message!.Text = "This replay cannot be played: " + e.Problem;
        return e.File;
    }

    void Show()
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            int at = first + i;
            var row = Rows[i];
            row.Object.SetActive(at < entries.Count);
            if (at >= entries.Count) continue;
            row.Label = ReplayRow.Label(entries[at]);
            row.Color = at == chosen ? MenuKit.Sage : MenuKit.Plank;
        }
        // Older shows when an entry lies past this page: with 12 replays and first at 6, 12 < 12
        // fails and it hides.
        Older!.Object.SetActive(first + ReplaysPanel.RowsShown < entries.Count);
        Newer!.Object.SetActive(first > 0);
        Empty!.Text = entries.Count == 0 ? ReplaysPanel.NoneYet : "";
        var c = Chosen;
        Details!.Text = c == null ? "Choose a run on the left."
                      : c.File is { } f ? $"{c.Title}\n{Describe(f)}"
                      : $"{c.Title}\nIt cannot be played: {c.Problem}";
        bool playable = c?.File != null;
        Watch!.Interactable = Race!.Interactable = playable;
        // A replay that cannot be played can still be deleted.
        Delete!.Interactable = c != null;
    }

    static string Describe(ReplayFile f)
    {
        var parts = new List<string> { string.Create(CultureInfo.InvariantCulture, $"{f.RecordedUtc:yyyy-MM-dd HH:mm} UTC"),
            string.Create(CultureInfo.InvariantCulture, $"Score {f.Score}, {f.Coins} coins"),
            $"Length {ReplayViewer.Clock(f.Ticks)}" + (f.Revived ? $", revived {f.Revivals}×" : ", no revival") };
        if (f.Flags.HasFlag(ReplayFlags.Daily)) parts.Add("Daily run of " + f.DailyDate);
        return string.Join("\n", parts);
    }
}
