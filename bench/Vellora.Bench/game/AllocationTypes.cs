using System.Diagnostics.Tracing;

namespace Vellora.Bench.Game;

/// <summary>
/// Samples what the runtime allocates while it listens: the runtime reports the type of the object that crosses each
/// ~100 KB of allocation, so over a long run the counts show which types the allocations are made of.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, int> _counts = new();
    private bool _on;

    /// <summary>Starts counting.</summary>
    public void Start() => _on = true;

    /// <summary>Stops counting.</summary>
    public void Stop() => _on = false;

    /// <summary>Type names with their sample counts, most first.</summary>
    public IEnumerable<(string Type, int Samples)> Top(int count)
    {
        lock (_counts)
            return _counts.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value)).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
            return;
        var at = e.PayloadNames.IndexOf("TypeName");
        if (at < 0 || e.Payload?[at] is not string type)
            return;
        lock (_counts)
            _counts[type] = _counts.GetValueOrDefault(type) + 1;
    }
}
