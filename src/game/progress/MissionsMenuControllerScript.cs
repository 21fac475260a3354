using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The missions screen: the current mission's title and three tasks with a tick for each one done. When all three
/// are done the next mission becomes current, at most one a frame; after mission 29 it shows "Missions Completed".
/// Tasks are marked done by play (<see cref="MissionTracker"/>, <see cref="MissionProgress"/>), by the shop's
/// purchase counters as the screen is created, and by developer key chords.
/// </summary>
public sealed class MissionsMenuControllerScript : Behaviour
{
    /// <summary>"MissionNumber" as read at the start of the current step.</summary>
    public int MissionNumber;
    public TextWidget? MissionNumberText, TaskField1, TaskField2, TaskField3;
    public SceneObject? TaskTick1, TaskTick2, TaskTick3;

    /// <summary>Flags the screen sets when it is created, from a purchase counter's exact value, in this order.</summary>
    public static readonly (string Counter, int Value, int Mission, int Task)[] PurchaseRows =
    [
        (ProfileKeys.TotalPurchasedGiftBoxes, 1, 4, 3),
        (ProfileKeys.TotalPurchasedGiftBoxes, 2, 6, 3),
        (ProfileKeys.TotalPurchasedGiftBoxes, 3, 10, 2),
        (ProfileKeys.TotalPurchasedGiftBoxes, 4, 15, 3),
        (ProfileKeys.TotalPurchasedGiftBoxes, 5, 19, 1),
        (ProfileKeys.TotalPurchasedShields, 1, 10, 1),
        (ProfileKeys.TotalPurchasedMegaHeadStarts, 1, 9, 3),
        (ProfileKeys.TotalPurchasedMegaHeadStarts, 2, 12, 2),
    ];

    /// <summary>Developer chords: both keys held mark that task done (developer setting only).</summary>
    public static readonly (Key First, Key Second, int Mission, int Task)[] KeyChords =
    [
        (Key.A, Key.Q, 1, 1), (Key.A, Key.W, 1, 2), (Key.A, Key.E, 1, 3),
        (Key.S, Key.Z, 2, 1), (Key.S, Key.X, 2, 2), (Key.S, Key.C, 2, 3),
    ];

    protected override void BeforeFirstFrame()
    {
        MissionProgress.SyncPurchases(Prefs);
        foreach (var (counter, equals, n, m) in PurchaseRows)
            if (Prefs.GetInt(counter) == equals) Prefs.SetInt(ProgressKeys.Flag(n, m), 1);
        MissionNumber = Prefs.GetInt(ProfileKeys.MissionNumber, ProfileKeys.MissionNumberDefaultMissions);
        if (MissionNumber == 0) Prefs.SetInt(ProfileKeys.MissionNumber, 1);
    }

    protected override void EveryFrame()
    {
        if (GameSetup.Options(World).DeveloperKeys)
            foreach (var (a, b, n, m) in KeyChords)
                if (Input.KeyHeld(a) && Input.KeyHeld(b)) Prefs.SetInt(ProgressKeys.Flag(n, m), 1);
        // Purchases made on another screen of the menu while this one stands count at once.
        MissionProgress.SyncPurchases(Prefs);

        int n0 = MissionNumber = Prefs.GetInt(ProfileKeys.MissionNumber, ProfileKeys.MissionNumberDefaultMissions);
        if (n0 < 1 || n0 > MissionTable.Count) return;

        SetText(MissionNumberText, MissionTable.Titles[n0 - 1]);
        var row = MissionTable.Rows[n0 - 1];
        SetText(TaskField1, row[0].Text);
        SetText(TaskField2, row[1].Text);
        SetText(TaskField3, row[2].Text);

        bool d1 = MissionProgress.Done(Prefs, n0, 1), d2 = MissionProgress.Done(Prefs, n0, 2), d3 = MissionProgress.Done(Prefs, n0, 3);
        if (d1) TaskTick1?.SetActive(true);
        if (d2) TaskTick2?.SetActive(true);
        if (d3) TaskTick3?.SetActive(true);
        if (!(d1 && d2 && d3)) return;

        Prefs.SetInt(ProfileKeys.MissionNumber, n0 + 1);
        TaskTick1?.SetActive(false);
        TaskTick2?.SetActive(false);
        TaskTick3?.SetActive(false);
        if (n0 == MissionTable.Count)
        {
            SetText(TaskField1, MissionTable.CompletedTask);
            SetText(TaskField2, MissionTable.CompletedTask);
            SetText(TaskField3, MissionTable.CompletedTask);
            SetText(MissionNumberText, MissionTable.CompletedTitle);
        }
    }

    static void SetText(TextWidget? w, string text)
    {
        if (w != null && !ReferenceEquals(w.Text, text)) w.Text = text;
    }
}
