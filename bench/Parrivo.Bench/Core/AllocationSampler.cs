using System.Diagnostics.Tracing;

namespace Parrivo.Bench.Core;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB) by type, to tell what the steady
/// frames still allocate: `bench -- level --alloc`. The runtime hands the samples over later, on
/// another thread, so each is placed by its own time stamp in the spans between Start and Stop.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly List<(DateTime at, string type)> _events = new();
    private readonly List<(DateTime from, DateTime to)> _spans = new();
    private DateTime _openedAt;
    private bool _open;

    public void Start()
    {
        if (_open) return;
        _open = true;
        _openedAt = DateTime.UtcNow;
    }

    public void Stop()
    {
        if (!_open) return;
        _open = false;
        _spans.Add((_openedAt, DateTime.UtcNow));
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword at verbose level carries the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0 || e.Payload?[i] is not string type) return;
        lock (_events) _events.Add((e.TimeStamp.ToUniversalTime(), type));
    }

    public void Print()
    {
        // Late samples arrive a moment after the run.
        Thread.Sleep(500);
        var counts = new Dictionary<string, int>();
        lock (_events)
        {
            foreach (var (at, type) in _events)
            {
                if (InSpan(at)) counts[type] = counts.GetValueOrDefault(type) + 1;
            }
        }
        if (counts.Count == 0) Console.WriteLine("  (no sample: under ~100 KB in all)");
        foreach (var (type, count) in counts.OrderByDescending(p => p.Value).Take(25)) Console.WriteLine($"  {count,5} × ~100 KB  {type}");
    }

    private bool InSpan(DateTime at)
    {
        int lo = 0, hi = _spans.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (at < _spans[mid].from) hi = mid - 1;
            else if (at > _spans[mid].to) lo = mid + 1;
            else return true;
        }
        return false;
    }
}
