using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Sets the run controller's piece lifetimes from the runner's speed, every frame before the pieces look for the
/// cowboy, so each new piece reads a lifetime that fits the speed it was made at. No fixed lifetime serves a run
/// whose speed more than doubles: long enough for the slowest runner to cross a piece, it lets a fast one close a
/// square of four same-way turns onto pieces still standing.
/// </summary>
public sealed class RoadLifetime : Behaviour
{
    /// <summary>
    /// Seconds a corner may add to the crossing: the runner's turn carries him to the junction's centre over half a
    /// second whatever his speed, from wherever he swiped (a late swipe pulls him back).
    /// </summary>
    public const float TurnSeconds = 0.5f;
    /// <summary>Corners on the way out of a piece from its making: the previous junction's and its own; a dual piece adds its fork.</summary>
    public const int OrdinaryTurns = 2, DualTurns = 3;
    /// <summary>Never shorter than this, seconds: a trigger piece must outlive its one-second re-arm.</summary>
    public const float Shortest = 1.5f;

    public PlayerMover2? Runner;
    public GameControllerCowBoy? Controller;

    /// <summary>The runner's speed outside a turn's slow-down (a piece made then must not be kept for the slow speed).</summary>
    float steadySpeed;

    protected override void Created() => Apply();
    protected override void EveryFrame() => Apply();

    void Apply()
    {
        if (Runner == null || Controller == null) return;
        float v = Runner.ChracterSpeed;
        // (Asking after the routine walks every routine of the world, so only when the speed says it may be running.)
        if (steadySpeed <= 0 || v > Runner.ChracterSlowSpeed + 1f || !Runner.IsRoutineRunning("SlowDown")) steadySpeed = v;
        v = steadySpeed;

        // During a mega head start the runner falls back to his normal speed when it ends; a piece made near its end
        // must stand for the slower part of its crossing too.
        float after = v, fastFor = float.PositiveInfinity;
        if (GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger && Controller.PlayerNormalSpeed > 0)
        {
            after = Controller.PlayerNormalSpeed;
            fastFor = MathF.Max(0, Controller.ShowMegaHeadStartTimmerFreezeTime + Controller.MegaHeadStartTime - Time.Now);
        }
        Controller.roadCleanupTime = MathF.Max(Shortest, Crossing(OrdinaryTurns, v, after, fastFor));
        Controller.roadCleanupTimeDualRoad = MathF.Max(Shortest, Crossing(DualTurns, v, after, fastFor));
    }

    /// <summary>
    /// Seconds from a piece's making until the cowboy has left it, taking each corner as a half second spent on the
    /// spot, and taken first: a head start that runs out meanwhile leaves the rest of the way to the slower speed.
    /// </summary>
    public static float Crossing(int turns, float now, float after, float fastFor)
    {
        float turning = turns * TurnSeconds;
        return turning + SecondsFor(RoadGeometry.KeepDistance, now, after, MathF.Max(0, fastFor - turning));
    }

    /// <summary>Seconds to cover <paramref name="metres"/> at <paramref name="now"/> for <paramref name="fastFor"/> seconds, then at <paramref name="after"/>.</summary>
    public static float SecondsFor(float metres, float now, float after, float fastFor)
    {
        now = MathF.Max(now, 1f); after = MathF.Max(after, 1f);
        float fast = now * fastFor;
        return fast >= metres ? metres / now : fastFor + (metres - fast) / after;
    }
}
