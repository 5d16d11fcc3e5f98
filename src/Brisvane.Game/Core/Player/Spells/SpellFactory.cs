using System.Text.Json.Serialization;
using Brisvane.Enemys.BossSpells;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

/// <summary>
/// Where the spell system finds what it builds spells from (data asset, content/SpellFactory.json): the effect and
/// projectile factories, the widget templates, the catalogue and the templates of spawned spell objects, all by
/// address. <see cref="PrepareAsync"/> loads them once; then <see cref="CreateSpell"/> makes any kind with its
/// collaborators and <see cref="CreateUIForSpell"/> its widget in the spell bar.
/// </summary>
public sealed partial class SpellFactory : IValidatable
{
    public const string Address = "SpellFactory";

    public string particleFactory { get; set; } = "ParticleFactory";

    public string projectileFactory { get; set; } = "ProjectileFactory";

    public string passiveSpellUI { get; set; } = "PassiveSpellUI";

    public string activeSpellButton { get; set; } = "ActiveSpellButton";

    public string spellInfoSO { get; set; } = SpellInfoSO.Address;

    public string mineReference { get; set; } = "Mine";

    public string turretReference { get; set; } = "Turret";

    public string lightingReference { get; set; } = "Lightning";

    /// <summary>The main screen's spell places the widgets go into; without one no widget can be made.</summary>
    [JsonIgnore]
    public SpellBar? SpellBar { get; set; }

    public void Validate()
    {
        foreach ((string field, string value) in new[]
        {
            (nameof(particleFactory), particleFactory), (nameof(projectileFactory), projectileFactory),
            (nameof(passiveSpellUI), passiveSpellUI), (nameof(activeSpellButton), activeSpellButton),
            (nameof(spellInfoSO), spellInfoSO), (nameof(mineReference), mineReference),
            (nameof(turretReference), turretReference), (nameof(lightingReference), lightingReference),
        })
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                throw new AssetFieldException(field, "an address is needed.");
            }
        }
    }

    /// <summary>
    /// A new spell of <paramref name="type"/> with its collaborators and its catalogue record. A kind without a
    /// record fails with the catalogue's message; a value outside the kinds fails naming "type".
    /// </summary>
    public ISpell CreateSpell(SpellType type)
    {
        if (!Enum.IsDefined(type))
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown spell type");
        }

        SpellInfo info = SpellInfos.GetSpellInfo(type);
        ISpell spell = type switch
        {
            SpellType.Teleport => new TeleportSpell(Particles, _leaveStandIn),
            SpellType.Grenade => new GrenadeSpell(Projectiles),
            SpellType.CircleHit => new CircleHitSpell(Particles),
            SpellType.Shuriken => new ShurikenSpell(Projectiles),
            SpellType.Molotov => new MolotovSpell(Projectiles),
            SpellType.Mine => new MineSpell(Pool(_mines)),
            SpellType.Turret => new TurretSpell(Pool(_turrets), Projectiles),
            SpellType.Lightning => new LightningStrikeSpell(Pool(_strikes), Pool(_sequences)),
            SpellType.GrenadeThrower => new GrenadeThrower(Projectiles, Particles),
            SpellType.WaveThrower => new WaveThrower(Projectiles, Particles),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown spell type"),
        };
        spell.SetSpellInfo(info);
        return spell;
    }

    /// <summary>
    /// Makes the widget of <paramref name="spell"/>, first among its siblings: a slot widget in passive place
    /// <paramref name="ID"/>, or the main spell button. Nothing for no spell.
    /// </summary>
    public void CreateUIForSpell(ISpell? spell, int ID)
    {
        switch (spell)
        {
            case null:
                return;
            case PassiveSpell passive:
                {
                    Transform place = Bar.GetPassiveSpellsParent(ID).Transform;
                    SceneObject widget = Loader.Instantiate(Template(_passiveSpellUITemplate), place);
                    widget.Transform.SetAsFirstSibling();
                    passive.SetSpellUI(widget.GetComponent<PassiveSpellUI>()
                        ?? throw new InvalidOperationException($"Template '{passiveSpellUI}' has no {nameof(PassiveSpellUI)}."));
                    return;
                }

            case ActiveSpell active:
                {
                    Transform place = Bar.GetMainSpellButtonParent().Transform;
                    SceneObject widget = Loader.Instantiate(Template(_spellButtonTemplate), place);
                    widget.Transform.SetAsFirstSibling();
                    active.SetSpellButton(widget.GetComponent<SpellButton>()
                        ?? throw new InvalidOperationException($"Template '{activeSpellButton}' has no {nameof(SpellButton)}."));
                    return;
                }

            default:
                throw new ArgumentException($"No widget is made for {spell.GetType().Name}.", nameof(spell));
        }
    }

    private SpellBar Bar => SpellBar ?? throw new InvalidOperationException("The spell factory has no spell bar to put widgets in.");
}
