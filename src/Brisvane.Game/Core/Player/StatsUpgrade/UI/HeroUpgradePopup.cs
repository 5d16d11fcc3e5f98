/*
 * Sells stat and trait levels and keeps the rows showing them current. Init builds the rows and
 * connects them, the multiplier buttons, the tab buttons and the total power event to this popup.
 * A press on a row comes back as UpgradeStat or UpgradeTrait, which first takes the price from the
 * counters, then has the upgrade system raise the level, then redraws that row. The multiplier
 * sets both the number of levels bought and the price shown, so changing it redraws the stat rows.
 * OnDestroy undoes the subscriptions that Init made.
 */
using Brisvane.Announcers;
using Brisvane.Counters;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Player.Traits;
using Brisvane.Progression;
using Brisvane.UI;
using Brisvane.Utils;

namespace Brisvane.Player.StatsUpgrade.UI;

/// <summary>
/// Where coins become stat levels and trait points trait levels. Two tabs: a row per upgradable stat, bought 1, 10
/// or 100 levels a press, and a row per trait, one level a press. Made afresh on each opening (stats tab first,
/// saved multiplier applied); the total power follows every stat change while it is open. Paying is done here:
/// the upgrade systems only raise levels.
/// </summary>
public sealed class HeroUpgradePopup : Popup
{
    public List<Text> totalPowerTextMesh = [];
    public MultiplyButtonsGroup? statsMultiplyGroup;
    public SceneObject? traitsPopup;
    public SceneObject? statsPopup;
    /// <summary>
    /// The default has empty lists, so until it is replaced each row gets null settings.
    /// </summary>
    public HeroUpgradePopupUI heroUpgradePopupUI = new();

    /// <summary>Make one row under the given container.</summary>
    public Func<Transform, StatsItemUI>? statsItemUITemplate;
    public Func<Transform, TraitItemUI>? traitItemUITemplate;
    public RectTransform? statsItemParent;
    public RectTransform? traitItemParent;

    /// <summary>The tab buttons and how they show the tab that is open.</summary>
    public Button? statsTabButton;
    public Button? traitsTabButton;
    public Color selectedTabColor = Color.White;
    public Color idleTabColor = Color.White;
    public Color selectedTabTextColor = Color.Black;
    public Color idleTabTextColor = Color.White;

    /// <summary>
    /// Filled in Init and keyed by stat; the same PlayerStat can have a row here and another in the
    /// trait dictionary, with separate levels and currencies.
    /// </summary>
    private readonly Dictionary<PlayerStat, StatsItemUI> _playerStatsUIDictionary = [];
    private readonly Dictionary<PlayerStat, TraitItemUI> _playerTraitUIDictionary = [];
    private ProgressionSO? _progressionSo;
    private StatsUpgradeSystem? _statsUpgradeSystem;
    private TraitUpgradeSystem? _traitUpgradeSystem;
    private PlayerStatsController? _playerStatsController;
    private AnnouncementSystem? _announcementSystem;
    /// <summary>
    /// Starts at 1 so that the first drawing in Init has a valid count before the multiplier group
    /// reports its choice.
    /// </summary>
    private int _statsMultiply = 1;
    private Action? _updateTotalPower;
    private Action<Multiplies>? _onMultiplyChanged;
    private Action<PlayerStat>? _upgradeStat;
    private Action<PlayerStat>? _upgradeTrait;
    private Action? _openStats;
    private Action? _openTraits;

    public IReadOnlyDictionary<PlayerStat, StatsItemUI> StatRows => _playerStatsUIDictionary;

    public IReadOnlyDictionary<PlayerStat, TraitItemUI> TraitRows => _playerTraitUIDictionary;

    /// <summary>Stat levels bought per press.</summary>
    public int StatsMultiply => _statsMultiply;

    public bool IsStatsTabOpen => statsPopup is { ActiveSelf: true };

    /// <summary>
    /// Call once per popup, after the templates, parents and multiplier group are set and before
    /// any purchase or refresh, since those methods read the fields stored here without a null
    /// check.
    /// </summary>
    public void Init(ProgressionSO progressionSo, StatsUpgradeSystem statsUpgradeSystem, TraitUpgradeSystem traitUpgradeSystem,
        PlayerStatsController playerStatsController, AnnouncementSystem announcementSystem)
    {
        ArgumentNullException.ThrowIfNull(progressionSo);
        ArgumentNullException.ThrowIfNull(statsUpgradeSystem);
        ArgumentNullException.ThrowIfNull(traitUpgradeSystem);
        ArgumentNullException.ThrowIfNull(playerStatsController);
        ArgumentNullException.ThrowIfNull(announcementSystem);
        _progressionSo = progressionSo;
        _statsUpgradeSystem = statsUpgradeSystem;
        _traitUpgradeSystem = traitUpgradeSystem;
        _playerStatsController = playerStatsController;
        _announcementSystem = announcementSystem;
        _upgradeStat = UpgradeStat;
        _upgradeTrait = UpgradeTrait;

        Func<Transform, StatsItemUI> statRow = statsItemUITemplate ?? throw MissingPart();
        List<StatInfo> stats = statsUpgradeSystem.StatInfo;
        for (int i = 0; i < stats.Count; i++)
        {
            PlayerStat stat = stats[i].Stat;
            StatsItemUI row = statRow(Require(statsItemParent).Transform);
            // Stored under its stat so that UpdateStatUI can find it; a row missing from the
            // dictionary would never be refreshed.
            _playerStatsUIDictionary[stat] = row;
            row.Init(stat, heroUpgradePopupUI.GetStatSettings(stat));
            row.OnStatTryUpgraded += _upgradeStat;
        }

        UpdateWholeStatUI();

        Func<Transform, TraitItemUI> traitRow = traitItemUITemplate ?? throw MissingPart();
        // Walks the enum by numeric value, so each value from Health to MovementSpeed gets a trait
        // row. Reordering PlayerStat or adding a value between the two changes which rows appear.
        for (PlayerStat trait = PlayerStat.Health; trait <= PlayerStat.MovementSpeed; trait++)
        {
            TraitItemUI row = traitRow(Require(traitItemParent).Transform);
            _playerTraitUIDictionary[trait] = row;
            row.Init(trait, heroUpgradePopupUI.GetTraitSettings(trait));
            row.OnPlayerTraitTryUpgraded += _upgradeTrait;
            UpdateTraitUI(trait);
        }

        _updateTotalPower = UpdateTotalPowerText;
        // Drawn once by hand, because the event subscribed to below reports only later changes.
        UpdateTotalPowerText();
        playerStatsController.OnTotalPowerChanged += _updateTotalPower;

        MultiplyButtonsGroup multiply = Require(statsMultiplyGroup);
        _onMultiplyChanged = OnMultiplyChanged;
        // Subscribed before the group's Init so that a choice it announces while starting up also
        // reaches this popup and reprices the rows.
        multiply.OnMultiplyChanged += _onMultiplyChanged;
        multiply.Init();

        _openStats = OpenStatsPopup;
        _openTraits = OpenTraitsPopup;
        statsTabButton?.OnClick.AddListener(_openStats);
        traitsTabButton?.OnClick.AddListener(_openTraits);
        // Sets both panels and both tab tints, so the popup does not depend on how the template
        // left them.
        OpenStatsPopup();
    }

    public void OpenStatsPopup() => ShowTab(stats: true);

    public void OpenTraitsPopup() => ShowTab(stats: false);

    /// <summary>Pays the price of the chosen number of levels in coins, or says there is not enough.</summary>
    public void UpgradeStat(PlayerStat stat)
    {
        // Looked up before paying, so a stat without a level throws while the coins are still
        // untouched.
        StatInfo info = _statsUpgradeSystem!.GetStatInfo(stat) ?? throw new ArgumentOutOfRangeException(nameof(stat), stat, $"{stat} has no stat level.");
        // Uses the same level and count as UpdateStatUI, so the price charged is the price on the
        // row: at level 7 with x10 chosen, both ask for GetStatCost(7, 10).
        float price = _progressionSo!.PlayerUpgradeCostValues.GetStatCost(info.Level, _statsMultiply);
        if (!Counters.TrySpendValue(ResourceType.SoftValue, price))
        {
            _announcementSystem!.AnnounceNotEnoughMoney();
            return;
        }

        // Reached only once the price is spent, because the upgrade system charges nothing itself.
        // It must get the same count that was priced.
        _statsUpgradeSystem.UpgradeStat(stat, _statsMultiply);
        UpdateStatUI(stat);
    }

    /// <summary>Pays one trait level in trait points, or says there is not enough.</summary>
    public void UpgradeTrait(PlayerStat trait)
    {
        // The trait price is one flat cost, independent of the trait's level and of the stat
        // multiplier.
        if (!Counters.TrySpendValue(ResourceType.TraitValue, _progressionSo!.PlayerUpgradeCostValues.baseTraitCost))
        {
            _announcementSystem!.AnnounceNotEnoughMoney();
            return;
        }

        _traitUpgradeSystem!.UpgradeTrait(trait);
        UpdateTraitUI(trait);
    }

    public void UpdateWholeStatUI()
    {
        List<StatInfo> stats = _statsUpgradeSystem!.StatInfo;
        for (int i = 0; i < stats.Count; i++)
        {
            UpdateStatUI(stats[i].Stat);
        }
    }

    public void UpdateStatUI(PlayerStat stat)
    {
        // A stat without a row is skipped, not an error.
        if (!_playerStatsUIDictionary.TryGetValue(stat, out StatsItemUI? row))
        {
            return;
        }

        int level = _statsUpgradeSystem!.GetStatLevel(stat);
        // The value comes from GetUpgradedStatUI, which takes 100 off critical damage: a base of
        // 150 with 4 levels of 5 each makes 170 and is shown as 70.
        row.UpdateUI(level, _statsUpgradeSystem.GetUpgradedStatUI(stat), _progressionSo!.PlayerUpgradeCostValues.GetStatCost(level, _statsMultiply));
    }

    public void UpdateTraitUI(PlayerStat trait)
    {
        if (_playerTraitUIDictionary.TryGetValue(trait, out TraitItemUI? row))
        {
            row.UpdateUI(_traitUpgradeSystem!.GetTraitLevel(trait), _traitUpgradeSystem.GetUpgradedTraitForUI(trait), _progressionSo!.PlayerUpgradeCostValues.baseTraitCost);
        }
    }

    public void UpdateTotalPowerText()
    {
        Span<char> buffer = stackalloc char[NumberFormatUtility.MaxLength];
        int length = NumberFormatUtility.FormatNumber(_playerStatsController!.GetPlayerTotalPower(), buffer);
        // The number is formatted once and shared by all the labels; only the first length
        // characters of the buffer are text.
        for (int i = 0; i < totalPowerTextMesh.Count; i++)
        {
            totalPowerTextMesh[i].SetText(buffer[..length]);
        }
    }

    public void OnMultiplyChanged(Multiplies multiply)
    {
        _statsMultiply = multiply switch
        {
            Multiplies.x1 => 1,
            Multiplies.x10 => 10,
            Multiplies.x100 => 100,
            _ => throw new ArgumentOutOfRangeException(nameof(multiply), multiply, "No such multiplier."),
        };
        // Prices depend on the count, so each stat row is redrawn; trait rows do not use it.
        UpdateWholeStatUI();
    }

    protected override void OnDestroy()
    {
        // The null checks let a popup be destroyed before Init has run or after it stopped
        // partway.
        if (statsMultiplyGroup is not null && _onMultiplyChanged is not null)
        {
            statsMultiplyGroup.OnMultiplyChanged -= _onMultiplyChanged;
        }

        // The controller is handed in from outside, so a handler left on it could still call into
        // this popup after its destruction.
        if (_playerStatsController is not null && _updateTotalPower is not null)
        {
            _playerStatsController.OnTotalPowerChanged -= _updateTotalPower;
        }

        foreach (StatsItemUI row in _playerStatsUIDictionary.Values)
        {
            row.OnStatTryUpgraded -= _upgradeStat;
        }

        foreach (TraitItemUI row in _playerTraitUIDictionary.Values)
        {
            row.OnPlayerTraitTryUpgraded -= _upgradeTrait;
        }

        if (_openStats is not null && _openTraits is not null)
        {
            statsTabButton?.OnClick.RemoveListener(_openStats);
            traitsTabButton?.OnClick.RemoveListener(_openTraits);
        }

        base.OnDestroy();
    }

    /// <summary>
    /// Read afresh at each purchase; without counters a purchase throws before any level is raised.
    /// </summary>
    private static CountersController Counters =>
        CountersController.Instance ?? throw new InvalidOperationException("The upgrade popup needs the counters.");

    /// <summary>
    /// The two panels get opposite states, so one call both opens a tab and closes the other; a
    /// missing panel or button is passed over.
    /// </summary>
    private void ShowTab(bool stats)
    {
        statsPopup?.SetActive(stats);
        traitsPopup?.SetActive(!stats);
        Tint(statsTabButton, stats);
        Tint(traitsTabButton, !stats);
    }

    private void Tint(Button? tab, bool selected)
    {
        // The face is an Image on the tab itself, while the caption is searched for among its
        // children; if either is absent the other is still tinted.
        if (tab?.GetComponent<Image>() is { } face)
        {
            face.Color = selected ? selectedTabColor : idleTabColor;
        }

        if (tab?.SceneObject.GetComponentInChildren<Text>() is { } caption)
        {
            caption.Color = selected ? selectedTabTextColor : idleTabTextColor;
        }
    }

    /// <summary>
    /// For parts Init cannot work without; the tab buttons and panels are optional and do not go
    /// through here.
    /// </summary>
    private T Require<T>(T? part)
        where T : class =>
        part ?? throw MissingPart();

    /// <summary>
    /// Only builds the exception, so that callers can throw it inside a ?? expression; the object's
    /// name tells which template to mend.
    /// </summary>
    private InvalidOperationException MissingPart() => new($"The hero upgrade popup '{SceneObject.Name}' is missing a part of its template.");
}
