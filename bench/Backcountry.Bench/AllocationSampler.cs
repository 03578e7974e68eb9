using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Backcountry.Bench;

/// <summary>
/// <c>--alloc-types</c>: the runtime's allocation samples (one event about every 100 KB allocated, naming the type of
/// the object that crossed the mark) counted by type while the measured frames run, so a scene's bytes a frame can be
/// traced to what allocates them.
/// </summary>
sealed class AllocationSampler : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    readonly ConcurrentDictionary<string, long> _bytes = new();
    volatile bool _on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    public void Start() => _on = true;

    public void Stop() => _on = false;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int typeIndex = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        int amountIndex = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        string type = typeIndex >= 0 ? e.Payload[typeIndex] as string ?? "?" : "?";
        long amount = amountIndex >= 0 && e.Payload[amountIndex] is ulong a ? (long)a : 100_000;
        _bytes.AddOrUpdate(type, amount, (_, v) => v + amount);
    }

    public void Report(int frames)
    {
        if (_bytes.IsEmpty) { Console.WriteLine("alloc types: no samples"); return; }
        foreach (var (type, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(15))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  alloc ~{bytes / (double)Math.Max(1, frames):F0} B/frame  {type}"));
    }
}
