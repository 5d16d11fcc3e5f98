using Brisvane.Engine.UI;
using Brisvane.Utils;

namespace Brisvane.Progression.LevelUp;

/// <summary>The experience bar: the filled share of the level and "current/max" in short numbers.</summary>
public sealed class ExperienceBarUI
{
    private readonly Image _barSlider;
    private readonly Text _barTextMesh;
    private float _shownCurrent = float.NaN;
    private float _shownMax = float.NaN;

    public ExperienceBarUI(Image barSlider, Text textMesh)
    {
        ArgumentNullException.ThrowIfNull(barSlider);
        ArgumentNullException.ThrowIfNull(textMesh);
        _barSlider = barSlider;
        _barTextMesh = textMesh;
    }

    public void UpdateBar(float currentExperience, float maxExperience)
    {
        // More than the level needs (several levels' worth in one addition) shows as a full bar.
        _barSlider.FillAmount = maxExperience > 0 ? currentExperience / maxExperience : 1f;
        if (currentExperience.Equals(_shownCurrent) && maxExperience.Equals(_shownMax))
        {
            return;
        }

        _shownCurrent = currentExperience;
        _shownMax = maxExperience;

        // Every kill pays experience: built in a buffer the label copies, so no string is made.
        Span<char> buffer = stackalloc char[(NumberFormatUtility.MaxLength * 2) + 1];
        // Whole points, rounded down: 275.6 of 276 must not read as a full "276/276" that never levels up.
        int length = NumberFormatUtility.FormatNumber(MathF.Floor(currentExperience), buffer);
        buffer[length++] = '/';
        length += NumberFormatUtility.FormatNumber(maxExperience, buffer[length..]);
        _barTextMesh.SetText(buffer[..length]);
    }
}
