using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The widgets and last-read values of one achievement line (the screen's fields for that line's prefix).</summary>
public sealed class AchievementLineParts
{
    /// <summary>The counter and the three reward flags as last read.</summary>
    public int UsedCount, PearlCollector1, PearlCollector2, PearlCollector5;
    /// <summary>The requirement text and the reward text.</summary>
    public TextWidget? Numbers, NumberOfPearls;
    /// <summary>The claim buttons of tiers 1 to 3, and the panel that shows the next reward.</summary>
    public SceneObject? Collector1, Collector2, Collector5, PearlCostObject;

    public SceneObject? Collector(int tier) => tier switch { 1 => Collector1, 2 => Collector2, _ => Collector5 };
}

/// <summary>
/// The achievements screen: eight lines, each watching a profile counter through three tiers; a tier reached shows
/// its claim button, and claiming adds its pearls to "TotalPearls". Evaluated before the first frame and every frame.
/// A tier whose band the counter passed before it was claimed stays claimable until claimed.
/// </summary>
public sealed class AchievementsMenuController : Behaviour
{
    public const string CollectorLog = "Collector 1", ResetLog = "R is pressed";

    public AchievementLineParts Shield = new(), ScoreBooster = new(), MegaHeadStart = new(), Magnet = new(),
        ScoreMultiplier = new(), GiftBox = new(), CompletedMissions = new(), ScoringInOneRun = new();

    // ---- the 24 claim handlers, one per line and tier (the shield line's carry no prefix)
    public void PearlCollector1OnClick() => Claim(AchievementTable.Shield, Shield, 1);
    public void PearlCollector2OnClick() => Claim(AchievementTable.Shield, Shield, 2);
    public void PearlCollector5OnClick() => Claim(AchievementTable.Shield, Shield, 3);
    public void ScoreBoosterPearlCollector1OnClick() => Claim(AchievementTable.ScoreBooster, ScoreBooster, 1);
    public void ScoreBoosterPearlCollector2OnClick() => Claim(AchievementTable.ScoreBooster, ScoreBooster, 2);
    public void ScoreBoosterPearlCollector5OnClick() => Claim(AchievementTable.ScoreBooster, ScoreBooster, 3);
    public void MegaHeadStartPearlCollector1OnClick() => Claim(AchievementTable.MegaHeadStart, MegaHeadStart, 1);
    public void MegaHeadStartPearlCollector2OnClick() => Claim(AchievementTable.MegaHeadStart, MegaHeadStart, 2);
    public void MegaHeadStartPearlCollector5OnClick() => Claim(AchievementTable.MegaHeadStart, MegaHeadStart, 3);
    public void MagnetPearlCollector1OnClick() => Claim(AchievementTable.Magnet, Magnet, 1);
    public void MagnetPearlCollector2OnClick() => Claim(AchievementTable.Magnet, Magnet, 2);
    public void MagnetPearlCollector5OnClick() => Claim(AchievementTable.Magnet, Magnet, 3);
    public void ScoreMultiplierPearlCollector1OnClick() => Claim(AchievementTable.ScoreMultiplier, ScoreMultiplier, 1);
    public void ScoreMultiplierPearlCollector2OnClick() => Claim(AchievementTable.ScoreMultiplier, ScoreMultiplier, 2);
    public void ScoreMultiplierPearlCollector5OnClick() => Claim(AchievementTable.ScoreMultiplier, ScoreMultiplier, 3);
    public void GiftBoxPearlCollector1OnClick() => Claim(AchievementTable.GiftBox, GiftBox, 1);
    public void GiftBoxPearlCollector2OnClick() => Claim(AchievementTable.GiftBox, GiftBox, 2);
    public void GiftBoxPearlCollector5OnClick() => Claim(AchievementTable.GiftBox, GiftBox, 3);
    public void CompletedMissionsPearlCollector1OnClick() => Claim(AchievementTable.CompletedMissions, CompletedMissions, 1);
    public void CompletedMissionsPearlCollector2OnClick() => Claim(AchievementTable.CompletedMissions, CompletedMissions, 2);
    public void CompletedMissionsPearlCollector5OnClick() => Claim(AchievementTable.CompletedMissions, CompletedMissions, 3);
    public void ScoringInOneRunPearlCollector1OnClick() => Claim(AchievementTable.ScoringInOneRun, ScoringInOneRun, 1);
    public void ScoringInOneRunPearlCollector2OnClick() => Claim(AchievementTable.ScoringInOneRun, ScoringInOneRun, 2);
    public void ScoringInOneRunPearlCollector5OnClick() => Claim(AchievementTable.ScoringInOneRun, ScoringInOneRun, 3);

    /// <summary>The line's parts, in table order.</summary>
    public AchievementLineParts Parts(int line) => line switch
    {
        0 => Shield, 1 => ScoreBooster, 2 => MegaHeadStart, 3 => Magnet,
        4 => ScoreMultiplier, 5 => GiftBox, 6 => CompletedMissions, _ => ScoringInOneRun,
    };

    protected override void BeforeFirstFrame() => EvaluateAll();

    // Evaluated the moment the screen shows too, so the claims are up when the menu picks the button to focus.
    protected override void OnLiveChanged(bool live)
    {
        if (live) EvaluateAll();
    }

    protected override void EveryFrame()
    {
        if (GameSetup.Options(World).DeveloperKeys) DeveloperKeys();
        EvaluateAll();
    }

    void EvaluateAll()
    {
        var lines = AchievementTable.Lines;
        for (int i = 0; i < lines.Length; i++) Evaluate(lines[i], Parts(i));
    }

    void Evaluate(AchievementLine line, AchievementLineParts ui)
    {
        int c = ui.UsedCount = Prefs.GetInt(line.Counter, line.CounterDefault);
        int f1 = ui.PearlCollector1 = Prefs.GetInt(line.FlagKeys[0]);
        int f2 = ui.PearlCollector2 = Prefs.GetInt(line.FlagKeys[1]);
        int f3 = ui.PearlCollector5 = Prefs.GetInt(line.FlagKeys[2]);

        if (c < line.T1)
        {
            SetText(ui.Numbers, line.Q1);
            ui.PearlCostObject?.SetActive(true);
        }
        else if (c < line.T2)
        {
            ui.PearlCostObject?.SetActive(false);
            ui.Collector1?.SetActive(true);
            if (f1 == 1)
            {
                SetText(ui.Numbers, line.Q2);
                SetText(ui.NumberOfPearls, line.R2);
                ui.PearlCostObject?.SetActive(true);
                ui.Collector1?.SetActive(false);
            }
        }
        else if (c < line.T3)
        {
            ui.PearlCostObject?.SetActive(false);
            if (f2 == 0) ui.Collector2?.SetActive(true);
            if (f2 == 1)
            {
                SetText(ui.Numbers, line.Q3);
                SetText(ui.NumberOfPearls, line.R3);
                ui.PearlCostObject?.SetActive(true);
            }
            // A tier passed over before it was claimed stays on offer.
            if (f1 == 0) ui.Collector1?.SetActive(true);
        }
        else
        {
            ui.PearlCostObject?.SetActive(false);
            if (f3 == 0) ui.Collector5?.SetActive(true);
            if (f3 == 1)
            {
                SetText(ui.Numbers, AchievementTable.AllUnlocked);
                SetText(ui.NumberOfPearls, "");
            }
            if (f1 == 0) ui.Collector1?.SetActive(true);
            if (f2 == 0) ui.Collector2?.SetActive(true);
        }
    }

    static void SetText(TextWidget? w, string text)
    {
        if (w != null && !ReferenceEquals(w.Text, text)) w.Text = text;
    }

    /// <summary>
    /// One claim: log (tier 1), mark the tier collected, add its pearls, hide its button and show the cost panel. A
    /// tier already collected pays nothing: two presses landing in one frame must not pay twice.
    /// </summary>
    void Claim(AchievementLine line, AchievementLineParts ui, int tier)
    {
        if (tier == 1) Log.Info(CollectorLog);
        string flag = line.FlagKeys[tier - 1];
        bool paid = Prefs.GetInt(flag) == 1;
        Prefs.SetInt(flag, 1);
        if (!paid) ProgressKeys.Add(Prefs, ProfileKeys.TotalPearls, line.Reward(tier));
        var button = ui.Collector(tier);
        bool focused = button != null && World.Ui.Focused?.Object == button;
        button?.SetActive(false);
        // The keyboard's focus moves on to the next claim (or Back) rather than vanishing with the button.
        if (focused) World.Ui.MoveFocus(1);
        ui.PearlCostObject?.SetActive(true);
    }

    /// <summary>R resets every line (the mission number to 1), Y raises every counter by one: developer setting only.</summary>
    void DeveloperKeys()
    {
        if (Input.KeyDown(Key.R))
        {
            Log.Info(ResetLog);
            foreach (var line in AchievementTable.Lines)
            {
                Prefs.SetInt(line.Counter, line == AchievementTable.CompletedMissions ? 1 : 0);
                foreach (var f in line.FlagKeys) Prefs.SetInt(f, 0);
            }
        }
        if (Input.KeyDown(Key.Y))
        {
            foreach (var key in AchievementTable.RaisedByDeveloperKey) ProgressKeys.Add(Prefs, key, 1);
            Prefs.SetInt(ProfileKeys.CompletedMissionsUsed,
                Prefs.GetInt(ProfileKeys.MissionNumber, ProfileKeys.MissionNumberDefaultMissions) + 1);
            ProgressKeys.Add(Prefs, ProfileKeys.ScoringInOneRunUsed, 1);
        }
    }
}
