using System.Numerics;
using Brisvane.Interfaces;
using Brisvane.Player.Spells;
using Brisvane.Projectiles;

namespace Brisvane.Enemys.BossSpells;

/// <summary>What a boss's throwing spells share: the factories their warnings and shots come from, and the throw itself.</summary>
public abstract class BossThrower : PassiveSpell
{
    // Frame times are floats: thirty frames of 1/60 s must still make half a second.
    protected const float Tolerance = 1e-5f;

    protected BossThrower(ProjectileFactory projectileFactory, ParticleFactory particleFactory)
    {
        ArgumentNullException.ThrowIfNull(projectileFactory);
        ArgumentNullException.ThrowIfNull(particleFactory);
        Projectiles = projectileFactory;
        Particles = particleFactory;
    }

    protected ProjectileFactory Projectiles { get; }

    protected ParticleFactory Particles { get; }

    /// <summary>A shot of <paramref name="type"/> from the boss's chest to <paramref name="at"/>, hurting what it lands on.</summary>
    protected void Throw(ProjectileType type, IUnit hero, Vector3 at)
    {
        BaseProjectile shot = Projectiles.CreateProjectile(type, _spellUser!.GetChestPosition());
        shot.SetTarget(hero);
        shot.SetupToPosition(at, GetDamage(), false);
    }
}
