namespace Brisvane.Tutorial;

/// <summary>The buttons the tutorial's hand can point at.</summary>
public enum TutorialButtons
{
    None = 0,
    MainSpell = 1,
    SecondarySpell = 2,
    GrowthButton = 3,
    UpgradeGrowthButton = 4,
    OpenTraitButton = 5,
    UpdateTrait = 6,
    OpenSummon = 7,
    SummonButton = 8,
    CloseSummonPopup = 9,
    InventoryButton = 10,
    InventorySpell = 11,
    EquipSpell = 12,
    AutoUseSpell = 13,
    ClosePopup = 14,
}

/// <summary>How the hand sits on a button: above it pointing down (turned over), or below it pointing up.</summary>
public enum ShowPosition
{
    Upwards = 0,
    Backwards = 1,
}
