namespace Brisvane.Stats;

/// <summary>Heals a pool by a fixed amount every five seconds of frame time. The excess over a period is dropped.</summary>
public sealed class RegenHealth
{
    private readonly Health _health;
    private readonly float _timerMax = 5f;
    private float _timer;
    private float _amountRecoverPerTic;

    public RegenHealth(Health health)
    {
        ArgumentNullException.ThrowIfNull(health);
        _health = health;
    }

    public void ChangeHPRegen(float hpRegenAmount) => _amountRecoverPerTic = hpRegenAmount;

    /// <summary>Called once per frame by the owner with the frame time.</summary>
    public void RegenHP(float deltaTime)
    {
        _timer += deltaTime;
        if (_timer >= _timerMax)
        {
            // Reset first, so a bad amount fails once per period rather than every frame.
            _timer = 0f;
            _health.IncreaseHealth(_amountRecoverPerTic);
        }
    }
}
