using System.Diagnostics.Tracing;

namespace Gorodok.Benchmarks;

/// <summary>Counts the runtime's allocation samples (one per 100 KB) by type: set GORODOK_ALLOC=1 for the effects benchmark to list them.</summary>
internal sealed class AllocProbe : EventListener
{
    public readonly Dictionary<string, int> types = new();
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3") return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        lock (types) types[t] = types.GetValueOrDefault(t) + 1;
    }
}
