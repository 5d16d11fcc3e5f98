using Brisvane.Interfaces;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

/// <summary>Sends a spinning blade from the chest toward the closest enemy; it flies on and cuts every unit it meets.</summary>
public sealed class ShurikenSpell : PassiveSpell
{
    private readonly ProjectileFactory _projectileFactory;

    public ShurikenSpell(ProjectileFactory projectileFactory)
    {
        ArgumentNullException.ThrowIfNull(projectileFactory);
        _projectileFactory = projectileFactory;
    }

    public override SpellType GetSpellType() => SpellType.Shuriken;

    public override string GetSkillName() => "Frost arrow";

    public override void CastSpell()
    {
        IUnit? caster = _spellUser;
        IUnit? target = caster?.GetTarget();
        if (target.IsGone() || caster.IsGone())
        {
            return;
        }

        BaseProjectile blade = _projectileFactory.CreateProjectile(ProjectileType.Shuriken, caster!.GetChestPosition());
        blade.SetupToUnit(target!, GetDamage(), false);
    }
}
