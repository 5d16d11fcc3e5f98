using System.Numerics;
using Brisvane.Engine;
using Brisvane.Interfaces;
using Brisvane.Managers;

namespace Brisvane.Player;

// The hero as a unit: what hands, projectiles, spells and enemies see of it.
public sealed partial class PlayerController
{
    public float GetDamage() => _currentAttack;

    public void TakeDamage(float damage)
    {
        if (_isImmortal)
        {
            return;
        }

        VibrationManager.Instance?.PlayHaptic(HapticPreset.LightImpact);
        if (!_isDead)
        {
            hurtFeedback?.Play(damage);
        }

        Pool.DecreaseHealth(damage);
    }

    /// <summary>No projectile or spell sends a critical hit to the hero; if one did, it is not blocked by immortality.</summary>
    public void TakeCriticalDamage(float damage) => Pool.DecreaseHealth(damage);

    public IUnit? GetTarget() => ClosestEnemy;

    public IUnit? GetRandomEnemy() => EnemyContainer?.GetRandomEnemy();

    public Transform GetUnitTransform() => Transform;

    public Vector3 GetPosition() => Transform.Position;

    public Vector3 GetChestPosition() => Transform.Position + Vector3.UnitY;

    public bool IsDead() => _isDead;

    public void SetImmortal(bool isImmortal)
    {
        _isImmortal = isImmortal;
        if (isImmortal)
        {
            shield?.Play();
        }
        else
        {
            shield?.Stop();
        }
    }

    private Stats.Health Pool => _health ?? throw new InvalidOperationException("The hero is not initialised.");
}
