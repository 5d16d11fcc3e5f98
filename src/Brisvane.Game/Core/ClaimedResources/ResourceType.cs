namespace Brisvane;

/// <summary>Every kind of resource the game pays or spends.</summary>
public enum ResourceType
{
    SoftValue = 0,
    HardValue = 1,
    TraitValue = 2,
    Experience = 3,
    SummonCard = 4,
}
