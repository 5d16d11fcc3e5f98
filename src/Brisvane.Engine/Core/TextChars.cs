namespace Brisvane.Engine;

/// <summary>
/// Text that can be set from characters without making a string: they are copied into a buffer it keeps, and a
/// string is made only when someone reads one (kept until the next change). Set from a string, it keeps the string.
/// Numbers that change on every kill (counters, damage, saved values) go through this.
/// </summary>
public sealed class TextChars
{
    private char[] _chars;
    private int _length;
    private string? _string;
    private bool _fromChars;

    /// <param name="room">Characters of room made now, so the first changes set from characters allocate nothing.</param>
    public TextChars(string value = "", int room = 0)
    {
        ArgumentNullException.ThrowIfNull(value);
        _string = value;
        _chars = room > 0 ? new char[room] : [];
    }

    /// <summary>A text keeping its string, with room for at least <paramref name="minimum"/> characters set later.</summary>
    public static TextChars WithRoom(string value, int minimum = 16) => new(value, Math.Max(minimum, value.Length));

    /// <summary>The text, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _length) : _string.AsSpan();

    /// <summary>True when the text was last set from characters (<see cref="CharsMemory"/> then holds it).</summary>
    public bool IsFromChars => _fromChars;

    /// <summary>The buffer's characters; the text only while <see cref="IsFromChars"/>.</summary>
    public ReadOnlyMemory<char> CharsMemory => _chars.AsMemory(0, _length);

    /// <summary>The text as a string: made on the first read after a change by characters.</summary>
    public string Value => _string ??= new string(_chars, 0, _length);

    /// <summary>Sets the text from a string; false (and nothing changes) when it reads the same as now.</summary>
    public bool Set(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (ReferenceEquals(value, _string) || value.AsSpan().SequenceEqual(Chars))
        {
            return false;
        }

        _string = value;
        _fromChars = false;
        return true;
    }

    /// <summary>Sets the text from characters, copied into the buffer; false (and nothing changes) when it reads the same as now.</summary>
    public bool Set(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars))
        {
            return false;
        }

        if (_chars.Length < value.Length)
        {
            _chars = new char[Math.Max(value.Length, Math.Max(16, _chars.Length * 2))];
        }

        value.CopyTo(_chars);
        _length = value.Length;
        _string = null;
        _fromChars = true;
        return true;
    }

    /// <summary>Takes another text's content the cheap way: its string when it has one, else its characters.</summary>
    public void CopyFrom(TextChars other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other._fromChars)
        {
            Set(other.Chars);
        }
        else
        {
            Set(other._string!);
        }
    }
}
