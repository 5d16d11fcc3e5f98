using Brisvane.Interfaces;
using Brisvane.Progression;
using Brisvane.SDK;

namespace Brisvane.Player.Traits;

/// <summary>
/// The trait levels bought with trait points: one saved level for every stat, each level adding the progression's
/// percentage. Critical chance, critical damage and spell cooldown start from their base percentage, which the
/// levels grow by a share of itself. Charging the price is the buying screen's job.
/// </summary>
public sealed class TraitUpgradeSystem : Modifier, IPercentStatModifier
{
    private readonly PlayerDefaultStats _playerDefaultStats;
    private readonly ProgressionSO _progressionSo;
    private readonly EventSender _eventSender;
    private readonly Dictionary<PlayerStat, TraitInfo> _traitInfoDictionary = [];

    public TraitUpgradeSystem(ProgressionSO progression, PlayerDefaultStats playerDefaultStats, EventSender eventSender)
    {
        ArgumentNullException.ThrowIfNull(progression);
        ArgumentNullException.ThrowIfNull(playerDefaultStats);
        ArgumentNullException.ThrowIfNull(eventSender);
        _progressionSo = progression;
        _playerDefaultStats = playerDefaultStats;
        _eventSender = eventSender;
        for (PlayerStat stat = PlayerStat.Health; stat <= PlayerStat.MovementSpeed; stat++)
        {
            _traitInfoDictionary.Add(stat, new TraitInfo(stat));
        }
    }

    /// <summary>Raised after every trait upgrade with the upgraded stat.</summary>
    public event Action<PlayerStat>? OnTraitChanged;

    /// <summary>Raises the trait of <paramref name="stat"/> by one level, reports it and tells the stats controller.</summary>
    public void UpgradeTrait(PlayerStat stat)
    {
        TraitInfo info = GetTraitInfo(stat);
        OnBeforeModifierChangedEvent();
        info.IncreaseLevel();
        _eventSender.TraitUpgrade(stat, info.Level);
        OnTraitChanged?.Invoke(stat);
        ModifierChangedEvent(stat);
    }

    public int GetTraitLevel(PlayerStat trait) => GetTraitInfo(trait).Level;

    public TraitInfo GetTraitInfo(PlayerStat stat) =>
        _traitInfoDictionary.TryGetValue(stat, out TraitInfo? info)
            ? info
            : throw new ArgumentOutOfRangeException(nameof(stat), stat, "Unknown stat");

    /// <summary>
    /// The trait's percentage contribution. A stat with a base percentage (critical chance, critical damage, spell
    /// cooldown) gives that base grown by i × L per cent of itself; the others give i × L points.
    /// </summary>
    public float GetUpgradeTrait(PlayerStat stat)
    {
        // The table is asked first, for every stat and level, so a missing row always fails.
        float increase = _progressionSo.PlayerUpgradeTraitValue.GetPlayerTraitIncreaseValue(stat);
        float level = GetTraitLevel(stat);
        float traitBase = _playerDefaultStats.GetPlayerDefaultTrait(stat);
        if ((stat is PlayerStat.SpellCooldown or PlayerStat.CritDamage or PlayerStat.CritChance) && traitBase != 0f)
        {
            return traitBase + (traitBase * ((increase * level) / 100f));
        }

        return increase * level;
    }

    public float GetStatPercent(PlayerStat stat) => GetUpgradeTrait(stat);

    /// <summary>What the upgrade screen shows: the base plus i × L, growing linearly.</summary>
    public float GetUpgradedTraitForUI(PlayerStat trait)
    {
        float increase = _progressionSo.PlayerUpgradeTraitValue.GetPlayerTraitIncreaseValue(trait);
        return _playerDefaultStats.GetPlayerDefaultTrait(trait) + (increase * (float)GetTraitLevel(trait));
    }
}
