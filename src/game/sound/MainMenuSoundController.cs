using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Starts the menu music. The music switch reaches it through its group, like every music source.</summary>
public sealed class MainMenuSoundController : Behaviour
{
    /// <summary>The menu music's level under the effects of the menu.</summary>
    public const float MusicVolume = 0.3f;

    public SoundSource? GameMusic;

    protected override void BeforeFirstFrame()
    {
        GameMusic!.Play();
        GameMusic.Volume = MusicVolume;
    }
}
