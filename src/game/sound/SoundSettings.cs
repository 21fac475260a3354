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

    /// <summary>Sets the two group gains from the profile's switches and the settings' music and effects volumes.</summary>
    public static void Apply(World w)
    {
        var settings = GameSettings.Of(w);
        w.Audio.SetGroupVolume(SoundGroup.Music, MusicOn(w.Prefs) ? settings.Fraction(Setting.MusicVolume) : 0f);
        w.Audio.SetGroupVolume(SoundGroup.Effects, EffectsOn(w.Prefs) ? settings.Fraction(Setting.EffectsVolume) : 0f);
    }

    /// <summary>
    /// Shows one indicator of a switch and hides the other; the keyboard focus, if the hidden one had it, moves to
    /// the shown one, so Enter switches back and forth without the player hunting for the button.
    /// </summary>
    public static void ShowIndicator(SceneObject? shown, SceneObject? hidden)
    {
        if (shown == null || hidden == null) { shown?.SetActive(true); hidden?.SetActive(false); return; }
        if (shown.ActiveSelf && !hidden.ActiveSelf) return;
        var ui = shown.World.Ui;
        bool hadFocus = ui.Focused != null && ui.Focused.Object == hidden;
        shown.SetActive(true);
        hidden.SetActive(false);
        if (hadFocus && shown.GetComponent<Selectable>() is { } s) ui.Focus(s);
    }
}
