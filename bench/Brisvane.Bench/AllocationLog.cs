using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Brisvane.Bench;

/// <summary>
/// The sim's <c>--list-alloc</c>: the runtime's allocation samples (one about every 100 KB allocated, naming the
/// type that crossed the line) while measuring, so a frame figure above zero can be traced to what makes it.
/// Types that show often are the ones allocated most by size.
/// </summary>
internal sealed class AllocationLog : EventListener
{
    private const int AllocationTick = 10;
    private const long GcKeyword = 0x1;

    private readonly ConcurrentDictionary<string, int> _samples = new();
    private volatile bool _measuring;

    public void Start() => _measuring = true;

    public void Stop() => _measuring = false;

    public void Print()
    {
        // Let the last events through the listener's queue.
        Thread.Sleep(500);
        foreach ((string type, int count) in _samples.OrderByDescending(static s => s.Value))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  alloc samples={count} type={type}"));
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_measuring || e.EventId != AllocationTick || e.Payload is null || e.PayloadNames is null)
        {
            return;
        }

        int at = e.PayloadNames.IndexOf("TypeName");
        string type = at >= 0 ? e.Payload[at] as string ?? "?" : "?";
        _samples.AddOrUpdate(type, 1, static (_, n) => n + 1);
    }
}
