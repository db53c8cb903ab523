/*
 * Collects .NET runtime allocation events while a run is in progress and prints the types with the
 * most sampled bytes. Events feed a tally that Print reads under the same lock, since they can
 * arrive on other threads.
 */
using System.Diagnostics.Tracing;

namespace Fjordheim.FrameBench;

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 KB) and
/// tallies them by type, so a run that allocates shows what it allocates.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const long GcKeyword = 0x1;
    private const int AllocationTickEvent = 10;
    private readonly Dictionary<string, (int Samples, long Bytes)> _byType = new();
    private readonly object _gate = new();

    /// <summary>
    /// The base constructor can call this for sources that already exist; the tally and lock are
    /// ready by then because C# runs field initializers before the base constructor.
    /// </summary>
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != AllocationTickEvent || e.Payload is null || e.PayloadNames is null) return;
        // Fields are found by name, not position; a missing type is counted as "?" and a missing
        // amount as 0.
        int typeAt = e.PayloadNames.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        string type = typeAt >= 0 ? e.Payload[typeAt] as string ?? "?" : "?";
        long amount = amountAt >= 0 && e.Payload[amountAt] is ulong a ? (long)a : 0;
        lock (_gate)
        {
            _byType.TryGetValue(type, out var seen);
            _byType[type] = (seen.Samples + 1, seen.Bytes + amount);
        }
    }

    public void Print(TextWriter output)
    {
        lock (_gate)
        {
            output.WriteLine(_byType.Count == 0 ? "allocation samples: none" : "allocation samples by type (samples, about bytes):");
            foreach (var (type, (samples, bytes)) in _byType.OrderByDescending(p => p.Value.Bytes).Take(25))
                output.WriteLine($"  {samples,5}  {bytes,12}  {type}");
        }
    }
}
