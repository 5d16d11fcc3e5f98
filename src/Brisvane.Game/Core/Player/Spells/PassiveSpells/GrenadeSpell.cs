using Brisvane.Interfaces;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

/// <summary>Lobs a grenade from the chest at the closest enemy; it blows up where the enemy stood.</summary>
public sealed class GrenadeSpell : PassiveSpell
{
    private readonly ProjectileFactory _projectileFactory;

    public GrenadeSpell(ProjectileFactory projectileFactory)
    {
        ArgumentNullException.ThrowIfNull(projectileFactory);
        _projectileFactory = projectileFactory;
    }

    public override SpellType GetSpellType() => SpellType.Grenade;

    public override string GetSkillName() => "Grenade";

    /// <summary>With no target nothing is thrown; the charge is used all the same.</summary>
    public override void CastSpell()
    {
        IUnit? caster = _spellUser;
        IUnit? target = caster?.GetTarget();
        if (target.IsGone() || caster.IsGone())
        {
            return;
        }

        BaseProjectile grenade = _projectileFactory.CreateProjectile(ProjectileType.Grenade, caster!.GetChestPosition());
        grenade.SetupToUnit(target!, GetDamage(), false);
    }
}
