using BenchmarkDotNet.Running;

namespace Tarnwick.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // "run": the headless whole-run benchmark, a console measurement of its own (BenchmarkDotNet is for the small ones).
        if (args.Length > 0 && args[0] == "run") return RunBench.Run(args[1..]);
        // "render": the bare window, the empty world and the run, interleaved in one window (see RenderRounds).
        if (args.Length > 0 && args[0] == "render") return RenderRounds.Run(args[1..]);
        // "replay": records an autopilot run, then times its headless playback.
        if (args.Length > 0 && args[0] == "replay") return ReplayPlayBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
