/*
 * Splits tagged text into the characters to show and a list of styled runs over them. Parse scans
 * the source once from left to right: Classify judges each bracketed stretch, and AddRun closes
 * the run collected so far before a tag changes the style. Open colours and the bold depth live
 * only for the duration of one call, so the caller's run list is the only thing modified outside
 * it.
 */
using System.Text;

namespace Brisvane.Engine.UI;

/// <summary>
/// Parses the markup the game's texts use: <c>&lt;color=#RRGGBB&gt;</c> (also #RRGGBBAA, quoted values and a few
/// colour names) closed by <c>&lt;/color&gt;</c>, nested as a stack; <c>&lt;b&gt;</c> for bold; <c>&lt;i&gt;</c>,
/// <c>&lt;u&gt;</c> and <c>&lt;size=..&gt;</c> are accepted and dropped. Unclosed tags last to the end, closing
/// tags without an opening one are dropped, and anything else in angle brackets stays as text.
/// </summary>
public static class RichText
{
    /// <summary>Fills <paramref name="runs"/> and returns the plain text; adjacent runs of one style are merged.</summary>
    public static string Parse(string source, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(source);
        runs.Clear();
        // Text without a '<' comes back as the same string instance, with a single unstyled run,
        // or no run when it is empty.
        if (source.IndexOf('<') < 0)
        {
            if (source.Length > 0)
            {
                runs.Add(new TextRun(0, source.Length, null, false));
            }

            return source;
        }

        var plain = new StringBuilder(source.Length);
        var colors = new List<Color>();
        int bold = 0;
        int runStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            // An ordinary character and a '<' with no '>' after it both give -1, and so are copied
            // as they are.
            int close = c == '<' ? source.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                plain.Append(c);
                i++;
                continue;
            }

            ReadOnlySpan<char> tag = source.AsSpan(i + 1, close - i - 1).Trim();
            Color color = default;
            TagKind kind = Classify(tag, ref color);
            // Only the '<' is copied, and scanning resumes right after it, so a real tag inside
            // the rejected stretch is still found: "<<b>x" shows "<x" with the x bold.
            if (kind == TagKind.Text)
            {
                plain.Append(c);
                i++;
                continue;
            }

            // The style changes here: close the run so far.
            AddRun(runs, runStart, plain.Length, colors, bold);
            // Run offsets count characters of the plain text, not of the source.
            runStart = plain.Length;
            // A closing tag with nothing open matches no case, so the style stays as it is, but
            // the tag is still skipped below.
            switch (kind)
            {
                case TagKind.ColorOpen:
                    colors.Add(color);
                    break;
                case TagKind.ColorClose when colors.Count > 0:
                    colors.RemoveAt(colors.Count - 1);
                    break;
                // Bold is a depth, not a flag: in "<b>a<b>b</b>c</b>" the c is still bold.
                case TagKind.BoldOpen:
                    bold++;
                    break;
                case TagKind.BoldClose when bold > 0:
                    bold--;
                    break;
            }

            i = close + 1;
        }

        AddRun(runs, runStart, plain.Length, colors, bold);
        return plain.ToString();
    }

    /// <summary>
    /// Must run before the style changes, since it reads the current colours and depth for the
    /// finished stretch. An ignored tag also ends a stretch, and the merge undoes that split:
    /// "a&lt;i&gt;b&lt;/i&gt;c" grows one run from length 1 to 2 to 3.
    /// </summary>
    private static void AddRun(List<TextRun> runs, int start, int end, List<Color> colors, int bold)
    {
        if (end <= start)
        {
            return;
        }

        // The innermost open colour wins; null leaves the choice to the label's own colour.
        Color? color = colors.Count > 0 ? colors[^1] : null;
        bool isBold = bold > 0;
        if (runs.Count > 0)
        {
            TextRun last = runs[^1];
            if (last.End == start && last.Color == color && last.Bold == isBold)
            {
                runs[^1] = last with { Length = end - last.Start };
                return;
            }
        }

        runs.Add(new TextRun(start, end - start, color, isBold));
    }

    /// <summary>
    /// Expects the tag already trimmed and without its brackets. The colour is meaningful only when
    /// the result is ColorOpen.
    /// </summary>
    private static TagKind Classify(ReadOnlySpan<char> tag, ref Color color)
    {
        if (Is(tag, "/color"))
        {
            return TagKind.ColorClose;
        }

        if (Is(tag, "b"))
        {
            return TagKind.BoldOpen;
        }

        if (Is(tag, "/b"))
        {
            return TagKind.BoldClose;
        }

        if (Is(tag, "i") || Is(tag, "/i") || Is(tag, "u") || Is(tag, "/u") || Is(tag, "/size"))
        {
            return TagKind.Ignored;
        }

        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            return TagKind.Ignored;
        }

        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            ReadOnlySpan<char> value = tag["color=".Length..].Trim();
            // The length check keeps a lone quote from being sliced as a pair, which would throw.
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
            {
                value = value[1..^1];
            }

            // An unreadable colour falls through to Text, so the tag is shown as typed.
            if (value.Length > 0 && value[0] == '#' ? Color.TryParseHex(value, out color) : TryNamed(value, out color))
            {
                return TagKind.ColorOpen;
            }
        }

        return TagKind.Text;
    }

    private static bool TryNamed(ReadOnlySpan<char> name, out Color color)
    {
        // Clear marks an unknown name, so no name in this table can stand for that colour.
        color = name.ToString().ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => new Color(0, 0, 1),
            "yellow" => Color.Yellow,
            "orange" => new Color(1, 0.647f, 0),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "cyan" => new Color(0, 1, 1),
            "magenta" => new Color(1, 0, 1),
            _ => Color.Clear,
        };
        return color != Color.Clear;
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    private enum TagKind
    {
        Text,
        ColorOpen,
        ColorClose,
        BoldOpen,
        BoldClose,
        Ignored,
    }
}
