using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Builds the settings screen into a 1040×480 body (the main menu's board, or the pause panel's): a row of tabs,
/// then one row per setting of the tab (label on the left; a slider, a toggle or a choice slider with its value on
/// the right), the keys tab's scrolling grid of two key slots and two pad slots per action, a message line and a
/// reset button.
/// Offsets are reference pixels from the body's centre, y down.
/// </summary>
public static class SettingsPanel
{
    public const string ScreenObjectName = "SettingsScreen";

    const float TabY = -212, FirstRowY = -150, RowStep = 54, KeyRowStep = 34, FootY = 214;
    static readonly Vector2 TabSize = new(196, 46), LabelSize = new(440, 44), SliderSize = new(280, 30), ValueSize = new(190, 40);
    const float LabelX = -290, SliderX = 130, ValueX = 390;
    static readonly float[] SlotX = [-150, 20, 190, 360];
    static readonly Vector2 SlotSize = new(160, 32);

    public static readonly MenuEntry Entry = new("SettingsButton", "Settings", "Canvas_Settings", "SETTINGS", Build);

    /// <summary>The main menu's entry: a "Settings" button and its board.</summary>
    public static void Build(MenuPanel panel)
    {
        var screen = BuildInto(panel.Body.Object);
        if (screen.CaptureOverlay != null) panel.Menu.Overlays.Add(screen.CaptureOverlay);
    }

    public static SettingsScreen BuildInto(SceneObject body)
    {
        var w = body.World;
        var root = w.CreateObject(ScreenObjectName, body.Placement);
        root.Add(new Panel { Stretch = true, Color = Rgba.Clear, CornerRadius = 0 });
        var screen = new SettingsScreen();

        Action[] tabHandlers = [screen.DisplayTab, screen.SoundTab, screen.ControlsTab, screen.KeysTabClick, screen.AccessibilityTab];
        for (int i = 0; i < SettingsScreen.TabNames.Length; i++)
        {
            float x = (i - (SettingsScreen.TabNames.Length - 1) / 2f) * (TabSize.X + 8);
            screen.TabButtons[i] = MenuKit.Button(root, "SettingsTab" + SettingsScreen.TabNames[i], SettingsScreen.TabNames[i], tabHandlers[i],
                                                  TabSize, new Vector2(x, TabY), color: MenuKit.Plank, fontSize: 24);
            // Left and Right walk the strip: at its end they must not step into a page's slider and change it.
            screen.TabButtons[i].SidewaysGroup = screen.TabButtons;
            var tab = w.CreateObject("SettingsPage" + SettingsScreen.TabNames[i], root.Placement);
            tab.Add(new Panel { Stretch = true, Color = Rgba.Clear, CornerRadius = 0 });
            screen.Tabs[i] = tab;
        }

        var rowsShown = new int[SettingsScreen.TabNames.Length];
        foreach (var row in SettingRows.All)
        {
            int tab = SettingsScreen.TabOf(row.Group);
            float y = FirstRowY + RowStep * rowsShown[tab]++;
            Row(screen, screen.Tabs[tab], row, y);
            // The two sound switches of the menus sit under the volumes, as on/off rows of their own.
            if (row.Id == Setting.EffectsVolume)
            {
                screen.MusicSwitch = Switch(screen.Tabs[tab], "MusicSwitch", "Music", FirstRowY + RowStep * rowsShown[tab]++, screen.MusicSwitched);
                screen.EffectsSwitch = Switch(screen.Tabs[tab], "EffectsSwitch", "Sound effects", FirstRowY + RowStep * rowsShown[tab]++, screen.EffectsSwitched);
            }
        }
        KeyGrid(screen, screen.Tabs[SettingsScreen.KeysTab]);

        screen.Message = MenuKit.Text(root, "SettingsMessage", "", 22, new(700, 40), new Vector2(-160, FootY), color: MenuKit.Gold, align: TextAlign.Left);
        MenuKit.Button(root, "SettingsResetButton", "Reset tab", screen.ResetTab, new(200, 44), new Vector2(410, FootY), color: MenuKit.Rust, fontSize: 24);

        // Waiting for a key: a modal sheet over the screen, so neither focus nor the menu's back key moves under it.
        var overlay = w.CreateObject("SettingsCapture", root.Placement);
        overlay.Add(new Panel { Size = new(620, 200), Color = MenuKit.Parchment, BorderColor = MenuKit.Plank, BorderWidth = 4, CornerRadius = 10, Modal = true, BlocksPointer = true });
        screen.CaptureText = MenuKit.Text(overlay, "SettingsCaptureText", "", 28, new(580, 110), new Vector2(0, -30), color: MenuKit.Ink);
        MenuKit.Button(overlay, "SettingsCaptureCancel", "Cancel", screen.CancelCapture, new(180, 46), new Vector2(0, 60), color: MenuKit.Rust, fontSize: 24);
        screen.CaptureOverlay = overlay;
        overlay.SetActive(false);

        root.Add(screen);
        return screen;
    }

    static void Row(SettingsScreen screen, SceneObject tab, SettingRow row, float y)
    {
        MenuKit.Text(tab, "Label_" + row.Id, row.Label, 26, LabelSize, new Vector2(LabelX, y), align: TextAlign.Left);
        var id = row.Id;
        if (row.Kind == SettingKind.Toggle)
        {
            screen.Toggles[(int)id] = MenuKit.Add(tab, "Toggle_" + id, new Toggle
            {
                Size = new(280, 44), FontSize = 24, Changed = on => screen.Set(id, on ? 1 : 0),
            }, new Vector2(SliderX, y));
            return;
        }
        bool choice = row.Kind == SettingKind.Choice;
        screen.Sliders[(int)id] = MenuKit.Add(tab, "Slider_" + id, new Slider
        {
            Size = SliderSize, Min = choice ? 0 : row.Min, Max = choice ? row.Choices!.Length - 1 : row.Max, Step = choice ? 1 : row.Step,
            Changed = v => screen.Set(id, (int)MathF.Round(v)),
        }, new Vector2(SliderX, y));
        screen.Values[(int)id] = MenuKit.Text(tab, "Value_" + id, "", 24, ValueSize, new Vector2(ValueX, y), align: TextAlign.Left);
    }

    static Toggle Switch(SceneObject tab, string name, string label, float y, Action<bool> changed)
    {
        MenuKit.Text(tab, "Label_" + name, label, 26, LabelSize, new Vector2(LabelX, y), align: TextAlign.Left);
        return MenuKit.Add(tab, name, new Toggle { Size = new(280, 44), FontSize = 24, Changed = changed }, new Vector2(SliderX, y));
    }

    /// <summary>The keys grid scrolls: its view's top edge and height (ten rows), its centre across, and its bar.</summary>
    const float KeyListTop = -154, KeyListHeight = 10 * KeyRowStep, KeyListX = -30, KeyListWidth = 960, KeyBarX = 472;

    static void KeyGrid(SettingsScreen screen, SceneObject tab)
    {
        string[] heads = ["Key", "Key 2", "Pad", "Pad 2"];
        for (int s = 0; s < heads.Length; s++)
            MenuKit.Text(tab, "KeyHead" + s, heads[s], 20, new(SlotSize.X, 28), new Vector2(SlotX[s], KeyListTop - 16), color: MenuKit.Gold);
        // Every action's row, in a list the wheel, the bar and the moving focus scroll.
        float height = ControlBindings.Actions * KeyRowStep, centreY = KeyListTop + KeyListHeight / 2;
        var list = MenuKit.Add(tab, "KeyList", new ScrollView { Size = new(KeyListWidth, KeyListHeight) }, new Vector2(KeyListX, centreY));
        var rows = MenuKit.Add(list.Object, "KeyListRows", new Panel
        {
            Size = new(KeyListWidth, height), Color = Rgba.Clear, CornerRadius = 0, Anchor = new(0.5f, 0), Pivot = new(0.5f, 0),
        }, Vector2.Zero).Object;
        list.Content = rows.GetComponent<Panel>();
        list.Bar = MenuKit.Add(tab, "KeyListBar", new Scrollbar
        {
            Size = new(20, KeyListHeight), Target = list, HandleSize = KeyListHeight / height,
        }, new Vector2(KeyBarX, centreY));
        foreach (var (action, _, label, _) in ControlBindings.Table)
        {
            float y = ((int)action + 0.5f) * KeyRowStep - height / 2;
            MenuKit.Text(rows, "KeyLabel_" + action, label, 22, new(240, 32), new Vector2(-390 - KeyListX, y), align: TextAlign.Left);
            for (int slot = 0; slot < ControlBindings.Slots; slot++)
            {
                var a = action; int s = slot;
                screen.KeyButtons[(int)action * ControlBindings.Slots + slot] = MenuKit.Button(rows, $"Key_{action}_{slot}", "", () => screen.BeginCapture(a, s),
                    SlotSize, new Vector2(SlotX[slot] - KeyListX, y), color: ControlBindings.IsPadSlot(slot) ? MenuKit.Sky : MenuKit.Leather, fontSize: 20);
            }
        }
    }
}
