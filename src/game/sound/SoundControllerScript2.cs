using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The effects switch: two indicator buttons (the one shown says the current state; pressing it switches) and a
/// toggle, over "SoundFlag". The effects group's gain carries the setting (<see cref="SoundSettings"/>), so the four
/// sources keep the levels they were set up with. The indicators and the toggle follow "SoundFlag" every frame, as
/// the music switch does, so the toggle, the settings screen and the buttons never leave the screen saying "OFF"
/// while the effects play.
/// </summary>
public sealed class SoundControllerScript2 : Behaviour
{
    public SceneObject? SoundOn, SoundOff;
    /// <summary>Effect sources of this screen (their group follows the switch).</summary>
    public SoundSource? audio1, audio2, audio3, audio4;
    public Toggle? soundToggle;
    /// <summary>"SoundFlag" as last read.</summary>
    public int SoundFlag = 1;

    protected override void BeforeFirstFrame()
    {
        SoundFlag = Prefs.GetInt(ProfileKeys.SoundFlag, ProfileKeys.SoundFlagDefault);
        if (SoundFlag == 1) Show(on: true);
        else if (SoundFlag == 0) Show(on: false);
        soundToggle?.SetSilently(SoundFlag != 0);
        SoundSettings.Apply(World);
    }

    protected override void EveryFrame()
    {
        int flag = Prefs.GetInt(ProfileKeys.SoundFlag, ProfileKeys.SoundFlagDefault);
        if (flag != 0 && flag != 1) return;
        SoundFlag = flag;
        Show(on: flag == 1);
        if (soundToggle != null && soundToggle.IsOn != (flag == 1)) soundToggle.SetSilently(flag == 1);
    }

    /// <summary>The button shown while effects play: effects off.</summary>
    public void SoundOnClick()
    {
        SoundSettings.SetEffects(World, false);
        Show(on: false);
        soundToggle?.SetSilently(false);
    }

    /// <summary>The button shown while effects are off: effects on.</summary>
    public void SoundOffClick()
    {
        SoundSettings.SetEffects(World, true);
        Show(on: true);
        soundToggle?.SetSilently(true);
    }

    /// <summary>A change of <see cref="soundToggle"/>.</summary>
    public void togSound()
    {
        bool on = soundToggle!.IsOn;
        SoundSettings.SetEffects(World, on);
        Log.Info(on ? "on" : "off");
    }

    void Show(bool on)
    {
        if (on) SoundSettings.ShowIndicator(SoundOn, SoundOff);
        else SoundSettings.ShowIndicator(SoundOff, SoundOn);
    }
}
