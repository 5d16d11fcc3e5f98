using System.Numerics;
using Brisvane.Interfaces;

namespace Brisvane.Projectiles;

/// <summary>
/// A projectile thrown in an arc at a landing point fixed at launch (the grenade and the molotov). It slides along
/// the straight ground track from the launch point to the landing point and is drawn above it at the arc's height.
/// Its step is clamped to the distance left, so it lands on the point however long the frame was; an unclamped
/// step could jump back and forth across the point forever after one slow frame.
/// </summary>
public abstract class ThrownProjectile : BaseProjectile
{
    /// <summary>The track must come this close to the landing point to land.</summary>
    public const float LandingDistance = 0.2f;

    public ArcCurve arcYAnimationCurve = new();

    /// <summary>Played at the landing point; optional.</summary>
    public ObjectPool? feedback;

    protected Vector3 _lastTargetPosition;
    protected float _totalDistance;
    protected Vector3 _positionXZ;

    public Vector3 LandingPoint => _lastTargetPosition;

    /// <summary>The critical flag is ignored; the landing point does not follow the target.</summary>
    public override void SetupToUnit(IUnit unit, float damage, bool isCritical)
    {
        _target = unit;
        _damage = damage;
        AimAt(unit.GetPosition());
    }

    public override void MoveToTarget()
    {
        Vector3 toLanding = _lastTargetPosition - _positionXZ;
        float remaining = toLanding.Length();
        Vector3 direction = remaining < Epsilon ? Vector3.Zero : toLanding / remaining;
        float step = MathF.Min(moveSpeed * Time.DeltaTime, remaining);
        _positionXZ += direction * step;

        float r = Vector3.Distance(_positionXZ, _lastTargetPosition);
        float k = arcYAnimationCurve.Evaluate(_totalDistance > 0f ? 1f - (r / _totalDistance) : 1f);
        Transform.Position = new Vector3(_positionXZ.X, _positionXZ.Y + (_totalDistance * 0.5f * k), _positionXZ.Z);

        if (r < LandingDistance)
        {
            HitTarget();
            DestroyProjectile();
        }
    }

    protected void AimAt(Vector3 landingPoint)
    {
        _lastTargetPosition = landingPoint;
        _positionXZ = Transform.Position;
        _totalDistance = Vector3.Distance(_positionXZ, _lastTargetPosition);
    }
}
