namespace Brisvane.Engine.Logging;

/// <summary>
/// Keeps lines in memory, for tests. Attach with <see cref="Capture"/> and dispose to detach. By default it keeps
/// only lines written on the thread that attached it, so tests running in parallel do not see each other's lines.
/// </summary>
public sealed class CapturingLogSink : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly int _thread;
    private readonly bool _allThreads;

    private CapturingLogSink(bool allThreads)
    {
        _thread = Environment.CurrentManagedThreadId;
        _allThreads = allThreads;
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public static CapturingLogSink Capture(bool allThreads = false)
    {
        var sink = new CapturingLogSink(allThreads);
        Log.AddSink(sink);
        return sink;
    }

    public void Write(LogLevel level, string message)
    {
        if (!_allThreads && Environment.CurrentManagedThreadId != _thread)
        {
            return;
        }

        lock (_lines)
        {
            _lines.Add((level, message));
        }
    }

    public int Count(LogLevel level, string contains)
    {
        int n = 0;
        lock (_lines)
        {
            foreach ((LogLevel l, string m) in _lines)
            {
                if (l == level && m.Contains(contains, StringComparison.Ordinal))
                {
                    n++;
                }
            }
        }

        return n;
    }

    public bool Has(LogLevel level, string contains) => Count(level, contains) > 0;

    public void Dispose() => Log.RemoveSink(this);
}
