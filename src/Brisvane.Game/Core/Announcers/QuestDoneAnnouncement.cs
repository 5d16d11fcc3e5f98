using Brisvane.ClaimedResources;

namespace Brisvane.Announcers;

/// <summary>A quest was claimed: its reward items.</summary>
public sealed class QuestDoneAnnouncement : RewardPanelAnnouncement
{
    public void Init(List<Reward> rewards)
    {
        Prepare(rewards);
        StartPlay();
    }
}
