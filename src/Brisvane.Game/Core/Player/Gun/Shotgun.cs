/*
 * Differs from the rifle only in its gun type; projectiles are bullets too.
 */
namespace Brisvane.Player.Guns;

public sealed class Shotgun : Gun
{
    public override GunType GetGunType() => GunType.Shotgun;

    public override ProjectileType GetProjectileTypeForWeapon() => ProjectileType.Bullet;
}
