using BenchmarkDotNet.Attributes;
using Tarnwick.Platform;

namespace Tarnwick.Bench;

/// <summary>
/// What the game thread pays for the profile: a set must stay under 2 µs and allocate nothing, with the real SQLite
/// writer running behind it.
/// </summary>
[MemoryDiagnoser]
public class PrefStoreBench
{
    string folder = "";
    SqlitePrefStore store = null!;
    int value;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "tarnwick-bench-" + Guid.NewGuid().ToString("N"));
        store = SqlitePrefStore.Open(folder, new Log());
        store.SetInt("HighScore", 0);
        store.SetString("SoundKey", "true");
        store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    // The run controller raises "HighScore" every frame of a record run.
    [Benchmark]
    public void SetInt() => store.SetInt("HighScore", ++value);

    [Benchmark]
    public void SetString() => store.SetString("SoundKey", (++value & 1) == 0 ? "true" : "false");

    [Benchmark]
    public int GetInt() => store.GetInt("HighScore");

    // A busy frame: a pickup, its counters, and the frame boundary that closes the batch.
    [Benchmark]
    public void FrameOfFourSets()
    {
        int v = ++value;
        store.SetInt("GameLifeTimeCoins", v);
        store.SetInt("GreenGems", v);
        store.SetInt("Bullets", v);
        store.SetString("SoundKey", "true");
        store.EndFrame();
    }
}
