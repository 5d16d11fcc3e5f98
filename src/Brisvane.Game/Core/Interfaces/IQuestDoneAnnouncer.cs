using Brisvane.ClaimedResources;

namespace Brisvane.Interfaces;

/// <summary>
/// Shows the quest-done announcement with what the claim pays. The announcement system fills this role; until it
/// exists the quest controller runs without one and the claim is not announced.
/// </summary>
public interface IQuestDoneAnnouncer
{
    /// <summary><paramref name="rewards"/> is the controller's own list, hard currency first; it is reused for the next claim.</summary>
    void AnnounceQuestDone(List<Reward> rewards);
}
