using Brisvane.Engine.Physics;
using Brisvane.Interfaces;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

/// <summary>
/// A shockwave around the caster: the nova plays at its chest and every unit within 4 m takes the spell's damage
/// once. The caster's own body is not on the layers hero spells reach, so the hero never hits itself.
/// </summary>
public sealed class CircleHitSpell : PassiveSpell
{
    public const float DAMAGE_RADIUS = 4.0f;

    // Room for the crowd a 4 m ring can hold, so the first big hit of a fight grows nothing.
    private const int CrowdRoom = 128;

    private readonly ParticleFactory _particleFactory;
    private readonly List<Collider> _hits = new(CrowdRoom);
    private readonly List<IUnit> _struck = new(CrowdRoom);

    public CircleHitSpell(ParticleFactory particleFactory)
    {
        ArgumentNullException.ThrowIfNull(particleFactory);
        _particleFactory = particleFactory;
    }

    public override SpellType GetSpellType() => SpellType.CircleHit;

    public override string GetSkillName() => "Circle hit";

    public override void CastSpell()
    {
        IUnit caster = _spellUser!;
        _particleFactory.CreateNovaParticle(caster.GetChestPosition());
        float damage = GetDamage();
        PhysicsWorld.For(Host).OverlapSphere(caster.GetPosition(), DAMAGE_RADIUS, _hits, GameLayers.HeroSpellMask);

        // A unit with two colliders in range is still hit once.
        for (int i = 0; i < _hits.Count; i++)
        {
            Collider hit = _hits[i];
            if (hit.IsDestroyed || hit.SceneObject.GetComponent<IUnit>() is not { } unit || _struck.Contains(unit))
            {
                continue;
            }

            _struck.Add(unit);
            unit.TakeDamage(damage);
        }

        _struck.Clear();
        _hits.Clear();
    }
}
