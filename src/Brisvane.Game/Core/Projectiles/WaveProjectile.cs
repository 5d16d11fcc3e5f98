using System.Numerics;
using Brisvane.Interfaces;

namespace Brisvane.Projectiles;

/// <summary>
/// A boss's ground wave: it rolls straight toward a point, hurts only its target and only once (when it passes
/// within 2 of it), and keeps rolling until five seconds are up.
/// </summary>
public sealed class WaveProjectile : BaseProjectile
{
    public const float LIVE_TIMER = 5.0f;
    public const float HitDistance = 2f;

    private Vector3 _direction;
    private float _timer;
    private bool _isHit;

    public bool HasHit => _isHit;

    public override ProjectileType GetProjectileType() => ProjectileType.Wave;

    public override void SetupToPosition(Vector3 position, float damage, bool isCritical)
    {
        _damage = damage;
        if (!_target.IsGone())
        {
            Transform.LookAt(_target!.GetUnitTransform().Position);
        }

        Vector3 own = Transform.Position;
        Vector3 toPoint = new Vector3(position.X, own.Y, position.Z) - own;
        float length = toPoint.Length();
        _direction = length < Epsilon ? Vector3.Zero : toPoint / length;
    }

    public override void MoveToTarget()
    {
        float dt = Time.DeltaTime;
        Transform.Position += _direction * (moveSpeed * dt);
        _timer += dt;

        IUnit? target = _target;
        if (target.IsGone())
        {
            DestroyProjectile();
            return;
        }

        if (target!.IsDead())
        {
            // Removed, but this step still runs to its end.
            DestroyProjectile();
        }

        if (!_isHit && Vector3.Distance(Transform.Position, target.GetPosition()) < HitDistance)
        {
            target.TakeDamage(_damage);
            _isHit = true;
        }

        if (_timer >= LIVE_TIMER)
        {
            DestroyProjectile();
        }
    }

    protected override void OnLaunch()
    {
        _timer = 0f;
        _isHit = false;
        _direction = Vector3.Zero;
    }
}
