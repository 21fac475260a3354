/*
 * Drives the settings screen as a player would, by clicks, key taps and pad buttons in a
 * HeadlessHost, and compares the widgets with the stored settings, key bindings, profile keys and
 * audio volumes. Most tests start from Open, which loads the main menu and clicks through to the
 * screen; one reaches it from a paused run instead. Input and changes made elsewhere show after a
 * frame or two, so frames are run between an action and its check. The two theories at the end
 * work through the controls of each tab by keyboard, pad and mouse, finding them through
 * ControlsOf and noticing changes through Held.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The settings screen in the main menu, headless: the sound switches agree both ways, rebinding by key.</summary>
public class SettingsScreenTests
{
    /// <summary>
    /// Opens the screen through the menu's own button, so the button and the wiring behind it are
    /// exercised as well. The optional action runs before the scene loads, which is the moment to
    /// prepare a world whose settings come from a folder.
    /// </summary>
    static (HeadlessHost host, SettingsScreen screen) Open(Action<World>? before = null)
    {
        var host = new HeadlessHost(3, GameSetup.Scenes());
        before?.Invoke(host.World);
        host.Load(MainMenuScene.Name);
        host.RunFrames(2);
        host.Find("SettingsButton").Require<Button>().Click();
        host.RunFrames(2);
        var screen = host.Find(SettingsPanel.ScreenObjectName).Require<SettingsScreen>();
        return (host, screen);
    }

    /// <summary>
    /// Each pair gives a key and the tab that must then have the focus. Five presses of Right go
    /// round the five tabs back to 0, and Left from there wraps to 4. Comparing all settings before
    /// and after shows that the arrows, which also work sliders, changed none of them.
    /// </summary>
    [Fact]
    public void LeftAndRightWalkTheTabStripRoundAndNeverChangeASetting()
    {
        var (host, screen) = Open();
        var settings = GameSettings.Of(host.World);
        var before = Enumerable.Range(0, (int)Setting.Count).Select(i => settings[(Setting)i]).ToArray();
        host.World.Ui.Focus(screen.TabButtons[0]);
        foreach (var (key, tab) in new[] { (Key.Right, 1), (Key.Right, 2), (Key.Right, 3), (Key.Right, 4), (Key.Right, 0), (Key.Left, 4) })
        {
            host.Tap(key);
            host.RunFrames(2);
            Assert.Same(screen.TabButtons[tab], host.World.Ui.Focused);
        }
        Assert.Equal(before, Enumerable.Range(0, (int)Setting.Count).Select(i => settings[(Setting)i]));
        // Down still leaves the strip for the page's first row.
        host.World.Ui.Focus(screen.TabButtons[0]);
        // Starts again from the first tab, because the first row below the strip belongs to the
        // page being shown; here that is the window mode slider.
        host.Tap(Key.Down);
        host.RunFrames(2);
        Assert.Same(screen.Sliders[(int)Setting.WindowMode], host.World.Ui.Focused);
    }

    /// <summary>
    /// Goes round the loop in both directions: menu to screen, screen to profile keys, then volumes
    /// on top of the switches. Each part starts from the state the one before it left, so their
    /// order matters.
    /// </summary>
    [Fact]
    public void TheMenuSoundSwitchesAndThisScreenAgreeBothWays()
    {
        var (host, screen) = Open();
        var w = host.World;
        screen.SoundTab();
        host.RunFrames(1);
        Assert.True(screen.MusicSwitch!.IsOn);
        Assert.True(screen.EffectsSwitch!.IsOn);

        // The menus' switches (the profile keys) turn both off: the screen shows it on its next frame.
        SoundSettings.SetMusic(w, false);
        SoundSettings.SetEffects(w, false);
        host.RunFrames(1);
        Assert.False(screen.MusicSwitch.IsOn);
        Assert.False(screen.EffectsSwitch.IsOn);
        Assert.Equal(0f, w.Audio.GroupVolume(SoundGroup.Music));

        // The screen turns them on again: the keys say so, as the menus read them.
        screen.MusicSwitch.IsOn = true;
        screen.EffectsSwitch.IsOn = true;
        Assert.Equal("true", w.Prefs.GetString(ProfileKeys.SoundKey));
        Assert.Equal(1, w.Prefs.GetInt(ProfileKeys.SoundFlag));

        // The volumes scale what the switches let through, at once.
        screen.Sliders[(int)Setting.MusicVolume]!.Value = 40;
        // 73 is not on a step of 5 and goes to the nearest one, 75. The audio group then reads
        // 0.75 and the label "75 %", so the slider, the sound and the text all have to use the
        // rounded value.
        screen.Sliders[(int)Setting.EffectsVolume]!.Value = 73; // kept to its 5 % steps
        Assert.Equal(0.4f, w.Audio.GroupVolume(SoundGroup.Music), 3);
        Assert.Equal(0.75f, w.Audio.GroupVolume(SoundGroup.Effects), 3);
        Assert.Equal("75 %", screen.Values[(int)Setting.EffectsVolume]!.Text);
        // Switching music off silences the group but leaves the stored volume at 40, so that
        // switching it on again can bring back the player's own level.
        SoundSettings.SetMusic(w, false);
        Assert.Equal(0f, w.Audio.GroupVolume(SoundGroup.Music));
        Assert.Equal(40, GameSettings.Of(w)[Setting.MusicVolume]);
    }

    /// <summary>
    /// A slot's object name carries its action and its index, so Key_Jump_0 is the first slot of
    /// Jump and matches keys.Get(RunAction.Jump, 0). The steps share one set of bindings: K stays
    /// bound to Jump until ResetTab at the end.
    /// </summary>
    [Fact]
    public void ASlotTakesTheNextKey_AConflictIsRefusedWithAMessage_EscapeOnlyCancels()
    {
        var (host, screen) = Open();
        var keys = GameSettings.Of(host.World).Bindings;
        screen.KeysTabClick();
        host.RunFrames(1);

        host.Find("Key_Jump_0").Require<Button>().Click();
        Assert.True(screen.Capturing);
        // F already belongs to Fire, in its second slot. The refusal ends the wait, names the
        // action that holds the key and leaves W in place, so the slot has to be clicked again
        // before another key can be tried.
        host.Tap(Key.F);
        host.RunFrames(2);
        Assert.False(screen.Capturing);
        Assert.Equal("F is already bound to Fire.", screen.Message!.Text);
        Assert.Equal(Key.W, keys.Get(RunAction.Jump, 0));

        host.Find("Key_Jump_0").Require<Button>().Click();
        host.Tap(Key.K);
        host.RunFrames(2);
        Assert.Equal(Key.K, keys.Get(RunAction.Jump, 0));
        Assert.Equal("K", host.Find("Key_Jump_0").Require<Button>().Label);

        // Escape while waiting gives up the wait and nothing else: the screen stays open.
        host.Find("Key_Fire_1").Require<Button>().Click();
        host.Tap(Key.Escape);
        host.RunFrames(2);
        Assert.False(screen.Capturing);
        Assert.True(screen.Object.ActiveInHierarchy);
        Assert.Equal(Key.F, keys.Get(RunAction.Fire, 1));

        // Backspace clears; a pad slot ignores keys and takes a pad button.
        host.Find("Key_Fire_1").Require<Button>().Click();
        host.Tap(Key.Backspace);
        host.RunFrames(2);
        Assert.Equal(Key.None, keys.Get(RunAction.Fire, 1));
        host.Find("Key_Slide_3").Require<Button>().Click();
        // J has no effect on this pad slot: the screen is still capturing afterwards. The bumper
        // does count as an answer, and is refused because another action holds it.
        host.Tap(Key.J);
        host.RunFrames(2);
        Assert.True(screen.Capturing);
        host.Tap(Key.PadRightBumper);
        host.RunFrames(2);
        Assert.Equal("RB is already bound to Turn right.", screen.Message!.Text);

        screen.ResetTab();
        // Jump held K until the reset, so this shows that the reset really undid a change.
        // KeysPaused must be false by now, since a wait that left it set would keep the interface
        // deaf to keys.
        Assert.True(keys.IsDefault(RunAction.Jump));
        Assert.False(host.World.Ui.KeysPaused);
    }

    /// <summary>
    /// Two hosts stand for two launches: the first writes the file and the second, with a world of
    /// its own, can know the values only by reading them from the shared folder.
    /// </summary>
    [Fact]
    public void ChangesAreWrittenSoonAfterAndReadBackAtTheNextLaunch()
    {
        // A new Guid gives each run its own folder, so files left by an earlier run or written by
        // a parallel one cannot be read by mistake.
        string folder = Path.Combine(Path.GetTempPath(), "tarnwick-tests", "screen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (host, screen) = Open(w => GameSetup.Prepare(w, new GameOptions { SettingsFolder = folder }));
            screen.AccessibilityTab();
            host.RunFrames(1);
            screen.Toggles[(int)Setting.ColourSafeHazards]!.IsOn = true;
            screen.Sliders[(int)Setting.GameSpeed]!.Value = 80;
            Assert.Equal("80 %", screen.Values[(int)Setting.GameSpeed]!.Text);
            // The write is delayed after a change, so time must pass beyond SaveAfterSeconds
            // before IsSaved can be true. The extra tenth of a second keeps the check off the
            // exact boundary.
            host.RunSeconds(SettingsScreen.SaveAfterSeconds + 0.1f);
            Assert.True(GameSettings.Of(host.World).IsSaved);

            var next = new HeadlessHost(4, GameSetup.Scenes());
            GameSetup.Prepare(next.World, new GameOptions { SettingsFolder = folder });
            var read = GameSettings.Of(next.World);
            Assert.True(read.On(Setting.ColourSafeHazards));
            // The slider holds a percentage and the game a factor, so 80 is read back as 0.8, and
            // any speed below full also makes SlowerGame true here. No warnings means that the
            // file was read without complaint.
            Assert.Equal(0.8f, read.GameSpeed, 3);
            Assert.True(read.SlowerGame);
            Assert.Equal(0, next.Log.WarningCount);
        }
        finally
        {
            // Clearing up is best effort: a folder that is locked or protected must not fail the
            // test or hide the real failure that led here.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Follows one path through three layers: the run, its pause panel and the settings screen over
    /// it. Escape must close one layer at a time, and the clock must stay stopped until Resume is
    /// called.
    /// </summary>
    [Fact]
    public void FromThePausePanelTheScreenOpensOverThePausedRunAndEscapeGoesBackNotOn()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, 9999));
        run.Seconds(1);
        var pause = run.Host.Find("RunPause").Require<RunPause>();
        pause.Pause();
        run.Frames(1);
        run.Host.Find("PauseSettingsButton").Require<Button>().Click();
        run.Frames(2);
        var screen = run.Host.Find(SettingsPanel.ScreenObjectName).Require<SettingsScreen>();
        // The panel gives way while the settings screen is open and has to be active again once
        // Escape has closed that screen.
        Assert.False(pause.PausePanel!.ActiveSelf);

        // A rebinding made here holds in the run at once.
        screen.KeysTabClick();
        run.Host.Find("Key_Jump_0").Require<Button>().Click();
        // The first Escape comes during a wait for a key and ends just that wait. The same key
        // closes the screen further down, when no wait is pending.
        run.Host.Tap(Key.Escape); // gives up the wait only
        run.Frames(2);
        Assert.True(screen.Object.ActiveInHierarchy);
        run.Host.Find("Key_Jump_0").Require<Button>().Click();
        run.Host.Tap(Key.K);
        run.Frames(2);

        // The hint bar names the new key at once (a newcomer's first runs show it).
        Assert.Contains("K jump", TutorialHints.Text(TutorialActions.None));

        run.Host.Tap(Key.Escape); // back to the pause panel, still paused
        run.Frames(2);
        Assert.False(screen.Object.ActiveInHierarchy);
        Assert.True(pause.PausePanel.ActiveSelf);
        Assert.Equal(RunPause.Phase.Paused, pause.State);
        Assert.Equal(0f, run.World.Time.TimeScale);

        pause.Resume();
        // Time is given to the resumed run before the key is pressed. The count of one then shows
        // that the new key works in the run, and that the earlier tap of K, which bound it, did
        // not make the cowboy jump.
        run.Seconds(3.2f);
        run.Host.Tap(Key.K);
        run.Frames(3);
        Assert.Equal(1, run.Count("Jump"));
    }

    /// <summary>
    /// The broken text is written before the host is prepared, as that is when the settings are
    /// read. After OK, the same world loads the menu again, and the notice must not come back.
    /// </summary>
    [Fact]
    public void ADamagedSettingsFileIsToldOnceInTheMainMenu()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tarnwick-tests", "notice-" + Guid.NewGuid().ToString("N"));
        // Needed because writing a file does not create the folder it goes into.
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, SettingsFile.FileName), "{ broken");
            var host = new HeadlessHost(3, GameSetup.Scenes());
            GameSetup.Prepare(host.World, new GameOptions { SettingsFolder = folder });
            host.Load(MainMenuScene.Name);
            host.RunFrames(2);
            var message = host.Find("ProfileNoticeMessage").Require<TextWidget>();
            Assert.Contains("settings file was damaged", message.Text);
            host.Find("ProfileNoticeOkButton").Require<Button>().Click();
            host.World.LoadScene(MainMenuScene.Name);
            host.RunFrames(2);
            Assert.Null(host.World.Find("ProfileNoticeMessage"));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
    /// <summary>The widgets of the shown tab a player can work: its page's controls (the keys list's bar included).</summary>
    static List<Selectable> ControlsOf(SettingsScreen screen)
    {
        // The list is filled by the call and covers the shown tab's page, so the tab buttons are
        // not in it. A new control on a page is picked up by both theories without a change here.
        var controls = new List<Selectable>();
        screen.Tabs[screen.Tab].GetComponentsInChildren(controls);
        return controls;
    }

    /// <summary>What the settings hold and the menus' two sound switches: any change of a control shows in it.</summary>
    static (int, bool, bool) Held(World w) =>
        (GameSettings.Of(w).Version, SoundSettings.MusicOn(w.Prefs), SoundSettings.EffectsOn(w.Prefs));

    /// <summary>
    /// Ten cases: five tabs, each by keyboard and by pad. The walk moves the focus onwards, works a
    /// control the first time the focus lands on it, and ends when all have been reached or the
    /// limit on steps runs out.
    /// </summary>
    [Theory]
    [InlineData(0, false)] [InlineData(1, false)] [InlineData(2, false)] [InlineData(3, false)] [InlineData(4, false)]
    [InlineData(0, true)] [InlineData(1, true)] [InlineData(2, true)] [InlineData(3, true)] [InlineData(4, true)]
    public void EveryControlOfEveryTabIsReachedAndWorkedByKeyboardAloneAndByPadAlone(int tab, bool pad)
    {
        var (host, screen) = Open();
        var w = host.World;
        Key next = pad ? Key.PadDown : Key.Tab, more = pad ? Key.PadRight : Key.Right, press = pad ? Key.PadA : Key.Enter;
        void Tap(Key k) { host.Tap(k); host.RunFrames(2); }

        // The limit of 80 steps keeps a focus that never arrives from hanging the test; the check
        // on screen.Tab then fails instead.
        for (int i = 0; i < 80 && w.Ui.Focused != screen.TabButtons[tab]; i++) Tap(next);
        Tap(press);
        Assert.Equal(tab, screen.Tab);
        var controls = ControlsOf(screen);
        var reached = new HashSet<Selectable>();
        // Allows about three rounds of the page and some steps through the strip: with 10
        // controls, at most 42 steps.
        for (int i = 0; i < 3 * controls.Count + 12 && reached.Count < controls.Count; i++)
        {
            Tap(next);
            // Skips a focus outside the page, such as a tab button, and a control already worked.
            // The membership test comes before Add, so nothing foreign enters the reached set and
            // upsets its count.
            if (w.Ui.Focused is not { } f || !controls.Contains(f) || !reached.Add(f)) continue;
            // The focus brings what it lands on into view (the keys list scrolls).
            Assert.True(UiSystem.VisibleRect(f).H >= f.Rect.H - 0.5f, $"{f.Object.Name} is scrolled out of view");
            // Taken just before the control is worked, so a difference afterwards is due to that
            // control. Held also includes the two sound switches, which live in the profile keys.
            var before = Held(w);
            switch (f)
            {
                case Slider slider:
                    float v = slider.Value;
                    Tap(more);
                    // A slider already at its top does not move on the first press, so it is
                    // stepped the other way; either way its value has to have changed.
                    if (slider.Value == v) Tap(pad ? Key.PadLeft : Key.Left); // at the top of its range
                    Assert.NotEqual(v, slider.Value);
                    Assert.True(before != Held(w), f.Object.Name + " changed nothing");
                    break;
                case Toggle toggle:
                    bool on = toggle.IsOn;
                    Tap(press);
                    Assert.NotEqual(on, toggle.IsOn);
                    Assert.True(before != Held(w), f.Object.Name + " changed nothing");
                    break;
                case Scrollbar bar:
                    float at = bar.Value;
                    // Moves away from the nearer end, so a bar at 0 goes forward and one at 1 goes
                    // back, and neither is pushed against its stop.
                    Tap(bar.Value < 0.5f ? more : pad ? Key.PadLeft : Key.Left);
                    Assert.NotEqual(at, bar.Value);
                    break;
                case Button slot:
                    // A key slot: pressed, it waits for a key; a pad player gives up with a pad button, in a pad
                    // slot with Back (which the keyboard's Escape does everywhere).
                    Tap(press);
                    Assert.True(screen.Capturing, f.Object.Name);
                    // The slots ending in _2 and _3 are those that take pad buttons; the first two
                    // take keys.
                    bool padSlot = f.Object.Name.EndsWith("_2") || f.Object.Name.EndsWith("_3");
                    Tap(pad ? (padSlot ? Key.PadBack : Key.PadB) : Key.Escape);
                    Assert.False(screen.Capturing, f.Object.Name);
                    // Giving up must leave the settings version as it was and the focus on the
                    // same slot, so that a player without a mouse can carry on from there.
                    Assert.Equal(before.Item1, Held(w).Item1);
                    Assert.Same(f, w.Ui.Focused);
                    break;
            }
        }
        // Lists the controls never reached by name, so a failure says which ones the keyboard or
        // pad cannot get to.
        Assert.Empty(controls.Where(c => !reached.Contains(c)).Select(c => c.Object.Name));
    }

    /// <summary>
    /// The mouse counterpart of the theory above: a control is found by its place on the screen,
    /// not by the focus, so it must be in view before it can be clicked.
    /// </summary>
    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    public void EveryControlOfEveryTabWorksByMouse(int tab)
    {
        var (host, screen) = Open();
        var w = host.World;
        void Click(Widget widget) { host.ClickAt(UiSystem.VisibleRect(widget).Center); host.RunFrames(2); }
        Click(screen.TabButtons[tab]);
        Assert.Equal(tab, screen.Tab);
        var lists = new List<ScrollView>();
        screen.Tabs[tab].GetComponentsInChildren(lists);
        // Null on a tab without a scrolling list. The wheel loop is then skipped, and the controls
        // there have to be in full view from the start.
        var list = lists.FirstOrDefault();
        foreach (var f in ControlsOf(screen))
        {
            // Out of sight in the keys list: the wheel brings it into view.
            for (int i = 0; i < 20 && list != null && UiSystem.VisibleRect(f).H < f.Rect.H - 0.5f; i++)
            {
                var size = w.Input.ScreenSize;
                var (scale, offset) = w.Ui.Fit(size);
                var over = list!.Rect.Center * scale + offset;
                // The list's centre is turned from interface units into screen pixels, and y is
                // flipped because the pointer counts from the bottom. With a scale of 2, no offset
                // and a screen 720 high, a centre at (100, 50) becomes (200, 100) and then (200,
                // 620).
                w.Input.PointerPosition = new System.Numerics.Vector2(over.X, size.Y - over.Y);
                // A control below the top of the list needs the list to move down, which is -1;
                // one above it needs 1. The wheel is set back to 0 after the frame, so it does not
                // go on scrolling during the clicks.
                w.Input.Scroll = f.Rect.Y > list.Rect.Y ? -1 : 1;
                host.RunFrames(1);
                w.Input.Scroll = 0;
            }
            Assert.True(UiSystem.VisibleRect(f).H >= f.Rect.H - 0.5f, $"{f.Object.Name} cannot be scrolled into view");
            var before = Held(w);
            switch (f)
            {
                case Slider slider:
                    float v = slider.Value;
                    // A click at the left end of the track sets its lowest value; at the right end its highest.
                    var r = UiSystem.VisibleRect(slider);
                    // Clicks the end where the slider is not, so its value has to change: one
                    // above its minimum goes to the left end, one at its minimum to the right. The
                    // point lies one unit inside the edge, to land on the slider itself.
                    host.ClickAt(new System.Numerics.Vector2(v > slider.Min ? r.X + 1 : r.X + r.W - 1, r.Center.Y));
                    host.RunFrames(2);
                    Assert.NotEqual(v, slider.Value);
                    Assert.True(before != Held(w), f.Object.Name + " changed nothing");
                    break;
                case Toggle toggle:
                    bool on = toggle.IsOn;
                    Click(toggle);
                    Assert.NotEqual(on, toggle.IsOn);
                    Assert.True(before != Held(w), f.Object.Name + " changed nothing");
                    break;
                case Button slot:
                    Click(slot);
                    Assert.True(screen.Capturing, f.Object.Name);
                    // With the mouse the wait is given up through the button shown for it, and the
                    // screen must then have stopped capturing before the next slot is tried.
                    Click(host.Find("SettingsCaptureCancel").Require<Button>());
                    Assert.False(screen.Capturing, f.Object.Name);
                    break;
            }
        }
    }
}
