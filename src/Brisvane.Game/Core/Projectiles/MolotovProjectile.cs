using System.Numerics;

namespace Brisvane.Projectiles;

/// <summary>A thrown bottle: it applies no damage itself; its hit effect (the burning field) does.</summary>
public sealed class MolotovProjectile : ThrownProjectile
{
    public override ProjectileType GetProjectileType() => ProjectileType.Molotov;

    public override void HitTarget()
    {
        feedback?.Take(_lastTargetPosition, Quaternion.Identity);
        hitEffect?.Take(_lastTargetPosition, Quaternion.Identity);
    }
}
