using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;

namespace Brisvane.Projectiles;

/// <summary>
/// A stand-alone effect that plays when it appears and removes itself when it is over: its bursts are emitted at
/// once, an optional ring grows and fades over <see cref="duration"/>, and once every particle is gone and the
/// time is up it goes back to its pool (or is destroyed when it came from none).
/// </summary>
public sealed class PooledEffect : Component
{
    private readonly List<EffectBurst> _bursts = [];
    private Vector3 _ringBaseScale = Vector3.One;
    private float _ringEmission;
    private Vector3 _homeLocalPosition;
    private Quaternion _homeLocalRotation = Quaternion.Identity;
    private float _age;
    private bool _playing;

    public ParticleEmitter? emitter;

    /// <summary>A flat shape that grows from <see cref="ringStartScale"/> to full size and fades; optional.</summary>
    public MeshRenderer? ring;

    public float ringStartScale = 0.2f;

    /// <summary>How many times the ring pulses over the duration (0: grows once).</summary>
    public int ringPulses;

    /// <summary>Seconds the effect lasts at least (the ring's life).</summary>
    public float duration = 0.5f;

    public float Age => _age;

    public bool IsPlaying => _playing;

    /// <summary>Adds a burst emitted every time the effect plays.</summary>
    public PooledEffect AddBurst(int count, in ParticleBurst burst)
    {
        _bursts.Add(new EffectBurst(count, burst));
        return this;
    }

    /// <summary>Remembers the placement relative to a parent, for effects created under one.</summary>
    public void SetHomePlacement(Vector3 localPosition, Quaternion localRotation)
    {
        _homeLocalPosition = localPosition;
        _homeLocalRotation = localRotation;
    }

    /// <summary>Puts the effect under <paramref name="parent"/> at its home placement.</summary>
    public void AttachTo(Transform parent)
    {
        Transform.SetParent(parent);
        Transform.LocalPosition = _homeLocalPosition;
        Transform.LocalRotation = _homeLocalRotation;
    }

    protected override void Awake()
    {
        if (ring is not null)
        {
            _ringBaseScale = ring.Transform.LocalScale;
            _ringEmission = ring.Emission;
        }
    }

    protected override void OnEnable()
    {
        _age = 0f;
        _playing = true;
        emitter?.Clear();
        for (int i = 0; i < _bursts.Count; i++)
        {
            EffectBurst b = _bursts[i];
            emitter?.Burst(b.Count, b.Burst);
        }

        UpdateRing();
    }

    protected override void Update()
    {
        if (!_playing)
        {
            return;
        }

        _age += Time.DeltaTime;
        UpdateRing();
        bool particlesDone = emitter is null || emitter.LiveCount == 0;
        if (_age >= duration && particlesDone)
        {
            _playing = false;
            if (Transform.Parent is not null)
            {
                Transform.SetParent(null);
            }

            PooledObject.Release(SceneObject);
        }
    }

    private void UpdateRing()
    {
        if (ring is null)
        {
            return;
        }

        float t = duration <= 0f ? 1f : MathUtil.Clamp01(_age / duration);
        float phase = ringPulses > 0 ? (t * ringPulses) % 1f : t;
        float grow = 1f - ((1f - phase) * (1f - phase));
        float scale = MathUtil.LerpUnclamped(ringStartScale, 1f, grow);

        // Meshes are opaque: the ring fades by losing its glow and thinning out instead.
        float fade = 1f - (t * t);
        ring.Transform.LocalScale = new Vector3(_ringBaseScale.X * scale, _ringBaseScale.Y * MathF.Max(0.05f, fade), _ringBaseScale.Z * scale);
        ring.Emission = _ringEmission * fade;
        ring.Visible = t < 1f;
    }

    private readonly record struct EffectBurst(int Count, ParticleBurst Burst);
}
