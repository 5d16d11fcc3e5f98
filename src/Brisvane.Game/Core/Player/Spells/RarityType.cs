namespace Brisvane;

/// <summary>Rarity of a spell; Unobtainable spells are never offered by summoning.</summary>
public enum RarityType
{
    Unobtainable = 0,
    Common = 1,
    Uncommon = 2,
    Rare = 3,
    Unic = 4,
}
