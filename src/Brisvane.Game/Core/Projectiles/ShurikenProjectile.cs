using System.Numerics;
using Brisvane.Engine;
using Brisvane.Interfaces;

namespace Brisvane.Projectiles;

/// <summary>
/// A spinning blade that flies straight, horizontally, toward where its target stood at launch, and hurts every
/// unit it passes, once each time it enters one. It is removed after seven seconds.
/// </summary>
public sealed class ShurikenProjectile : BaseProjectile
{
    public const float LIVE_TIMER = 7.0f;

    private Vector3 _direction;
    private float _timer;

    public Vector3 Direction => _direction;

    public override ProjectileType GetProjectileType() => ProjectileType.Shuriken;

    public override void SetupToUnit(IUnit unit, float damage, bool isCritical)
    {
        _damage = damage;
        Vector3 position = Transform.Position;
        Vector3 aim = unit.GetPosition();
        Vector3 toUnit = new Vector3(aim.X, position.Y, aim.Z) - position;
        float length = toUnit.Length();
        _direction = length < Epsilon ? Vector3.Zero : toUnit / length;
    }

    public override void MoveToTarget()
    {
        float dt = Time.DeltaTime;
        Transform.Position += _direction * (moveSpeed * dt);
        _timer += dt;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Tau * dt);
        if (_timer >= LIVE_TIMER)
        {
            DestroyProjectile();
        }
    }

    protected override void OnLaunch()
    {
        _timer = 0f;
        _direction = Vector3.Zero;
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (IsReleased)
        {
            return;
        }

        other.SceneObject.GetComponent<IUnit>()?.TakeDamage(_damage);
    }
}
