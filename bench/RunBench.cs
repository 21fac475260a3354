using System.Diagnostics;
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Bench;

/// <summary>
/// The headless whole run: scene "m1" with the autopilot playing, for ten minutes of game time (36,000 frames of
/// 1/60 s), after a warm-up. Reports simulated frames per second of real time and bytes allocated per frame on
/// the game thread. A death is revived with gems, as the death menu does, so the run goes on.
/// <code>dotnet run -c Release --project bench -- run [--minutes N] [--from SECONDS] [--seed N] [--road-only] [--probe]</code>
/// <c>--from</c> sets how far into the fresh run measuring begins (20 s: once the road runs).
/// <c>--probe</c> prints instead what one copy of each template the road makes costs.
/// </summary>
public static class RunBench
{
    /// <summary>Targets once the road runs: a frame in under 50 µs, and under 256 bytes a frame on average.</summary>
    public const double TargetFramesPerSecond = 20_000, TargetBytesPerFrame = 256;
    const float DefaultFromSeconds = 20f;
    /// <summary>The warm-up ends once no method has been compiled for this long (real time), or at the cap.</summary>
    static readonly TimeSpan JitQuiet = TimeSpan.FromSeconds(1), MaxWarmUp = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        double minutes = 10, fromSeconds = DefaultFromSeconds;
        int seed = 1;
        bool roadOnly = false, probe = false, noRecycling = false, allocations = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--minutes" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) && minutes > 0: i++; break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed): i++; break;
                case "--from" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out fromSeconds) && fromSeconds >= 0: i++; break;
                case "--road-only": roadOnly = true; break;
                case "--probe": probe = true; break;
                case "--no-recycling": noRecycling = true; break;
                case "--allocations": allocations = true; break;
                default:
                    Console.Error.WriteLine($"run: unknown or bad option '{args[i]}'. Options: --minutes N, --from SECONDS, --seed N, --road-only, --no-recycling, --allocations, --probe");
                    return 2;
            }
        }

        // The JIT first: methods start unoptimised and are recompiled in the background after some calls, so a
        // process's first seconds run far slower than a player's minutes-long session does. A throwaway run of the
        // same content warms them up until no method has been compiled for a second.
        var warmClock = Stopwatch.StartNew();
        var warmer = new BenchRun(seed + 1, roadOnly, !noRecycling);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quietSince = TimeSpan.Zero;
        while (warmClock.Elapsed - quietSince < JitQuiet && warmClock.Elapsed < MaxWarmUp)
        {
            for (int i = 0; i < 600; i++) warmer.Frame();
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quietSince = warmClock.Elapsed; }
        }
        double jitSeconds = warmClock.Elapsed.TotalSeconds, warmLoad = warmer.LoadMilliseconds;
        warmer = null;

        // Then the measured run, from its start: once its road runs (20 s in), ten minutes of game time.
        var run = new BenchRun(seed, roadOnly, !noRecycling);
        var world = run.World;
        var log = TrackLog.Of(world);
        int warm = (int)Math.Round(fromSeconds / HeadlessHost.DefaultFrameTime);
        for (int i = 0; i < warm; i++) run.Frame();
        if (probe) { Probe(world); return 0; }
        int piecesBefore = log.Laid, deathsBefore = run.Deaths;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        long heapAtStart = GC.GetTotalMemory(forceFullCollection: true);

        int frames = (int)Math.Round(minutes * 60 / HeadlessHost.DefaultFrameTime);
        using var sampler = allocations ? new AllocationSampler() : null;
        if (sampler != null) sampler.Recording = true;
        // Bytes by minute of game time, to tell a run's first minutes (pools still filling) from its steady state.
        int perMinute = (int)Math.Round(60 / HeadlessHost.DefaultFrameTime);
        var minuteBytes = new List<long>();
        long before = GC.GetAllocatedBytesForCurrentThread(), minuteStart = before;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            run.Frame();
            if ((i + 1) % perMinute == 0 || i + 1 == frames)
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                minuteBytes.Add(now - minuteStart);
                minuteStart = now;
            }
        }
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (sampler != null) sampler.Recording = false;

        foreach (var line in world.Log.Lines)
            if (line.Level != LogLevel.Info) Console.WriteLine($"  {line.Level}: {line.Text}");
        double fps = frames / clock.Elapsed.TotalSeconds, perFrame = (double)bytes / frames;
        Console.WriteLine($"Run benchmark: scene m1, autopilot, seed {seed}{(roadOnly ? ", road only" : "")}");
        Console.WriteLine($"  JIT warmed by a throwaway run for {jitSeconds:F1} s ({compiled} methods compiled); measured from {fromSeconds:F0} s into a fresh run");
        Console.WriteLine($"  scene \"m1\" loaded in {run.LoadMilliseconds:F1} ms (the throwaway run's first load: {warmLoad:F1} ms)");
        Console.WriteLine($"  {frames} frames ({frames * HeadlessHost.DefaultFrameTime / 60:F1} minutes of game time) in {clock.Elapsed.TotalSeconds:F2} s of real time");
        Console.WriteLine($"  {fps:F0} frames/s ({1e6 / fps:F1} µs a frame; target {TargetFramesPerSecond:F0}: {(fps >= TargetFramesPerSecond ? "met" : "missed")})");
        Console.WriteLine($"  {perFrame:F1} bytes allocated a frame (target under {TargetBytesPerFrame:F0}: {(perFrame < TargetBytesPerFrame ? "met" : "missed")}); "
            + $"{GC.CollectionCount(0) - gen0} gen-0 and {GC.CollectionCount(2) - gen2} gen-2 collections");
        if (minuteBytes.Count > 1)
            for (int m = 0; m < minuteBytes.Count; m++)
            {
                double start = fromSeconds / 60 + m, length = Math.Min(1, minutes - m);
                Console.WriteLine($"    minutes {start:0.##}–{start + length:0.##}: {minuteBytes[m] / (length * perMinute):F1} bytes a frame");
            }
        long heapBefore = heapAtStart, heapAfter = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"  live heap {heapBefore / 1048576.0:F1} MiB when measuring began, {heapAfter / 1048576.0:F1} MiB at the end");
        Console.WriteLine($"  {log.Laid - piecesBefore} road pieces laid ({(double)bytes / Math.Max(1, log.Laid - piecesBefore) / 1024:F1} KiB allocated a piece), "
            + $"{run.Deaths - deathsBefore} deaths revived, top speed {run.TopSpeed:F1} m/s, {log.Standing.Count} pieces standing at the end");
        sampler?.Print(frames);
        return 0;
    }

    /// <summary>
    /// What one copy of each template the road makes costs: bytes allocated, objects and components (far from the
    /// road, removed at once). Created hooks run, as in play; a piece's generator places its draws a frame later, so
    /// a piece here is the piece alone.
    /// </summary>
    static void Probe(World world)
    {
        var far = new System.Numerics.Vector3(50_000, 0, 50_000);
        Template[] kinds = [TrackContent.Path, TrackContent.PathDualRoad, .. HazardTemplates.ObstacleKinds, .. BanditTemplates.All,
            HazardTemplates.ObstacleHolder, PickupTemplates.Coin, PickupTemplates.CoinLine, PickupTemplates.GreenGem,
            PickupTemplates.Magnet, PickupTemplates.Shield, PickupTemplates.BulletPack, PickupTemplates.MegaHeadStart];
        Console.WriteLine($"{"template",-22} {"bytes",8} {"objects",8} {"components",11}");
        foreach (var t in kinds)
        {
            for (int k = 0; k < 3; k++) world.RemoveNow(world.Create(t, far, System.Numerics.Quaternion.Identity)); // warm
            long before = GC.GetAllocatedBytesForCurrentThread();
            var o = world.Create(t, far, System.Numerics.Quaternion.Identity);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int objects = 0, comps = 0;
            Count(o.Placement, ref objects, ref comps);
            world.RemoveNow(o);
            Console.WriteLine($"{t.Name,-22} {bytes,8} {objects,8} {comps,11}");
        }

        foreach (var t in (Template[])[TrackContent.Path, TrackContent.PathDualRoad, BanditTemplates.Bandit1])
        {
            // Built hidden, then shown: the builder's share apart from the Created hooks'.
            var r = world.CreateObject(t.CloneName);
            r.Placement.LocalPosition = far;
            r.SetActive(false);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            t.Build(r);
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            r.SetActive(true);
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            world.RemoveNow(r);
            Console.WriteLine($"{t.Name}: builder {a1 - a0} B, Created hooks {a2 - a1} B");
        }
        // The engine's own cost of an object and its components (the second round, once the lists have grown).
        var holder = world.CreateObject("ProbeHolder");
        holder.Placement.LocalPosition = far;
        for (int k = 0; k < 2; k++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var a = world.CreateObject("ProbePart", holder.Placement);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            a.Add(new Shape(ShapeKind.Box, Rgba.White, System.Numerics.Vector3.One));
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            a.Add(new Shape(ShapeKind.Box, Rgba.White, System.Numerics.Vector3.One));
            long b3 = GC.GetAllocatedBytesForCurrentThread();
            a.Add(new BoxVolume { IsTrigger = true });
            long b4 = GC.GetAllocatedBytesForCurrentThread();
            world.CreateObject("ProbeNew" + k, holder.Placement);
            long b5 = GC.GetAllocatedBytesForCurrentThread();
            Console.WriteLine($"object {b1 - b0} B, first shape {b2 - b1} B, second shape {b3 - b2} B, trigger box {b4 - b3} B, object of a new name {b5 - b4} B");
        }
        world.RemoveNow(holder);

        static void Count(Placement p, ref int objects, ref int comps)
        {
            objects++; comps += p.Object.Components.Count;
            for (int i = 0; i < p.ChildCount; i++) Count(p.Child(i), ref objects, ref comps);
        }
    }
}

/// <summary>One headless run of "m1" with the autopilot, every death revived with gems as the death menu does it.</summary>
sealed class BenchRun
{
    readonly HeadlessHost host;
    readonly PlayerMover2 runner;
    public World World => host.World;
    public int Deaths { get; private set; }
    public float TopSpeed { get; private set; }
    /// <summary>Real time the load of "m1" took, milliseconds (with the copies it keeps ready).</summary>
    public double LoadMilliseconds { get; }

    public BenchRun(int seed, bool roadOnly, bool recycling)
    {
        host = new HeadlessHost(seed, GameSetup.Scenes());
        var world = host.World;
        world.Recycling = recycling;
        // The headless host records every sound played (a test tool the desktop does not have): its list is sized
        // to its cap at once, so its growth is not counted as the game's.
        host.Sounds.Plays.Capacity = host.Sounds.MemoryLimit;
        GameSetup.Prepare(world, new GameOptions { Bot = true, NoObstacles = roadOnly, NoPickups = roadOnly });
        // Past the tutorial, and gems for every revival.
        world.Prefs.SetInt(ProfileKeys.HighScore, 100_000);
        world.Prefs.SetInt(ProfileKeys.GreenGems, 1_000_000);
        var clock = Stopwatch.StartNew();
        host.Load("m1");
        LoadMilliseconds = clock.Elapsed.TotalMilliseconds;
        runner = host.Find("Cowboy").Require<PlayerMover2>();
    }

    public void Frame()
    {
        host.RunFrame();
        if (runner.ChracterSpeed > TopSpeed) TopSpeed = runner.ChracterSpeed;
        if (GameControllerCowBoy.CowBoyDeathFlag && World.Time.TimeScale == 0 && World.FindBehaviour<PlayerDieMenuScript>() is { } menu)
        {
            Deaths++;
            World.Prefs.SetInt(ProfileKeys.GreenGems, 1_000_000);
            menu.ClickRespawnByGems();
        }
    }
}
