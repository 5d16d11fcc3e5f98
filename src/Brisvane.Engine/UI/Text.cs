using System.Numerics;

namespace Brisvane.Engine.UI;

/// <summary>
/// A text label. <see cref="Value"/> may carry rich-text tags (see <see cref="RichText"/>), parsed once per change
/// into <see cref="PlainText"/> and <see cref="Runs"/>. A number that changes on every kill is set from characters
/// (<see cref="SetText(ReadOnlySpan{char})"/>): they are copied into the label's own buffer and laid out and drawn
/// from there, so no string is made. <see cref="GetLayout"/> breaks it into lines for its box
/// with the host's <see cref="ITextMeasurer"/>. Labels do not catch taps unless <see cref="RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> _runs = [];
    private readonly TextLayout _layout = new();
    private readonly List<(int Start, int End)> _measureLines = [];
    private readonly TextChars _value = new();
    private string _plain = "";
    private bool _plainFromChars;
    private bool _parsed = true;
    private bool _richText = true;
    private int _settingsVersion;
    private int _layoutVersion = -1;
    private Vector2 _layoutBox;
    private ITextMeasurer? _layoutMeasurer;
    private float _fontSize = 36f;
    private Alignment _alignment = Alignment.Center;
    private bool _wrap = true;
    private bool _bold;
    private bool _autoSize;
    private float _minFontSize = 12f;
    private float _lineSpacing = 1f;

    /// <summary>The text as set, tags included (text set from characters becomes a string only when read here).</summary>
    public string Value
    {
        get => _value.Value;
        set
        {
            if (_value.Set(value ?? ""))
            {
                _parsed = false;
                _settingsVersion++;
            }
        }
    }

    /// <summary>The text as set, without making a string of text set from characters.</summary>
    public ReadOnlySpan<char> ValueChars => _value.Chars;

    /// <summary>Font size in reference units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public Alignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Breaks lines at spaces to fit the box's width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>The whole text in bold.</summary>
    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>Interprets tags; off shows them as typed.</summary>
    public bool RichTextEnabled
    {
        get => _richText;
        set
        {
            if (_richText != value)
            {
                _richText = value;
                _parsed = false;
                _settingsVersion++;
            }
        }
    }

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits its box.</summary>
    public bool AutoSize
    {
        get => _autoSize;
        set => Set(ref _autoSize, value);
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => Set(ref _minFontSize, value);
    }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    private bool _raycastTarget;

    public override bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget != value)
            {
                _raycastTarget = value;
                NotifyChanged();
            }
        }
    }

    /// <summary>The characters shown, tags removed.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return _plainFromChars ? Value : _plain;
        }
    }

    /// <summary>Styled stretches of <see cref="PlainText"/>, in order, covering all of it.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    public void SetText(string value) => Value = value;

    /// <summary>Sets the text from characters, copied into the label's buffer: no string is made. Unchanged text changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (_value.Set(value))
        {
            _parsed = false;
            _settingsVersion++;
        }
    }

    /// <summary>The colour to draw a run or segment in: its tag's colour or the text's, times the text's alpha.</summary>
    public Color ColorOf(Color? runColor) => runColor is { } c ? c with { A = c.A * Color.A } : Color;

    /// <summary>The lines for a box of <paramref name="box"/> reference units (the widget's rect size).</summary>
    public TextLayout GetLayout(Vector2 box)
    {
        EnsureParsed();
        ITextMeasurer measurer = SceneObject.Scene.Host.TryGetService(out UISystem? ui) ? ui!.TextMeasurer : ApproximateTextMeasurer.Instance;
        if (_layoutVersion != _settingsVersion || _layoutBox != box || !ReferenceEquals(_layoutMeasurer, measurer))
        {
            _layout.Build(this, PlainMemory, _runs, box, measurer);
            _layoutVersion = _settingsVersion;
            _layoutBox = box;
            _layoutMeasurer = measurer;
        }

        return _layout;
    }

    /// <summary>The lines for the widget's current rectangle.</summary>
    public TextLayout GetLayout() => GetLayout(RectTransform.Rect.Size);

    /// <summary>Width of the text on one line (no wrapping) and the height of its explicit lines, at the set size.</summary>
    public Vector2 GetPreferredSize()
    {
        EnsureParsed();
        ITextMeasurer measurer = SceneObject.Scene.Host.TryGetService(out UISystem? ui) ? ui!.TextMeasurer : ApproximateTextMeasurer.Instance;
        List<(int Start, int End)> lines = _measureLines;
        ReadOnlySpan<char> plain = PlainMemory.Span;
        TextLayout.BreakLines(plain, _runs, _fontSize, _bold, float.PositiveInfinity, measurer, lines);
        float widest = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            (int start, int end) = lines[l];
            float w = 0;
            for (int r = 0; r < _runs.Count; r++)
            {
                TextRun run = _runs[r];
                int a = Math.Max(start, run.Start);
                int b = Math.Min(end, run.End);
                if (b > a)
                {
                    w += measurer.MeasureWidth(plain.Slice(a, b - a), _fontSize, run.Bold || _bold);
                }
            }

            widest = MathF.Max(widest, w);
        }

        return new Vector2(widest, lines.Count * measurer.LineHeight(_fontSize) * _lineSpacing);
    }

    /// <summary>The shown characters: the label's buffer for text set from characters, else the parsed string.</summary>
    private ReadOnlyMemory<char> PlainMemory => _plainFromChars ? _value.CharsMemory : _plain.AsMemory();

    private void EnsureParsed()
    {
        if (_parsed)
        {
            return;
        }

        // Characters are shown as they are unless they carry tags to interpret: those are parsed from a string.
        _plainFromChars = _value.IsFromChars && !(_richText && ValueChars.Contains('<'));
        if (_plainFromChars)
        {
            _plain = "";
            _runs.Clear();
            int length = _value.Chars.Length;
            if (length > 0)
            {
                _runs.Add(new TextRun(0, length, null, false));
            }
        }
        else if (_richText)
        {
            _plain = RichText.Parse(Value, _runs);
        }
        else
        {
            _plain = Value;
            _runs.Clear();
            if (_plain.Length > 0)
            {
                _runs.Add(new TextRun(0, _plain.Length, null, false));
            }
        }

        _parsed = true;
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _settingsVersion++;
        }
    }
}
