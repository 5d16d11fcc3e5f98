namespace Brisvane.Player.Spells;

/// <summary>What a spell entry of the spell panel stands for.</summary>
public enum InventorySpellEquippedState
{
    /// <summary>The entry sits in an equip slot.</summary>
    InSlot = 0,

    /// <summary>A list entry whose spell is equipped.</summary>
    Equipped = 1,

    /// <summary>A list entry whose spell is not equipped.</summary>
    NonEquipped = 2,
}
