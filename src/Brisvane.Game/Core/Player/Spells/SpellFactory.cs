using Brisvane.Engine.Assets;

namespace Brisvane.Player.Spells;

/// <summary>
/// Where the spell system finds what it builds spells from: the effect and projectile factories, the widget
/// templates, the catalogue and the templates of spawned spell objects, all by address.
/// </summary>
public sealed class SpellFactory : IValidatable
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
}
