using Brisvane.HCBrisvaneCore;

namespace Brisvane.Player.StatsUpgrade;

/// <summary>The bought level of one upgradable stat, saved under "statSave +" and the stat's name.</summary>
public sealed class StatInfo
{
    public const string KeyPrefix = "statSave +";

    private readonly SavableValue<int> _level;

    /// <summary>Loads the saved level at once (0 on a new installation).</summary>
    public StatInfo(PlayerStat stat)
    {
        Stat = stat;
        _level = new SavableValue<int>(KeyPrefix + stat.ToString(), 0, SavedRanges.Count, SavedRanges.CountRange);
        Level = _level.Value;
    }

    /// <summary>Raised after every level change (the enhance-stat quests listen).</summary>
    public event Action? OnStatChanged;

    public PlayerStat Stat { get; set; }

    public int Level { get; private set; }

    /// <summary>Raises the level by <paramref name="amount"/> (at least 1: levels only grow) and saves it.</summary>
    public void IncreaseLevel(int amount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(amount, 1);
        _level.Value = checked(_level.Value + amount);
        Level = _level.Value;
        OnStatChanged?.Invoke();
    }
}
