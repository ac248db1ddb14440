using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Vornish.Bench;

/// <summary>
/// Which types a run allocates, sampled from the runtime's own events (one event about every
/// 100 KB allocated, naming the type of the object that crossed the mark): repeat the work that
/// allocates until the samples add up, and the counts say where its bytes go. "--types" of the
/// probes uses it.
/// </summary>
internal sealed class AllocationTicks : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly ConcurrentQueue<(DateTime At, string Type)> _ticks = new();
    private readonly List<(DateTime From, DateTime To, string Label)> _windows = [];
    private DateTime _from;

    /// <summary>Starts a stretch whose samples count.</summary>
    public void Begin() => _from = DateTime.UtcNow;

    /// <summary>Ends it.</summary>
    public void End() => _windows.Add((_from, DateTime.UtcNow, ""));

    /// <summary>A stretch whose samples count under a label, named after the fact.</summary>
    public void Window(string label, DateTime from, DateTime to) => _windows.Add((from, to, label));

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is { } name && name.StartsWith("GCAllocationTick", StringComparison.Ordinal) && e.Payload is { } p && e.PayloadNames is { } names)
        {
            var i = names.IndexOf("TypeName");
            var type = i >= 0 ? p[i] as string ?? "?" : "?";
            _ticks.Enqueue((e.TimeStamp.ToUniversalTime(), type));
        }
    }

    /// <summary>The types sampled inside the stretches, most first (events arrive late: call a while after the run).</summary>
    public IEnumerable<(string Type, int Samples)> Top(int count, string label = "") =>
        _ticks.Where(t => _windows.Any(w => w.Label == label && t.At >= w.From && t.At <= w.To))
            .GroupBy(t => t.Type).Select(g => (g.Key, g.Count())).OrderByDescending(g => g.Item2).Take(count);
}
