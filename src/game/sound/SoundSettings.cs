using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The player's two sound switches, in one place: music ("SoundKey", text "true"/"false", empty on a new profile,
/// which plays) and effects ("SoundFlag", 1 on, 0 off, 1 on a new profile). Each is the gain of its sound group in
/// the world's audio output, so a switch reaches every sound of its group in every scene, including sounds that
/// play while it changes. Screens that change a switch go through <see cref="SetMusic"/> and <see cref="SetEffects"/>;
/// <see cref="Apply"/> runs when a scene is built and after any change.
/// </summary>
public static class SoundSettings
{
    public const string On = "true", Off = "false";

    /// <summary>Music plays unless "SoundKey" says "false" (an empty or unknown value leaves it playing).</summary>
    public static bool MusicOn(PrefStore prefs) => prefs.GetString(ProfileKeys.SoundKey) != Off;

    /// <summary>Effects play unless "SoundFlag" is 0 (any other value leaves them playing).</summary>
    public static bool EffectsOn(PrefStore prefs) => prefs.GetInt(ProfileKeys.SoundFlag, ProfileKeys.SoundFlagDefault) != 0;

    public static void SetMusic(World w, bool on)
    {
        w.Prefs.SetString(ProfileKeys.SoundKey, on ? On : Off);
        Apply(w);
    }

    public static void SetEffects(World w, bool on)
    {
        w.Prefs.SetInt(ProfileKeys.SoundFlag, on ? 1 : 0);
        Apply(w);
    }

    /// <summary>Sets the two group gains from the profile.</summary>
    public static void Apply(World w)
    {
        w.Audio.SetGroupVolume(SoundGroup.Music, MusicOn(w.Prefs) ? 1f : 0f);
        w.Audio.SetGroupVolume(SoundGroup.Effects, EffectsOn(w.Prefs) ? 1f : 0f);
    }
}
