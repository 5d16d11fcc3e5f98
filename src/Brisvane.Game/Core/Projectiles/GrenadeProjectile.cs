using System.Numerics;
using Brisvane.Engine.Physics;
using Brisvane.Interfaces;

namespace Brisvane.Projectiles;

/// <summary>
/// A thrown grenade: explodes at its landing point and hurts every unit within <see cref="damageRadius"/>,
/// whichever side it is on (the thrower included).
/// </summary>
public sealed class GrenadeProjectile : ThrownProjectile
{
    // Room for a crowd in the blast, so a pooled grenade's first explosion in a crowd grows nothing.
    private readonly List<Collider> _hits = new(128);

    public float damageRadius = 3f;

    public override ProjectileType GetProjectileType() => ProjectileType.Grenade;

    /// <summary>The landing point is given; the target (set before with SetTarget) is left as it is.</summary>
    public override void SetupToPosition(Vector3 position, float damage, bool isCritical)
    {
        _damage = damage;
        AimAt(position);
    }

    public override void HitTarget()
    {
        feedback?.Take(_lastTargetPosition, Quaternion.Identity);

        PhysicsWorld.For(Host).OverlapSphere(_lastTargetPosition, damageRadius, _hits);

        IUnit? target = _target;
        if (!target.IsGone() && !target!.IsDead()
            && Vector3.Distance(target.GetPosition(), _lastTargetPosition) < damageRadius)
        {
            target.TakeDamage(_damage);
        }

        for (int i = 0; i < _hits.Count; i++)
        {
            Collider hit = _hits[i];
            if (hit.IsDestroyed)
            {
                continue;
            }

            IUnit? unit = hit.SceneObject.GetComponent<IUnit>();
            if (unit is not null && !ReferenceEquals(unit, target))
            {
                unit.TakeDamage(_damage);
            }
        }

        _hits.Clear();
        hitEffect?.Take(Transform.Position, Transform.Rotation);
    }
}
