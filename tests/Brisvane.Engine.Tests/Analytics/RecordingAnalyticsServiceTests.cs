/*
 * Checks RecordingAnalyticsService, which keeps reported events in memory for tests to read back.
 * One test reads events, parameters and the send count and then clears them; the other measures
 * that reporting within the given capacity allocates nothing.
 */
using Brisvane.Engine.Analytics;

namespace Brisvane.Engine.Tests.Analytics;

public sealed class RecordingAnalyticsServiceTests
{
    [Fact]
    public void Events_read_back_in_order_with_their_parameters_and_what_was_sent()
    {
        // Room for one event, so the later reports also show that going past the capacity loses
        // nothing.
        var service = new RecordingAnalyticsService(capacity: 1);
        service.ReportEvent("complete_stage", [new AnalyticsParameter("stage_number", 4), new AnalyticsParameter("result", "win")]);
        service.SendNow();
        // Reads the list early, so that a view built now and not refreshed would miss the three
        // events that follow.
        _ = service.Events[0];
        service.ReportEvent("first_start");
        service.ReportEvent("quest_done", new Dictionary<string, object> { ["quest_done"] = 2 });
        service.ReportEvent("player_level", ReadOnlySpan<AnalyticsParameter>.Empty);

        Assert.Equal(["complete_stage", "first_start", "quest_done", "player_level"], service.Events.Select(e => e.Name));
        Assert.Equal(4, service.Events[0]["stage_number"]);
        Assert.Equal("win", service.Events[0]["result"]);
        // Reported without parameters gives null, while an empty span, as in Events[3], gives an
        // empty collection.
        Assert.Null(service.Events[1].Parameters);
        Assert.Equal(2, Assert.Single(service.Named("quest_done"))["quest_done"]);
        Assert.Empty(service.Events[3].Parameters!);
        Assert.Equal(1, service.SentCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => service.Events[4]);

        service.Clear();
        Assert.Empty(service.Events);
        service.ReportEvent("first_engagement");
        Assert.Equal("first_engagement", Assert.Single(service.Events).Name);
    }

    [Fact]
    public void Reporting_within_the_reserved_room_allocates_nothing()
    {
        var service = new RecordingAnalyticsService(capacity: 300);
        // Runs the path once before measuring, so that first-call costs are not counted. It also
        // adds one event and one send, hence 101 sends below.
        service.ReportEvent("warm", [new AnalyticsParameter("k", 0)]);
        service.SendNow();

        // Counts this thread's allocations alone, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Report(service, i);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(101, service.SentCount);
        // Read after the measurement, so whatever reading costs is left out; the last loop value
        // is 99.
        Assert.Equal(99, service.Events[^1]["stage_number"]);

        static void Report(RecordingAnalyticsService service, int i)
        {
            service.ReportEvent("complete_stage", [new AnalyticsParameter("stage_number", i), new AnalyticsParameter("result", "lose")]);
            service.SendNow();
        }
    }
}
