using Brisvane.Announcers;
using Brisvane.Counters;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Async;
using Brisvane.Engine.UI;
using Brisvane.HCBrisvaneCore;
using Brisvane.Managers;
using Brisvane.Player;
using Brisvane.Player.Spells;
using Brisvane.Player.StatsUpgrade;
using Brisvane.Player.StatsUpgrade.UI;
using Brisvane.Player.Traits;
using Brisvane.Progression;
using Brisvane.Progression.Biome;
using Brisvane.Progression.Stage;
using Brisvane.Summon;
using Brisvane.Summon.UI;
using Brisvane.Tutorial;

namespace Brisvane.UI;

/// <summary>
/// The main screen: the three menu buttons of the bottom band, at most one popup open above them, the close button
/// that sits on the button that opened it (so pressing that spot again closes), the upgrade badge, the stage
/// indicator, and the areas other screens put their pieces into (overlay for announcements, the tutorial's
/// bottom layer, the spell area). A menu whose popup does not exist yet (no template address) announces
/// "coming soon" instead. The camera framing follows the upgrade popup through the four static events.
/// </summary>
public sealed partial class MainUI : Component
{
    public const string GrowthText = "Growth";
    public const string InventoryText = "Inventory";
    public const string SummonText = "Summon";

    // Screen areas.
    public RectTransform? mainSpellButtonParent;

    /// <summary>The spell widgets' places in the spell area, under the popups.</summary>
    public SpellBar? spellBar;
    public RectTransform? heroUpgradeStatPopupRoot;
    public RectTransform? popupRoot;
    public RectTransform? overlayPopupRoot;
    public RectTransform? bottomUI;

    public Button? closePopupButton;
    public Text? closeButtonTextMesh;

    /// <summary>Address of the summon popup's template; none until the summon screen exists.</summary>
    public string? summonPanel;
    public Button? summonPanelOpenButton;

    public Button? upgradeStatMenuButton;
    public SceneObject? upgradeStatNotification;

    /// <summary>Address of the hero upgrade popup's template.</summary>
    public string upgradeStatPopup = "";

    // Handed to the stage indicator.
    public Text? levelTextMesh;
    public Text? enemyRemainingTextMesh;
    public Button? bossButton;
    public Image? barSlider;

    public Button? spellPanelButton;

    /// <summary>Address of the spell inventory popup's template; none until the spell screen exists.</summary>
    public string? spellPanellPopup;

    /// <summary>Places of the passive spell icons, by slot.</summary>
    public RectTransform[] passiveSpellsParentGroup = [];

    /// <summary>Where the passive spells' auto-use switch sits.</summary>
    public RectTransform? autoUsePassiveSpellButtonPlace;

    /// <summary>The passive spells' auto-use switch.</summary>
    public AutoUseSpellButton? autoUsePassiveSpellButton;

    private StageProgression? _stageProgression;
    private BiomeController? _biomeController;
    private TraitUpgradeSystem? _traitUpgradeSystem;
    private StatsUpgradeSystem? _statsUpgradeSystem;
    private ProgressionSO? _progressionSo;
    private PlayerSpellsInventory? _playerSpellsInventory;
    private SummonSystem? _summonSystem;
    private SpellController? _playerSpellController;
    private PlayerStatsController? _playerStatsController;
    private AnnouncementSystem? _announcementSystem;
    private Popup? _activePopup;
    private LevelUIInfo? _levelUIInfo;
    private BaseCounter? _softCounter;
    private Action? _onBaseCounterChanged;
    private Action? _onUpgradeMenu;
    private Action? _onSpellMenu;
    private Action? _onSummonMenu;
    private Action? _onClose;
    private bool _badgeShown;

    static MainUI()
    {
        StaticReset.Register(static () =>
        {
            Instance = null;
            OnPopupClosedInstant = null;
            OnPopupOpenedInstant = null;
            OnPopupOpened = null;
            OnPopupClosed = null;
        });
    }

    /// <summary>The main screen of the current scene, published by the composition root before any system uses it.</summary>
    public static MainUI? Instance { get; set; }

    // Raised for the hero upgrade popup only: the camera framing listens.
    public static event Action? OnPopupClosedInstant;

    public static event Action? OnPopupOpenedInstant;

    public static event Action? OnPopupOpened;

    public static event Action? OnPopupClosed;

    /// <summary>The open popup: one whose scene object still exists (also while it slides out).</summary>
    public Popup? ActivePopup => _activePopup is { IsDestroyed: false, SceneObject.IsDestroyed: false } open ? open : null;

    public bool IsUpgradeBadgeShown => _badgeShown;

    public LevelUIInfo? StageIndicator => _levelUIInfo;

    public void Init(ProgressionSO progressionSo, StatsUpgradeSystem statsUpgradeSystem, TraitUpgradeSystem traitUpgradeSystem,
        BiomeController biomeController, StageProgression stageProgression, PlayerSpellsInventory playerSpellsInventory,
        SummonSystem summonSystem, SpellController? playerSpellController,
        PlayerStatsController playerStatsController, AnnouncementSystem announcementSystem)
    {
        ArgumentNullException.ThrowIfNull(progressionSo);
        ArgumentNullException.ThrowIfNull(statsUpgradeSystem);
        ArgumentNullException.ThrowIfNull(traitUpgradeSystem);
        ArgumentNullException.ThrowIfNull(biomeController);
        ArgumentNullException.ThrowIfNull(stageProgression);
        ArgumentNullException.ThrowIfNull(playerSpellsInventory);
        ArgumentNullException.ThrowIfNull(summonSystem);
        ArgumentNullException.ThrowIfNull(playerStatsController);
        ArgumentNullException.ThrowIfNull(announcementSystem);
        if (_announcementSystem is not null)
        {
            throw new InvalidOperationException("The main screen is already initialised.");
        }

        _announcementSystem = announcementSystem;
        if (playerSpellController is not null)
        {
            autoUsePassiveSpellButton?.Init(playerSpellController);
        }

        _playerSpellsInventory = playerSpellsInventory;
        _summonSystem = summonSystem;
        _progressionSo = progressionSo;
        _statsUpgradeSystem = statsUpgradeSystem;
        _traitUpgradeSystem = traitUpgradeSystem;
        _biomeController = biomeController;
        _stageProgression = stageProgression;
        _playerSpellController = playerSpellController;
        _playerStatsController = playerStatsController;

        _onUpgradeMenu = OnUpgradeMenuPressed;
        _onSpellMenu = OnSpellMenuPressed;
        _onSummonMenu = OnSummonMenuPressed;
        _onClose = OnClosePressed;
        Require(upgradeStatMenuButton).OnClick.AddListener(_onUpgradeMenu);
        Require(spellPanelButton).OnClick.AddListener(_onSpellMenu);
        Require(summonPanelOpenButton).OnClick.AddListener(_onSummonMenu);
        Require(closePopupButton).OnClick.AddListener(_onClose);
        closePopupButton!.SceneObject.SetActive(false);

        _levelUIInfo = new LevelUIInfo(Require(barSlider), Require(levelTextMesh), Require(enemyRemainingTextMesh), biomeController, stageProgression, Require(bossButton));

        CountersController counters = CountersController.Instance
            ?? throw new InvalidOperationException("The main screen needs the counters initialised first.");
        _softCounter = counters.GetCounterByType(ResourceType.SoftValue);
        _onBaseCounterChanged = OnBaseCounterChangedValue;
        _softCounter.OnValueChanged += _onBaseCounterChanged;

        // Coins saved from the last session may already pay for a level: show the badge from the start.
        OnBaseCounterChangedValue();
    }

    public void OpenUpgradePopup() => OpenUpgradePopupAsync().Forget(nameof(OpenUpgradePopup));

    public void OpenSpellPanel() => OpenPopupAsync(spellPanellPopup).Forget(nameof(OpenSpellPanel));

    /// <summary>Also the summon button inside the spell popup: it replaces that popup and leaves the close button where it is.</summary>
    public void OpenSummonPanel() => OpenPopupAsync(summonPanel).Forget(nameof(OpenSummonPanel));

    /// <summary>Hides the close button and slides the open popup out, then destroys that popup.</summary>
    public void ClosePopup() => ClosePopupAsync().Forget(nameof(ClosePopup));

    /// <summary>Removes the open popup at once; the close button stays as it is (the caller replaces the popup).</summary>
    public void ClosePopupInstant()
    {
        if (ActivePopup is not { } popup)
        {
            return;
        }

        if (popup is HeroUpgradePopup)
        {
            OnPopupClosedInstant?.Invoke();
        }

        Release(popup);
        popup.SceneObject.Destroy();
    }

    public RectTransform GetPassiveSpellsParent(int ID) => passiveSpellsParentGroup[ID];

    public RectTransform GetOverlayPopupRoot() => Require(overlayPopupRoot);

    public RectTransform GetBottomUI() => Require(bottomUI);

    public RectTransform GetMainSpellButtonParent() => Require(mainSpellButtonParent);

    /// <summary>Shows the badge while any stat's next single level is affordable and the upgrades are open.</summary>
    public void OnBaseCounterChangedValue()
    {
        float soft = _softCounter!.GetFloatValue();
        List<StatInfo> stats = _statsUpgradeSystem!.StatInfo;
        PlayerUpgradeCostValues prices = _progressionSo!.PlayerUpgradeCostValues;
        bool affordable = false;
        for (int i = 0; i < stats.Count && !affordable; i++)
        {
            affordable = soft >= prices.GetStatCost(stats[i].Level, 1);
        }

        // A locked Growth button promises nothing.
        affordable &= TutorialController.Instance is not { } tutorial || tutorial.IsUnlocked(LockedContentType.Growth);
        if (affordable != _badgeShown || upgradeStatNotification?.ActiveSelf != affordable)
        {
            _badgeShown = affordable;
            upgradeStatNotification?.SetActive(affordable);
        }
    }

    protected override void OnDestroy()
    {
        if (_onUpgradeMenu is not null && _onSpellMenu is not null && _onSummonMenu is not null && _onClose is not null)
        {
            upgradeStatMenuButton?.OnClick.RemoveListener(_onUpgradeMenu);
            spellPanelButton?.OnClick.RemoveListener(_onSpellMenu);
            summonPanelOpenButton?.OnClick.RemoveListener(_onSummonMenu);
            closePopupButton?.OnClick.RemoveListener(_onClose);
        }
        if (_softCounter is not null && _onBaseCounterChanged is not null)
        {
            _softCounter.OnValueChanged -= _onBaseCounterChanged;
        }

        _levelUIInfo?.Dispose();
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void OnUpgradeMenuPressed()
    {
        OpenUpgradePopup();
        Haptic();
        MoveCloseButtonOnto(upgradeStatMenuButton!, GrowthText);
    }

    private void OnSpellMenuPressed()
    {
        if (!HasTemplate(spellPanellPopup))
        {
            ComingSoon();
            return;
        }

        OpenSpellPanel();
        Haptic();
        MoveCloseButtonOnto(spellPanelButton!, InventoryText);
    }

    private void OnSummonMenuPressed()
    {
        if (!HasTemplate(summonPanel))
        {
            ComingSoon();
            return;
        }

        OpenSummonPanel();
        Haptic();
        MoveCloseButtonOnto(summonPanelOpenButton!, SummonText);
    }

    private void OnClosePressed()
    {
        Haptic();
        ClosePopup();
    }

    private void ComingSoon()
    {
        Haptic();
        _announcementSystem!.AnnounceComingSoonContent().Forget(nameof(ComingSoon));
    }

    private void MoveCloseButtonOnto(Button menuButton, string text)
    {
        Button close = closePopupButton!;
        close.SceneObject.GetComponent<RectTransform>()!.Position = menuButton.SceneObject.GetComponent<RectTransform>()!.Position;
        close.SceneObject.SetActive(true);
        closeButtonTextMesh?.SetText(text);
    }

    private async Task OpenUpgradePopupAsync()
    {
        AssetLoader assets = Host.GetService<AssetLoader>();
        TemplateHandle template = await assets.LoadTemplateAsync(upgradeStatPopup);
        SceneObject created = assets.Instantiate(template, Require(heroUpgradeStatPopupRoot).Transform);
        HeroUpgradePopup popup = created.GetComponent<HeroUpgradePopup>()
            ?? throw new InvalidOperationException($"The template '{upgradeStatPopup}' has no hero upgrade popup.");
        popup.Template = template;
        popup.Init(_progressionSo!, _statsUpgradeSystem!, _traitUpgradeSystem!, _playerStatsController!, _announcementSystem!);
        if (ActivePopup is null)
        {
            popup.AnimateOpenPopup();
            OnPopupOpened?.Invoke();
        }
        else
        {
            ClosePopupInstant();
            OnPopupOpenedInstant?.Invoke();
        }

        _activePopup = popup;
    }

    // The spell and summon popups are initialised after they are placed.
    private async Task OpenPopupAsync(string? address)
    {
        if (!HasTemplate(address))
        {
            return;
        }

        AssetLoader assets = Host.GetService<AssetLoader>();
        TemplateHandle template = await assets.LoadTemplateAsync(address!);
        SceneObject created = assets.Instantiate(template, Require(popupRoot).Transform);
        Popup popup = created.GetComponent<Popup>()
            ?? throw new InvalidOperationException($"The template '{address}' has no popup.");
        popup.Template = template;
        if (ActivePopup is null)
        {
            popup.AnimateOpenPopup();
        }
        else
        {
            ClosePopupInstant();
        }

        switch (popup)
        {
            case SpellPanelUI spellPanel:
                spellPanel.Init(_playerSpellsInventory!);
                break;
            case SummonPanel summon:
                summon.Init(_summonSystem!);
                break;
        }

        _activePopup = popup;
    }

    private async Task ClosePopupAsync()
    {
        closePopupButton?.SceneObject.SetActive(false);

        // A popup already sliding out is left to the routine that slides it.
        if (ActivePopup is not { IsClosing: false } popup)
        {
            return;
        }

        if (popup is HeroUpgradePopup)
        {
            OnPopupClosed?.Invoke();
        }

        Release(popup);
        await popup.AnimateClosePopup();

        // Only the popup that slid out: another may have replaced it meanwhile.
        if (!popup.SceneObject.IsDestroyed)
        {
            popup.SceneObject.Destroy();
        }
    }

    private void Release(Popup popup)
    {
        if (popup.Template is { } template)
        {
            Host.GetService<AssetLoader>().Release(template);
        }
    }

    private static bool HasTemplate(string? address) => !string.IsNullOrWhiteSpace(address);

    private static void Haptic() => VibrationManager.Instance?.PlayHaptic(HapticPreset.LightImpact);

    private T Require<T>(T? part)
        where T : class =>
        part ?? throw new InvalidOperationException($"The main screen on '{SceneObject.Name}' is missing a part.");
}
