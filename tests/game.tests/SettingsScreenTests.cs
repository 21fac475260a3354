using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The settings screen in the main menu, headless: the sound switches agree both ways, rebinding by key.</summary>
public class SettingsScreenTests
{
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
        screen.Sliders[(int)Setting.EffectsVolume]!.Value = 73; // kept to its 5 % steps
        Assert.Equal(0.4f, w.Audio.GroupVolume(SoundGroup.Music), 3);
        Assert.Equal(0.75f, w.Audio.GroupVolume(SoundGroup.Effects), 3);
        Assert.Equal("75 %", screen.Values[(int)Setting.EffectsVolume]!.Text);
        SoundSettings.SetMusic(w, false);
        Assert.Equal(0f, w.Audio.GroupVolume(SoundGroup.Music));
        Assert.Equal(40, GameSettings.Of(w)[Setting.MusicVolume]);
    }

    [Fact]
    public void ASlotTakesTheNextKey_AConflictIsRefusedWithAMessage_EscapeOnlyCancels()
    {
        var (host, screen) = Open();
        var keys = GameSettings.Of(host.World).Bindings;
        screen.KeysTabClick();
        host.RunFrames(1);

        host.Find("Key_Jump_0").Require<Button>().Click();
        Assert.True(screen.Capturing);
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
        host.Tap(Key.J);
        host.RunFrames(2);
        Assert.True(screen.Capturing);
        host.Tap(Key.PadRightBumper);
        host.RunFrames(2);
        Assert.Equal("RB is already bound to Turn right.", screen.Message!.Text);

        screen.ResetTab();
        Assert.True(keys.IsDefault(RunAction.Jump));
        Assert.False(host.World.Ui.KeysPaused);
    }

    [Fact]
    public void ChangesAreWrittenSoonAfterAndReadBackAtTheNextLaunch()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tarnwick-tests", "screen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (host, screen) = Open(w => GameSetup.Prepare(w, new GameOptions { SettingsFolder = folder }));
            screen.AccessibilityTab();
            host.RunFrames(1);
            screen.Toggles[(int)Setting.ColourSafeHazards]!.IsOn = true;
            screen.Sliders[(int)Setting.GameSpeed]!.Value = 80;
            Assert.Equal("80 %", screen.Values[(int)Setting.GameSpeed]!.Text);
            host.RunSeconds(SettingsScreen.SaveAfterSeconds + 0.1f);
            Assert.True(GameSettings.Of(host.World).IsSaved);

            var next = new HeadlessHost(4, GameSetup.Scenes());
            GameSetup.Prepare(next.World, new GameOptions { SettingsFolder = folder });
            var read = GameSettings.Of(next.World);
            Assert.True(read.On(Setting.ColourSafeHazards));
            Assert.Equal(0.8f, read.GameSpeed, 3);
            Assert.True(read.SlowerGame);
            Assert.Equal(0, next.Log.WarningCount);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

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
        Assert.False(pause.PausePanel!.ActiveSelf);

        // A rebinding made here holds in the run at once.
        screen.KeysTabClick();
        run.Host.Find("Key_Jump_0").Require<Button>().Click();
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
        run.Seconds(3.2f);
        run.Host.Tap(Key.K);
        run.Frames(3);
        Assert.Equal(1, run.Count("Jump"));
    }

    [Fact]
    public void ADamagedSettingsFileIsToldOnceInTheMainMenu()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tarnwick-tests", "notice-" + Guid.NewGuid().ToString("N"));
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
}
