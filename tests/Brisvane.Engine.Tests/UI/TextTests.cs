/*
 * Checks rich text parsing, line breaking, alignment and automatic font size. RichText.Parse is
 * tested directly; the other tests go through a Text component, which parses its value into plain
 * text and styled runs and lays these out as lines of segments for a given box. Layout widths come
 * from the MonoMeasurer set on the UI system before GetLayout is called. Its plain arithmetic lets
 * positions and breaks be worked out by hand.
 */
using System.Globalization;
using System.Numerics;
using Brisvane.Engine.UI;

namespace Brisvane.Engine.Tests.UI;

public sealed class TextTests
{
    /// <summary>Runs as "start+length", then "#RRGGBBAA" for a colour and "b" for bold.</summary>
    private static string Describe(IReadOnlyList<TextRun> runs) =>
        string.Join(" ", runs.Select(r =>
            $"{r.Start}+{r.Length}{(r.Color is { } c ? "#" + c.ToRgba32().ToString("X8", CultureInfo.InvariantCulture) : "")}{(r.Bold ? "b" : "")}"));

    /// <summary>
    /// Closing a nested colour brings the outer one back, an unclosed tag lasts to the end, and a
    /// stray closing tag is dropped. The i and size tags vanish without splitting a run, but br and
    /// a colour with bad digits stay in the text as written: 10 + 15 + 1 + 4 = 30 characters. A
    /// colour without alpha digits is opaque, and empty text has no runs.
    /// </summary>
    [Theory]
    [InlineData("plain words", "plain words", "0+11")]
    [InlineData("", "", "")]
    [InlineData("Kill <color=#FF0000>10</color> zombies", "Kill 10 zombies", "0+5 5+2#FF0000FF 7+8")]
    [InlineData("<color=#FF0000>r<color=#00FF00>g</color>r</color>", "rgr", "0+1#FF0000FF 1+1#00FF00FF 2+1#FF0000FF")]
    [InlineData("x<color=#0000FF>unclosed", "xunclosed", "0+1 1+8#0000FFFF")]
    [InlineData("a</color>b", "ab", "0+2")]
    [InlineData("<b>Hi</b> there", "Hi there", "0+2b 2+6")]
    [InlineData("<color=\"#FFCC00\"><b>x</b></color>y", "xy", "0+1#FFCC00FFb 1+1")]
    [InlineData("<color=#FF000080>half", "half", "0+4#FF000080")]
    [InlineData("<i>tilt</i><size=40>big</size>", "tiltbig", "0+7")]
    [InlineData("1 < 2 and <color=#GG0000>x<br>", "1 < 2 and <color=#GG0000>x<br>", "0+30")]
    [InlineData("<color=red>R</color>", "R", "0+1#FF0000FF")]
    public void Rich_text_becomes_plain_text_and_styled_runs(string source, string plain, string runs)
    {
        var parsed = new List<TextRun>();

        Assert.Equal(plain, RichText.Parse(source, parsed));
        Assert.Equal(runs, Describe(parsed));
    }

    [Fact]
    public void The_text_is_parsed_again_only_when_it_changes()
    {
        using var ui = new UIFixture();
        Text label = ui.Root.CreateChild("label").SceneObject.AddComponent<Text>();
        label.Value = "<color=#00FF00>+5</color> power";
        IReadOnlyList<TextRun> runs = label.Runs;
        Assert.Equal("+5 power", label.PlainText);

        label.Value = "<color=#00FF00>+5</color> power";
        // Compares references: setting an equal value must keep the run list that was already
        // there.
        Assert.Same(runs, label.Runs);
        Assert.Equal("+5 power", label.PlainText);

        label.Value = "plain";
        Assert.Equal("plain", label.PlainText);
        Assert.Single(label.Runs);
    }

    /// <summary>Every character is half the font size wide; lines are the font size high.</summary>
    private sealed class MonoMeasurer : ITextMeasurer
    {
        /// <summary>
        /// At font size 20 a character is 10 units wide, the figure behind the widths in the layout
        /// tests. Bold makes no difference.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize / 2f;

        public float LineHeight(float fontSize) => fontSize;
    }

    /// <summary>
    /// A width of 100 holds ten characters: "aaaa bbbb" needs 90, and adding " cccc" would need
    /// 140. The space at a break belongs to neither line. A newline breaks the line even when there
    /// is room, and a width of 50 cuts a long word after every five characters.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb cccc", 100f, false, "aaaa bbbb|cccc")]
    [InlineData("aaaa bbbb cccc", 60f, false, "aaaa|bbbb|cccc")]
    [InlineData("one\ntwo three", 200f, false, "one|two three")]
    [InlineData("abcdefghijklmn", 50f, false, "abcde|fghij|klmn")] // a word longer than the line is cut
    [InlineData("aaaa bbbb cccc", 60f, true, "aaaa bbbb cccc")] // no wrapping
    public void Lines_wrap_at_spaces_with_the_measurer_the_desktop_sets(string value, float width, bool noWrap, string lines)
    {
        using var ui = new UIFixture();
        ui.UI.TextMeasurer = new MonoMeasurer();
        Text label = ui.Root.CreateChild("label").SceneObject.AddComponent<Text>();
        label.FontSize = 20;
        label.Wrap = !noWrap;
        label.Value = value;

        TextLayout layout = label.GetLayout(new Vector2(width, 500));

        // A line names its segments by first index and count in the layout's shared list, so its
        // text is put together again from those.
        string joined = string.Join("|", layout.Lines.Select(l =>
            string.Concat(Enumerable.Range(l.FirstSegment, l.SegmentCount).Select(i => layout.TextOf(layout.Segments[i]).ToString()))));
        Assert.Equal(lines, joined);
    }

    [Fact]
    public void Text_set_from_characters_lays_out_like_the_same_string_and_a_changing_number_allocates_nothing()
    {
        using var ui = new UIFixture();
        ui.UI.TextMeasurer = new MonoMeasurer();
        Text fromChars = ui.Root.CreateChild("chars").SceneObject.AddComponent<Text>();
        Text fromString = ui.Root.CreateChild("string").SceneObject.AddComponent<Text>();
        fromChars.FontSize = fromString.FontSize = 20;
        // Six characters per line, so the text has to wrap and the comparison covers line breaks
        // too.
        var box = new Vector2(60, 500);

        fromChars.SetText("12.3k of 45.6k".AsSpan());
        fromString.Value = "12.3k of 45.6k";
        TextLayout a = fromChars.GetLayout(box), b = fromString.GetLayout(box);
        Assert.Equal(b.Lines, a.Lines);
        // Segment text is read through the layout that owns it, since each layout resolves its own
        // segments.
        Assert.Equal(b.Segments.Select(s => b.TextOf(s).ToString()), a.Segments.Select(s => a.TextOf(s).ToString()));
        Assert.Equal("12.3k of 45.6k", fromChars.Value);
        Assert.Equal("12.3k of 45.6k", fromChars.PlainText);

        // Tags in characters are still interpreted; a string set afterwards replaces them.
        fromChars.SetText("<b>7</b>".AsSpan());
        Assert.Equal(("7", true), (fromChars.PlainText, Assert.Single(fromChars.Runs).Bold));
        fromChars.Value = "plain";
        Assert.Equal("plain", fromChars.GetLayout(box).TextOf(fromChars.GetLayout(box).Segments[0]).ToString());

        // A counter going up on every kill: once the label's buffer is as long as the text, nothing is allocated.
        Span<char> buffer = stackalloc char[16];
        // Six characters, as long as the numbers that follow, so the buffer has its full length
        // before measuring starts.
        fromChars.SetText("000000".AsSpan());
        fromChars.GetLayout(box);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 100_000; i < 100_200; i++)
        {
            i.TryFormat(buffer, out int length, default, CultureInfo.InvariantCulture);
            fromChars.SetText(buffer[..length]);
            fromChars.GetLayout(box);
        }

        // Taken before the assertions, because their ToString calls allocate.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the layout followed the last number and was not simply left unchanged, which
        // would also allocate nothing.
        Assert.Equal("100199", fromChars.GetLayout(box).TextOf(fromChars.GetLayout(box).Segments[0]).ToString());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Segments_keep_their_colours_and_lines_are_aligned_in_the_box()
    {
        using var ui = new UIFixture();
        ui.UI.TextMeasurer = new MonoMeasurer();
        Text label = ui.Root.CreateChild("label").SceneObject.AddComponent<Text>();
        label.FontSize = 20;
        label.Alignment = Alignment.Center;
        label.Value = "Get <color=#FFD700>50</color>";

        TextLayout layout = label.GetLayout(new Vector2(200, 100));

        TextLine line = Assert.Single(layout.Lines);
        Assert.Equal(40f, line.Y); // (100 - 20) / 2
        Assert.Equal(70f, line.X); // (200 - 60) / 2
        Assert.Equal(new[] { "Get ", "50" }, layout.Segments.Select(s => layout.TextOf(s).ToString()));
        // Segment positions count from the box and not from the line: 70 for the line plus four
        // characters of 10 for "Get ".
        Assert.Equal(110f, layout.Segments[1].X);
        Assert.Equal(Color.FromHex("#FFD700"), layout.Segments[1].Color);
    }

    /// <summary>
    /// FontSize is the upper limit and the result is a whole size: 28 needs 98 units, while 29
    /// would need 101.5. In the wide box the text needs 7 × 30 = 210 at size 60, so nothing
    /// shrinks.
    /// </summary>
    [Fact]
    public void Auto_size_shrinks_the_font_until_the_text_fits()
    {
        using var ui = new UIFixture();
        ui.UI.TextMeasurer = new MonoMeasurer();
        Text counter = ui.Root.CreateChild("counter").SceneObject.AddComponent<Text>();
        counter.FontSize = 60;
        // Without wrapping the number has to fit on a single line, so its width alone forces the
        // smaller size.
        counter.Wrap = false;
        counter.AutoSize = true;
        counter.MinFontSize = 10;
        counter.Value = "123.45k"; // 7 characters: fits 100 units wide at 28 (7 × 14 = 98)

        Assert.Equal(28f, counter.GetLayout(new Vector2(100, 60)).FontSize);
        Assert.Equal(60f, counter.GetLayout(new Vector2(1000, 60)).FontSize);
    }
}
