using System.Globalization;
using Brisvane.Engine.UI;

namespace Brisvane.Announcers;

/// <summary>Locked content was tapped: the number of the quest that unlocks it, as it stands.</summary>
public sealed class LockedContentAnnouncement : TextPopAnnouncement
{
    public Text? questNumberTextMesh;

    public void Init(int questNumber)
    {
        Span<char> digits = stackalloc char[12];
        questNumber.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
        questNumberTextMesh?.SetText(digits[..length]);
        StartPlay();
    }
}
