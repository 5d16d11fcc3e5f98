/*
 * Each cast takes a turret from the pool at the caster's position and hands it the projectile
 * factory and damage; the turret then finds targets and fires by itself.
 */
using System.Numerics;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

/// <summary>Builds a turret where the caster stands; it shoots the spell's damage at what comes near (see <see cref="Turret"/>).</summary>
public sealed class TurretSpell : PassiveSpell
{
    private readonly ObjectPool _turretReference;
    private readonly ProjectileFactory _projectileFactory;

    public TurretSpell(ObjectPool turretReference, ProjectileFactory projectileFactory)
    {
        ArgumentNullException.ThrowIfNull(turretReference);
        ArgumentNullException.ThrowIfNull(projectileFactory);
        _turretReference = turretReference;
        _projectileFactory = projectileFactory;
    }

    public override SpellType GetSpellType() => SpellType.Turret;

    public override string GetSkillName() => "Turret";

    public override void CastSpell()
    {
        Turret turret = _turretReference.Take(_spellUser!.GetPosition(), Quaternion.Identity).GetComponent<Turret>()
            ?? throw new InvalidOperationException("The turret template has no turret.");
        // Needed on every cast, because enabling a turret resets its timers and target but not its
        // factory or damage. The damage is read once here, so standing turrets keep it.
        turret.Init(_projectileFactory, GetDamage());
    }
}
