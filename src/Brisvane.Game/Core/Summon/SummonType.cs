namespace Brisvane;

/// <summary>The summon panels; they name the panels' saved counters.</summary>
public enum SummonType
{
    SkillSummon = 0,
    GearSummon = 1,
}
