namespace Tarnwick.Platform;

/// <summary>
/// Turns display frames of any length into the world's ticks of exactly <see cref="TickSeconds"/>: the game's logic
/// (score, speed, steering, every amount the game moves per frame) see the same frames at 30, 60 or 144 frames a
/// second of display, and the host draws between the last two ticks by <see cref="Blend"/>. A slower game speed
/// runs fewer ticks a real second; the ticks themselves stay the same length, so the game cannot tell.
/// </summary>
public sealed class FixedStep
{
    /// <summary>Length of one tick of the world, in seconds.</summary>
    public const float TickSeconds = 1f / 60f;
    /// <summary>Most ticks one display frame may run (0.1 s of game); the rest of the debt is dropped, so a stall
    /// is not caught up in a burst the player cannot follow.</summary>
    public const int MaxTicksPerFrame = 6;

    double debt;
    float speed = 1f;

    /// <summary>Game seconds per real second (1 normal; below 1 the slower game of the accessibility settings).</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value > 0 ? value : 1f;
    }

    /// <summary>Ticks run since the start.</summary>
    public long Ticks { get; private set; }

    /// <summary>Where the display stands between the last tick and the next one, 0 to just under 1.</summary>
    public float Blend => (float)Math.Clamp(debt / TickSeconds, 0, 1);

    /// <summary>Adds one display frame of real time; answers how many ticks to run now.</summary>
    public int Advance(float realSeconds)
    {
        if (!(realSeconds > 0)) return 0;
        debt += (double)realSeconds * speed;
        // The 1e-6 s grace keeps a 60 Hz display, whose frames are a hair under 1/60 in floats, at one tick a frame.
        int n = (int)((debt + 1e-6) / TickSeconds);
        if (n > MaxTicksPerFrame) { n = MaxTicksPerFrame; debt = 0; }
        else debt = Math.Max(0, debt - n * (double)TickSeconds);
        Ticks += n;
        return n;
    }
}
