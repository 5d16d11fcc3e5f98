/*
 * Turns text into zero-terminated UTF-8 in one reused buffer and takes its width from the font
 * library, so two threads must not share an instance.
 */
using System.Text;
using Brisvane.Engine.UI;

namespace Brisvane.Desktop.Text;

/// <summary>Measures widget text with the real font, so wrapping and fitting match what is drawn.</summary>
public sealed unsafe class FontTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary _fonts;
    private byte[] _scratch = new byte[256];

    public FontTextMeasurer(FontLibrary fonts)
    {
        _fonts = fonts;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty || fontSize <= 0f)
        {
            return 0f;
        }

        // The worst-case size saves a counting pass; the extra byte holds the terminator.
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_scratch.Length < needed)
        {
            _scratch = new byte[Math.Max(needed, _scratch.Length * 2)];
        }

        int length = Encoding.UTF8.GetBytes(text, _scratch);
        // Longer earlier texts leave bytes behind, so the end is marked on each call.
        _scratch[length] = 0;
        fixed (byte* p = _scratch)
        {
            return _fonts.Measure(p, fontSize, bold).X;
        }
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
