using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The music switch: two indicator buttons, one shown while music plays (pressing it silences the music) and one
/// while it is off (pressing it brings the music back), kept in step with "SoundKey" every frame. The music group's
/// gain carries the setting (<see cref="SoundSettings"/>), so <see cref="audio"/> keeps the level it was set up with.
/// </summary>
public sealed class SoundControllerScript : Behaviour
{
    /// <summary>The music source this switch is shown beside (its group follows the switch).</summary>
    public SoundSource? audio;
    public bool VolumeFlag = true;
    public SceneObject? VolumeOnObject, VolumeOffObject;
    /// <summary>"SoundKey" as last read.</summary>
    public string flag = "";

    protected override void BeforeFirstFrame()
    {
        flag = Prefs.GetString(ProfileKeys.SoundKey);
        if (flag == SoundSettings.Off) VolumeFlag = false;
        else if (flag == SoundSettings.On) VolumeFlag = true;
        SoundSettings.Apply(World);
    }

    protected override void EveryFrame()
    {
        flag = Prefs.GetString(ProfileKeys.SoundKey);
        if (flag == SoundSettings.Off) VolumeFlag = false;
        else if (flag == SoundSettings.On) VolumeFlag = true;
        if (VolumeFlag) SoundSettings.ShowIndicator(VolumeOnObject, VolumeOffObject);
        else SoundSettings.ShowIndicator(VolumeOffObject, VolumeOnObject);
    }

    /// <summary>The button shown while music plays: music off.</summary>
    public void VolumeOn()
    {
        VolumeFlag = false;
        SoundSettings.SetMusic(World, false);
    }

    /// <summary>The button shown while music is off: music on.</summary>
    public void VolumeOff()
    {
        VolumeFlag = true;
        SoundSettings.SetMusic(World, true);
    }
}
