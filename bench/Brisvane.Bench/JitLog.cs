using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;
using Brisvane.Engine;

namespace Brisvane.Bench;

/// <summary>
/// The cold start's <c>--list-jit</c>: the runtime's own method-load events, so a hitch can be traced to the
/// methods compiled in it. The events arrive on the listener's thread a little late, so each is placed by
/// its time stamp against the frames' time stamps, not by when it arrived.
/// </summary>
internal sealed class JitLog : EventListener
{
    private const int MethodLoadVerbose = 143;
    private const long JitKeyword = 0x10;

    private readonly ConcurrentQueue<(DateTime At, string Name, uint Flags, ulong Thread)> _loads = new();
    private readonly List<(DateTime At, int Frame)> _frames = [];
    private DateTime _marked = DateTime.MaxValue;

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)JitKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != MethodLoadVerbose || e.Payload is null || e.PayloadNames is null)
        {
            return;
        }

        string ns = Field(e, "MethodNamespace");
        string name = Field(e, "MethodName");
        uint flags = Convert.ToUInt32(e.Payload[e.PayloadNames.IndexOf("MethodFlags")], CultureInfo.InvariantCulture);
        _loads.Enqueue((e.TimeStamp, ns + "::" + name, flags, (ulong)e.OSThreadId));
    }

    /// <summary>From now on, loads are listed (the time stamps are the events' own clock).</summary>
    public void Mark(GameHost host, string phase)
    {
        _marked = DateTime.UtcNow;
        Console.WriteLine($"jit log from {phase} at frame {host.Time.FrameCount}");
    }

    public void Frame(int frame) => _frames.Add((DateTime.UtcNow, frame));

    public void Print()
    {
        // Let the last events through the listener's queue.
        Thread.Sleep(1500);
        foreach ((DateTime at, string name, uint flags, ulong thread) in _loads)
        {
            if (at.ToUniversalTime() < _marked)
            {
                continue;
            }

            int frame = FrameAt(at.ToUniversalTime());
            // Bits 7-9 of the flags are the optimisation tier (2 optimised, 4 tier 1, 7 instrumented...).
            Console.WriteLine(FormattableString.Invariant($"  jit frame={frame} tier={(flags >> 7) & 7} thread={thread} {name}"));
        }
    }

    private static string Field(EventWrittenEventArgs e, string field)
    {
        int index = e.PayloadNames!.IndexOf(field);
        return index >= 0 ? e.Payload![index]?.ToString() ?? "" : "";
    }

    private int FrameAt(DateTime at)
    {
        for (int i = 0; i < _frames.Count; i++)
        {
            if (_frames[i].At >= at)
            {
                return _frames[i].Frame;
            }
        }

        return -1;
    }
}
