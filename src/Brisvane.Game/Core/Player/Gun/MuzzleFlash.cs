using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;

namespace Brisvane.Player.Guns;

/// <summary>
/// The shot effect of a gun: a spark burst at the muzzle, a glow that blinks for a few frames, and a short recoil
/// of the gun body. Everything lives on the gun already, so a shot allocates nothing.
/// </summary>
public sealed class MuzzleFlash : Component
{
    private float _flashTimer;
    private float _recoil;
    private Vector3 _restPosition;

    public ParticleEmitter? sparks;
    public MeshRenderer? glow;

    /// <summary>The part kicked back by the recoil (the gun body), or null.</summary>
    public Transform? recoilBody;

    public Color sparkColor = new(1f, 0.85f, 0.35f);
    public int sparkCount = 6;
    public float flashDuration = 0.06f;
    public float recoilDistance = 0.12f;

    public bool IsFlashing => _flashTimer > 0f;

    public void Play()
    {
        sparks?.Burst(sparkCount, new ParticleBurst(sparkColor, 4f, 0.18f, 0.07f, 0f) { Upward = 0f, Variation = 0.6f });
        _flashTimer = flashDuration;
        if (glow is not null)
        {
            glow.Visible = true;
        }

        _recoil = 1f;
    }

    protected override void Awake()
    {
        if (glow is not null)
        {
            glow.Visible = false;
        }

        if (recoilBody is not null)
        {
            _restPosition = recoilBody.LocalPosition;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_flashTimer > 0f)
        {
            _flashTimer -= dt;
            if (_flashTimer <= 0f && glow is not null)
            {
                glow.Visible = false;
            }
        }

        if (_recoil > 0f && recoilBody is not null)
        {
            _recoil = MathF.Max(0f, _recoil - (dt * 10f));
            recoilBody.LocalPosition = _restPosition - new Vector3(0f, 0f, recoilDistance * _recoil * _recoil);
        }
    }
}
