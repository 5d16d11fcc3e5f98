using System.Globalization;
using Brisvane.Engine.UI;

namespace Brisvane.Player.Spells;

/// <summary>
/// A text showing a whole number that changes often (a countdown, a charge count): it is rewritten only when the
/// number changes, from its own characters, so a recharging widget makes no garbage.
/// </summary>
internal sealed class NumberLabel
{
    private const int Empty = int.MinValue;

    private readonly Text _text;
    private readonly char[] _chars = new char[11];
    private int _shown = Empty;

    public NumberLabel(Text text)
    {
        _text = text;
    }

    public void Show(int value)
    {
        if (value == _shown)
        {
            return;
        }

        _shown = value;
        value.TryFormat(_chars, out int written, provider: CultureInfo.InvariantCulture);
        _text.SetText(_chars.AsSpan(0, written));
    }

    /// <summary>Seconds rounded to the nearest whole one (halves away from zero); an endless wait shows nothing.</summary>
    public void ShowSeconds(float seconds)
    {
        if (!float.IsFinite(seconds))
        {
            Clear();
            return;
        }

        Show((int)MathF.Round(seconds, MidpointRounding.AwayFromZero));
    }

    public void Clear()
    {
        _shown = Empty;
        _text.SetText(ReadOnlySpan<char>.Empty);
    }
}
