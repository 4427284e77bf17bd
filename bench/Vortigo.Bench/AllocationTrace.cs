using System.Diagnostics.Tracing;

namespace Vortigo.Bench;

/// <summary>
/// Which types a run allocates, from the runtime's allocation samples (one about every 100 KB), so a benchmark
/// that finds garbage also says where to look.
/// </summary>
internal sealed class AllocationTrace : EventListener
{
    private const int GcKeyword = 0x1;
    private readonly Dictionary<string, long> bytes = new();
    private volatile bool on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    public void Start() { lock (bytes) bytes.Clear(); on = true; }
    public void Stop() => on = false;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        string type = "?";
        long amount = 0;
        for (int i = 0; i < e.PayloadNames!.Count; i++)
        {
            switch (e.PayloadNames[i])
            {
                case "TypeName": type = e.Payload[i] as string ?? "?"; break;
                case "AllocationAmount64": amount = Convert.ToInt64(e.Payload[i], System.Globalization.CultureInfo.InvariantCulture); break;
            }
        }
        lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + amount;
    }

    /// <summary>The most allocated types, largest first.</summary>
    public IReadOnlyList<(string type, long bytes)> Top(int count)
    {
        lock (bytes) return bytes.OrderByDescending(kv => kv.Value).Take(count).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}
