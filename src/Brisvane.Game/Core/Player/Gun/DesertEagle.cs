/*
 * Supplies the gun type GunFactory matches and the bullet type Gun.Shoot fires.
 */
namespace Brisvane.Player.Guns;

public sealed class DesertEagle : Gun
{
    public override GunType GetGunType() => GunType.DesertEagle;

    public override ProjectileType GetProjectileTypeForWeapon() => ProjectileType.Bullet;
}
