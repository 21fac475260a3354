namespace Tarnwick.Platform;

/// <summary>
/// The world's clocks. Game time and frame time are scaled by the time scale; real time is not.
/// With the time scale at 0 no physics steps run and scaled waits stand still.
/// </summary>
public sealed class GameTime
{
    public const float DefaultPhysicsStep = 0.02f;

    /// <summary>
    /// Seconds by which a clock may fall short of a deadline and still count as there. Frame times are floats, and
    /// 100 frames of 0.02 f add up to a hair under 2; without this a 2 s wait would slip a whole frame.
    /// </summary>
    internal const double Tolerance = 1e-5;

    /// <summary>Scaled seconds since the world started.</summary>
    public float Now => (float)now;
    internal double now;
    /// <summary>Scaled seconds of the last frame.</summary>
    public float FrameTime { get; internal set; }
    /// <summary>Unscaled seconds of the last frame.</summary>
    public float RealFrameTime { get; internal set; }
    /// <summary>Unscaled seconds since the world started.</summary>
    public float RealTime => (float)realNow;
    internal double realNow;
    public float PhysicsStep { get; set; } = DefaultPhysicsStep;
    public int FrameCount { get; internal set; }

    /// <summary>The clocks exactly as they stand (game, real, the physics step's debt, frames), for a replay's start.</summary>
    public readonly record struct Clocks(double Now, double RealNow, double PhysicsDebt, int FrameCount);

    public Clocks SaveClocks() => new(now, realNow, physicsDebt, FrameCount);

    /// <summary>Sets the clocks to a saved reading (a replay starts where its run started; time scale is left alone).</summary>
    public void RestoreClocks(Clocks c) { now = c.Now; realNow = c.RealNow; physicsDebt = c.PhysicsDebt; FrameCount = c.FrameCount; }

    float timeScale = 1f;
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    /// <summary>Physics steps run after a long frame are capped; the remaining debt is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;
    internal double physicsDebt;

    /// <summary>The wall clock, for the few behaviours that time a gesture in real seconds.</summary>
    public DateTime WallClock => wallClockStart.AddSeconds(realNow);
    internal DateTime wallClockStart = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
}
