using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Projectiles;

/// <summary>Tumbles a part about a local axis (a thrown grenade or bottle).</summary>
public sealed class Spin : Component
{
    public Vector3 axis = Vector3.UnitX;

    /// <summary>Degrees per second.</summary>
    public float speed = 540f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), speed * MathUtil.Deg2Rad * Time.DeltaTime);
}
