using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Player.Hands;

/// <summary>
/// The arm: a chain from the shoulder (this object) whose end reaches for <see cref="Target"/>. <see cref="Weight"/>
/// blends it from its resting pose (0) to pointing straight at the target (1), so fading the weight swings the arm
/// up toward the aim point and back down.
/// </summary>
public sealed class ArmChain : Component
{
    private Quaternion _restLocalRotation = Quaternion.Identity;
    private float _weight;

    /// <summary>The point the arm's end reaches for (the aim point).</summary>
    public Transform? Target { get; set; }

    public float Weight
    {
        get => _weight;
        set => _weight = MathUtil.Clamp01(value);
    }

    /// <summary>The pose at weight 0, in the parent's space.</summary>
    public Quaternion RestLocalRotation
    {
        get => _restLocalRotation;
        set => _restLocalRotation = value;
    }

    /// <summary>Captures the built pose as the resting pose.</summary>
    protected override void Awake() => _restLocalRotation = Transform.LocalRotation;

    protected override void LateUpdate()
    {
        if (Target is null || Target.SceneObject.IsDestroyed || _weight <= 0f)
        {
            Transform.LocalRotation = _restLocalRotation;
            return;
        }

        Vector3 toTarget = Target.Position - Transform.Position;
        if (toTarget.LengthSquared() < 1e-8f)
        {
            return;
        }

        Quaternion aimWorld = MathUtil.LookRotation(toTarget, Vector3.UnitY);
        Transform? parent = Transform.Parent;
        Quaternion aimLocal = parent is null ? aimWorld : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * aimWorld);
        Transform.LocalRotation = Quaternion.Slerp(_restLocalRotation, aimLocal, _weight);
    }
}
