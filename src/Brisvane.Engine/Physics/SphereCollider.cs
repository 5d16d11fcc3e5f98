/*
 * Reduces the sphere to a WorldShape whose two segment ends coincide, built from the stored radius
 * and the pose passed in, and calls ShapeChanged after each accepted radius.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brisvane.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; the radius scales with the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // Negated so that NaN, which fails every comparison, is rejected along with negative
            // values.
            if (!(value >= 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Radius must be zero or more.");
            }

            _radius = value;
            ShapeChanged();
        }
    }

    internal override bool ShapeSitsOverPosition => Center.X == 0f && Center.Z == 0f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal override WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Vector3 c = WorldCenter(position, rotation, scale);
        // Mirrored axes count by magnitude: radius 0.5 with scale (1, -3, 2) gives 1.5.
        Vector3 s = Vector3.Abs(scale);
        return new WorldShape { A = c, B = c, Radius = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)) };
    }
}
