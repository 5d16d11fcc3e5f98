using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Projectiles;

namespace Brisvane.Player.Guns;

/// <summary>
/// The gun catalogue (data asset, content/GunFactory.json): the projectile factory the guns fire from and one
/// entry per gun. <see cref="LoadTemplatesAsync"/> loads the templates before the first hero is armed.
/// </summary>
public sealed class GunFactory : IValidatable
{
    private ProjectileFactory? _projectileFactory;
    private TemplateHandle?[] _templates = [];
    private GunType?[] _knownTypes = [];
    private AssetLoader? _loader;

    /// <summary>Address of the projectile factory asset.</summary>
    public string projectileFactory = "ProjectileFactory";

    public List<GunSO> gunTemplates = [];

    public ProjectileFactory ProjectileFactory =>
        _projectileFactory ?? throw new InvalidOperationException("The gun factory's templates are not loaded.");

    public bool IsLoaded { get; private set; }

    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(projectileFactory))
        {
            throw new AssetFieldException(nameof(projectileFactory), "needs an asset address");
        }

        for (int i = 0; i < gunTemplates.Count; i++)
        {
            GunSO gun = gunTemplates[i];
            if (string.IsNullOrWhiteSpace(gun.GunTemplate))
            {
                throw new AssetFieldException($"gunTemplates[{i}].GunTemplate", "needs a template address");
            }

            if (!(gun.GunSettings.AttackSpeed > 0))
            {
                throw new AssetFieldException($"gunTemplates[{i}].GunSettings.AttackSpeed", "must be bigger than zero");
            }

            if (!(gun.GunSettings.Damage >= 0))
            {
                throw new AssetFieldException($"gunTemplates[{i}].GunSettings.Damage", "must be zero or more");
            }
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
