using Brisvane.Interfaces;
using Brisvane.Progression;
using Brisvane.SDK;

namespace Brisvane.Player.StatsUpgrade;

/// <summary>
/// The stat levels bought with soft currency: one saved level each for health, attack, critical chance and
/// critical damage, each level adding the progression's flat increase. Charging the price is the buying screen's
/// job; an upgrade here only raises the level, reports it and tells the stats controller.
/// </summary>
public sealed class StatsUpgradeSystem : Modifier, IValueStatModifier
{
    private readonly PlayerDefaultStats _playerDefaultStats;
    private readonly ProgressionSO _progressionSo;
    private readonly EventSender _eventSender;

    public StatsUpgradeSystem(ProgressionSO progression, PlayerDefaultStats playerDefaultStats, EventSender eventSender)
    {
        ArgumentNullException.ThrowIfNull(progression);
        ArgumentNullException.ThrowIfNull(playerDefaultStats);
        ArgumentNullException.ThrowIfNull(eventSender);
        _progressionSo = progression;
        _playerDefaultStats = playerDefaultStats;
        _eventSender = eventSender;
        StatInfo =
        [
            new StatInfo(PlayerStat.Health),
            new StatInfo(PlayerStat.Attack),
            new StatInfo(PlayerStat.CritChance),
            new StatInfo(PlayerStat.CritDamage),
        ];
    }

    /// <summary>Raised after every stat upgrade with the upgraded stat.</summary>
    public event Action<PlayerStat>? OnStatChanged;

    /// <summary>The four stats with a level, in the order health, attack, critical chance, critical damage.</summary>
    public List<StatInfo> StatInfo { get; }

    /// <summary>
    /// Raises <paramref name="stat"/>'s level by <paramref name="amount"/>: one save, one analytics event with the
    /// final level and one recomputation, however many levels are bought at once.
    /// </summary>
    public void UpgradeStat(PlayerStat stat, int amount)
    {
        StatInfo info = RequireStatInfo(stat);
        ArgumentOutOfRangeException.ThrowIfLessThan(amount, 1);
        OnBeforeModifierChangedEvent();
        info.IncreaseLevel(amount);
        _eventSender.StatUpgrade(stat, info.Level);
        OnStatChanged?.Invoke(stat);
        ModifierChangedEvent(stat);
    }

    /// <summary>The entry of <paramref name="stat"/>, or none for a stat without a level.</summary>
    public StatInfo? GetStatInfo(PlayerStat stat)
    {
        for (int i = 0; i < StatInfo.Count; i++)
        {
            if (StatInfo[i].Stat == stat)
            {
                return StatInfo[i];
            }
        }

        return null;
    }

    public int GetStatLevel(PlayerStat stat) => RequireStatInfo(stat).Level;

    /// <summary>The flat amount the bought levels add; 0 for a stat without a level.</summary>
    public float GetValue(PlayerStat stat)
    {
        StatInfo? info = GetStatInfo(stat);
        return info is null ? 0f : _progressionSo.PlayerUpgradeStatValues.GetStatIncrease(stat) * (float)info.Level;
    }

    /// <summary>What the upgrade screen shows: base plus bought levels, critical damage as the part above 100.</summary>
    public float GetUpgradedStatUI(PlayerStat stat)
    {
        StatInfo info = RequireStatInfo(stat);
        float value = _playerDefaultStats.GetPlayerDefaultStat(stat) + (_progressionSo.PlayerUpgradeStatValues.GetStatIncrease(stat) * (float)info.Level);
        return stat == PlayerStat.CritDamage ? value - 100f : value;
    }

    private StatInfo RequireStatInfo(PlayerStat stat) =>
        GetStatInfo(stat) ?? throw new ArgumentOutOfRangeException(nameof(stat), stat, $"{stat} has no stat level.");
}
