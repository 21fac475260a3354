using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tarnwick.Desktop;
using Tarnwick.Desktop.Render;
using Tarnwick.Platform;

namespace Tarnwick.Bench;

/// <summary>
/// Three views measured in one process and one window, interleaved round by round so the machine's load falls on
/// all of them alike: a bare window (no sky, nothing drawn: a clear and the swap), an empty world (the sky and the
/// swap), and the run a minute in with the autopilot playing (every shape, the scenery and the heads-up display).
/// Prints frames a second for each as min / median / max over the rounds, the run's share of the bare window's
/// rate, and the bytes the run allocates on its thread, drawing apart from the world's ticks (both must be none).
/// <code>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- render [--rounds N] [--frames N] [--allocations]</code>
/// </summary>
public static class RenderRounds
{
    /// <summary>The run must reach this share of the bare window's frame rate.</summary>
    public const double TargetShareOfBare = 0.25;
    static readonly TimeSpan JitQuiet = TimeSpan.FromSeconds(1), MaxWarmUp = TimeSpan.FromSeconds(20);

    public static int Run(string[] args)
    {
        int rounds = 7, frames = 150;
        bool allocations = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out rounds) && rounds > 0: i++; break;
                case "--allocations": allocations = true; break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out frames) && frames > 0: i++; break;
                default:
                    Console.Error.WriteLine($"render: unknown or bad option '{args[i]}'. Options: --rounds N, --frames N, --allocations");
                    return 2;
            }
        }

        var folder = Path.Combine(Path.GetTempPath(), "tarnwick-renderrounds-" + Guid.NewGuid().ToString("N"));
        var world = new World(seed: 1);
        var empty = new World(seed: 1);
        using var host = new DesktopHost(world, folder, new WindowSettings { Width = RenderBench.Width, Height = RenderBench.Height, TargetFps = 0, Sound = false });
        try
        {
            world.Scenes = Tarnwick.Game.GameSetup.Scenes();
            Tarnwick.Game.GameSetup.Prepare(world, new Tarnwick.Game.GameOptions { Bot = true });
            world.Prefs.SetInt(Tarnwick.Game.ProfileKeys.HighScore, 100_000); // past the tutorial
            // Gems for every revival, so the autopilot's deaths are revived and the run (and its recycled road) goes on.
            world.Prefs.SetInt(Tarnwick.Game.ProfileKeys.GreenGems, 1_000_000);
            world.LoadSceneNow("m1");
            // A minute in, undrawn, so the road ahead stands dressed with hazards, pickups and scenery.
            for (int i = 0; i < 3600; i++) world.Frame(1f / 60);

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            var rows = new (string name, Action frame)[]
            {
                ("bare window (clear, swap)", () => { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.Black); Raylib.EndDrawing(); }),
                ("empty world (sky, swap)", () => { Raylib.BeginDrawing(); DepthClear.Clear(); host.Renderer.Draw(empty, w, h); Raylib.EndDrawing(); }),
                ("the run, a minute in", () => host.Frame()),
            };
            // Warm-up: the driver's shader variants, and the JIT until it has compiled nothing for a second (a method
            // moved up to its optimised code mid-round costs time, and the runtime's own bytes on this thread).
            var warm = Stopwatch.StartNew();
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            var quietSince = TimeSpan.Zero;
            while (warm.Elapsed - quietSince < JitQuiet && warm.Elapsed < MaxWarmUp)
            {
                foreach (var (_, frame) in rows) for (int i = 0; i < 60; i++) frame();
                long now = System.Runtime.JitInfo.GetCompiledMethodCount();
                if (now != compiled) { compiled = now; quietSince = warm.Elapsed; }
            }
            warm.Stop();

            var fps = new double[rows.Length][];
            for (int r = 0; r < rows.Length; r++) fps[r] = new double[rounds];
            var share = new double[rounds];
            long runBytes = 0, runFrames = 0, drawBytes = 0;
            int drawn = 0;
            var clock = new Stopwatch();
            using var sampler = allocations ? new AllocationSampler() : null;
            for (int round = 0; round < rounds; round++)
            {
                for (int r = 0; r < rows.Length; r++)
                {
                    var frame = rows[r].frame;
                    if (sampler != null) sampler.Recording = r == rows.Length - 1;
                    long before = GC.GetAllocatedBytesForCurrentThread(), drawBefore = host.DrawBytes;
                    clock.Restart();
                    for (int i = 0; i < frames; i++) frame();
                    clock.Stop();
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    fps[r][round] = frames / clock.Elapsed.TotalSeconds;
                    if (r == rows.Length - 1) { runBytes += bytes; drawBytes += host.DrawBytes - drawBefore; runFrames += frames; drawn = host.Renderer.LastDrawn; }
                }
                share[round] = fps[2][round] / fps[0][round];
            }

            Console.WriteLine($"Render rounds: {rounds} × {frames} frames a row, {w}×{h}, interleaved in one window, after {warm.Elapsed.TotalSeconds:0.0} s of warm-up.");
            for (int r = 0; r < rows.Length; r++)
                Console.WriteLine($"  {rows[r].name,-28} {Spread(fps[r], "0")} frames a second");
            Console.WriteLine($"  run / bare window            {Spread(share, "0.000")} (target {TargetShareOfBare:0.00}; shapes drawn in the last run frame: {drawn})");
            Console.WriteLine($"  run allocations              {drawBytes} B drawing over {runFrames} frames; {runBytes - drawBytes} B in the world's ticks ({(double)(runBytes - drawBytes) / runFrames:0.0} B a frame: what pieces and events make; copies are kept ready at load)");
            if (sampler != null) { sampler.Recording = false; sampler.Print(runFrames); }
            Array.Sort(share);
            return share[rounds / 2] >= TargetShareOfBare && runBytes == 0 ? 0 : 1;
        }
        finally
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    static string Spread(double[] values, string format)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        string F(double v) => v.ToString(format, CultureInfo.InvariantCulture);
        return $"min {F(sorted[0]),7} / median {F(sorted[sorted.Length / 2]),7} / max {F(sorted[^1]),7}";
    }
}
