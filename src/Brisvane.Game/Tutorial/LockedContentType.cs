namespace Brisvane;

/// <summary>Features the tutorial unlocks; the names are also sent to analytics.</summary>
public enum LockedContentType
{
    Teleport = 0,
    Growth = 1,
    Summon = 2,
    Inventory = 3,
    InventorySkill_01 = 4,
    InventorySkill_02 = 5,
    InventorySkill_03 = 6,
    InventorySkill_04 = 7,
    Traits = 8,
    AutoUseSpell = 9,
    None = 10,
}
