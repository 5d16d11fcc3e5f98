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
        // Formatting makes a new string: only when the number changed (a refused spend writes the same value).
        if (value.Equals(_shownValue))
        {
            return;
        }

        _shownValue = value;
        _textMesh.Value = NumberFormatUtility.FormatNumber(value);
    }

    public void UpdateIcon(string icon) => _iconImage.Icon = icon;
}
