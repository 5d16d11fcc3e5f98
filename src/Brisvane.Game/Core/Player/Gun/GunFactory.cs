using System.Text.Json.Serialization;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Projectiles;

namespace Brisvane.Player.Guns;

/// <summary>
/// The gun catalogue (data asset, content/GunFactory.json): the projectile factory the guns fire from and one
/// entry per gun. <see cref="LoadTemplatesAsync"/> loads the templates before the first hero is armed.
/// </summary>
public sealed class GunFactory : IValidatable, IAssetReferences
{
    private ProjectileFactory? _projectileFactory;
    private TemplateHandle?[] _templates = [];
    private GunType?[] _knownTypes = [];
    private AssetLoader? _loader;

    /// <summary>Address of the projectile factory asset.</summary>
    [JsonRequired]
    public string projectileFactory = "ProjectileFactory";

    [JsonRequired]
    public List<GunSO> gunTemplates = [];

    public ProjectileFactory ProjectileFactory =>
        _projectileFactory ?? throw new InvalidOperationException("The gun factory's templates are not loaded.");

    public bool IsLoaded { get; private set; }

    /// <summary>Guns fire on physics steps, one shot a step at most: a faster gun would silently fire slower.</summary>
    public const float MostShotsPerSecond = 1f / Engine.Timing.Time.DefaultFixedDeltaTime;

    public void Validate()
    {
        AssetChecks.Address(nameof(projectileFactory), projectileFactory);
        AssetChecks.NotEmpty(nameof(gunTemplates), gunTemplates, "the hero needs at least one gun");
        for (int i = 0; i < gunTemplates.Count; i++)
        {
            string field = $"{nameof(gunTemplates)}[{i}]";
            GunSO gun = gunTemplates[i] ?? throw new AssetFieldException(field, "is null; each gun needs a GunTemplate and GunSettings.");
            AssetChecks.Address($"{field}.GunTemplate", gun.GunTemplate);
            AssetChecks.Above($"{field}.GunSettings.AttackSpeed", gun.GunSettings.AttackSpeed, 0f);
            AssetChecks.InRange($"{field}.GunSettings.AttackSpeed", gun.GunSettings.AttackSpeed, 0f, MostShotsPerSecond);
            AssetChecks.AtLeast($"{field}.GunSettings.Damage", gun.GunSettings.Damage, 0f);
        }
    }

    public IEnumerable<AssetReference> References()
    {
        yield return AssetReference.Data<ProjectileFactory>(nameof(projectileFactory), projectileFactory);
        for (int i = 0; i < gunTemplates.Count; i++)
        {
            yield return AssetReference.Template($"{nameof(gunTemplates)}[{i}].GunTemplate", gunTemplates[i].GunTemplate);
        }
    }

    /// <summary>
    /// Loads the projectile factory (with its templates) and every gun template. The projectile factory can be
    /// given when one is already loaded, so guns and spells share its pools.
    /// </summary>
    public async Task LoadTemplatesAsync(AssetLoader loader, GameHost host, ProjectileFactory? sharedProjectileFactory = null)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(host);
        if (IsLoaded)
        {
            return;
        }

        _loader = loader;
        var templates = new Task<TemplateHandle>[gunTemplates.Count];
        for (int i = 0; i < gunTemplates.Count; i++)
        {
            templates[i] = loader.LoadTemplateAsync(gunTemplates[i].GunTemplate);
        }

        ProjectileFactory projectiles = sharedProjectileFactory
            ?? await loader.LoadAsync<ProjectileFactory>(projectileFactory)
            ?? throw new AssetLoadException(projectileFactory, loader.ShownPath(projectileFactory), null, $"'{projectileFactory}' is not a projectile factory.");
        await projectiles.LoadTemplatesAsync(loader, host);

        _templates = new TemplateHandle?[gunTemplates.Count];
        _knownTypes = new GunType?[gunTemplates.Count];
        for (int i = 0; i < templates.Length; i++)
        {
            _templates[i] = await templates[i];
        }

        _projectileFactory = projectiles;
        IsLoaded = true;
    }

    /// <summary>A new gun of <paramref name="type"/>, initialised with its settings and the projectile factory.</summary>
    public Gun CreateGun(GunType type)
    {
        if (!IsLoaded || _loader is null)
        {
            throw new InvalidOperationException("The gun factory's templates are not loaded.");
        }

        for (int i = 0; i < gunTemplates.Count; i++)
        {
            if (_knownTypes[i] is { } known && known != type)
            {
                continue;
            }

            // A template's kind is learnt from its first instance; one of the wrong kind is thrown away.
            SceneObject made = _loader.Instantiate(_templates[i]!);
            Gun gun = made.GetComponent<Gun>()
                ?? throw new InvalidOperationException($"Template '{gunTemplates[i].GunTemplate}' has no gun component.");
            _knownTypes[i] = gun.GetGunType();
            if (_knownTypes[i] != type)
            {
                made.Destroy();
                continue;
            }

            gun.Init(gunTemplates[i].GunSettings, _projectileFactory!);
            return gun;
        }

        throw new ArgumentException($"Gun of type '{type}' not found in the factory.", nameof(type));
    }
}
