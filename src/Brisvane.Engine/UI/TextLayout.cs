using System.Numerics;

namespace Brisvane.Engine.UI;

/// <summary>One laid-out line: its segments, its left edge and top edge from the box's top-left corner (y down).</summary>
public readonly record struct TextLine(int FirstSegment, int SegmentCount, float X, float Y, float Width);

/// <summary>
/// A piece of one line in one style: <see cref="Length"/> characters from <see cref="Start"/> of the shown text (read
/// them with <see cref="TextLayout.TextOf"/>). <see cref="X"/> is from the box's left edge.
/// </summary>
public readonly record struct TextSegment(int Start, int Length, float X, float Width, Color? Color, bool Bold);

/// <summary>
/// A text broken into lines for a box: word wrapping with the host's measurer, explicit line breaks, alignment, and
/// the font size chosen by auto-size. Rebuilt only when the text, its settings, the box or the measurer change.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = [];
    private readonly List<TextSegment> _segments = [];
    private readonly List<(int Start, int End)> _breaks = [];
    private ReadOnlyMemory<char> _source;

    public IReadOnlyList<TextLine> Lines => _lines;

    public IReadOnlyList<TextSegment> Segments => _segments;

    /// <summary>The font size used (smaller than asked when auto-size shrank the text).</summary>
    public float FontSize { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>Width of the longest line and height of all lines.</summary>
    public Vector2 ContentSize { get; private set; }

    /// <summary>The characters of a segment of this layout (valid until the text changes).</summary>
    public ReadOnlySpan<char> TextOf(in TextSegment segment) => _source.Span.Slice(segment.Start, segment.Length);

    internal void Build(Text text, ReadOnlyMemory<char> source, IReadOnlyList<TextRun> runs, Vector2 box, ITextMeasurer measurer)
    {
        _source = source;
        ReadOnlySpan<char> plain = source.Span;
        float size = text.FontSize;
        if (text.AutoSize && size > text.MinFontSize)
        {
            size = FitFontSize(text, plain, runs, box, measurer);
        }

        FontSize = size;
        LineHeight = measurer.LineHeight(size) * text.LineSpacing;
        float maxWidth = text.Wrap ? box.X : float.PositiveInfinity;
        BreakLines(plain, runs, size, text.Bold, maxWidth, measurer, _breaks);

        _lines.Clear();
        _segments.Clear();
        float blockHeight = _breaks.Count * LineHeight;
        float top = (box.Y - blockHeight) * text.Alignment.Vertical();
        float widest = 0;
        for (int l = 0; l < _breaks.Count; l++)
        {
            (int start, int end) = _breaks[l];
            float width = Measure(plain, runs, start, end, size, text.Bold, measurer);
            widest = MathF.Max(widest, width);
            float x = (box.X - width) * text.Alignment.Horizontal();
            int first = _segments.Count;
            float cursor = x;
            for (int r = 0; r < runs.Count; r++)
            {
                TextRun run = runs[r];
                int a = Math.Max(start, run.Start);
                int b = Math.Min(end, run.End);
                if (b <= a)
                {
                    continue;
                }

                bool bold = run.Bold || text.Bold;
                float w = measurer.MeasureWidth(plain.Slice(a, b - a), size, bold);
                _segments.Add(new TextSegment(a, b - a, cursor, w, run.Color, bold));
                cursor += w;
            }

            _lines.Add(new TextLine(first, _segments.Count - first, x, top + (l * LineHeight), width));
        }

        ContentSize = new Vector2(widest, blockHeight);
    }

    /// <summary>The largest whole font size between the minimum and the set size whose lines fit the box.</summary>
    private float FitFontSize(Text text, ReadOnlySpan<char> plain, IReadOnlyList<TextRun> runs, Vector2 box, ITextMeasurer measurer)
    {
        float lo = text.MinFontSize;
        float hi = text.FontSize;
        if (Fits(text, plain, runs, box, hi, measurer))
        {
            return hi;
        }

        while (hi - lo > 0.5f)
        {
            float mid = MathF.Floor((lo + hi) / 2f);
            if (mid <= lo)
            {
                break;
            }

            if (Fits(text, plain, runs, box, mid, measurer))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private bool Fits(Text text, ReadOnlySpan<char> plain, IReadOnlyList<TextRun> runs, Vector2 box, float size, ITextMeasurer measurer)
    {
        BreakLines(plain, runs, size, text.Bold, text.Wrap ? box.X : float.PositiveInfinity, measurer, _breaks);
        if (_breaks.Count * measurer.LineHeight(size) * text.LineSpacing > box.Y + 0.01f)
        {
            return false;
        }

        for (int i = 0; i < _breaks.Count; i++)
        {
            if (Measure(plain, runs, _breaks[i].Start, _breaks[i].End, size, text.Bold, measurer) > box.X + 0.01f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Greedy word wrap; a word longer than the line is cut between letters. Trailing spaces are dropped.</summary>
    internal static void BreakLines(ReadOnlySpan<char> plain, IReadOnlyList<TextRun> runs, float size, bool bold, float maxWidth, ITextMeasurer measurer, List<(int Start, int End)> lines)
    {
        lines.Clear();
        int paragraphStart = 0;
        while (true)
        {
            int found = plain[paragraphStart..].IndexOf('\n');
            int newline = found < 0 ? -1 : paragraphStart + found;
            int paragraphEnd = newline < 0 ? plain.Length : newline;
            WrapParagraph(plain, runs, paragraphStart, paragraphEnd, size, bold, maxWidth, measurer, lines);
            if (newline < 0)
            {
                break;
            }

            paragraphStart = newline + 1;
        }
    }

    private static void WrapParagraph(ReadOnlySpan<char> plain, IReadOnlyList<TextRun> runs, int start, int end, float size, bool bold, float maxWidth, ITextMeasurer measurer, List<(int Start, int End)> lines)
    {
        if (start >= end)
        {
            lines.Add((start, start));
            return;
        }

        int pos = start;
        while (pos < end)
        {
            int lineEnd = pos;
            int scan = pos;
            while (scan < end)
            {
                int found = plain[scan..end].IndexOf(' ');
                int space = found < 0 ? -1 : scan + found;
                int wordEnd = space < 0 ? end : space;
                if (Measure(plain, runs, pos, wordEnd, size, bold, measurer) <= maxWidth + 0.01f)
                {
                    lineEnd = wordEnd;
                    scan = wordEnd + 1;
                    continue;
                }

                if (lineEnd == pos)
                {
                    // Not even one word fits: cut it between letters (always at least one letter per line).
                    lineEnd = pos + 1;
                    while (lineEnd < wordEnd && Measure(plain, runs, pos, lineEnd + 1, size, bold, measurer) <= maxWidth + 0.01f)
                    {
                        lineEnd++;
                    }
                }

                break;
            }

            int trimmed = lineEnd;
            while (trimmed > pos && plain[trimmed - 1] == ' ')
            {
                trimmed--;
            }

            lines.Add((pos, trimmed));
            pos = lineEnd;
            while (pos < end && plain[pos] == ' ')
            {
                pos++;
            }
        }
    }

    private static float Measure(ReadOnlySpan<char> plain, IReadOnlyList<TextRun> runs, int start, int end, float size, bool bold, ITextMeasurer measurer)
    {
        float width = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            int a = Math.Max(start, run.Start);
            int b = Math.Min(end, run.End);
            if (b > a)
            {
                width += measurer.MeasureWidth(plain.Slice(a, b - a), size, run.Bold || bold);
            }
        }

        return width;
    }
}
