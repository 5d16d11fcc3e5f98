using System.Numerics;
using System.Text;

namespace Brisvane.Engine.Rendering;

/// <summary>
/// Text that floats in the world and faces the camera (damage numbers, rewards). The UTF-8 form is encoded once
/// per change, so drawing never converts strings.
/// </summary>
public sealed class WorldText : Component, IRenderListItem
{
    private readonly TextChars _content = new();
    private byte[] _utf8 = [0];
    private int _utf8Length;

    /// <summary>The text (text set from characters becomes a string only when read here).</summary>
    public string Text
    {
        get => _content.Value;
        set
        {
            value ??= "";
            if (_content.Set(value))
            {
                Encode(value);
            }
        }
    }

    /// <summary>The text as set, without making a string of text set from characters.</summary>
    public ReadOnlySpan<char> Chars => _content.Chars;

    /// <summary>Sets the text from characters, copied into the text's own buffer: no string is made. Unchanged text changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (_content.Set(value))
        {
            Encode(value);
        }
    }

    private void Encode(ReadOnlySpan<char> value)
    {
        int needed = Encoding.UTF8.GetByteCount(value) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        _utf8Length = Encoding.UTF8.GetBytes(value, _utf8);
        _utf8[_utf8Length] = 0;
        Version++;
    }

    /// <summary>The text as UTF-8 without the terminator.</summary>
    public ReadOnlySpan<byte> Utf8 => new(_utf8, 0, _utf8Length);

    /// <summary>The UTF-8 buffer, zero-terminated at <see cref="Utf8"/>'s length (for native text calls).</summary>
    public byte[] Utf8Buffer => _utf8;

    /// <summary>Changes whenever <see cref="Text"/> does (renderers cache measurements against it).</summary>
    public int Version { get; private set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Letter height in metres at the object's distance.</summary>
    public float Size { get; set; } = 0.6f;

    /// <summary>Dark outline width as a fraction of the letter height; 0 draws none.</summary>
    public float Outline { get; set; } = 0.08f;

    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.85f);

    public bool Bold { get; set; } = true;

    /// <summary>World offset from the object's position to the text's centre.</summary>
    public Vector3 Offset { get; set; }

    public bool Visible { get; set; } = true;

    int IRenderListItem.RenderListSlot { get; set; } = -1;

    protected internal override void OnEnable() => RenderRegistry.For(Host).Texts.Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(Host).Texts.Remove(this);
}
