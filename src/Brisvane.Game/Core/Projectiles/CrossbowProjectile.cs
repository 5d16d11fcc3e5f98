using Brisvane.Interfaces;

namespace Brisvane.Projectiles;

/// <summary>A homing bolt that keeps its point toward the target.</summary>
public sealed class CrossbowProjectile : BaseProjectile
{
    public override ProjectileType GetProjectileType() => ProjectileType.Arrow;

    public override void MoveToTarget()
    {
        base.MoveToTarget();
        if (!IsReleased && !_target.IsGone())
        {
            Transform.LookAt(_target!.GetChestPosition());
        }
    }
}
