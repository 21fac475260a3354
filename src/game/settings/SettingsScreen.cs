using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The settings screen, from the main menu or the pause panel: five tabs (display, sound, controls, keys,
/// accessibility) of rows built from <see cref="SettingRows"/>. A change is made in the settings at once (the window
/// and the mixer follow) and written to the file a moment after the last one. Rebinding waits for the next key or
/// pad button with the widgets' keyboard paused: Backspace clears the slot, Escape (in a pad slot the pad's Back too)
/// gives up; a conflict, or a pad button for a key slot, is refused with the message of
/// <see cref="ControlBindings.TryBind"/>. The screen also shows changes made elsewhere (F11, the
/// sound switches of the menus).
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    /// <summary>Real seconds after the last change before the file is written (a dragged slider changes every frame).</summary>
    public const float SaveAfterSeconds = 0.5f;

    public static readonly string[] TabNames = ["Display", "Sound", "Controls", "Keys", "Accessibility"];
    public const int KeysTab = 3;

    // Filled by the builder.
    public SceneObject[] Tabs = new SceneObject[TabNames.Length];
    public Button[] TabButtons = new Button[TabNames.Length];
    public Slider?[] Sliders = new Slider?[(int)Setting.Count];
    public Toggle?[] Toggles = new Toggle?[(int)Setting.Count];
    public TextWidget?[] Values = new TextWidget?[(int)Setting.Count];
    public Button[] KeyButtons = new Button[ControlBindings.Actions * ControlBindings.Slots];
    public Toggle? MusicSwitch, EffectsSwitch;
    public TextWidget? Message;
    /// <summary>Shown while a key is awaited; the main menu treats it as an overlay (Escape does not close the screen).</summary>
    public SceneObject? CaptureOverlay;
    public TextWidget? CaptureText;

    public int Tab { get; private set; }
    public bool Capturing => captureAction >= 0;

    GameSettings settings = null!;
    int shownVersion = -1;
    bool shownMusic, shownEffects;
    float shownMenuScale = float.NaN;
    /// <summary>The UI scale's value text when the menus cannot fit the window at the player's scale.</summary>
    public const float CappedValueFontSize = 18, ValueFontSize = 24;
    float changedAt = float.NegativeInfinity;
    int captureAction = -1, captureSlot, captureFromFrame;

    protected override void Created()
    {
        settings = GameSettings.Of(World);
        ShowTab(0);
    }

    protected override void EveryFrame()
    {
        if (Capturing) Capture();
        var prefs = Prefs;
        bool music = SoundSettings.MusicOn(prefs), effects = SoundSettings.EffectsOn(prefs);
        if (settings.Version != shownVersion || music != shownMusic || effects != shownEffects || World.Ui.MenuScale != shownMenuScale) Refresh();
        if (!settings.IsSaved && settings.File != null && Time.RealTime - changedAt >= SaveAfterSeconds) settings.Save(Log);
    }

    protected override void Removed()
    {
        World.Ui.KeysPaused = false;
        if (!settings.IsSaved) settings.Save(Log);
    }

    // ---- tabs: one handler per tab button

    public void DisplayTab() => ShowTab(0);
    public void SoundTab() => ShowTab(1);
    public void ControlsTab() => ShowTab(2);
    public void KeysTabClick() => ShowTab(KeysTab);
    public void AccessibilityTab() => ShowTab(4);

    public void ShowTab(int tab)
    {
        EndCapture();
        Tab = tab;
        for (int i = 0; i < Tabs.Length; i++)
        {
            Tabs[i]?.SetActive(i == tab);
            if (TabButtons[i] is { } b) b.Color = i == tab ? MenuKit.Sage : MenuKit.Plank;
        }
        Say("");
    }

    /// <summary>Puts the rows of the shown tab back to the defaults.</summary>
    public void ResetTab()
    {
        EndCapture();
        if (Tab == KeysTab) settings.Bindings.ResetAll();
        else if (Tab == 1) { settings.ResetGroup(SettingGroup.Sound); SoundSettings.SetMusic(World, true); SoundSettings.SetEffects(World, true); }
        else settings.ResetGroup(GroupOf(Tab));
        Changed();
        Say(TabNames[Tab] + " settings are back to their defaults.");
    }

    static SettingGroup GroupOf(int tab) => tab switch
    {
        0 => SettingGroup.Display, 1 => SettingGroup.Sound, 2 => SettingGroup.Controls, _ => SettingGroup.Accessibility,
    };

    public static int TabOf(SettingGroup g) => g switch
    {
        SettingGroup.Display => 0, SettingGroup.Sound => 1, SettingGroup.Controls => 2, _ => 4,
    };

    // ---- rows

    /// <summary>A slider or toggle of a row moved.</summary>
    public void Set(Setting s, int value)
    {
        if (!settings.Set(s, value)) return;
        // The widgets take the interface scale at once (the window applies it too).
        if (s == Setting.UiScale) World.Ui.Scale = settings.Fraction(s);
        if (Values[(int)s] is { } text) text.Text = SettingRows.Of(s).Show(settings[s]);
        Changed();
    }

    public void MusicSwitched(bool on) => SoundSettings.SetMusic(World, on);
    public void EffectsSwitched(bool on) => SoundSettings.SetEffects(World, on);

    void Changed()
    {
        changedAt = Time.RealTime;
        // The mixer hears at once, headless too (the window applies the rest).
        SoundSettings.Apply(World);
    }

    void Refresh()
    {
        shownVersion = settings.Version;
        shownMusic = SoundSettings.MusicOn(Prefs);
        shownEffects = SoundSettings.EffectsOn(Prefs);
        foreach (var row in SettingRows.All)
        {
            int v = settings[row.Id];
            if (Sliders[(int)row.Id] is { } slider && (int)MathF.Round(slider.Value) != v) slider.Value = v;
            if (Toggles[(int)row.Id] is { } toggle) { toggle.SetSilently(v != 0); toggle.Label = row.Show(v); }
            if (Values[(int)row.Id] is { } text) text.Text = row.Show(v);
        }
        ShowUiScale();
        MusicSwitch?.SetSilently(shownMusic);
        if (MusicSwitch != null) MusicSwitch.Label = shownMusic ? "Music on" : "Music off";
        EffectsSwitch?.SetSilently(shownEffects);
        if (EffectsSwitch != null) EffectsSwitch.Label = shownEffects ? "Effects on" : "Effects off";
        for (int a = 0; a < ControlBindings.Actions; a++)
            for (int slot = 0; slot < ControlBindings.Slots; slot++)
                if (KeyButtons[a * ControlBindings.Slots + slot] is { } b)
                    b.Label = KeyNames.Name(settings.Bindings.Get((RunAction)a, slot), settings.Layout);
    }

    /// <summary>The UI scale's line says when this window cannot fit the menus at the player's scale, and at what it shows them.</summary>
    void ShowUiScale()
    {
        var ui = World.Ui;
        shownMenuScale = ui.MenuScale;
        if (Values[(int)Setting.UiScale] is not { } text) return;
        bool capped = ui.MenuScaleCapped && MathF.Abs(ui.Scale - settings.Fraction(Setting.UiScale)) < 0.001f;
        text.Wrap = capped;
        text.FontSize = capped ? CappedValueFontSize : ValueFontSize;
        text.Text = capped ? $"{MathF.Round(ui.MenuScale * 100)} % (largest that fits)" : SettingRows.Of(Setting.UiScale).Show(settings[Setting.UiScale]);
    }

    // ---- rebinding

    /// <summary>A key slot was clicked: the next key (or pad button, for a pad slot) goes there.</summary>
    public void BeginCapture(RunAction action, int slot)
    {
        captureAction = (int)action;
        captureSlot = slot;
        // The press that clicked the slot (Enter, pad A) belongs to this frame; listen from the next.
        captureFromFrame = Time.FrameCount + 1;
        World.Ui.KeysPaused = true;
        CaptureOverlay?.SetActive(true);
        if (CaptureText != null)
            CaptureText.Text = ControlBindings.IsPadSlot(slot)
                ? "Press a pad button for " + ControlBindings.Label(action) + "\nBack or Esc cancels.\nBackspace clears the slot."
                : "Press a key for " + ControlBindings.Label(action) + "\nEsc or a pad button cancels.\nBackspace clears the slot.";
    }

    /// <summary>The overlay's cancel button (for the mouse).</summary>
    public void CancelCapture()
    {
        EndCapture();
        Say("");
    }

    void EndCapture()
    {
        captureAction = -1;
        World.Ui.KeysPaused = false;
        CaptureOverlay?.SetActive(false);
    }

    void Capture()
    {
        if (Time.FrameCount < captureFromFrame) return;
        var input = Input;
        if (!input.AnyKeyDown) return;
        var action = (RunAction)captureAction;
        int slot = captureSlot;
        Span<bool> down = stackalloc bool[(int)Key.Count];
        // Every key of this frame is the screen's: none presses a button, pauses the run or leaves the screen.
        for (var k = Key.A; k < Key.Count; k++) { down[(int)k] = input.KeyDown(k); input.Consume(k); }
        if (down[(int)Key.Escape] || down[(int)Key.PadBack] && ControlBindings.IsPadSlot(slot)) { CancelCapture(); return; }
        if (down[(int)Key.Backspace])
        {
            EndCapture();
            settings.Bindings.TryBind(action, slot, Key.None);
            Changed();
            Say(ControlBindings.Label(action) + ": slot cleared.");
            return;
        }
        bool pad = ControlBindings.IsPadSlot(slot);
        for (var k = Key.A; k < Key.Count; k++)
        {
            // A pad slot waits through keys (Escape gives up); a pad button in a key slot is refused, which ends the
            // wait for a player holding only a pad.
            if (!down[(int)k] || pad && !ControlBindings.IsPad(k)) continue;
            EndCapture();
            if (settings.Bindings.TryBind(action, slot, k, settings.Layout) is { } refused) Say(refused);
            else { Changed(); Say(ControlBindings.Label(action) + ": " + settings.Bindings.Describe(action, settings.Layout)); }
            return;
        }
    }

    void Say(string text)
    {
        if (Message != null) Message.Text = text;
    }
}
