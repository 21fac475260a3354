using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A start-of-run offer leaves the screen on its own once it has been up for a while, as a runner's offers do: it
/// is meant for the start, and later it only covers the road. The stock stays for the next run.
/// </summary>
public sealed class OfferTimeout : Behaviour
{
    /// <summary>Seconds of game time an offer stays up (the camera's intro takes the first four).</summary>
    public const float ShownSeconds = 10f;

    float shownAt;

    protected override void OnLiveChanged(bool live)
    {
        if (live) shownAt = World.Time.Now;
    }

    protected override void EveryFrame()
    {
        if (Time.Now - shownAt >= ShownSeconds) Object.SetActive(false);
    }
}
