using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Bench;

/// <summary>
/// What recording costs a frame: the tilt noted every frame (changing every few), an entry point every 20 frames,
/// the state hash once a second, into the recorder of a real run. Must stay under 1 µs and allocate nothing.
/// <code>dotnet run -c Release --project bench -- --filter '*ReplayBench*' --job short</code>
/// </summary>
[MemoryDiagnoser]
public class ReplayBench
{
    HeadlessHost host = null!;
    ReplayRecorder recorder = null!;
    int tick;
    float tilt = 0.2f;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(3, GameSetup.Scenes()) { ErrorsExpected = true };
        GameSetup.Prepare(host.World, new GameOptions { Bot = true });
        host.World.Prefs.SetInt(ProfileKeys.HighScore, 100_000);
        host.Load("m1");
        host.RunFrames(1200);
        recorder = Replay.Of(host.World).Recorder!;
        recorder.Rewind();
    }

    [Benchmark(OperationsPerInvoke = ReplayTunables.HashEveryTicks)]
    public void RecordFrame()
    {
        host.World.MakeCurrent();
        for (int i = 0; i < ReplayTunables.HashEveryTicks; i++)
        {
            tick++;
            if (tick % 5 == 0) tilt = -tilt;
            recorder.NoteTilt(tick, tilt);
            if (tick % 20 == 0) recorder.Note(tick, ReplayAction.Jump, bot: false);
        }
        recorder.NoteHash(StateHash.Of(host.World));
        if (recorder.EventBytes > ReplayTunables.StartBufferBytes / 2) { recorder.Rewind(); tick = 0; }
    }
}

/// <summary>
/// Headless playback speed: records a run of the autopilot (reviving with gems) for some minutes of game time, then
/// plays it back as <c>--replay FILE --headless</c> does, checking every second. Target: over 20,000 frames a second.
/// <code>dotnet run -c Release --project bench -- replay [--minutes N] [--seed N]</code>
/// </summary>
public static class ReplayPlayBench
{
    public const double TargetFramesPerSecond = 20_000;

    public static int Run(string[] args)
    {
        double minutes = 10;
        int seed = 11;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--minutes" && i + 1 < args.Length && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0) minutes = m;
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) seed = s;
            else { Console.Error.WriteLine($"replay: unknown or bad option '{args[i]}'. Options: --minutes N, --seed N"); return 2; }
        }
        // A throwaway record-and-play first, so the JIT has optimised what is measured.
        Play(Record(seed + 1, 1.5));
        var file = Record(seed, minutes);
        var clock = Stopwatch.StartNew();
        var result = Play(file);
        clock.Stop();
        double fps = result.TicksPlayed / clock.Elapsed.TotalSeconds;
        Console.WriteLine($"Replay benchmark: autopilot run of seed {seed}, {file.Seconds / 60:F1} minutes, {file.Revivals} revivals, score {file.Score}");
        Console.WriteLine($"  file {file.ToBytes().Length / 1024.0:F1} KiB ({file.ToBytes().Length / 1024.0 / (file.Seconds / 60):F1} KiB a minute), events {file.Events.Length} B");
        Console.WriteLine($"  played back {result.TicksPlayed} frames in {clock.Elapsed.TotalSeconds:F2} s: {fps:F0} frames/s (target {TargetFramesPerSecond:F0}: {(fps >= TargetFramesPerSecond ? "met" : "missed")}); "
            + (result.Matched ? $"all {result.HashesChecked} seconds matched" : $"MISMATCH at second {result.MismatchSecond}"));
        return result.Matched ? 0 : 1;
    }

    static ReplayFile Record(int seed, double minutes)
    {
        var host = new HeadlessHost(seed, GameSetup.Scenes()) { ErrorsExpected = true };
        var w = host.World;
        GameSetup.Prepare(w, new GameOptions { Bot = true });
        w.Prefs.SetInt(ProfileKeys.HighScore, 100_000);
        w.Prefs.SetInt(ProfileKeys.GreenGems, 1_000_000);
        host.Load("m1");
        host.RunFrames((int)(minutes * 60 * ReplayTunables.TicksPerSecond));
        return Replay.EndRun(w)!;
    }

    static ReplayCheck.Result Play(ReplayFile file) => ReplayCheck.Run(ReplayFile.FromBytes(file.ToBytes()));
}
