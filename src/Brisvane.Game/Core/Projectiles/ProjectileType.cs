namespace Brisvane;

/// <summary>Everything that is fired or thrown.</summary>
public enum ProjectileType
{
    Bullet = 0,
    Arrow = 1,
    Grenade = 2,
    Shuriken = 3,
    Molotov = 4,
    Wave = 5,
}
