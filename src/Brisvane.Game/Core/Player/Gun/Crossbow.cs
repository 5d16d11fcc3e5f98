namespace Brisvane.Player.Guns;

/// <summary>Fires bullets like the others; its bolts differ only in look and numbers.</summary>
public sealed class Crossbow : Gun
{
    public override GunType GetGunType() => GunType.Crossbow;

    public override ProjectileType GetProjectileTypeForWeapon() => ProjectileType.Bullet;
}
