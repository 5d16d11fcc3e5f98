namespace Brisvane;

/// <summary>Every spell; the last two are cast by bosses only.</summary>
public enum SpellType
{
    Teleport = 0,
    Grenade = 1,
    CircleHit = 2,
    Shuriken = 3,
    Molotov = 4,
    Mine = 5,
    Turret = 6,
    Lightning = 7,
    GrenadeThrower = 8,
    WaveThrower = 9,
}
