using System.Numerics;
using System.Text.Json.Serialization;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Physics;

namespace Brisvane.Projectiles;

/// <summary>
/// Creates projectiles by kind from its list of templates (data asset, content/ProjectileFactory.json). The
/// templates are loaded once by <see cref="LoadTemplatesAsync"/>; each has its own pool, warmed with one
/// instance, so a shot takes a parked projectile instead of building a new one.
/// </summary>
public sealed class ProjectileFactory : IValidatable, IAssetReferences
{
    /// <summary>Resting instances of each shared hit effect made at load (a fight shows two or three at once).</summary>
    public const int EffectReserve = 6;

    /// <summary>Metres per second: past this a projectile crosses the whole arena in one physics step.</summary>
    public const float MostMoveSpeed = 1000f;

    /// <summary>Metres: a blast wider than the arena.</summary>
    public const float MostDamageRadius = 100f;

    private readonly List<Slot> _slots = [];

    /// <summary>The templates in lookup order: the first one of a kind is the one used.</summary>
    [JsonRequired]
    public List<ProjectileTemplate> projectiles = [];

    public bool IsLoaded { get; private set; }

    public void Validate()
    {
        // Without projectiles the first shot fails in the middle of the fight.
        AssetChecks.NotEmpty(nameof(projectiles), projectiles, "the guns and spells fire these");
        for (int i = 0; i < projectiles.Count; i++)
        {
            string field = $"{nameof(projectiles)}[{i}]";
            ProjectileTemplate entry = projectiles[i] ?? throw new AssetFieldException(field, "is null; each entry needs a template.");
            AssetChecks.Address($"{field}.template", entry.template);
            if (entry.moveSpeed is { } speed)
            {
                AssetChecks.Above($"{field}.moveSpeed", speed, 0f);
                AssetChecks.InRange($"{field}.moveSpeed", speed, 0f, MostMoveSpeed);
            }

            if (entry.damageRadius is { } radius)
            {
                AssetChecks.Above($"{field}.damageRadius", radius, 0f);
                AssetChecks.InRange($"{field}.damageRadius", radius, 0f, MostDamageRadius);
            }
        }
    }

    public IEnumerable<AssetReference> References()
    {
        for (int i = 0; i < projectiles.Count; i++)
        {
            yield return AssetReference.Template($"{nameof(projectiles)}[{i}].template", projectiles[i].template);
        }
    }

    /// <summary>Loads every template and warms its pool in the host's active scene. Loading twice does nothing.</summary>
    public async Task LoadTemplatesAsync(AssetLoader loader, GameHost host)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(host);
        if (IsLoaded)
        {
            return;
        }

        GameLayers.Configure(PhysicsWorld.For(host));
        var handles = new Task<TemplateHandle>[projectiles.Count];
        for (int i = 0; i < projectiles.Count; i++)
        {
            handles[i] = loader.LoadTemplateAsync(projectiles[i].template);
        }

        for (int i = 0; i < projectiles.Count; i++)
        {
            TemplateHandle handle = await handles[i];
            ProjectileTemplate entry = projectiles[i];
            var pool = new ObjectPool(entry.template, () => Make(loader, handle, entry));

            // Warm the pool; the first instance also tells the template's kind.
            SceneObject first = pool.Take(Vector3.Zero, Quaternion.Identity);
            BaseProjectile projectile = first.GetComponent<BaseProjectile>()
                ?? throw new AssetLoadException(entry.template, null, null, $"Template '{entry.template}' has no projectile component.");
            _slots.Add(new Slot(projectile.GetProjectileType(), pool));
            PooledObject.Release(first);
        }

        // The templates' shared sub-effects (sparks, blasts) are pooled too; a few of each rest from the start.
        PoolRegistry.For(host).ReserveAll(EffectReserve);
        IsLoaded = true;
    }

    /// <summary>A projectile of <paramref name="type"/> at <paramref name="spawnPosition"/> with no rotation; set it up in the same frame.</summary>
    public BaseProjectile CreateProjectile(ProjectileType type, Vector3 spawnPosition)
    {
        for (int i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].Type == type)
            {
                return _slots[i].Pool.Take(spawnPosition, Quaternion.Identity).GetComponent<BaseProjectile>()!;
            }
        }

        if (!IsLoaded)
        {
            throw new InvalidOperationException("The projectile factory's templates are not loaded.");
        }

        throw new ArgumentException($"Projectile of type '{type}' not found in the factory.", nameof(type));
    }

    private static SceneObject Make(AssetLoader loader, TemplateHandle handle, ProjectileTemplate entry)
    {
        SceneObject made = loader.Instantiate(handle);
        if (made.GetComponent<BaseProjectile>() is { } projectile)
        {
            if (entry.moveSpeed is { } speed)
            {
                projectile.moveSpeed = speed;
            }

            if (entry.damageRadius is { } radius && projectile is GrenadeProjectile grenade)
            {
                grenade.damageRadius = radius;
            }
        }

        return made;
    }

    private readonly record struct Slot(ProjectileType Type, ObjectPool Pool);
}

/// <summary>One entry of the projectile factory: a template address and the numbers that override the template's.</summary>
public sealed class ProjectileTemplate
{
    [JsonRequired]
    public string template = "";

    /// <summary>Units per second; the template's own (50 unless it says otherwise) when absent.</summary>
    public float? moveSpeed;

    /// <summary>Blast radius of a grenade; the template's own (3) when absent.</summary>
    public float? damageRadius;
}
