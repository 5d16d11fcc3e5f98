using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;

namespace Brisvane.Enemys;

/// <summary>
/// The enemy's animator: a "Speed" float that drives the walk cycle, an "Attack" trigger that plays the melee
/// clip with its two events (<see cref="Enemy.Hit"/> at the clip's hit time, <see cref="Enemy.ExitAttackAnimation"/>
/// at its end), and the hit flash easing back. The owner ticks it after its state each frame: the clip, then the
/// pose, headless or in a window alike.
/// </summary>
public sealed class EnemyAnimator : Component
{
    public const string SpeedParameter = "Speed";
    public const string AttackTrigger = "Attack";

    private const float FlashFadePerSecond = 6f;
    private const float TwoPi = MathF.PI * 2f;

    private MeshRenderer[] _renderers = [];
    private float _speed;
    private float _phase;
    private float _clipTime;
    private bool _hitDone;
    private float _flash;
    private float _idleTime;

    // The lean, the arms' reach and the head's tilt stay the same through most frames (full stride, no attack).
    private HalfTurn _lean;
    private HalfTurn _reach;
    private HalfTurn _tilt;

    /// <summary>The unit whose clip events this animator calls.</summary>
    public Enemy? Owner { get; set; }

    public EnemyGait Gait { get; set; } = new();

    public AttackClip Clip { get; set; } = new();

    /// <summary>The visual body (bounces, leans and sways); its rest pose is <see cref="BodyRest"/>.</summary>
    public Transform? Body { get; set; }

    public Vector3 BodyRest { get; set; }

    public Transform? Head { get; set; }

    public Transform? LeftArm { get; set; }

    public Transform? RightArm { get; set; }

    public Transform? LeftLeg { get; set; }

    public Transform? RightLeg { get; set; }

    /// <summary>Glowing parts (the bomber's body and fuse): their emission pulses around <see cref="GlowBase"/>.</summary>
    public MeshRenderer[] Glow { get; set; } = [];

    public float GlowBase { get; set; } = 0.5f;

    public float GlowPulse { get; set; } = 0.35f;

    /// <summary>Pulses per second of the glow.</summary>
    public float GlowSpeed { get; set; } = 2.5f;

    public bool IsPlayingAttack { get; private set; }

    public float ClipTime => _clipTime;

    public float FlashAmount => _flash;

    public float GetFloat(string name) => string.Equals(name, SpeedParameter, StringComparison.Ordinal) ? _speed : 0f;

    public void SetFloat(string name, float value)
    {
        if (string.Equals(name, SpeedParameter, StringComparison.Ordinal))
        {
            _speed = value;
        }
    }

    /// <summary>Starts the attack clip; a trigger while the clip already plays is used up by it.</summary>
    public void SetTrigger(string name)
    {
        if (!string.Equals(name, AttackTrigger, StringComparison.Ordinal) || IsPlayingAttack)
        {
            return;
        }

        IsPlayingAttack = true;
        _clipTime = 0f;
        _hitDone = false;
    }

    /// <summary>Collects the body's mesh renderers for the hit flash (call after the figure is built).</summary>
    public void CollectRenderers()
    {
        var list = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(list);
        _renderers = [.. list];
    }

    public void Flash(float amount)
    {
        _flash = MathF.Max(_flash, MathUtil.Clamp01(amount));
        ApplyFlash();
    }

    /// <summary>Back to the rest pose with no clip playing (a pooled unit being reused).</summary>
    public void ResetPose()
    {
        IsPlayingAttack = false;
        _clipTime = 0f;
        _hitDone = false;
        _speed = 0f;
        _phase = 0f;
        _flash = 0f;
        ApplyFlash();
        if (Body is not null)
        {
            Body.LocalPosition = BodyRest;
            Body.LocalRotation = Quaternion.Identity;
        }

        Pose(0f, 0f, 0f);
    }

    /// <summary>Advances the clip and the flash by <paramref name="dt"/>; the clip events fire from here.</summary>
    public void Advance(float dt)
    {
        if (_flash > 0f)
        {
            _flash = MathF.Max(0f, _flash - (FlashFadePerSecond * dt));
            ApplyFlash();
        }

        if (IsPlayingAttack)
        {
            _clipTime += dt;
            if (!_hitDone && _clipTime >= Clip.HitTime)
            {
                _hitDone = true;
                Owner?.Hit();
            }

            if (_clipTime >= Clip.Length)
            {
                IsPlayingAttack = false;
                _clipTime = 0f;
                Owner?.ExitAttackAnimation();
            }
        }
    }

    /// <summary>One frame: the clip and flash, then the pose. Called by the owner's update.</summary>
    public void Tick(float dt)
    {
        Advance(dt);
        UpdatePose(dt);
    }

    // Every part turns about one or two axes, so its rotation is put together from the sines and cosines of its half
    // angles, and those that rarely change are kept: with the general yaw-pitch-roll rotation and a sine per limb,
    // posing took about a sixth of the sim's frame with 300 enemies, 20 us more than now.
    private void UpdatePose(float dt)
    {
        EnemyGait gait = Gait;
        float speed = MathF.Abs(_speed);
        float stride = MathUtil.Clamp01(speed / MathF.Max(0.01f, gait.FullStrideSpeed));
        _phase += speed * gait.StepsPerMetre * MathF.PI * dt;
        if (_phase > TwoPi)
        {
            _phase -= TwoPi;
        }

        _idleTime += dt;
        (float sin, float cos) = MathF.SinCos(_phase);

        // The attack: wind up (arms high, body back) until the hit, slam forward, recover to the end.
        float attack = 0f;
        if (IsPlayingAttack)
        {
            float hit = MathF.Max(0.01f, Clip.HitTime);
            attack = _clipTime < hit
                ? -(_clipTime / hit)
                : 1f - MathUtil.Clamp01((_clipTime - hit) / MathF.Max(0.01f, Clip.Length - hit));
        }

        if (Body is not null)
        {
            float bob = MathF.Abs(sin) * gait.BobHeight * stride;

            // At full stride the breath is scaled to nothing.
            float breathe = stride < 1f ? MathF.Sin(_idleTime * 2.2f) * 0.015f * (1f - stride) : 0f;
            Body.LocalPosition = BodyRest + new Vector3(0f, bob + breathe, 0f);
            float lean = (gait.Lean * stride) + (attack * 14f);
            float roll = sin * gait.Sway * MathF.Max(stride, 0.25f);
            (float sp, float cp) = _lean.Of(lean * MathUtil.Deg2Rad * 0.5f);
            (float sr, float cr) = MathF.SinCos(roll * MathUtil.Deg2Rad * 0.5f);

            // Pitch about x, then roll about z.
            Body.LocalRotation = new Quaternion(sp * cr, -sp * sr, cp * sr, cp * cr);
        }

        Pose(sin * stride, attack, cos);
        if (Glow.Length > 0)
        {
            Pulse(MathUtil.Clamp01(GlowBase + (GlowPulse * MathF.Sin(_idleTime * GlowSpeed * TwoPi))));
        }
    }

    // Its own method so the pose above has no loop: the runtime compiles a method with a loop once, up front,
    // without the profile of play that lets it inline the pose's small helpers.
    private void Pulse(float glow)
    {
        MeshRenderer[] glowing = Glow;
        for (int i = 0; i < glowing.Length; i++)
        {
            glowing[i].Emission = glow;
        }
    }

    private void Pose(float swing, float attack, float cos)
    {
        EnemyGait gait = Gait;

        // Arms: the zombie reach, minus the swing; the attack lifts both high then brings them down together.
        // Both are the reach turned back and forth by the swing: one sine of each, added as angles.
        float reach = gait.ArmsForward + (attack < 0f ? -attack * 70f : -attack * 35f);
        (float sr, float cr) = _reach.Of(reach * MathUtil.Deg2Rad * 0.5f);
        (float ss, float cs) = MathF.SinCos(swing * gait.ArmSwing * MathUtil.Deg2Rad * 0.5f);
        SetPitch(LeftArm, -((sr * cs) + (cr * ss)), (cr * cs) - (sr * ss));
        SetPitch(RightArm, -((sr * cs) - (cr * ss)), (cr * cs) + (sr * ss));

        // The legs swing opposite each other.
        (float sl, float cl) = MathF.SinCos(swing * gait.LegSwing * MathUtil.Deg2Rad * 0.5f);
        SetPitch(LeftLeg, sl, cl);
        SetPitch(RightLeg, -sl, cl);
        if (Head is not null)
        {
            // Yaw about y, then the tilt about x.
            (float sy, float cy) = MathF.SinCos(cos * 0.06f * 0.5f);
            (float st, float ct) = _tilt.Of((0.12f + (attack * 0.2f)) * 0.5f);
            Head.LocalRotation = new Quaternion(cy * st, sy * ct, -sy * st, cy * ct);
        }
    }

    /// <summary>A turn about x given by the sine and cosine of its half angle.</summary>
    private static void SetPitch(Transform? limb, float halfSin, float halfCos)
    {
        if (limb is not null)
        {
            limb.LocalRotation = new Quaternion(halfSin, 0f, 0f, halfCos);
        }
    }

    /// <summary>Sine and cosine of a half angle, worked out again only when the angle changes.</summary>
    private struct HalfTurn
    {
        private float _angle;
        private float _sin;
        private float _cos;
        private bool _known;

        public (float Sin, float Cos) Of(float angle)
        {
            if (!_known || angle != _angle)
            {
                (_sin, _cos) = MathF.SinCos(angle);
                _angle = angle;
                _known = true;
            }

            return (_sin, _cos);
        }
    }

    private void ApplyFlash()
    {
        MeshRenderer[] renderers = _renderers;
        for (int i = 0; i < renderers.Length; i++)
        {
            renderers[i].FlashAmount = _flash;
        }
    }
}
