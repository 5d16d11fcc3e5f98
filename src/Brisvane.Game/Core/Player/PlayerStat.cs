namespace Brisvane;

/// <summary>The hero's seven stats; loops over all stats run in ascending order.</summary>
public enum PlayerStat
{
    Health = 0,
    Attack = 1,
    RegenHP = 2,
    CritChance = 3,
    CritDamage = 4,
    SpellCooldown = 5,
    MovementSpeed = 6,
}
