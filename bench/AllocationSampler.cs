using System.Diagnostics.Tracing;

namespace Tarnwick.Bench;

/// <summary>
/// Which types a run allocates, from the runtime's own allocation samples (one about every 100 KB, naming the type
/// that crossed the mark): enough over a long run to say where the bytes go.
/// </summary>
sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, long> bytesByType = new();
    public volatile bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int typeAt = e.PayloadNames!.IndexOf("TypeName"), amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0) return;
        var type = e.Payload[typeAt] as string ?? "?";
        long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt]) : 100_000;
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
    }

    public void Print(long frames, int top = 25)
    {
        List<KeyValuePair<string, long>> rows;
        lock (bytesByType) rows = [.. bytesByType];
        rows.Sort((a, b) => b.Value.CompareTo(a.Value));
        Console.WriteLine($"  sampled allocations by type (bytes a frame, estimated):");
        foreach (var (type, bytes) in rows.Take(top)) Console.WriteLine($"    {(double)bytes / frames,8:F1}  {type}");
    }
}
