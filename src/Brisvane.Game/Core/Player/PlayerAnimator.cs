using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Player;

/// <summary>
/// The hero's procedural animation: the legs swing and the body bobs with the forward <see cref="Speed"/> the
/// controller sets each frame; standing still it breathes.
/// </summary>
public sealed class PlayerAnimator : Component
{
    private Vector3 _bodyRest;
    private float _phase;
    private float _stride;

    public Transform? body;
    public Transform? leftLeg;
    public Transform? rightLeg;

    /// <summary>Speed at which the stride is at its widest.</summary>
    public float fullStrideSpeed = 3.5f;

    /// <summary>Forward speed in metres per second (the animator's "Speed" float).</summary>
    public float Speed { get; set; }

    protected override void Awake()
    {
        if (body is not null)
        {
            _bodyRest = body.LocalPosition;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float target = MathUtil.Clamp01(MathF.Abs(Speed) / MathF.Max(0.1f, fullStrideSpeed));
        _stride = MathUtil.MoveTowards(_stride, target, dt * 6f);
        _phase += dt * (3f + (9f * _stride));
        if (_phase > MathF.Tau * 100f)
        {
            _phase -= MathF.Tau * 100f;
        }

        float swing = MathF.Sin(_phase) * 0.7f * _stride * MathF.Sign(Speed == 0f ? 1f : Speed);
        if (leftLeg is not null)
        {
            leftLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
        }

        if (rightLeg is not null)
        {
            rightLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        }

        if (body is not null)
        {
            float bob = (MathF.Abs(MathF.Cos(_phase)) * 0.07f * _stride) + (MathF.Sin(_phase * 0.5f) * 0.015f * (1f - _stride));
            body.LocalPosition = _bodyRest + new Vector3(0f, bob, 0f);
        }
    }
}
