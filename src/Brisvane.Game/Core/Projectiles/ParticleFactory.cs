/*
 * Turns four authored template addresses into object pools and hands out pooled effects from them.
 * LoadTemplatesAsync builds one pool per address, and the Create methods then take an instance at
 * the requested position. A Create method called before its pool exists throws instead of loading
 * on demand, so loading has to finish first.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Brisvane.Engine;
using Brisvane.Engine.Assets;

namespace Brisvane.Projectiles;

/// <summary>
/// Creates the four stand-alone effects that spells and boss spells show (data asset, content/ParticleFactory.json).
/// Every effect removes itself when it is over; nothing destroys them. Each template has its own pool.
/// </summary>
public sealed class ParticleFactory : IValidatable, IAssetReferences
{
    /// <summary>
    /// The four pools stay null until LoadTemplatesAsync assigns them, and Create reads null as
    /// "not loaded".
    /// </summary>
    private ObjectPool? _poof;
    private ObjectPool? _nova;
    private ObjectPool? _dangerZoneCircle;
    private ObjectPool? _dangerZoneLine;

    [JsonRequired]
    public string poofParticle = "";

    [JsonRequired]
    public string novaParticle = "";

    [JsonRequired]
    public string dangerZoneCircleParticle = "";

    [JsonRequired]
    public string dangerZoneLine = "";

    /// <summary>
    /// Set only after all four pools are assigned. If a load throws, it stays false, so a later
    /// call runs the whole load again.
    /// </summary>
    public bool IsLoaded { get; private set; }

    public void Validate()
    {
        AssetChecks.Address(nameof(poofParticle), poofParticle);
        AssetChecks.Address(nameof(novaParticle), novaParticle);
        AssetChecks.Address(nameof(dangerZoneCircleParticle), dangerZoneCircleParticle);
        AssetChecks.Address(nameof(dangerZoneLine), dangerZoneLine);
    }

    public IEnumerable<AssetReference> References() =>
    [
        AssetReference.Template(nameof(poofParticle), poofParticle),
        AssetReference.Template(nameof(novaParticle), novaParticle),
        AssetReference.Template(nameof(dangerZoneCircleParticle), dangerZoneCircleParticle),
        AssetReference.Template(nameof(dangerZoneLine), dangerZoneLine),
    ];

    /// <summary>Loads the four templates. Loading twice does nothing.</summary>
    public async Task LoadTemplatesAsync(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (IsLoaded)
        {
            return;
        }

        // All four loads are started before the first await, so they can overlap instead of each
        // waiting for the one before.
        Task<TemplateHandle> poof = loader.LoadTemplateAsync(poofParticle);
        Task<TemplateHandle> nova = loader.LoadTemplateAsync(novaParticle);
        Task<TemplateHandle> circle = loader.LoadTemplateAsync(dangerZoneCircleParticle);
        Task<TemplateHandle> line = loader.LoadTemplateAsync(dangerZoneLine);
        _poof = PoolOf(loader, await poof);
        _nova = PoolOf(loader, await nova);
        _dangerZoneCircle = PoolOf(loader, await circle);
        _dangerZoneLine = PoolOf(loader, await line);
        IsLoaded = true;
    }

    public PooledEffect CreatePoofParticle(Vector3 position) => Create(_poof, position);

    public PooledEffect CreateNovaParticle(Vector3 position) => Create(_nova, position);

    public PooledEffect CreateDangerZoneCircle(Vector3 position) => Create(_dangerZoneCircle, position);

    /// <summary>Under a parent the effect keeps its template placement relative to it (the position is then ignored).</summary>
    public SceneObject CreateDangerZoneLine(Vector3 position, Transform? parent)
    {
        PooledEffect effect = Create(_dangerZoneLine, position);
        if (parent is not null)
        {
            effect.AttachTo(parent);
        }

        return effect.SceneObject;
    }

    /// <summary>
    /// No instance is made here: the delegate runs when Take finds nothing parked. A template
    /// without a PooledEffect therefore loads normally and throws at the first Create call that
    /// uses it.
    /// </summary>
    private static ObjectPool PoolOf(AssetLoader loader, TemplateHandle handle) =>
        new(handle.Address, () =>
        {
            SceneObject made = loader.Instantiate(handle);
            PooledEffect effect = made.GetComponent<PooledEffect>()
                ?? throw new InvalidOperationException($"Template '{handle.Address}' has no {nameof(PooledEffect)}.");
            // Recorded before the instance is returned, because Take then overwrites its position
            // and rotation and the template's own placement would be lost.
            effect.SetHomePlacement(made.Transform.LocalPosition, made.Transform.LocalRotation);
            return made;
        });

    private static PooledEffect Create(ObjectPool? pool, Vector3 position)
    {
        if (pool is null)
        {
            throw new InvalidOperationException("The particle factory's templates are not loaded.");
        }

        // The component cannot be missing at creation, since the PoolOf delegate throws for an
        // instance without one.
        return pool.Take(position, Quaternion.Identity).GetComponent<PooledEffect>()!;
    }
}
