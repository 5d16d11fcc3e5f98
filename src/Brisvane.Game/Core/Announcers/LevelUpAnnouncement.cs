using System.Globalization;
using Brisvane.ClaimedResources;
using Brisvane.Engine.UI;

namespace Brisvane.Announcers;

/// <summary>The hero's level went up: the old and the new level, then the level's rewards.</summary>
public sealed class LevelUpAnnouncement : RewardPanelAnnouncement
{
    public Text[] currentLevelTextMesh = [];
    public Text? previousLevelTextMesh;

    /// <param name="level">The new zero-based level: it reads as the old one-based level, the new one is one more.</param>
    public void Init(int level, List<Reward> rewards)
    {
        Span<char> digits = stackalloc char[12];
        (level + 1).TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
        for (int i = 0; i < currentLevelTextMesh.Length; i++)
        {
            currentLevelTextMesh[i].SetText(digits[..length]);
        }

        level.TryFormat(digits, out length, default, CultureInfo.InvariantCulture);
        previousLevelTextMesh?.SetText(digits[..length]);
        Prepare(rewards);
        StartPlay();
    }
}
