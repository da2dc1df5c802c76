using System.Diagnostics.Tracing;

namespace TanukiIsland.Desktop.Tools;

/// <summary>
/// With TANUKI_BENCH_TRACE=1: the runtime's allocation samples (about one per 100 KB allocated) with
/// the type that was being allocated, written to the error output, to find what makes garbage.
/// </summary>
internal sealed class BenchmarkAllocationTrace : EventListener
{
    public static string Context = "";
    public static readonly Dictionary<string, int> Counts = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1 /* GC */);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (Counts)
        {
            var key = Context + ": " + type;
            Counts[key] = Counts.GetValueOrDefault(key) + 1;
        }
    }

    public static void Dump(TextWriter w)
    {
        lock (Counts)
            foreach (var kv in Counts.OrderByDescending(k => k.Value)) w.WriteLine($"{kv.Value,5}  {kv.Key}");
    }
}
