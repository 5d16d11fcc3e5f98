using System.Numerics;
using Brisvane.Engine;
using Brisvane.Interfaces;

namespace Brisvane.Player.Hands;

/// <summary>The point an arm reaches for: it glides toward its target in the horizontal plane, keeping its height.</summary>
public sealed class AimPoint : Component
{
    private const float GlideRate = 20f;

    private IUnit? _target;

    /// <summary>The point it glides toward.</summary>
    public Vector3 targetPosition;

    public IUnit? Target => _target;

    public void SetTarget(IUnit target) => _target = target;

    public void ResetTarget() => _target = null;

    protected override void Update()
    {
        if (_target.IsGone())
        {
            return;
        }

        Vector3 p = Transform.Position;
        Vector3 unit = _target!.GetPosition();
        targetPosition = new Vector3(unit.X, p.Y, unit.Z);
        Transform.Position = p + ((targetPosition - p) * MathF.Min(1f, Time.DeltaTime * GlideRate));
    }
}
