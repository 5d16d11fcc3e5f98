/*
 * Checks two parts of logging: that FileLogSink survives a stream that refuses writes and picks up
 * again later, and that LogText removes colour tags while leaving other text alone.
 */
using Brisvane.Engine.Logging;

namespace Brisvane.Engine.Tests.Logging;

public sealed class LogSinkTests
{
    /// <summary>A file on a full disk: every write fails as the OS fails it.</summary>
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Starts true, so the sink's very first line already fails.
        /// </summary>
        public bool Full { get; set; } = true;

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Full)
            {
                throw new IOException("No space left on device");
            }

            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// Both overloads are overridden, since a writer may reach the stream through either one.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Full)
            {
                throw new IOException("No space left on device");
            }

            base.Write(buffer);
        }
    }

    [Fact]
    public void A_full_disk_drops_lines_counts_them_and_says_so_once()
    {
        var disk = new FullDisk();
        var stderr = new StringWriter();
        // The sink writes to the stream it is given; the path is expected only in the notice. The
        // StringWriter stands in for standard error so that the notice can be read.
        using var sink = new FileLogSink(disk, "/data/brisvane.log", stderr);

        for (int i = 0; i < 5; i++)
        {
            sink.Write(LogLevel.Info, "line " + i);
        }

        Assert.Equal(5, sink.DroppedLines);
        string said = stderr.ToString();
        // Five lines were lost but only one notice may appear, while the count still covers all
        // five.
        Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("/data/brisvane.log", said, StringComparison.Ordinal);

        // Space again: lines are written again.
        disk.Full = false;
        // The same sink must recover without being reopened. The stream is read while the sink is
        // still open, so the line must already have been passed on.
        sink.Write(LogLevel.Warning, "back");
        Assert.Contains("[warn] back", System.Text.Encoding.UTF8.GetString(disk.ToArray()), StringComparison.Ordinal);
    }

    /// <summary>
    /// Colour tags go in either letter case, with or without a value in hex. Other angle brackets
    /// stay, as does a tag that never reaches its closing bracket.
    /// </summary>
    [Theory]
    [InlineData("<color=green>New state: Game</color>", "New state: Game")]
    [InlineData("Hit <color=#FF0000>12</color> and <COLOR=red>3</color>.", "Hit 12 and 3.")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("List<int> stays", "List<int> stays")]
    [InlineData("open <color=green never closed", "open <color=green never closed")]
    [InlineData("", "")]
    public void Lines_are_written_without_colour_tags(string message, string written)
    {
        var writer = new StringWriter();
        LogText.WriteWithoutMarkup(writer, message);
        Assert.Equal(written, writer.ToString());
    }
}
