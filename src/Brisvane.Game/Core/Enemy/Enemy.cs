using System.Numerics;
using Brisvane.Engine;
using Brisvane.Interfaces;

namespace Brisvane.Enemys;

/// <summary>An enemy unit: walks to the hero, hits it in melee, pays its reward on death.</summary>
public class Enemy : Component, IUnit
{
    /// <summary>Raised when this unit leaves play (death or arena clearing).</summary>
    public event Action<Enemy>? OnEnemyDestroyed;

    public EnemyType type;

    protected float _attackDamage = 5f;
    private bool _isDead;

    public IUnit? Player { get; protected set; }

    public virtual float GetDamage() => _attackDamage;

    public virtual void TakeDamage(float damage)
    {
    }

    public virtual void TakeCriticalDamage(float damage)
    {
    }

    public virtual IUnit? GetTarget() => Player;

    public virtual IUnit? GetRandomEnemy() => Player;

    public virtual Transform GetUnitTransform() => Transform;

    public virtual Vector3 GetPosition() => Transform.Position;

    public virtual Vector3 GetChestPosition() => Transform.Position + Vector3.UnitY;

    public virtual bool IsDead() => _isDead;

    public virtual void SetImmortal(bool isImmortal)
    {
    }

    /// <summary>Removes the unit from play without reward or death events.</summary>
    public virtual void DestroyEnemy()
    {
        _isDead = true;
        OnEnemyDestroyed?.Invoke(this);
        SceneObject.Destroy();
    }
}
