namespace Brisvane.Engine.Logging;

/// <summary>Keeps every line in memory, for tests. Attach with <see cref="Capture"/> and dispose to detach.</summary>
public sealed class CapturingLogSink : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public static CapturingLogSink Capture()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        return sink;
    }

    public void Write(LogLevel level, string message)
    {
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
