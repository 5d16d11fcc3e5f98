using System.Numerics;
using Brisvane.Engine.Rendering;

namespace Brisvane.Player.Spells;

/// <summary>
/// The burning ground a molotov leaves: it grows from nothing to full size over 0.5 s, then burns whoever stands in
/// it (see <see cref="DamageField"/>). The flames flicker and die down over the last second.
/// </summary>
public sealed class MolotovFireField : DamageField
{
    public const float GrowTime = 0.5f;

    public MeshRenderer? ground;
    public ParticleEmitter? flames;

    private float _groundEmission = 1f;
    private float _flameRate;

    protected override void Awake()
    {
        _groundEmission = ground?.Emission ?? 1f;
        _flameRate = flames?.StreamRate ?? 0f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        flames?.Clear();
        if (flames is not null)
        {
            flames.StreamRate = _flameRate;
        }

        Transform.LocalScale = new Vector3(0.001f);
    }

    protected override void OnStep(float dt)
    {
        float grow = MathF.Min(1f, _liveTimer / GrowTime);
        Transform.LocalScale = new Vector3(MathF.Max(0.001f, grow));
        float dying = MathF.Min(1f, (_liveTimerMax - _liveTimer) / 1f);
        if (ground is not null)
        {
            float flicker = 0.85f + (0.15f * MathF.Sin(_liveTimer * 23f));
            ground.Emission = _groundEmission * flicker * MathF.Max(0.2f, dying);
        }

        if (flames is not null)
        {
            flames.StreamRate = _flameRate * MathF.Max(0f, dying);
        }
    }
}
