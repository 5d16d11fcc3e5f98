using Brisvane.Interfaces;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

/// <summary>
/// Throws a bottle at the closest enemy; where it lands a fire field burns (see <see cref="MolotovFireField"/>).
/// The bottle carries no damage: the field's own fixed damage is what hurts.
/// </summary>
public sealed class MolotovSpell : PassiveSpell
{
    private readonly ProjectileFactory _projectileFactory;

    public MolotovSpell(ProjectileFactory projectileFactory)
    {
        ArgumentNullException.ThrowIfNull(projectileFactory);
        _projectileFactory = projectileFactory;
    }

    public override SpellType GetSpellType() => SpellType.Molotov;

    public override string GetSkillName() => "Molotov";

    public override void CastSpell()
    {
        IUnit? caster = _spellUser;
        IUnit? target = caster?.GetTarget();
        if (target.IsGone() || caster.IsGone())
        {
            return;
        }

        BaseProjectile bottle = _projectileFactory.CreateProjectile(ProjectileType.Molotov, caster!.GetChestPosition());
        bottle.SetupToUnit(target!, 0f, false);
    }
}
