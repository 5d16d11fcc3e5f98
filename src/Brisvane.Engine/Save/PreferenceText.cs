namespace Brisvane.Engine.Save;

/// <summary>
/// The text of one store entry. Set from characters it copies them into a buffer it keeps, so a value saved on
/// every kill costs no string; a string is made only when someone reads the entry as one.
/// </summary>
internal sealed class PreferenceText
{
    private char[] _chars = [];
    private int _length;
    private string? _string;

    public PreferenceText(string value)
    {
        _string = value;

        // Room for the values saved as numbers on every kill, so the first change after loading allocates nothing.
        _chars = new char[Math.Max(16, value.Length)];
    }

    public ReadOnlySpan<char> Chars => _string is { } s ? s.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>The text as a string: made (and kept until the next change) on the first read after a change by characters.</summary>
    public string Value => _string ??= new string(_chars, 0, _length);

    public void Set(string value) => _string = value;

    public void Set(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars))
        {
            return;
        }

        if (_chars.Length < value.Length)
        {
            _chars = new char[Math.Max(value.Length, Math.Max(16, _chars.Length * 2))];
        }

        value.CopyTo(_chars);
        _length = value.Length;
        _string = null;
    }

    public void CopyFrom(PreferenceText other)
    {
        if (other._string is { } s)
        {
            _string = s;
        }
        else
        {
            Set(other.Chars);
        }
    }
}
