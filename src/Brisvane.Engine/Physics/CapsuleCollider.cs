using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brisvane.Engine.Physics;

/// <summary>
/// A capsule along the object's local up axis: <see cref="Height"/> end to end (caps included) around
/// <see cref="Collider.Center"/>. Units standing on the floor use one with the centre at half their height.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Radius must be zero or more.");
            }

            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Total height including both caps; below twice the radius the capsule is a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Height must be zero or more.");
            }

            _height = value;
            ShapeChanged();
        }
    }

    internal override bool ShapeSitsOverPosition => Center.X == 0f && Center.Z == 0f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal override WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Vector3 c = WorldCenter(position, rotation, scale);
        Vector3 s = Vector3.Abs(scale);
        float radius = _radius * MathF.Max(s.X, s.Z);
        float half = MathF.Max(0f, (_height * s.Y * 0.5f) - radius);
        Vector3 axis = rotation.IsIdentity || IsYawOnly(rotation) ? Vector3.UnitY : Vector3.Transform(Vector3.UnitY, rotation);
        return new WorldShape { A = c - (axis * half), B = c + (axis * half), Radius = radius };
    }
}
