using Brisvane.Engine.UI;
using Brisvane.Utils;

namespace Brisvane.Counters;

/// <summary>An on-screen counter: the short number and the resource's icon.</summary>
public sealed class CounterUI
{
    private readonly Text _textMesh;
    private readonly Image _iconImage;
    private float _shownValue = float.NaN;

    public CounterUI(CounterUIReferences references)
    {
        ArgumentNullException.ThrowIfNull(references);
        _textMesh = references.CounterTextMesh;
        _iconImage = references.CounterIconImage;
    }

    public void UpdateText(float value)
    {
        // Every kill pays coins: the number is written into a buffer the label copies (no string), and the label
        // changes only when its short text does — 1.23k stays 1.23k for many kills.
        if (value.Equals(_shownValue))
        {
            return;
        }

        _shownValue = value;
        Span<char> buffer = stackalloc char[NumberFormatUtility.MaxLength];
        _textMesh.SetText(buffer[..NumberFormatUtility.FormatNumber(value, buffer)]);
    }

    public void UpdateIcon(string icon) => _iconImage.Icon = icon;
}
