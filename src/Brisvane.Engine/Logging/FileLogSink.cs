using System.Globalization;

namespace Brisvane.Engine.Logging;

/// <summary>
/// Appends timestamped lines to a log file; the previous run's file is kept as ".1". Writing never throws: on a full
/// disk or a vanished folder a line is dropped and counted, and the first drop is said once on stderr, because a
/// log that takes the game down with it loses the player's session to report a problem.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly TextWriter _fallback;
    private readonly object _gate = new();
    private readonly string _path;

    public FileLogSink(string path)
        : this(Open(path), path, Console.Error)
    {
    }

    /// <param name="fallback">Where the one line about dropped lines goes.</param>
    internal FileLogSink(Stream stream, string path, TextWriter fallback)
    {
        _path = path;
        _fallback = fallback;
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    private static FileStream Open(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        if (File.Exists(path))
        {
            File.Copy(path, path + ".1", overwrite: true);
        }

        // Unbuffered underneath: the writer has its own buffer and flushes every line, and a lazily made file buffer
        // would be allocated by whichever thread happens to log first.
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
    }

    /// <summary>Lines that could not be written.</summary>
    public long DroppedLines { get; private set; }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            try
            {
                // Formatted in place: a state change logged in the middle of play makes no garbage.
                Span<char> stamp = stackalloc char[32];
                DateTime.UtcNow.TryFormat(stamp, out int length, "yyyy-MM-ddTHH:mm:ss.fffZ ", CultureInfo.InvariantCulture);
                _writer.Write(stamp[..length]);
                _writer.Write(LogText.Prefix(level));
                LogText.WriteWithoutMarkup(_writer, message);
                _writer.WriteLine();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Drop(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _writer.Dispose();
            }
            catch (IOException e)
            {
                Drop(e);
            }
        }
    }

    private void Drop(Exception e)
    {
        DroppedLines++;
        if (DroppedLines == 1)
        {
            try
            {
                _fallback.WriteLine($"[warn] Log lines can't be written to {_path} ({e.Message}); they are dropped from now on.");
            }
            catch (IOException)
            {
            }
        }
    }
}
