using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Async;
using Brisvane.Interfaces;
using Brisvane.Player.Spells;
using Brisvane.Projectiles;

namespace Brisvane.Enemys.BossSpells;

/// <summary>
/// A boss lobs six grenades, one every 0.5 s, each at the spot five metres ahead of where the hero faces when its
/// danger circle shows: the landing point is fixed then, so the hero can step out of it. The blast hurts every
/// unit in it, the boss's own crowd too.
/// </summary>
public sealed class GrenadeThrower : PassiveSpell
{
    public const int Grenades = 6;
    public const float AheadOfHero = 5f;
    public const int WarningMilliseconds = 500;

    private readonly ProjectileFactory _projectileFactory;
    private readonly ParticleFactory _particleFactory;
    private readonly int _amountOfCharges = Grenades;
    private readonly CancellationTokenSource _cancellationTokenSource = new();

    public GrenadeThrower(ProjectileFactory projectileFactory, ParticleFactory particleFactory)
    {
        ArgumentNullException.ThrowIfNull(projectileFactory);
        ArgumentNullException.ThrowIfNull(particleFactory);
        _projectileFactory = projectileFactory;
        _particleFactory = particleFactory;
    }

    /// <summary>The running cast, if one was started (tests wait on it).</summary>
    public Task? Running { get; private set; }

    public override SpellType GetSpellType() => SpellType.GrenadeThrower;

    public override string GetSkillName() => "Grenade Thrower";

    public override void CastSpell()
    {
        if (_spellUser.IsGone() || _spellUser!.GetTarget().IsGone())
        {
            return;
        }

        Running = Throw(_cancellationTokenSource.Token);
        Running.Forget(nameof(GrenadeThrower));
    }

    public override void CancelAsync()
    {
        if (!_cancellationTokenSource.IsCancellationRequested)
        {
            _cancellationTokenSource.Cancel();
        }
    }

    private async Task Throw(CancellationToken token)
    {
        IUnit boss = _spellUser!;
        for (int i = 0; i < _amountOfCharges; i++)
        {
            if (token.IsCancellationRequested)
            {
                return;
            }

            IUnit? hero = boss.GetTarget();
            if (hero.IsGone())
            {
                return;
            }

            Transform heroBody = hero!.GetUnitTransform();
            Vector3 castPosition = heroBody.Position + (heroBody.Forward * AheadOfHero);
            _particleFactory.CreateDangerZoneCircle(castPosition);
            try
            {
                await Host.Waits.Delay(WarningMilliseconds, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            if (token.IsCancellationRequested)
            {
                return;
            }

            BaseProjectile grenade = _projectileFactory.CreateProjectile(ProjectileType.Grenade, boss.GetChestPosition());
            grenade.SetTarget(hero);
            grenade.SetupToPosition(castPosition, GetDamage(), false);
        }
    }
}
