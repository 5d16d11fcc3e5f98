using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Physics;

namespace Brisvane.Projectiles;

/// <summary>
/// Creates projectiles by kind from its list of templates (data asset, content/ProjectileFactory.json). The
/// templates are loaded once by <see cref="LoadTemplatesAsync"/>; each has its own pool, warmed with one
/// instance, so a shot takes a parked projectile instead of building a new one.
/// </summary>
public sealed class ProjectileFactory : IValidatable
{
    /// <summary>Resting instances of each shared hit effect made at load (a fight shows two or three at once).</summary>
    public const int EffectReserve = 6;

    private readonly List<Slot> _slots = [];

    /// <summary>The templates in lookup order: the first one of a kind is the one used.</summary>
    public List<ProjectileTemplate> projectiles = [];

    public bool IsLoaded { get; private set; }

    public void Validate()
    {
        for (int i = 0; i < projectiles.Count; i++)
        {
            ProjectileTemplate entry = projectiles[i];
            if (string.IsNullOrWhiteSpace(entry.template))
            {
                throw new AssetFieldException($"projectiles[{i}].template", "needs a template address");
            }

            if (entry.moveSpeed is { } speed && !(speed > 0))
            {
                throw new AssetFieldException($"projectiles[{i}].moveSpeed", "must be bigger than zero");
            }

            if (entry.damageRadius is { } radius && !(radius > 0))
            {
                throw new AssetFieldException($"projectiles[{i}].damageRadius", "must be bigger than zero");
            }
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

    /// <summary>Keeps at least <paramref name="count"/> instances of a kind, so a burst of throws wakes resting ones mid-fight.</summary>
    public void Reserve(ProjectileType type, int count)
    {
        for (int i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].Type == type)
            {
                _slots[i].Pool.Reserve(count);
                return;
            }
        }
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
    public string template = "";

    /// <summary>Units per second; the template's own (50 unless it says otherwise) when absent.</summary>
    public float? moveSpeed;

    /// <summary>Blast radius of a grenade; the template's own (3) when absent.</summary>
    public float? damageRadius;
}
