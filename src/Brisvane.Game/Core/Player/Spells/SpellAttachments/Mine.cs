using Brisvane.Enemys.Feedbacks;
using Brisvane.Engine;
using Brisvane.Engine.Physics;
using Brisvane.Engine.Rendering;
using Brisvane.Interfaces;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

/// <summary>
/// A mine on the ground. The first unit to step into its trigger sets it off: every unit within 3 m takes 60, the
/// one that stepped on it 100 (nothing if it was already past 3 m). It has no time limit. Its light blinks so it
/// reads among a crowd; the ring around it shows how far the blast reaches.
/// </summary>
public sealed class Mine : Component
{
    private readonly List<Collider> _hits = new(128);
    private readonly List<IUnit> _struck = new(128);
    private bool _exploded;
    private float _age;

    /// <summary>Played where the mine blows up.</summary>
    public FeedbackPlayer explodeFeedback = new();

    /// <summary>The blinking light; optional.</summary>
    public MeshRenderer? blinker;

    private float _damage = 100f;
    private float _explosionRadius = 3f;
    private float _damageMultiplierForOthers = 0.6f;

    public float Damage => _damage;

    public float ExplosionRadius => _explosionRadius;

    public bool HasExploded => _exploded;

    /// <summary>Blows the mine up as if <paramref name="steppedOn"/> had stepped on it.</summary>
    public void Explode(IUnit steppedOn)
    {
        ArgumentNullException.ThrowIfNull(steppedOn);
        if (_exploded)
        {
            return;
        }

        // Two units can enter in the same physics step: only the first sets it off.
        _exploded = true;
        PhysicsWorld.For(Host).OverlapSphere(Transform.Position, _explosionRadius, _hits, GameLayers.HeroSpellMask);
        for (int i = 0; i < _hits.Count; i++)
        {
            Collider hit = _hits[i];
            if (hit.IsDestroyed || hit.SceneObject.GetComponent<IUnit>() is not { } unit || _struck.Contains(unit))
            {
                continue;
            }

            _struck.Add(unit);
            unit.TakeDamage(ReferenceEquals(unit, steppedOn) ? _damage : _damage * _damageMultiplierForOthers);
        }

        _struck.Clear();
        _hits.Clear();
        explodeFeedback.PlayFeedbacks(Transform.Position, 1f);
        PooledObject.Release(SceneObject);
    }

    protected override void OnEnable()
    {
        _exploded = false;
        _age = 0f;
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (!_exploded && other.SceneObject.GetComponent<IUnit>() is { } unit)
        {
            Explode(unit);
        }
    }

    protected override void Update()
    {
        if (blinker is null)
        {
            return;
        }

        _age += Time.DeltaTime;
        blinker.Emission = (_age % 0.8f) < 0.25f ? 1f : 0.15f;
    }
}
