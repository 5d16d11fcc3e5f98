using Brisvane.HCBrisvaneCore;

namespace Brisvane.Player.Spells;

/// <summary>
/// One owned spell kind: its level, the cards held toward the next level, and whether and where it is equipped,
/// each saved under its own key followed by the kind's name.
/// </summary>
public sealed class InventorySpell
{
    public const string LevelKey = "Spell level";
    public const string AmountKey = "Spell amount";
    public const string SlotKey = "Slot ID";
    public const string EquippedKey = "Spell equipped";
    public const string AmountForUpgradeKey = "Amount for upgrade";

    private readonly SavableValue<int> _level;
    private readonly SavableValue<int> _amount;
    private readonly SavableValue<int> _slotID;
    private readonly SavableValue<bool> _isEquiped;
    private readonly SavableValue<int> _amountForUpgrade;

    /// <summary>Loads the five saved values of <paramref name="type"/> (0 and false for a kind never owned).</summary>
    public InventorySpell(SpellType type, SpellInfo spellInfo)
    {
        ArgumentNullException.ThrowIfNull(spellInfo);
        Type = type;
        SpellInfo = spellInfo;
        string name = type.ToString();
        _level = new SavableValue<int>(LevelKey + name, 0, SavedRanges.Count, SavedRanges.CountRange);
        _amount = new SavableValue<int>(AmountKey + name, 0, SavedRanges.Count, SavedRanges.CountRange);
        _slotID = new SavableValue<int>(SlotKey + name, 0, SavedRanges.Count, SavedRanges.CountRange);
        _isEquiped = new SavableValue<bool>(EquippedKey + name, false);
        _amountForUpgrade = new SavableValue<int>(AmountForUpgradeKey + name, 0, SavedRanges.Count, SavedRanges.CountRange);
    }

    /// <summary>Raised when its cards or level change.</summary>
    public event Action? OnValuesChanged;

    public SpellType Type { get; }

    public SpellInfo SpellInfo { get; }

    public int Level
    {
        get => _level.Value;
        set => _level.Value = value;
    }

    public int Amount
    {
        get => _amount.Value;
        set => _amount.Value = value;
    }

    public int SlotID
    {
        get => _slotID.Value;
        set => _slotID.Value = value;
    }

    public bool IsEquiped
    {
        get => _isEquiped.Value;
        set => _isEquiped.Value = value;
    }

    public int AmountForUpgrade => _amountForUpgrade.Value;

    /// <summary>Whether the cards held pay for the next level.</summary>
    public bool CanBeUpgraded => Amount >= AmountForUpgrade;

    public void SendChangedEvent() => OnValuesChanged?.Invoke();

    public void SetAmountForUpgrade(int amount) => _amountForUpgrade.Value = amount;

    /// <summary>Attack bonus points this spell grants whether equipped or not.</summary>
    public float GetOwnedEffect() => SpellInfo.StartOwnedEffect + (SpellInfo.IncreasingOwnedEffect * (float)Level);

    /// <summary>Share of the caster's damage per hit, in percent, handed to the live spell.</summary>
    public float GetDamagePercent() => SpellInfo.DamagePercent + (SpellInfo.IncreasingDamage * (float)Level);
}
