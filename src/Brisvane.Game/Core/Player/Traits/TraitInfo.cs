using Brisvane.HCBrisvaneCore;

namespace Brisvane.Player.Traits;

/// <summary>The level of one trait, saved under "traitSave +" and the stat's name.</summary>
public sealed class TraitInfo
{
    public const string KeyPrefix = "traitSave +";

    private readonly SavableValue<int> _level;

    /// <summary>Loads the saved level at once (0 on a new installation).</summary>
    public TraitInfo(PlayerStat stat)
    {
        _level = new SavableValue<int>(KeyPrefix + stat.ToString(), 0, SavedRanges.Count, SavedRanges.CountRange);
        Level = _level.Value;
    }

    /// <summary>Raised after every level change (the enhance-trait quests listen).</summary>
    public event Action? OnTraitChanged;

    public int Level { get; private set; }

    /// <summary>Raises the level by one and saves it.</summary>
    public void IncreaseLevel()
    {
        _level.Value = checked(_level.Value + 1);
        Level = _level.Value;
        OnTraitChanged?.Invoke();
    }
}
