using System.Diagnostics.Tracing;

namespace Parrivo.Bench.Core;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB) by type, to tell what the steady
/// frames still allocate: `bench -- level --alloc`.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _samples = new();
    private bool _on;

    public void Start() => _on = true;

    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword at verbose level carries the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0 || e.Payload?[i] is not string type) return;
        lock (_samples) _samples[type] = _samples.GetValueOrDefault(type) + 1;
    }

    public void Print()
    {
        lock (_samples)
        {
            foreach (var (type, count) in _samples.OrderByDescending(p => p.Value).Take(25)) Console.WriteLine($"  {count,5} × ~100 KB  {type}");
        }
    }
}
