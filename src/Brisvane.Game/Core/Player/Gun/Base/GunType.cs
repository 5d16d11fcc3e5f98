namespace Brisvane.Player.Guns;

/// <summary>The guns the hero can hold.</summary>
public enum GunType
{
    DesertEagle = 0,
    Rifle = 1,
    Shotgun = 2,
    Crossbow = 3,
}
