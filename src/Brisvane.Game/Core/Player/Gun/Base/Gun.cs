using Brisvane.Engine;
using Brisvane.Interfaces;
using Brisvane.Projectiles;

namespace Brisvane.Player.Guns;

/// <summary>
/// A gun held in one of the hero's hands. The hand calls <see cref="Shoot"/> every physics step while it attacks;
/// the gun fires whenever a full interval of attacking time has built up, so shots land on physics steps.
/// </summary>
public abstract class Gun : Component
{
    private const float CadenceTolerance = 0.0001f;

    public Transform? shootingPointTransform;
    public MuzzleFlash? feedback;

    private ProjectileFactory? _projectileFactory;
    private float _criticalChance;
    private float _criticalDamage;
    private float _currentDamage;
    private float _defaultDamage;
    private float _timeBeforeLastAttack;
    private float _attackTimerMax;

    public float CurrentDamage => _currentDamage;

    public float CriticalChance => _criticalChance;

    public float CriticalDamage => _criticalDamage;

    /// <summary>Seconds between shots.</summary>
    public float AttackInterval => _attackTimerMax;

    public abstract GunType GetGunType();

    public abstract ProjectileType GetProjectileTypeForWeapon();

    public void Init(GunSettings settings, ProjectileFactory factory)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(factory);
        if (!(settings.AttackSpeed > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(settings), settings.AttackSpeed, "Attack speed must be bigger than zero");
        }

        _currentDamage = _defaultDamage = settings.Damage;
        _projectileFactory = factory;

        // The counter starts full, so a new gun fires on its first call.
        _attackTimerMax = _timeBeforeLastAttack = 1f / settings.AttackSpeed;
    }

    public void SetCriticalChanceAndDamage(float criticalChance, float criticalDamage)
    {
        _criticalChance = criticalChance;
        _criticalDamage = criticalDamage;
    }

    /// <summary>The hero's attack replaces any earlier addition; it never accumulates.</summary>
    public void AddPlayerDamage(float playerDamage)
    {
        if (!(playerDamage > 0))
        {
            throw new ArgumentException("Adding damage must be bigger then zero", nameof(playerDamage));
        }

        _currentDamage = _defaultDamage + playerDamage;
    }

    public virtual void Shoot(IUnit target)
    {
        _timeBeforeLastAttack += Time.DeltaTime;

        // Summed float steps fall a hair short of the interval (25 × 0.02 reads 0.49999997): a tolerance far below
        // one step keeps the cadence on the step where the full interval has passed.
        if (_timeBeforeLastAttack < _attackTimerMax - CadenceTolerance)
        {
            return;
        }

        if (_projectileFactory is null)
        {
            throw new InvalidOperationException($"{GetType().Name} was not initialised.");
        }

        Transform point = shootingPointTransform ?? Transform;
        BaseProjectile projectile = _projectileFactory.CreateProjectile(GetProjectileTypeForWeapon(), point.Position);
        float damage = CalculateDamage(out bool isCritical);
        projectile.SetupToUnit(target, damage, isCritical);
        feedback?.Play();

        // The excess over the interval is dropped.
        _timeBeforeLastAttack = 0f;
    }

    /// <summary>
    /// One roll: r is drawn from 0..99 and the shot is critical when the chance exceeds it, so a fractional chance
    /// counts like the next whole percent (5.5 gives 6 %).
    /// </summary>
    public float CalculateDamage(out bool isCritical)
    {
        int r = Host.Random.Range(0, 100);
        isCritical = _criticalChance > r;
        return isCritical ? _currentDamage * _criticalDamage / 100f : _currentDamage;
    }
}
