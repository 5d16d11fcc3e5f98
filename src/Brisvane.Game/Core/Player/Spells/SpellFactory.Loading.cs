using System.Numerics;
using System.Text.Json.Serialization;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Physics;
using Brisvane.Engine.Rendering;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

// Loading what the addresses name, once, before the first spell is made. Spawned spell objects come from pools
// warmed here, so a cast every few seconds takes a resting object instead of building one.
public sealed partial class SpellFactory
{
    /// <summary>Resting mines, turrets and strikes made at load: a fight shows a few of each at once.</summary>
    public const int SpawnReserve = 6;

    /// <summary>Trigger contacts at once with every spell's ground in a dense crowd (fire, strikes, mines, blades).</summary>
    public const int TriggerContactReserve = 1024;

    /// <summary>Particle emitters in play at once in the busiest fight (each projectile trails one).</summary>
    public const int EmitterReserve = 256;

    /// <summary>Health bars and floating numbers shown at once when spells hurt a whole crowd.</summary>
    public const int BarReserve = 512;

    private ParticleFactory? _particleFactory;
    private ProjectileFactory? _projectileFactory;
    private SpellInfoSO? _spellInfo;
    private AssetLoader? _loader;
    private ObjectPool? _mines;
    private ObjectPool? _turrets;
    private ObjectPool? _strikes;
    private ObjectPool? _sequences;
    private TemplateHandle? _passiveSpellUITemplate;
    private TemplateHandle? _spellButtonTemplate;
    private Action<Vector3, Quaternion>? _leaveStandIn;

    /// <summary>Address of the substitute the teleport leaves behind; none when empty.</summary>
    public const string StandInAddress = "Effects/Kawarimi";

    [JsonIgnore]
    public bool IsPrepared { get; private set; }

    [JsonIgnore]
    public ParticleFactory Particles => _particleFactory ?? throw NotPrepared();

    [JsonIgnore]
    public ProjectileFactory Projectiles => _projectileFactory ?? throw NotPrepared();

    [JsonIgnore]
    public SpellInfoSO SpellInfos => _spellInfo ?? throw NotPrepared();

    /// <summary>
    /// Loads the effects, the catalogue (unless given), the widget templates and the spawned objects' templates,
    /// and shares <paramref name="projectiles"/> with the guns so shots and spells use the same pools. Preparing
    /// twice does nothing.
    /// </summary>
    public async Task PrepareAsync(AssetLoader loader, GameHost host, ProjectileFactory projectiles, SpellInfoSO? catalogue = null)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(projectiles);
        if (IsPrepared)
        {
            return;
        }

        _loader = loader;
        Task<TemplateHandle> mine = loader.LoadTemplateAsync(mineReference);
        Task<TemplateHandle> turret = loader.LoadTemplateAsync(turretReference);
        Task<TemplateHandle> strike = loader.LoadTemplateAsync(lightingReference);
        Task<TemplateHandle> slot = loader.LoadTemplateAsync(passiveSpellUI);
        Task<TemplateHandle> button = loader.LoadTemplateAsync(activeSpellButton);
        Task<TemplateHandle>? standIn = loader.IsRegistered(StandInAddress) ? loader.LoadTemplateAsync(StandInAddress) : null;

        ParticleFactory particles = await loader.LoadAsync<ParticleFactory>(particleFactory)
            ?? throw new AssetLoadException(particleFactory, loader.ShownPath(particleFactory), null, $"'{particleFactory}' is not a particle factory.");
        await particles.LoadTemplatesAsync(loader);
        _spellInfo = catalogue ?? await loader.LoadAsync<SpellInfoSO>(spellInfoSO)
            ?? throw new AssetLoadException(spellInfoSO, loader.ShownPath(spellInfoSO), null, $"'{spellInfoSO}' is not a spell catalogue.");
        await projectiles.LoadTemplatesAsync(loader, host);

        _mines = PoolOf(loader, await mine);
        _turrets = PoolOf(loader, await turret);
        _strikes = PoolOf(loader, await strike);
        _sequences = new ObjectPool(nameof(LightningStrikeSequence), () =>
            host.ActiveScene.CreateObject(nameof(LightningStrikeSequence)).AddComponent<LightningStrikeSequence>().SceneObject);
        _mines.Reserve(SpawnReserve);
        _turrets.Reserve(2);
        _strikes.Reserve(SpawnReserve);
        _sequences.Reserve(2);
        _passiveSpellUITemplate = await slot;
        _spellButtonTemplate = await button;
        if (standIn is not null)
        {
            TemplateHandle standInTemplate = await standIn;
            _leaveStandIn = (position, rotation) => loader.Instantiate(standInTemplate, position, rotation);
        }

        // What spells throw and show comes in bursts (a boss's six grenades, a turret's volleys, a lightning
        // cast's five strikes): enough rest from the start that a fight's first bursts make nothing new.
        particles.Reserve(poofs: 4, novas: 2, circles: 4, lines: 2);
        projectiles.Reserve(ProjectileType.Grenade, 6);
        projectiles.Reserve(ProjectileType.Molotov, 2);
        projectiles.Reserve(ProjectileType.Shuriken, 3);
        projectiles.Reserve(ProjectileType.Wave, 2);
        projectiles.Reserve(ProjectileType.Bullet, 24);
        PoolRegistry.For(host).ReserveAll(2 * ProjectileFactory.EffectReserve);
        PhysicsWorld.For(host).ReserveContacts(TriggerContactReserve);

        // Every shot, blade and patch of fire has its own particle emitter, and spells hurt many units at once, each
        // showing its health bar and damage number: room for all of them, so the first big volley grows no list.
        RenderRegistry registry = RenderRegistry.For(host);
        registry.Emitters.Reserve(EmitterReserve);
        registry.Bars.Reserve(BarReserve);
        registry.Texts.Reserve(BarReserve);

        _particleFactory = particles;
        _projectileFactory = projectiles;
        IsPrepared = true;
    }

    private AssetLoader Loader => _loader ?? throw NotPrepared();

    private static ObjectPool PoolOf(AssetLoader loader, TemplateHandle handle) =>
        new(handle.Address, () => loader.Instantiate(handle));

    private ObjectPool Pool(ObjectPool? pool) => pool ?? throw NotPrepared();

    private TemplateHandle Template(TemplateHandle? handle) => handle ?? throw NotPrepared();

    private static InvalidOperationException NotPrepared() => new("The spell factory is not prepared.");
}
