namespace Brisvane.Projectiles;

/// <summary>The homing shot of the guns and the turret.</summary>
public sealed class BulletProjectile : BaseProjectile
{
    public override ProjectileType GetProjectileType() => ProjectileType.Bullet;
}
