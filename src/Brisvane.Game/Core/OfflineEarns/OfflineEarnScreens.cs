using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Async;
using Brisvane.UI;

namespace Brisvane.OfflineEarns;

/// <summary>
/// The lock panel and the offline reward popup, made from the offline earnings' templates in the main screen's
/// overlay, over everything else of the game. There is one open offer at a time, and a popup closes with its
/// offer, so at most one popup takes presses; a popup whose offer was replaced while its template loaded is not
/// shown at all.
/// </summary>
public sealed class OfflineEarnScreens : IOfflineEarnScreens
{
    private readonly AssetLoader _assets;
    private readonly MainUI _mainUI;
    private AFKPanel? _lockPanel;
    private OfflineRewardPopup? _rewardPopup;

    public OfflineEarnScreens(AssetLoader assets, MainUI mainUI)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(mainUI);
        _assets = assets;
        _mainUI = mainUI;
    }

    /// <summary>The lock panel on screen, until it is hidden.</summary>
    public AFKPanel? LockPanel => _lockPanel is { IsDestroyed: false } panel ? panel : null;

    /// <summary>The newest reward popup, until it is gone.</summary>
    public OfflineRewardPopup? RewardPopup => _rewardPopup is { IsDestroyed: false } popup ? popup : null;

    public async Task ShowLockPanel(OfflineEarnSystem system, int biomeLevel, int stageNumber)
    {
        ArgumentNullException.ThrowIfNull(system);
        SceneObject made = await _assets.InstantiateAsync(system.afkPanel, _mainUI.GetOverlayPopupRoot().Transform);
        AFKPanel panel = made.GetComponent<AFKPanel>() ?? throw NotA(made, system.afkPanel, "lock panel");
        _lockPanel = panel;
        panel.Init(biomeLevel, stageNumber, system);
    }

    public void HideLockPanel()
    {
        LockPanel?.HidePanel();
        _lockPanel = null;
    }

    public void ShowRewardPopup(OfflineEarnSystem system, OfflineRewardOffer offer)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(offer);
        ShowPopup(system, offer).Forget(nameof(OfflineEarnScreens) + "." + nameof(ShowRewardPopup));
    }

    private async Task ShowPopup(OfflineEarnSystem system, OfflineRewardOffer offer)
    {
        SceneObject made = await _assets.InstantiateAsync(system.offlineRewardPopup, _mainUI.GetOverlayPopupRoot().Transform);
        if (!offer.IsOpen)
        {
            // Claimed or replaced while the template loaded: the newer offer brings its own popup.
            made.Destroy();
            return;
        }

        OfflineRewardPopup popup = made.GetComponent<OfflineRewardPopup>() ?? throw NotA(made, system.offlineRewardPopup, "offline reward popup");
        _rewardPopup = popup;
        await popup.Init(system, offer);
    }

    private static InvalidOperationException NotA(SceneObject made, string address, string what)
    {
        made.Destroy();
        return new InvalidOperationException($"The template '{address}' has no {what}.");
    }
}
