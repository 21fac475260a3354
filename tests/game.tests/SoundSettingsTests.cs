/*
 * Checks the music and effects switches of the menu's sound panel in the places they show: the
 * stored keys, the volumes of the two sound groups, the indicators, and the sounds played in a
 * run. Menu loads the main menu and opens the panel, on a new host or on one passed in, whose
 * stored settings then carry over. Stored values and group volumes are expected to change within
 * the call, while the indicators need a frame to follow. After a scene change the panel's scripts
 * must be looked up again, which Music and Effects do on each call.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The two sound switches: their keys, their indicators, and every sound of the game following them.</summary>
public class SoundSettingsTests
{
    /// <summary>
    /// Passing an earlier host as reuse keeps its preference store, which is how the tests show
    /// that a switch survives a scene change. The panel is opened by its button, as the indicators
    /// are looked up while it is shown.
    /// </summary>
    static HeadlessHost Menu(Action<PrefStore>? profile = null, HeadlessHost? reuse = null)
    {
        var host = reuse ?? new HeadlessHost(3, GameSetup.Scenes());
        host.World.Prefs.SetInt(ProfileKeys.FirstTimeInGame, 1);
        profile?.Invoke(host.World.Prefs);
        host.Load(MainMenuScene.Name);
        host.RunFrames(2);
        host.Find("SoundButton").Require<Button>().Click();
        host.RunFrames(2);
        return host;
    }

    static SoundControllerScript Music(HeadlessHost h) => h.Find("Canvas_Sound").Require<SoundControllerScript>();
    static SoundControllerScript2 Effects(HeadlessHost h) => h.Find("Canvas_Sound").Require<SoundControllerScript2>();
    /// <summary>
    /// Last throws if the sound was never played, so a volume of 0 here means it was played
    /// silently, not skipped.
    /// </summary>
    static float Last(HeadlessHost h, string sound) => h.Sounds.Plays.Last(p => p.Sound == sound).Volume;

    [Fact]
    public void ANewProfileHasBothOnAndTheMenuMusicPlaysAtItsLevel()
    {
        var host = Menu();
        Assert.True(Music(host).VolumeFlag);
        Assert.NotNull(host.World.Find("VolumeOnObject"));
        // The indicator that is not shown is expected to be missing from World.Find, so each pair
        // is checked as one found and one null.
        Assert.Null(host.World.Find("VolumeOffObject"));
        Assert.NotNull(host.World.Find("SoundOn"));
        Assert.Null(host.World.Find("SoundOff"));
        Assert.Equal(1f, host.World.Audio.GroupVolume(SoundGroup.Music));
        Assert.Equal(1f, host.World.Audio.GroupVolume(SoundGroup.Effects));
        Assert.Equal("", host.World.Prefs.GetString(ProfileKeys.SoundKey));
        var music = host.Find("MainMenuMusic").Require<SoundSource>();
        Assert.True(music.IsPlaying);
        Assert.Equal(MainMenuSoundController.MusicVolume, music.Volume);
    }

    [Fact]
    public void MusicOffReachesTheMenuMusicAtOnceAndTheRunsMusicLaterButNoEffect()
    {
        var host = Menu();
        // The handlers go by the indicator they belong to, not by the result: VolumeOn turns the
        // music off and VolumeOff turns it on again. SoundOnClick and SoundOffClick work the same
        // way for effects.
        Music(host).VolumeOn();
        Assert.Equal("false", host.World.Prefs.GetString(ProfileKeys.SoundKey));
        // Silent before another frame runs; the indicators below get one frame to catch up.
        Assert.Equal(0f, host.World.Audio.Audible(host.Find("MainMenuMusic").Require<SoundSource>()));
        host.RunFrames(1);
        Assert.NotNull(host.World.Find("VolumeOffObject"));
        Assert.Null(host.World.Find("VolumeOnObject"));

        host.World.LoadScene("m1");
        host.RunSeconds(1);
        // The run still starts its music, at volume 0, while the effect stays audible, so the
        // switch acts on its group alone.
        Assert.Equal(0f, Last(host, "music"));
        Assert.True(Last(host, "yeehaw") > 0);

        // A new scene keeps it off; on again brings the menu music back.
        host = Menu(reuse: host);
        Assert.False(Music(host).VolumeFlag);
        Assert.NotNull(host.World.Find("VolumeOffObject"));
        Music(host).VolumeOff();
        Assert.Equal("true", host.World.Prefs.GetString(ProfileKeys.SoundKey));
        // Audible is compared with the music's own level, so both the source's volume and its
        // group must be back, not just the stored key.
        Assert.Equal(MainMenuSoundController.MusicVolume, host.World.Audio.Audible(host.Find("MainMenuMusic").Require<SoundSource>()));
    }

    [Fact]
    public void EffectsOffSilencesEveryEffectButNotTheMusicAndIsKeptForTheNextScene()
    {
        var host = Menu();
        Effects(host).SoundOnClick();
        // The default passed is 1, so a 0 can only come from a value that was written.
        Assert.Equal(0, host.World.Prefs.GetInt(ProfileKeys.SoundFlag, 1));
        Assert.NotNull(host.World.Find("SoundOff"));
        Assert.Null(host.World.Find("SoundOn"));

        host.World.LoadScene("m1");
        host.RunSeconds(1);
        Assert.Equal(0f, Last(host, "yeehaw"));
        Assert.True(Last(host, "music") > 0);

        host = Menu(reuse: host);
        Assert.NotNull(host.World.Find("SoundOff"));
        Assert.Equal(0f, host.World.Audio.GroupVolume(SoundGroup.Effects));
        Effects(host).SoundOffClick();
        Assert.Equal(1, host.World.Prefs.GetInt(ProfileKeys.SoundFlag, 1));
        Assert.NotNull(host.World.Find("SoundOn"));
    }

    [Fact]
    public void EnterSwitchesBackAndForthWithTheFocusFollowingTheIndicator()
    {
        var host = Menu();
        host.World.Ui.Focus(host.Find("VolumeOnObject").Require<Button>());
        host.Tap(Key.Enter);
        // The button that had the focus is hidden by its own press. Focus must land on its
        // counterpart, or the second Enter would not switch back.
        host.RunFrames(3);
        Assert.Equal("false", host.World.Prefs.GetString(ProfileKeys.SoundKey));
        Assert.Equal("VolumeOffObject", host.World.Ui.Focused?.Object.Name);
        host.Tap(Key.Enter);
        host.RunFrames(3);
        Assert.Equal("true", host.World.Prefs.GetString(ProfileKeys.SoundKey));
        Assert.Equal("VolumeOnObject", host.World.Ui.Focused?.Object.Name);

        host.World.Ui.Focus(host.Find("SoundOn").Require<Button>());
        host.Tap(Key.Enter);
        host.RunFrames(3);
        Assert.Equal(0, host.World.Prefs.GetInt(ProfileKeys.SoundFlag, 1));
        Assert.Equal("SoundOff", host.World.Ui.Focused?.Object.Name);
    }

    [Fact]
    public void TheToggleSetsTheEffectsAndTheIndicatorsFollowOnTheNextFrame()
    {
        var host = Menu();
        var effects = Effects(host);
        // Setting IsOn from code raises the same change as a click: key, volume and log line
        // follow at once, before a frame runs.
        effects.soundToggle!.IsOn = false;
        Assert.Equal(0, host.World.Prefs.GetInt(ProfileKeys.SoundFlag, 1));
        Assert.Equal(0f, host.World.Audio.GroupVolume(SoundGroup.Effects));
        Assert.Contains(host.Log.Lines, l => l.Text == "off");
        host.RunFrames(1);
        Assert.NotNull(host.World.Find("SoundOff"));
        Assert.Null(host.World.Find("SoundOn"));
        effects.soundToggle.IsOn = true;
        Assert.Equal(1, host.World.Prefs.GetInt(ProfileKeys.SoundFlag, 1));
        Assert.Contains(host.Log.Lines, l => l.Text == "on");
        host.RunFrames(1);
        Assert.NotNull(host.World.Find("SoundOn"));

        // The settings screen's switch (the same key) reaches the indicators and the toggle too.
        SoundSettings.SetEffects(host.World, false);
        // This change did not come through the panel, so the panel has to follow the shared
        // setting each frame and not just its own clicks.
        host.RunFrames(1);
        Assert.NotNull(host.World.Find("SoundOff"));
        Assert.False(effects.soundToggle.IsOn);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void TheTwoSwitchesAreIndependentAndStored(bool musicOn, bool effectsOn)
    {
        var host = Menu();
        // A new profile starts with both on, so only the switches that should be off are pressed.
        if (!musicOn) Music(host).VolumeOn();
        if (!effectsOn) Effects(host).SoundOnClick();
        // Reloading the menu makes the checks below read what was stored, not what the first panel
        // still held.
        host = Menu(reuse: host);
        Assert.Equal(musicOn ? 1f : 0f, host.World.Audio.GroupVolume(SoundGroup.Music));
        Assert.Equal(effectsOn ? 1f : 0f, host.World.Audio.GroupVolume(SoundGroup.Effects));
        Assert.Equal(musicOn, SoundSettings.MusicOn(host.World.Prefs));
        Assert.Equal(effectsOn, SoundSettings.EffectsOn(host.World.Prefs));
        Assert.Equal(musicOn, Music(host).VolumeFlag);
        Assert.Equal(effectsOn, host.World.Find("SoundOn") != null);
    }
}
