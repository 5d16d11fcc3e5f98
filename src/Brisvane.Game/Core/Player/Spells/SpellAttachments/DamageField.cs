using Brisvane.Engine;
using Brisvane.Engine.Physics;
using Brisvane.Interfaces;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

/// <summary>
/// What the fire field and the lightning strike share: the units standing in it, each counted once however many of
/// its colliders are inside, take a fixed 5 every 0.5 s (the first 0.5 s after it appears) for 5 s, whatever the
/// spell's level; a dead or removed unit is dropped. Who stands in it is looked up at each round, within
/// <see cref="radius"/> (scaled with the object): the same units a trigger's enter and exit would have kept, at a
/// query every half second instead of contacts every physics step, which matters with a crowd standing in it.
/// Damage goes through a copy of the list, because a unit killed here leaves play in the middle of the round.
/// </summary>
public abstract class DamageField : Component
{
    protected readonly List<IUnit> _units = new(128);
    protected float _damage = 5f;
    protected float _damageTimer;
    protected float _damageTimerMax = 0.5f;
    protected float _liveTimer;
    protected float _liveTimerMax = 5f;

    private readonly List<IUnit> _round = new(128);
    private readonly List<Collider> _hits = new(128);

    /// <summary>How far from its centre the field reaches at full size, in metres.</summary>
    public float radius = 2f;

    public IReadOnlyList<IUnit> Units => _units;

    public float LiveTimer => _liveTimer;

    /// <summary>The reach now: the radius times the object's scale (the fire field grows into it).</summary>
    public float Reach => radius * MathF.Max(Transform.LocalScale.X, Transform.LocalScale.Z);

    protected override void OnEnable()
    {
        _units.Clear();
        _damageTimer = 0f;
        _liveTimer = 0f;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _liveTimer += dt;
        _damageTimer += dt;
        OnStep(dt);
        if (_damageTimer >= _damageTimerMax)
        {
            FindUnits();
            ApplyDamage();
            _damageTimer = 0f;
        }

        if (_liveTimer >= _liveTimerMax)
        {
            _units.Clear();
            PooledObject.Release(SceneObject);
        }
    }

    /// <summary>Per-frame look (growing, flicker); the rules do not depend on it.</summary>
    protected virtual void OnStep(float dt)
    {
    }

    /// <summary>Played for every unit the round damaged.</summary>
    protected virtual void OnUnitDamaged(IUnit unit)
    {
    }

    private void FindUnits()
    {
        _units.Clear();
        PhysicsWorld.For(Host).OverlapSphere(Transform.Position, Reach, _hits, GameLayers.HeroSpellMask);
        for (int i = 0; i < _hits.Count; i++)
        {
            Collider hit = _hits[i];
            if (!hit.IsDestroyed && hit.SceneObject.GetComponent<IUnit>() is { } unit && !_units.Contains(unit))
            {
                _units.Add(unit);
            }
        }

        _hits.Clear();
    }

    private void ApplyDamage()
    {
        _round.AddRange(_units);
        for (int i = _round.Count - 1; i >= 0; i--)
        {
            IUnit unit = _round[i];
            if (unit.IsGone() || unit.IsDead())
            {
                _units.Remove(unit);
                continue;
            }

            unit.TakeDamage(_damage);
            OnUnitDamaged(unit);
        }

        _round.Clear();
    }
}
