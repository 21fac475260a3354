/*
 * Builds both screens' widget trees in code and hands the live parts to the behaviours that update
 * them. MissionsEntry and AchievementsEntry hold delegates that call the builders with a panel's
 * body as parent. A builder adds its board through Add, attaches the behaviour to that board,
 * creates the rows beneath it, then stores the widgets and objects in the behaviour's fields. Text
 * and layout come from MissionTable and AchievementTable, so row order here has to follow those
 * tables. Ticks and claim buttons start inactive and are left for the behaviours to show.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The missions and achievements screens as widget trees: parchment rows on the menus' wooden boards. Each builder
/// fills a content area (a main-menu panel's body, 1040×480) and wires its behaviour's fields; the behaviour sits on
/// the screen's root, so it runs while the menu shows that panel.
/// </summary>
public static class ProgressScreens
{
    static readonly Rgba Wood = Rgba.Hex(0x5A3A1E, 0.95f), WoodEdge = Rgba.Hex(0x2E1C0C);
    static readonly Rgba Parchment = Rgba.Hex(0xF1E0B8), Ink = Rgba.Hex(0x3B2412), Gold = Rgba.Hex(0xFFD23F);
    static readonly Rgba TickGreen = Rgba.Hex(0x2E8B3A), PearlWhite = Rgba.Hex(0xF4EDE4), Claim = Rgba.Hex(0x2E6B3A);

    public const string MissionsRoot = "MissionsMenu", AchievementsRoot = "AchievementsMenu";
    /// <summary>The content area both screens fill, and the rows of each, reference pixels.</summary>
    public static readonly Vector2 Area = new(1040, 480);
    /// <summary>
    /// These are distances from one row's top to the next, gap included: a task panel is 100 - 16 =
    /// 84 high and an achievement panel 60 - 6 = 54. Eight achievement lines take 8 × 60 = 480, the
    /// whole height of Area, so a ninth would fall outside it unless this shrinks.
    /// </summary>
    public const float TaskRowHeight = 100f, LineHeight = 60f;

    /// <summary>The main menu's buttons and boards for the two screens.</summary>
    public static readonly MenuEntry MissionsEntry = new("MissionsButton", "Missions", "Canvas_Missions", "MISSIONS",
        p => BuildMissions(p.Body.Object), "tick");
    public static readonly MenuEntry AchievementsEntry = new("AchievementsButton", "Achievements", "Canvas_Achievements", "ACHIEVEMENTS",
        p => BuildAchievements(p.Body.Object), "star");

    /// <summary>The missions screen under <paramref name="parent"/>.</summary>
    public static MissionsMenuControllerScript BuildMissions(SceneObject parent, Vector2 at = default)
    {
        var board = Add(parent, MissionsRoot, new Panel { Size = Area, Color = Rgba.Clear, CornerRadius = 0 }, at).Object;
        // The behaviour is attached before its widgets exist; its fields are filled as the tree
        // grows, and the ticks and task texts only at the end.
        var screen = board.AddComponent<MissionsMenuControllerScript>();
        screen.MissionNumberText = Add(board, "MissionNumberText", new TextWidget
        {
            Text = MissionTable.Titles[0], FontSize = 56, Color = Gold, Size = new(760, 70), Anchor = new(0.5f, 0), Pivot = new(0.5f, 0),
        }, new Vector2(0, 40));

        var fields = new TextWidget[3];
        var ticks = new SceneObject[3];
        for (int m = 0; m < 3; m++)
        {
            // Rows start at 140, below the title, which spans 40 to 110. The tops are 140, 240 and
            // 340, and the last row ends at 424, inside the 480 of the board.
            var row = Add(board, $"Task{m + 1}", new Panel
            {
                Size = new(820, TaskRowHeight - 16), Color = Parchment, BorderColor = WoodEdge, BorderWidth = 2, CornerRadius = 8,
                Anchor = new(0.5f, 0), Pivot = new(0.5f, 0),
            }, new Vector2(0, 140 + m * TaskRowHeight)).Object;
            fields[m] = Add(row, $"TaskField{m + 1}", new TextWidget
            {
                Text = MissionTable.Rows[0][m].Text, FontSize = 30, Color = Ink, ShadowColor = Rgba.Clear, Align = TextAlign.Left,
                Size = new(700, 50), Anchor = new(0, 0.5f), Pivot = new(0, 0.5f),
            }, new Vector2(28, 0));
            // The box the tick lands in, always shown; the tick itself only once the task is done.
            var box = Add(row, $"TaskBox{m + 1}", new Panel
            {
                Size = new(50, 50), Color = Rgba.Hex(0xFFFFFF, 0.5f), BorderColor = WoodEdge, BorderWidth = 2, CornerRadius = 6,
                Anchor = new(1, 0.5f), Pivot = new(1, 0.5f),
            }, new Vector2(-20, 0)).Object;
            ticks[m] = Add(box, $"TaskTick{m + 1}", new ImageWidget { Picture = "tick", Size = new(46, 46), Tint = TickGreen }, Vector2.Zero).Object;
            // The missions behaviour switches a tick on when its task is done and off only when
            // the mission advances, so a tick left active here would show on an unfinished task.
            ticks[m].SetActive(false);
        }
        (screen.TaskField1, screen.TaskField2, screen.TaskField3) = (fields[0], fields[1], fields[2]);
        (screen.TaskTick1, screen.TaskTick2, screen.TaskTick3) = (ticks[0], ticks[1], ticks[2]);
        return screen;
    }

    /// <summary>The achievements screen under <paramref name="parent"/>.</summary>
    public static AchievementsMenuController BuildAchievements(SceneObject parent, Vector2 at = default)
    {
        var board = Add(parent, AchievementsRoot, new Panel { Size = Area, Color = Rgba.Clear, CornerRadius = 0 }, at).Object;
        var screen = board.AddComponent<AchievementsMenuController>();

        // Indexed as [line][tier]: the outer order must match AchievementTable.Lines and the inner
        // one tiers 1 to 3. Nothing checks this, so a swapped row would make one line's button
        // call another line's handler.
        var handlers = new Action[][]
        {
            [screen.PearlCollector1OnClick, screen.PearlCollector2OnClick, screen.PearlCollector5OnClick],
            [screen.ScoreBoosterPearlCollector1OnClick, screen.ScoreBoosterPearlCollector2OnClick, screen.ScoreBoosterPearlCollector5OnClick],
            [screen.MegaHeadStartPearlCollector1OnClick, screen.MegaHeadStartPearlCollector2OnClick, screen.MegaHeadStartPearlCollector5OnClick],
            [screen.MagnetPearlCollector1OnClick, screen.MagnetPearlCollector2OnClick, screen.MagnetPearlCollector5OnClick],
            [screen.ScoreMultiplierPearlCollector1OnClick, screen.ScoreMultiplierPearlCollector2OnClick, screen.ScoreMultiplierPearlCollector5OnClick],
            [screen.GiftBoxPearlCollector1OnClick, screen.GiftBoxPearlCollector2OnClick, screen.GiftBoxPearlCollector5OnClick],
            [screen.CompletedMissionsPearlCollector1OnClick, screen.CompletedMissionsPearlCollector2OnClick, screen.CompletedMissionsPearlCollector5OnClick],
            [screen.ScoringInOneRunPearlCollector1OnClick, screen.ScoringInOneRunPearlCollector2OnClick, screen.ScoringInOneRunPearlCollector5OnClick],
        };
        var lines = AchievementTable.Lines;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // Parts is asked for the same index as the line, which ties these widgets to that
            // line. The assignments to ui below must reach the screen's own object, so a copy
            // would not do.
            var ui = screen.Parts(i);
            var row = Add(board, line.Prefix + "Line", new Panel
            {
                Size = new(1020, LineHeight - 6), Color = Parchment, BorderColor = WoodEdge, BorderWidth = 2, CornerRadius = 8,
                Anchor = new(0.5f, 0), Pivot = new(0.5f, 0),
            }, new Vector2(0, i * LineHeight)).Object;
            ui.Numbers = Add(row, line.Prefix + "Numbers", new TextWidget
            {
                Text = line.Q1, FontSize = 26, Color = Ink, ShadowColor = Rgba.Clear, Align = TextAlign.Left,
                Size = new(460, 44), Anchor = new(0, 0.5f), Pivot = new(0, 0.5f),
            }, new Vector2(18, 0));

            var cost = Add(row, line.Prefix + "PearlCostObject", new Panel
            {
                Size = new(120, 44), Color = Wood, BorderColor = Gold, BorderWidth = 2, CornerRadius = 8, Anchor = new(0, 0.5f), Pivot = new(0, 0.5f),
            }, new Vector2(490, 0)).Object;
            Pearl(cost, line.Prefix + "PearlIcon", new Vector2(-30, 0));
            // The tier-1 reward is the content's: later ones are written by the screen.
            ui.NumberOfPearls = Add(cost, line.Prefix + "NumberOfPearls", new TextWidget
            {
                Text = line.Reward1.ToString(System.Globalization.CultureInfo.InvariantCulture), FontSize = 28, Color = Gold,
                Size = new(60, 40), Anchor = new(0.5f, 0.5f),
            }, new Vector2(22, 0));
            ui.PearlCostObject = cost;

            var claims = new SceneObject[3];
            for (int k = 0; k < 3; k++)
            {
                int reward = line.Reward(k + 1);
                // The third button is named 5 whatever it pays, matching the reward flag's suffix:
                // the completed missions line has "Collector5" labelled "Claim 15". Offsets from
                // the right edge are -272, -144 and -16, which leaves 8 between buttons 120 wide.
                // The first begins at 628 in the 1020 row, clear of the cost box that ends at 610.
                claims[k] = Add(row, line.Prefix + "Collector" + (k == 2 ? 5 : k + 1), new Button
                {
                    Label = "Claim " + reward.ToString(System.Globalization.CultureInfo.InvariantCulture), FontSize = 22,
                    Size = new(120, 44), Color = Claim, BorderColor = Gold, Anchor = new(1, 0.5f), Pivot = new(1, 0.5f),
                    OnClick = handlers[i][k],
                }, new Vector2(-16 - (2 - k) * 128, 0)).Object;
                claims[k].SetActive(false);
            }
            (ui.Collector1, ui.Collector2, ui.Collector5) = (claims[0], claims[1], claims[2]);
        }
        return screen;
    }

    /// <summary>A pearl: a small white disc with a highlight (pictures hold no pearl).</summary>
    static void Pearl(SceneObject parent, string name, Vector2 at)
    {
        // A corner radius of half the size turns the square panel into a disc: 14 for 28 here, 4
        // for 8 in the highlight.
        var p = Add(parent, name, new Panel { Size = new(28, 28), Color = PearlWhite, CornerRadius = 14, BorderColor = Rgba.Hex(0xB8AFA3), BorderWidth = 1 }, at).Object;
        Add(p, name + "Shine", new Panel { Size = new(8, 8), Color = Rgba.White, CornerRadius = 4 }, new Vector2(-5, -5));
    }

    /// <summary>
    /// Creates the object from the parent's placement and returns the widget with its own type, so
    /// callers can keep it or go on to its Object as the next parent. The offset is written last,
    /// so one set in the widget's initializer would be lost; pass it as the argument.
    /// </summary>
    static T Add<T>(SceneObject parent, string name, T widget, Vector2 at) where T : Widget
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        o.Add(widget);
        widget.Offset = at;
        return widget;
    }
}
