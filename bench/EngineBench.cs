using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarnwick.Platform;

namespace Tarnwick.Bench;

/// <summary>
/// The engine's own per-frame cost: hook lists, placements and routine resumes. The target is 0 bytes a frame in
/// steady state; what a frame costs in time bounds how much game a 60 Hz frame has left.
/// </summary>
[MemoryDiagnoser]
public class EngineBench
{
    const float FrameTime = 1f / 60;
    public const int Movers = 5_000;
    public const int RoutineCount = 10_000;

    World movers = null!, idlers = null!, routines = null!;

    sealed class Mover : Behaviour
    {
        public Vector3 Velocity;
        protected internal override void EveryFrame()
        {
            Placement.Position += Velocity * Time.FrameTime;
            Placement.Rotate(new Vector3(0, 90 * Time.FrameTime, 0));
        }
    }

    /// <summary>An EveryFrame that does nothing: what the engine itself pays per behaviour per frame.</summary>
    sealed class Idler : Behaviour
    {
        public int Frames;
        protected internal override void EveryFrame() => Frames++;
    }

    sealed class Ticker : Behaviour
    {
        public int Ticks;
        // Shorter than a frame, so every routine resumes every frame.
        public IEnumerator<Wait> Tick()
        {
            while (true) { yield return Wait.Seconds(0.01f); Ticks++; }
        }
    }

    [GlobalSetup(Target = nameof(FrameOf5000Movers))]
    public void SetUpMovers()
    {
        movers = new World(seed: 1);
        movers.BuildObjects(() =>
        {
            for (int i = 0; i < Movers; i++)
            {
                var road = movers.CreateObject("Piece").At(new Vector3(0, 0, i));
                // Half under a parent, so world placement goes through a parent as it does for road pickups.
                var o = i % 2 == 0 ? movers.CreateObject("Coin", road.Placement) : road;
                o.AddComponent<Mover>().Velocity = new Vector3(0, 0, 1 + i % 7);
            }
        });
        for (int i = 0; i < 120; i++) movers.Frame(FrameTime);
    }

    [GlobalSetup(Target = nameof(FrameOf5000IdleBehaviours))]
    public void SetUpIdlers()
    {
        idlers = new World(seed: 1);
        idlers.BuildObjects(() =>
        {
            for (int i = 0; i < Movers; i++) idlers.CreateObject("Idle").AddComponent<Idler>();
        });
        for (int i = 0; i < 120; i++) idlers.Frame(FrameTime);
    }

    [GlobalSetup(Target = nameof(ResumeRoutine))]
    public void SetUpRoutines()
    {
        routines = new World(seed: 1);
        routines.BuildObjects(() =>
        {
            for (int i = 0; i < RoutineCount / 100; i++)
            {
                var t = routines.CreateObject("Timers").AddComponent<Ticker>();
                for (int k = 0; k < 100; k++) t.StartRoutine(t.Tick(), "Tick");
            }
        });
        for (int i = 0; i < 120; i++) routines.Frame(FrameTime);
    }

    /// <summary>One whole frame of a world of 5,000 objects whose behaviours move their placements.</summary>
    [Benchmark]
    public void FrameOf5000Movers() => movers.Frame(FrameTime);

    /// <summary>The same frame with behaviours that do nothing: the engine's share of the frame above.</summary>
    [Benchmark]
    public void FrameOf5000IdleBehaviours() => idlers.Frame(FrameTime);

    /// <summary>One routine resume (a frame of 10,000 routines waiting on scaled time, divided by 10,000).</summary>
    [Benchmark(OperationsPerInvoke = RoutineCount)]
    public void ResumeRoutine() => routines.Frame(FrameTime);
}
