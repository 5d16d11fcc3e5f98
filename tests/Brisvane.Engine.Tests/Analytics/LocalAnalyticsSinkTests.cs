/*
 * Exercises LocalAnalyticsSink against real files: events gather in a buffer, and SendNow or
 * Dispose appends them as JSON lines. The tests read those lines back to check order, content,
 * rotation and what survives when writing fails. Failure is provoked by putting a plain file at
 * the path where the data folder belongs, and removing it lets the next write succeed. Where the
 * time matters a fixed clock is passed in.
 */
using System.Text.Json;
using Brisvane.Engine;
using Brisvane.Engine.Analytics;
using Brisvane.Engine.Logging;

namespace Brisvane.Engine.Tests.Analytics;

/// <summary>
/// Log.MinimumLevel is static, and xUnit does not run tests of one collection in parallel, so a
/// change made here is not seen by another test of the collection.
/// </summary>
[Collection("Statics")]
public sealed class LocalAnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// The half second shows how fractions are written: 500 ms appears as ".5" in the expected line
    /// further down.
    /// </summary>
    private static readonly DateTime Clock = new(2026, 3, 14, 15, 9, 26, 500, DateTimeKind.Utc);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brisvane-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // False when the path holds a plain file, so the tests that put one there delete it
        // themselves.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// Clone detaches each element from its JsonDocument, so it stays readable on its own.
    /// </summary>
    private static JsonElement[] ReadLines(string path) =>
        ReadRawLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    // The sink keeps the file open between sends, so it is read with sharing that allows its writer.
    private static string[] ReadRawLines(string path)
    {
        // A sink that has written nothing has no file; that reads as no lines instead of an
        // exception.
        if (!File.Exists(path))
        {
            return [];
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        // The last line ends in a newline too, which would otherwise yield an empty entry that is
        // not JSON.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Events_are_buffered_then_appended_as_one_json_line_each()
    {
        using var sink = new LocalAnalyticsSink(_dir, utcNow: () => Clock);
        sink.ReportEvent("complete_stage", new Dictionary<string, object> { ["stage_number"] = 12, ["result"] = "lose" });
        sink.ReportEvent("first_start");

        // Reporting alone touches no file; the first SendNow creates it.
        Assert.False(File.Exists(sink.FilePath));
        sink.SendNow();
        sink.ReportEvent("quest_done", new Dictionary<string, object> { ["quest_done"] = 3 });
        sink.SendNow();

        JsonElement[] lines = ReadLines(sink.FilePath);
        Assert.Equal(3, lines.Length);
        Assert.Equal(["complete_stage", "first_start", "quest_done"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(Clock, lines[0].GetProperty("time").GetDateTime().ToUniversalTime());
        // The comparison above converts to UTC and would accept a local time with an offset, so
        // the suffix is checked separately.
        Assert.EndsWith("Z", lines[0].GetProperty("time").GetString(), StringComparison.Ordinal);
        JsonElement stage = lines[0].GetProperty("params");
        Assert.Equal(12, stage.GetProperty("stage_number").GetInt32());
        Assert.Equal("lose", stage.GetProperty("result").GetString());
        Assert.Empty(lines[1].GetProperty("params").EnumerateObject());
        Assert.Equal(0, sink.PendingCount);
    }

    [Fact]
    public void Each_event_is_logged_at_debug_level()
    {
        // The level is shared by the whole process, so it is restored in the finally block even
        // when the assertion fails.
        LogLevel before = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            using CapturingLogSink log = CapturingLogSink.Capture();
            var sink = new LocalAnalyticsSink(_dir, utcNow: () => Clock);
            sink.ReportEvent("equip_skill", new Dictionary<string, object> { ["skill_name"] = "Grenade-" + _dir });

            Assert.Equal(1, log.Count(LogLevel.Debug, "\"equip_skill\""));
        }
        finally
        {
            Log.MinimumLevel = before;
        }
    }

    /// <summary>
    /// A float, a long and a null each throw, and the rejected event must not stay in the buffer.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(7L)]
    [InlineData(null)]
    public void Only_int_and_text_values_are_accepted(object? value)
    {
        var sink = new LocalAnalyticsSink(_dir);
        Assert.Throws<ArgumentException>(() => sink.ReportEvent("e", new Dictionary<string, object> { ["k"] = value! }));
        Assert.Equal(0, sink.PendingCount);
    }

    [Fact]
    public void Span_and_dictionary_parameters_write_the_same_line_and_a_reopened_sink_appends()
    {
        using (var sink = new LocalAnalyticsSink(_dir, utcNow: () => Clock))
        {
            // The quote and the accented letter need care in JSON. Both overloads get the same
            // values, so their lines must be equal character for character.
            sink.ReportEvent("complete_stage", [new AnalyticsParameter("stage_number", -3), new AnalyticsParameter("result", "w\"in\u00e9")]);
            sink.ReportEvent("complete_stage", new Dictionary<string, object> { ["stage_number"] = -3, ["result"] = "w\"in\u00e9" });
            sink.SendNow();
        }

        // The first sink is disposed by now; a second one on the same folder must add to its two
        // lines, not replace them.
        using (var again = new LocalAnalyticsSink(_dir, utcNow: () => Clock))
        {
            again.ReportEvent("first_start", ReadOnlySpan<AnalyticsParameter>.Empty);
            again.SendNow();
        }

        string[] lines = ReadRawLines(Path.Combine(_dir, LocalAnalyticsSink.FileName));
        Assert.Equal(3, lines.Length);
        Assert.Equal(lines[0], lines[1]);
        Assert.Equal("""{"time":"2026-03-14T15:09:26.5Z","name":"first_start","params":{}}""", lines[2]);
        Assert.Equal("w\"in\u00e9", JsonDocument.Parse(lines[0]).RootElement.GetProperty("params").GetProperty("result").GetString());
    }

    [Fact]
    public void Span_parameters_need_distinct_names_and_values()
    {
        var sink = new LocalAnalyticsSink(_dir);
        Assert.Throws<ArgumentException>(() => sink.ReportEvent("e", [new AnalyticsParameter("k", 1), new AnalyticsParameter("k", "x")]));
        Assert.Throws<ArgumentException>(() => sink.ReportEvent("e", [new AnalyticsParameter("", 1)]));
        // A default parameter has not been through the constructor's checks, so the sink has to
        // refuse it itself.
        Assert.Throws<ArgumentException>(() => sink.ReportEvent("e", [default(AnalyticsParameter)]));
        Assert.Throws<ArgumentException>(() => sink.ReportEvent("", ReadOnlySpan<AnalyticsParameter>.Empty));
        // The cast picks the text overload; here the constructor throws, before the sink is
        // involved.
        Assert.Throws<ArgumentNullException>(() => new AnalyticsParameter("k", (string)null!));
        Assert.Equal(0, sink.PendingCount);
    }

    [Fact]
    public void A_full_buffer_drops_its_oldest_events_first()
    {
        // With a file in the folder's place the sink cannot write, so the events pile up in the
        // buffer.
        File.WriteAllText(_dir, "a file where the data folder should be");
        using CapturingLogSink log = CapturingLogSink.Capture();
        var sink = new LocalAnalyticsSink(_dir);
        const int extra = 5;
        for (int i = 0; i < LocalAnalyticsSink.MaxBufferedEvents + extra; i++)
        {
            sink.ReportEvent("e", [new AnalyticsParameter("i", i)]);
        }

        sink.SendNow();
        Assert.Equal(LocalAnalyticsSink.MaxBufferedEvents, sink.PendingCount);
        // Five events are lost but a single warning is logged, so a lasting failure does not flood
        // the log.
        Assert.Equal(1, log.Count(LogLevel.Warning, "oldest unsent events are dropped"));

        // Once the path is free, Dispose alone must create the folder and write what is left.
        File.Delete(_dir);
        sink.Dispose();
        int[] kept = ReadLines(sink.FilePath).Select(l => l.GetProperty("params").GetProperty("i").GetInt32()).ToArray();
        // Events 0 to 4 were dropped. Range takes a start and a count, so the kept numbers run
        // from 5 to MaxBufferedEvents + 4.
        Assert.Equal(Enumerable.Range(extra, LocalAnalyticsSink.MaxBufferedEvents), kept);
    }

    [Fact]
    public void The_file_rotates_before_passing_its_limit_and_keeps_one_older_file()
    {
        // A line here takes 62 to 64 bytes with its newline, so 120 events make about 7,500 bytes,
        // several times the limit, and the file has to rotate more than once.
        const int limit = 2000;
        using var sink = new LocalAnalyticsSink(_dir, maxFileBytes: limit, utcNow: () => Clock);
        const int events = 120;
        for (int i = 0; i < events; i++)
        {
            sink.ReportEvent("e", [new AnalyticsParameter("i", i)]);
            // Sent one at a time, so the limit is tested against each single line and not against
            // one large batch.
            sink.SendNow();
        }

        Assert.True(new FileInfo(sink.FilePath).Length <= limit);
        Assert.True(new FileInfo(sink.RotatedFilePath).Length <= limit);
        // Older rotated files must be replaced, not collected: the current file and one
        // predecessor remain.
        Assert.Equal(2, Directory.GetFiles(_dir).Length);

        // The two files hold the newest events without a gap.
        int[] kept = ReadLines(sink.RotatedFilePath).Concat(ReadLines(sink.FilePath))
            .Select(l => l.GetProperty("params").GetProperty("i").GetInt32()).ToArray();
        Assert.Equal(events - 1, kept[^1]);
        // Consecutive numbers from the first kept event show that nothing was lost or doubled at
        // the rotation; the line above ties the end to event 119.
        Assert.Equal(Enumerable.Range(kept[0], kept.Length), kept);
        // More than 20 lines must remain, although one full file of 2000 bytes holds about 31.
        Assert.True(kept.Length > limit / 100, "both files are well used");
    }

    [Fact]
    public void A_failing_disk_keeps_the_events_and_never_fails_the_caller()
    {
        File.WriteAllText(_dir, "a file where the data folder should be");
        try
        {
            using CapturingLogSink log = CapturingLogSink.Capture();
            using var sink = new LocalAnalyticsSink(_dir);
            sink.ReportEvent("a");
            sink.SendNow();
            sink.ReportEvent("b");
            sink.SendNow();

            Assert.Equal(2, sink.PendingCount);
            // Two sends failed, yet the warning naming the file appears once.
            Assert.Equal(1, log.Count(LogLevel.Warning, sink.FilePath));

            // Clears the obstacle, so the next send writes both events in the order they were
            // reported.
            File.Delete(_dir);
            sink.SendNow();
            Assert.Equal(["a", "b"], ReadLines(sink.FilePath).Select(l => l.GetProperty("name").GetString()));
        }
        finally
        {
            // Matters when an assertion failed before the delete above. After a normal run the
            // path is a folder, which Dispose removes.
            if (File.Exists(_dir))
            {
                File.Delete(_dir);
            }
        }
    }

    [Fact]
    public void Events_still_buffered_are_written_at_quit()
    {
        var sink = new LocalAnalyticsSink(_dir);
        using GameHost host = TestHost.Create();
        // After this the host's analytics service leads to the sink, and no SendNow is called
        // here: the single line must come from the flush at Quit.
        AnalyticsFlusher.Install(host, sink);
        host.RunFrame(TestHost.Frame);
        host.GetService<IAnalyticsService>().ReportEvent("late");

        host.Quit();

        Assert.Single(ReadLines(sink.FilePath));
    }
}
