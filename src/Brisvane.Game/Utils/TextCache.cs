using System.Globalization;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.Utils;

/// <summary>
/// One string per distinct text for labels that show the same few texts over and over (damage numbers, counters,
/// kills left): the caller builds the text in a char buffer and gets a string only the first time that text is
/// seen. Bounded: when full it starts again, so a counter that only grows cannot fill memory.
/// </summary>
public static class TextCache
{
    private const int MaxEntries = 8192;
    private static readonly Dictionary<string, string> Cache = new(1024, StringComparer.Ordinal);
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> Lookup = Cache.GetAlternateLookup<ReadOnlySpan<char>>();
    private static readonly Lock Gate = new();

    static TextCache()
    {
        StaticReset.Register(Clear);
    }

    public static int Count
    {
        get
        {
            lock (Gate)
            {
                return Cache.Count;
            }
        }
    }

    /// <summary>The string of <paramref name="text"/>: the one handed out before, or a new one kept for next time.</summary>
    public static string Get(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
        {
            return "";
        }

        // Locked only because test hosts run on several threads; the game calls this from its one thread.
        lock (Gate)
        {
            if (Lookup.TryGetValue(text, out string? known))
            {
                return known;
            }

            if (Cache.Count >= MaxEntries)
            {
                Cache.Clear();
            }

            string made = new(text);
            Cache.Add(made, made);
            return made;
        }
    }

    /// <summary>The invariant decimal text of <paramref name="value"/> (kills left, levels).</summary>
    public static string Of(int value)
    {
        Span<char> buffer = stackalloc char[12];
        value.TryFormat(buffer, out int length, default, CultureInfo.InvariantCulture);
        return Get(buffer[..length]);
    }

    public static void Clear()
    {
        lock (Gate)
        {
            Cache.Clear();
        }
    }
}
