/*
 * Builds the main menu's panel for exporting the profile to a file and importing one back, and
 * runs both actions. Build creates the widgets once and hands them to a ProfileFileScreen, which
 * fills them in whenever it becomes live. The list and the chosen index are the screen's only
 * state; Reload sets both, Select moves the index and Show redraws from them. An import goes from
 * AskImport through the confirmation to ImportChosen, which leaves its message in the world's
 * statics and reloads the menu scene, where a newly built screen picks it up.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The profile file panel of the main menu: export the profile, settings and replays to one file in the data
/// folder's exports/, or import one of the files there (after a confirmation that names the copy kept of what it
/// replaces). The folder is shown so a player can carry the file to another machine and drop it in the same place.
/// </summary>
public static class ProfilePanel
{
    public static readonly MenuEntry Entry = new("ProfileFileButton", "Profile file", "Canvas_ProfileFile", "PROFILE FILE", Build);

    /// <summary>Files the import list shows, newest first.</summary>
    public const int FilesShown = 5;

    public static void Build(MenuPanel panel)
    {
        var w = panel.World;
        var screen = new ProfileFileScreen();
        var body = panel.Body.Object;

        var export = MenuKit.Sheet(body, "ProfileExport", new Vector2(420, 470), new Vector2(10, 6), Vector2.Zero).Object;
        MenuKit.Text(export, "ProfileExportTitle", "Export", 30, new(380, 40), new Vector2(20, 14), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        var where = MenuKit.Text(export, "ProfileExportWhere", "", 21, new(380, 150), new Vector2(20, 60), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        where.Wrap = true;
        screen.Where = where;
        MenuKit.Button(export, "ProfileExportButton", "Export now", screen.ExportNow, new(300, 58), new Vector2(0, 226), anchor: new(0.5f, 0), color: MenuKit.Sage);
        screen.ExportMessage = MenuKit.Text(export, "ProfileExportMessage", "", 20, new(380, 150), new Vector2(20, 300), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        screen.ExportMessage.Wrap = true;

        var import = MenuKit.Sheet(body, "ProfileImport", new Vector2(590, 470), new Vector2(-10, 6), new Vector2(1, 0)).Object;
        MenuKit.Text(import, "ProfileImportTitle", "Import", 30, new(540, 40), new Vector2(20, 14), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        screen.Empty = MenuKit.Text(import, "ProfileImportEmpty", "", 21, new(540, 90), new Vector2(20, 62), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        screen.Empty.Wrap = true;
        screen.Rows = new Button[FilesShown];
        for (int i = 0; i < FilesShown; i++)
        {
            // Each handler needs its own copy: a lambda capturing i itself would see its final
            // value, 5, whichever row was pressed.
            int row = i;
            // Rows are 46 high and 52 apart, so the fifth starts at 62 + 208 = 270 and ends at
            // 316, just before the import button at 332. A sixth would end at 368 and overlap it,
            // so raising FilesShown means moving what lies below.
            screen.Rows[i] = MenuKit.Button(import, "ProfileFile" + i, "", () => screen.Select(row), new(550, 46), new Vector2(0, 62 + 52 * i),
                                            anchor: new(0.5f, 0), color: MenuKit.Plank, fontSize: 20);
        }
        screen.ImportButton = MenuKit.Button(import, "ProfileImportButton", "Import the chosen file", screen.AskImport, new(360, 54), new Vector2(0, 332),
                                             anchor: new(0.5f, 0), color: MenuKit.Sky, fontSize: 26);
        screen.ImportMessage = MenuKit.Text(import, "ProfileImportMessage", "", 19, new(550, 70), new Vector2(20, 394), anchor: Vector2.Zero, color: MenuKit.Ink, align: TextAlign.Left);
        screen.ImportMessage.Wrap = true;

        var confirm = w.CreateObject("ProfileImportConfirm", panel.Object.Placement);
        confirm.Add(new Panel { Size = new(700, 260), Color = MenuKit.Parchment, BorderColor = MenuKit.Plank, BorderWidth = 4, CornerRadius = 10, Modal = true, BlocksPointer = true });
        screen.ConfirmText = MenuKit.Text(confirm, "ProfileImportConfirmText", "", 24, new(660, 150), new Vector2(0, -44), color: MenuKit.Ink);
        screen.ConfirmText.Wrap = true;
        MenuKit.Button(confirm, "ProfileImportYes", "Import it", screen.ImportChosen, new(220, 54), new Vector2(-130, 80), color: MenuKit.Sky, fontSize: 26);
        screen.ConfirmNo = MenuKit.Button(confirm, "ProfileImportNo", "Cancel", screen.CancelImport, new(220, 54), new Vector2(130, 80), color: MenuKit.Rust, fontSize: 26);
        screen.Confirm = confirm;
        confirm.SetActive(false);

        // Added last because OnLiveChanged and Reload use the widget fields without null checks,
        // so all of them must be set before the screen can go live.
        panel.Object.Add(screen);
    }
}

/// <summary>The profile file panel's list of exports, the file chosen, and the export and import themselves.</summary>
public sealed class ProfileFileScreen : Behaviour
{
    public Button[] Rows = [];
    public Button? ImportButton, ConfirmNo;
    public TextWidget? Where, Empty, ExportMessage, ImportMessage, ConfirmText;
    public SceneObject? Confirm;

    /// <summary>
    /// Never longer than Rows after Reload, so an index here is also the row's index.
    /// </summary>
    List<FileInfo> files = new();
    /// <summary>
    /// Index into files, or -1 when there is nothing to choose.
    /// </summary>
    int chosen = -1;

    /// <summary>A message for the panel when the menu is next built (an import reloads the menu).</summary>
    sealed class Told { public string? Message; }

    public FileInfo? Chosen => chosen >= 0 && chosen < files.Count ? files[chosen] : null;

    protected override void OnLiveChanged(bool live)
    {
        if (!live) return;
        var told = World.Statics<Told>();
        Reload();
        // Cleared once shown, so the result of one import does not appear again the next time the
        // panel opens.
        if (told.Message != null) { ImportMessage!.Text = told.Message; told.Message = null; }
    }

    public void Reload()
    {
        string? folder = ProfileTransfer.ExportsFolder(World);
        Where!.Text = folder == null ? "This profile is not kept in a file, so it cannot be exported."
            : $"Your profile, settings and replays, in one file in\n{folder}";
        files = ProfileTransfer.Exports(World);
        // Keeps the front of the list: with 8 files and 5 rows, the 3 from index 5 on are dropped.
        if (files.Count > Rows.Length) files.RemoveRange(Rows.Length, files.Count - Rows.Length);
        // Each reload discards the player's earlier choice and goes back to the first file.
        chosen = files.Count > 0 ? 0 : -1;
        Show();
    }

    protected override void EveryFrame()
    {
        if (Confirm is { ActiveSelf: true } && (Input.KeyDown(Key.Escape) || Input.KeyDown(Key.PadB)))
        {
            // Both keys are consumed whichever was pressed, so the press that closes the
            // confirmation is not left for another reader to act on.
            Input.Consume(Key.Escape);
            Input.Consume(Key.PadB);
            CancelImport();
        }
    }

    public void ExportNow()
    {
        try
        {
            string path = ProfileTransfer.Export(World);
            ExportMessage!.Text = "Exported as " + Path.GetFileName(path) + ".";
        }
        catch (ProfileTransferException e) { ExportMessage!.Text = e.Message; Log.Warning("Export: " + e.Message); }
        // Runs after a failed export too; after a successful one it brings the new file into the
        // list.
        Reload();
    }

    public void Select(int row)
    {
        if (row >= files.Count) return;
        chosen = row;
        Show();
    }

    public void AskImport()
    {
        if (Chosen is not { } f) return;
        ConfirmText!.Text = $"Import \"{f.Name}\"? Your profile, settings and replays are replaced by the ones in it; what you have now is kept first as a file of its own in the same folder.";
        Confirm!.SetActive(true);
        // Focus starts on Cancel, so pressing confirm again by reflex does not replace the
        // profile.
        World.Ui.Focus(ConfirmNo);
    }

    public void CancelImport()
    {
        Confirm!.SetActive(false);
        World.Ui.Focus(ImportButton);
    }

    public void ImportChosen()
    {
        Confirm!.SetActive(false);
        if (Chosen is not { } f) return;
        try
        {
            // An import can succeed and still report a problem, which is then appended to the
            // success message as a "But" sentence.
            var done = ProfileTransfer.Import(World, f.FullName);
            // Every screen shows the imported profile from here: the menu is built anew, back on this panel.
            World.Statics<Told>().Message = $"Imported \"{f.Name}\". What it replaced is kept as {Path.GetFileName(done.KeptAs)}."
                + (done.Problem != null ? " But " + done.Problem + "." : "");
            // The panel to return to, like the message above, is stored before the scene load that
            // will need it.
            MenuReturn.To(World, ProfilePanel.Entry.PanelName);
            World.LoadScene(MainMenuScene.Name);
        }
        catch (ProfileTransferException e)
        {
            // On failure the scene is not reloaded, so the message goes straight to this screen's
            // widget instead of through Told.
            ImportMessage!.Text = e.Message;
            Log.Warning("Import: " + e.Message);
            World.Ui.Focus(ImportButton);
        }
    }

    void Show()
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            row.Object.SetActive(i < files.Count);
            // Hidden rows have no file behind them, and reading files[i] would throw.
            if (i >= files.Count) continue;
            // The time shown is UTC, not the player's local time, and the invariant culture keeps
            // its format the same under every system language.
            row.Label = files[i].Name + "  ·  " + files[i].LastWriteTimeUtc.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            row.Color = i == chosen ? MenuKit.Sage : MenuKit.Plank;
        }
        Empty!.Text = files.Count == 0 ? "No exports in that folder yet. Export one, or put an export from another machine there." : "";
        // With an empty list the button is disabled; AskImport checks Chosen again for itself.
        ImportButton!.Interactable = Chosen != null;
    }
}
