namespace Brisvane.Stats;

/// <summary>
/// A unit's health pool. Handlers of <see cref="OnHealthChanged"/> see the value unclamped (a killing blow reads
/// below zero); the pool is clamped to zero before <see cref="OnHealthIsZero"/>. Every decrease that finds the pool empty raises <see cref="OnHealthIsZero"/>
/// again, so death handlers must ignore repeats.
/// </summary>
public sealed class Health
{
    public Health(float healthPoints)
    {
        HealthPoints = healthPoints;
        MaxHealthPoints = healthPoints;
    }

    /// <summary>Health went down, or went up without reaching the maximum.</summary>
    public event Action? OnHealthChanged;

    /// <summary>A decrease left the pool at or below zero.</summary>
    public event Action? OnHealthIsZero;

    public float HealthPoints { get; set; }

    public float MaxHealthPoints { get; set; }

    public void DecreaseHealth(float amount)
    {
        // Written as !(> 0) so NaN is refused too.
        if (!(amount > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(amount), amount, "Damage must be positive");
        }

        HealthPoints -= amount;
        OnHealthChanged?.Invoke();
        if (HealthPoints <= 0)
        {
            HealthPoints = 0;
            OnHealthIsZero?.Invoke();
        }
    }

    public void IncreaseHealth(float amount)
    {
        if (!(amount >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(amount), amount, "Increasing health must be positive");
        }

        if (HealthPoints + amount >= MaxHealthPoints)
        {
            // Topping up to full is silent: the bar only needs redrawing for partial changes.
            HealthPoints = MaxHealthPoints;
            return;
        }

        HealthPoints += amount;
        OnHealthChanged?.Invoke();
    }

    /// <summary>Raises the maximum and heals by the growth, so the missing amount stays the same.</summary>
    public void UpgradeHealth(float healthPoints)
    {
        if (!(healthPoints >= MaxHealthPoints))
        {
            throw new ArgumentOutOfRangeException(nameof(healthPoints), healthPoints, "Health upgrade must be bigger than actual health");
        }

        float oldMax = MaxHealthPoints;
        MaxHealthPoints = healthPoints;
        IncreaseHealth(healthPoints - oldMax);
    }

    /// <summary>
    /// A full pool of <paramref name="healthPoints"/>, as if new, keeping its handlers (a pooled unit's next life).
    /// No event: nothing was lost or healed.
    /// </summary>
    public void Refill(float healthPoints)
    {
        HealthPoints = healthPoints;
        MaxHealthPoints = healthPoints;
    }

    /// <summary>Scales the pool from its current value (a boss is made from a fresh, full pool). No event.</summary>
    public void MultiplyHealth(float multiplier)
    {
        float value = HealthPoints * multiplier;
        HealthPoints = value;
        MaxHealthPoints = value;
    }
}
