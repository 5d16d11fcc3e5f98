using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Projectiles;

/// <summary>Turns a shot along its direction of travel each frame, so a tracer streaks the way it flies.</summary>
public sealed class AlignToMotion : Component
{
    private Vector3 _last;
    private bool _hasLast;

    protected override void OnEnable() => _hasLast = false;

    protected override void LateUpdate()
    {
        Vector3 now = Transform.Position;
        if (_hasLast)
        {
            Vector3 moved = now - _last;
            if (moved.LengthSquared() > 1e-8f)
            {
                Transform.Rotation = MathUtil.LookRotation(moved, Vector3.UnitY);
            }
        }

        _last = now;
        _hasLast = true;
    }
}
