using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The splash scene's logo: fades it in, keeps the screen awake for as long as the game runs, and quits while
/// Escape is held.
/// </summary>
public sealed class SpalshScreen : Behaviour
{
    /// <summary>The part of the remaining way to full alpha the logo moves each frame.</summary>
    public const float FadeFactor = 0.01f;
    const float FullAlpha = 255f;

    public SceneObject? logo;
    public Rgba c;
    public float alphaValue;

    protected override void BeforeFirstFrame() => Device.KeepAwake = true;

    protected override void EveryFrame()
    {
        var text = logo?.GetComponent<TextWidget>();
        if (text != null)
        {
            c = text.Color;
            alphaValue += (FullAlpha - alphaValue) * FadeFactor;
            // Counted to 255 and shown in the colour's own 0-to-1 units, so the logo fades in rather than
            // standing opaque from the first frame.
            c = c.WithAlpha(alphaValue / FullAlpha);
            text.Color = c;
        }
        if (Input.KeyHeld(Key.Escape)) Device.Quit();
    }
}

/// <summary>Hands the splash over to the main menu after <see cref="Seconds"/>, or at once on a key, click or pad button.</summary>
public sealed class SplashHandover : Behaviour
{
    /// <summary>Seconds of real time the splash shows when nothing is pressed.</summary>
    public const float Seconds = 2f;
    float started;
    bool leaving;

    protected override void BeforeFirstFrame()
    {
        started = Time.RealTime;
        if (GameSetup.Options(World).Bot) Leave();
    }

    protected override void EveryFrame()
    {
        if (leaving) return;
        if (Time.RealTime - started >= Seconds || Pressed()) Leave();
    }

    // Escape is the splash's quit key, not a skip.
    bool Pressed()
    {
        var input = Input;
        if (input.PrimaryDown) return true;
        for (int k = 1; k < (int)Key.Count; k++)
            if ((Key)k != Key.Escape && input.KeyDown((Key)k)) return true;
        return false;
    }

    void Leave()
    {
        leaving = true;
        World.LoadScene(MainMenuScene.Name);
    }
}
