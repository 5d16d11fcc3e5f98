namespace Brisvane.OfflineEarns;

/// <summary>
/// The two screens of the offline earnings: the idle lock panel and the offline reward popup. The main screen
/// provides them; without them the offers go to the log and any key or click ends idle mode.
/// </summary>
public interface IOfflineEarnScreens
{
    /// <summary>
    /// Covers the game with the lock panel (showing the biome level and stage number, both zero-based); completes
    /// once it is shown. Sliding the panel open calls <see cref="OfflineEarnSystem.UnsetGameAFKState"/>.
    /// </summary>
    Task ShowLockPanel(OfflineEarnSystem system, int biomeLevel, int stageNumber);

    /// <summary>The fight is back: the panel fades out and removes itself.</summary>
    void HideLockPanel();

    /// <summary>
    /// Shows the popup for <paramref name="offer"/>. Its buttons call <see cref="OfflineEarnSystem.EarnReward"/>; it
    /// closes itself when the offer closes (<see cref="OfflineRewardOffer.OnClosed"/>: claimed, or replaced by a newer one).
    /// </summary>
    void ShowRewardPopup(OfflineEarnSystem system, OfflineRewardOffer offer);
}
