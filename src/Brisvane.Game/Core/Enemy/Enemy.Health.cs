using Brisvane.Stats;

namespace Brisvane.Enemys;

/// <summary>A unit's hits, its health pool and its death.</summary>
public partial class Enemy
{
    public virtual void TakeDamage(float damage)
    {
        if (_isDead || _health is null)
        {
            return;
        }

        _floatingTextFeedback?.SetDamage(damage);
        takeDamageFeedbacks.PlayFeedbacks(GetPosition(), 1f);
        _health.DecreaseHealth(damage);
    }

    public virtual void TakeCriticalDamage(float damage)
    {
        if (_isDead || _health is null)
        {
            return;
        }

        _criticalFloatingTextFeedback?.SetDamage(damage);
        takeCriticalDamageFeedbacks.PlayFeedbacks(GetPosition(), damage);
        _health.DecreaseHealth(damage);
    }

    public void SetupHealth()
    {
        if (_enemyParameters is null)
        {
            throw new InvalidOperationException("The enemy has no parameters yet.");
        }

        // A pooled unit's next life refills the pool of its first: its handler and its bar stay bound.
        if (_health is not null && ReturnToPool is not null)
        {
            _health.Refill(_enemyParameters.HP);
            if (hpBar is { IsDestroyed: false } bar)
            {
                bar.Setup(_health);
            }

            return;
        }

        BindNewHealth(_enemyParameters.HP);
    }

    private void BindNewHealth(float healthPoints)
    {
        _health = new Health(healthPoints);

        // Bound before the bar, and through the overridable operation, so a bomber's blast follows its death.
        _onHealthIsZero ??= OnHealthIsZero;
        _health.OnHealthIsZero += _onHealthIsZero;
        if (hpBar is { IsDestroyed: false } bar)
        {
            bar.Setup(_health);
        }
    }

    /// <summary>Death: reward first, then the death event, then out of play. Repeat notifications are ignored.</summary>
    protected virtual void OnHealthIsZero()
    {
        if (_isDead)
        {
            return;
        }

        _rewardBuilder?.ClaimReward();
        rewardFeedBack.PlayFeedbacks(GetPosition(), 1f);
        if (!_isMiniBoss && !_isBoss)
        {
            OnEnemyDead?.Invoke(type);
        }

        if (_isMiniBoss)
        {
            OnMiniBossDefeated?.Invoke();
        }

        if (_isBoss)
        {
            OnBossDefeated?.Invoke();
        }

        DestroyEnemy();
    }
}
