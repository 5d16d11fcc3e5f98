namespace Brisvane.Engine.Logging;

/// <summary>How a log line is written out: the game's messages may carry colour tags meant for its own text widgets.</summary>
internal static class LogText
{
    /// <summary>Writes <paramref name="message"/> without its <c>&lt;color=…&gt;</c> and <c>&lt;/color&gt;</c> tags, piece by piece, making no string.</summary>
    public static void WriteWithoutMarkup(TextWriter writer, string message)
    {
        ReadOnlySpan<char> rest = message;
        while (true)
        {
            int open = rest.IndexOf('<');
            if (open < 0)
            {
                writer.Write(rest);
                return;
            }

            int close = rest[open..].IndexOf('>');
            if (close < 0)
            {
                writer.Write(rest);
                return;
            }

            ReadOnlySpan<char> tag = rest.Slice(open + 1, close - 1);
            bool colour = tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) || tag.Equals("/color", StringComparison.OrdinalIgnoreCase);
            writer.Write(rest[..(colour ? open : open + close + 1)]);
            rest = rest[(open + close + 1)..];
        }
    }

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warn] ",
        _ => "[error] ",
    };
}
