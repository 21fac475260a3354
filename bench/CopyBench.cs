using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Bench;

/// <summary>
/// Making one road piece and taking it away again: built afresh, and handed out again as a recycled copy. What the
/// run pays a piece for the piece alone (its generators' draws come a frame later and are not counted).
/// </summary>
[MemoryDiagnoser]
public class CopyBench
{
    World world = null!;
    static readonly Vector3 Far = new(50_000, 0, 50_000);

    [Params(false, true)]
    public bool Recycled;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(seed: 1) { Scenes = GameSetup.Scenes() };
        GameSetup.Prepare(world, new GameOptions { NoObstacles = true, NoPickups = true });
        world.LoadSceneNow("m1");
        world.Recycling = Recycled;
        for (int i = 0; i < 8; i++) MakeAndRemove();
    }

    /// <summary>A piece made and removed, and the frames that carry it past the recycle delay.</summary>
    [Benchmark]
    public void MakeAndRemovePiece() => MakeAndRemove();

    /// <summary>The same frames alone: subtract from the above for the piece's own cost.</summary>
    [Benchmark(Baseline = true)]
    public void FramesAlone() => Frames();

    void MakeAndRemove()
    {
        var piece = world.Create(TrackContent.Path, Far, Quaternion.Identity);
        world.RemoveNow(piece);
        Frames();
    }

    // Past the recycle delay, so the copy just removed is the one handed out next.
    void Frames()
    {
        world.Frame(World.RecycleDelay + 0.05f);
        world.Frame(1f / 60);
        world.Frame(1f / 60);
    }
}
