namespace Brisvane.Engine.Logging;

/// <summary>Info and debug lines to stdout, warnings and errors to stderr, as plain text.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(LogLevel level, string message)
    {
        TextWriter writer = level >= LogLevel.Warning ? Console.Error : Console.Out;

        // Pieces instead of a joined string, so a line logged in play makes no garbage; the lock keeps them one line.
        lock (_gate)
        {
            writer.Write(LogText.Prefix(level));
            LogText.WriteWithoutMarkup(writer, message);
            writer.WriteLine();
        }
    }
}
