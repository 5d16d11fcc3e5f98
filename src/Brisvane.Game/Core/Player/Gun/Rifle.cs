/*
 * Answers the base gun's two type queries with constants: rifle, firing bullets.
 */
namespace Brisvane.Player.Guns;

public sealed class Rifle : Gun
{
    public override GunType GetGunType() => GunType.Rifle;

    public override ProjectileType GetProjectileTypeForWeapon() => ProjectileType.Bullet;
}
