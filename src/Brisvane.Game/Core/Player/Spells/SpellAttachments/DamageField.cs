using Brisvane.Engine;
using Brisvane.Interfaces;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

/// <summary>
/// What the fire field and the lightning strike share: the units inside the trigger, counted once however often
/// they enter, take a fixed 5 every 0.5 s (the first 0.5 s after it appears) for 5 s, whatever the spell's
/// level; a dead or removed unit is dropped. Damage goes through a copy of the list, because a unit killed here
/// leaves the trigger (and the list) in the middle of the round.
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

    public IReadOnlyList<IUnit> Units => _units;

    public float LiveTimer => _liveTimer;

    /// <summary>Counts a unit in (a unit already inside is not added again).</summary>
    public void AddUnit(IUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (!_units.Contains(unit))
        {
            _units.Add(unit);
        }
    }

    public void RemoveUnit(IUnit unit) => _units.Remove(unit);

    protected override void OnEnable()
    {
        _units.Clear();
        _damageTimer = 0f;
        _liveTimer = 0f;
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (other.SceneObject.GetComponent<IUnit>() is { } unit)
        {
            AddUnit(unit);
        }
    }

    protected override void OnTriggerExit(Component other)
    {
        if (other.SceneObject.GetComponent<IUnit>() is { } unit)
        {
            RemoveUnit(unit);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _liveTimer += dt;
        _damageTimer += dt;
        OnStep(dt);
        if (_damageTimer >= _damageTimerMax)
        {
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
