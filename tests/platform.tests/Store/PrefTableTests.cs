namespace Tarnwick.Platform.Tests;

/// <summary>The journal the profile writer takes: frame by frame, one entry per key per frame.</summary>
public sealed class PrefTableTests
{
    static string Take(PrefTable table, bool all)
    {
        lock (table.Gate)
        {
            var batch = table.TakeLocked(new List<PrefChange>(), all, openLimitMs: long.MaxValue);
            return batch == null ? "-" : string.Join(" ", batch.Select(c => $"{c.Key}={c.Value.Int}"));
        }
    }

    [Fact]
    public void SetsOfOneFrameCoalesceAndOnlyEndedFramesAreTaken()
    {
        var table = new PrefTable(new Log()) { Journalling = true };
        table.SetInt("A", 1);
        table.SetInt("B", 1);
        table.SetInt("A", 2);
        Assert.Equal("-", Take(table, all: false)); // the frame is still open

        table.EndFrame();
        table.SetInt("A", 3); // next frame: must not touch the ended frame's entry
        table.SetInt("C", 1);
        table.SetInt("C", 2);
        Assert.Equal("A=2 B=1", Take(table, all: false));

        table.SetInt("A", 4); // the open frame moved to the front of a new list; its entries are still found
        Assert.Equal("A=4 C=2", Take(table, all: true));

        table.SetInt("A", 5); // the open frame was taken whole; this is a new entry
        table.EndFrame();
        table.EndFrame();     // an empty frame ends nothing
        Assert.Equal("A=5", Take(table, all: false));
        Assert.Equal("-", Take(table, all: true));
        Assert.Equal(5, table.GetInt("A", 0));
    }
}
