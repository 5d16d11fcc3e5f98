/*
 * Assembles shots, thrown items and short effects from primitive meshes, particle emitters and a
 * behaviour component on each root. Register ties ten addresses to build methods that take a scene
 * and an optional parent; the bullet hit, explosion and glass splash take no parent and are built
 * through object pools instead. A projectile builder makes its root, then the meshes, then a
 * trail, and hands the trail and any pooled effects to the projectile component in its
 * initializer. Effect builders follow the same order with a PooledEffect. The class keeps no
 * mutable state: pools live in the registry of the scene's host.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Physics;
using Brisvane.Engine.Rendering;
using Brisvane.Projectiles;
using static Brisvane.Content.PlayerParts;

namespace Brisvane.Content;

/// <summary>
/// The templates of everything fired or thrown, and of the effects they and the spells leave behind. Shots are
/// bright so they read against every arena: warm tracers for bullets, a glowing tip on bolts, a fizzing fuse on
/// grenades. Each projectile's component is added last, once the parts it gathers exist.
/// </summary>
public static class ProjectileTemplates
{
    /// <summary>
    /// These strings are the keys Register files the builders under, so a caller asking the loader
    /// for a template must use the same text.
    /// </summary>
    public const string Bullet = "Projectiles/Bullet";
    public const string Arrow = "Projectiles/Arrow";
    public const string Grenade = "Projectiles/Grenade";
    public const string Molotov = "Projectiles/Molotov";
    public const string Shuriken = "Projectiles/Shuriken";
    public const string Wave = "Projectiles/Wave";

    public const string Poof = "Effects/Poof";
    public const string Nova = "Effects/Nova";
    public const string DangerZoneCircle = "Effects/DangerZoneCircle";
    public const string DangerZoneLine = "Effects/DangerZoneLine";

    // Sub-effects shared through the host's pool registry.
    internal const string BulletHit = "Effects/BulletHit";
    /// <summary>
    /// Register does not list this name or its two neighbours. Each serves as a pool name, passed
    /// to Pool together with the builder that fills that pool.
    /// </summary>
    internal const string Explosion = "Effects/Explosion";
    internal const string GlassSplash = "Effects/GlassSplash";

    private static readonly Color TracerColor = new(1f, 0.86f, 0.35f);
    private static readonly Color SparkColor = new(1f, 0.95f, 0.7f);

    /// <summary>
    /// Each builder here receives the scene and parent when a template is made; registering builds
    /// nothing by itself. A new public template needs both a constant above and a line here.
    /// </summary>
    public static void Register(AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterTemplate(Bullet, BuildBullet);
        assets.RegisterTemplate(Arrow, BuildArrow);
        assets.RegisterTemplate(Grenade, BuildGrenade);
        assets.RegisterTemplate(Molotov, BuildMolotov);
        assets.RegisterTemplate(Shuriken, BuildShuriken);
        assets.RegisterTemplate(Wave, BuildWave);
        assets.RegisterTemplate(Poof, static (scene, parent) => BuildPoof(scene, parent));
        assets.RegisterTemplate(Nova, static (scene, parent) => BuildNova(scene, parent));
        assets.RegisterTemplate(DangerZoneCircle, static (scene, parent) => BuildDangerZoneCircle(scene, parent));
        assets.RegisterTemplate(DangerZoneLine, static (scene, parent) => BuildDangerZoneLine(scene, parent));
    }

    /// <summary>
    /// Z is the long axis and +Z the front: the tracer is stretched to 0.8 along it and the white
    /// core sits ahead of the middle at 0.34.
    /// </summary>
    public static SceneObject BuildBullet(Scene scene, Transform? parent)
    {
        SceneObject root = Node(scene, parent, "Bullet", Vector3.Zero);
        Mesh(scene, root.Transform, "Tracer", MeshShape.Cube, TracerColor, Vector3.Zero, new Vector3(0.13f, 0.13f, 0.8f), emission: 1f);
        Mesh(scene, root.Transform, "Core", MeshShape.Sphere, Color.White, new Vector3(0f, 0f, 0.34f), new Vector3(0.18f), emission: 1f);
        ParticleEmitter trail = Trail(scene, root.Transform, TracerColor, rate: 90f, lifetime: 0.12f, size: 0.1f);
        root.AddComponent<AlignToMotion>();
        // The trail and the pool are set in the initializer, so the component already holds both
        // when it is attached. The arrow asks for the same pool name, so on one host the two draw
        // their hit sparks from one pool.
        root.AddComponent(new BulletProjectile { trailRenderer = trail, hitEffect = Pool(scene, BulletHit, BuildBulletHit) });
        return root;
    }

    public static SceneObject BuildArrow(Scene scene, Transform? parent)
    {
        SceneObject root = Node(scene, parent, "Arrow", Vector3.Zero);
        Mesh(scene, root.Transform, "Shaft", MeshShape.Cube, new Color(0.55f, 0.36f, 0.18f), Vector3.Zero, new Vector3(0.05f, 0.05f, 0.8f));
        // The cone's long axis is its local Y, scaled to 0.16. Turning it 90 degrees about X
        // carries +Y onto +Z, so the point faces forwards at the front of the shaft, opposite the
        // fletching at z = -0.36.
        Mesh(scene, root.Transform, "Tip", MeshShape.Cone, new Color(0.85f, 0.9f, 1f), new Vector3(0f, 0f, 0.45f), new Vector3(0.1f, 0.16f, 0.1f), emission: 0.8f)
            .Transform.LocalRotation = Euler(90f, 0f, 0f);
        Mesh(scene, root.Transform, "Fletching", MeshShape.Cube, new Color(0.95f, 0.3f, 0.25f), new Vector3(0f, 0f, -0.36f), new Vector3(0.16f, 0.02f, 0.14f));
        ParticleEmitter trail = Trail(scene, root.Transform, new Color(0.8f, 0.9f, 1f), rate: 60f, lifetime: 0.12f, size: 0.05f);
        root.AddComponent(new CrossbowProjectile { trailRenderer = trail, hitEffect = Pool(scene, BulletHit, BuildBulletHit) });
        return root;
    }

    public static SceneObject BuildGrenade(Scene scene, Transform? parent)
    {
        SceneObject root = Node(scene, parent, "Grenade", Vector3.Zero);
        // Shell and cap hang on a node of their own so that the spin can turn them together while
        // the root keeps the heading that the projectile gives it.
        SceneObject body = Node(scene, root.Transform, "Body", Vector3.Zero);
        Mesh(scene, body.Transform, "Shell", MeshShape.Sphere, new Color(0.22f, 0.36f, 0.16f), Vector3.Zero, new Vector3(0.32f));
        Mesh(scene, body.Transform, "Cap", MeshShape.Cylinder, new Color(0.6f, 0.6f, 0.62f), new Vector3(0f, 0.18f, 0f), new Vector3(0.12f, 0.08f, 0.12f));
        body.AddComponent(new Spin { axis = new Vector3(1f, 0f, 0.3f), speed = 620f });
        // Parented to the root, not to the tumbling body, so the spin does not swing the sparks
        // around.
        ParticleEmitter fuse = Trail(scene, root.Transform, new Color(1f, 0.6f, 0.2f), rate: 40f, lifetime: 0.3f, size: 0.08f);
        // The explosion goes in as feedback and hitEffect is left unset, unlike the molotov, which
        // fills both.
        root.AddComponent(new GrenadeProjectile { trailRenderer = fuse, feedback = Pool(scene, Explosion, BuildExplosion), moveSpeed = 14f });
        return root;
    }

    public static SceneObject BuildMolotov(Scene scene, Transform? parent)
    {
        SceneObject root = Node(scene, parent, "Molotov", Vector3.Zero);
        // Same split as the grenade: glass, neck and rag tumble with this node, and the flame
        // emitter stays on the root.
        SceneObject body = Node(scene, root.Transform, "Bottle", Vector3.Zero);
        Mesh(scene, body.Transform, "Glass", MeshShape.Cylinder, new Color(0.25f, 0.55f, 0.3f), Vector3.Zero, new Vector3(0.2f, 0.32f, 0.2f));
        Mesh(scene, body.Transform, "Neck", MeshShape.Cylinder, new Color(0.25f, 0.55f, 0.3f), new Vector3(0f, 0.22f, 0f), new Vector3(0.08f, 0.14f, 0.08f));
        Mesh(scene, body.Transform, "Rag", MeshShape.Sphere, new Color(1f, 0.55f, 0.1f), new Vector3(0f, 0.32f, 0f), new Vector3(0.1f), emission: 1f);
        body.AddComponent(new Spin { axis = new Vector3(1f, 0f, 0f), speed = 480f });
        ParticleEmitter flame = Trail(scene, root.Transform, new Color(1f, 0.5f, 0.1f), rate: 50f, lifetime: 0.25f, size: 0.09f);
        // Two pools serve one impact: the splash built below and the fire field, whose name and
        // builder both come from SpellTemplates. Taking the pair from there keeps the molotov on
        // the same pool name as other users of that constant.
        root.AddComponent(new MolotovProjectile
        {
            trailRenderer = flame,
            feedback = Pool(scene, GlassSplash, BuildGlassSplash),
            hitEffect = Pool(scene, SpellTemplates.FireField, SpellTemplates.BuildFireField),
            moveSpeed = 14f,
        });
        return root;
    }

    public static SceneObject BuildShuriken(Scene scene, Transform? parent)
    {
        SceneObject root = Node(scene, parent, "Shuriken", Vector3.Zero);
        var steel = new Color(0.82f, 0.86f, 0.92f);
        // Two equal bars turned 45 and -45 degrees about Y stand 90 degrees apart and form a flat
        // four-pointed star. They are 0.04 thick in Y, so the star lies level.
        Mesh(scene, root.Transform, "BladeA", MeshShape.Cube, steel, Vector3.Zero, new Vector3(0.7f, 0.04f, 0.16f), emission: 0.3f)
            .Transform.LocalRotation = Euler(0f, 45f, 0f);
        Mesh(scene, root.Transform, "BladeB", MeshShape.Cube, steel, Vector3.Zero, new Vector3(0.7f, 0.04f, 0.16f), emission: 0.3f)
            .Transform.LocalRotation = Euler(0f, -45f, 0f);
        Mesh(scene, root.Transform, "Hub", MeshShape.Cylinder, new Color(0.3f, 0.3f, 0.35f), Vector3.Zero, new Vector3(0.16f, 0.06f, 0.16f));
        // The shuriken is the one projectile built here with a collider. Its radius of 0.45
        // reaches a little past the blades, whose half length is 0.35, so contact registers
        // slightly before the steel visibly touches.
        SphereCollider blade = root.AddComponent<SphereCollider>();
        blade.Radius = 0.45f;
        // As a trigger it reports overlaps without pushing bodies apart, so the blade can pass
        // through what it touches.
        blade.IsTrigger = true;
        blade.Layer = GameLayers.HeroProjectile;
        ParticleEmitter trail = Trail(scene, root.Transform, new Color(0.75f, 0.85f, 1f), rate: 30f, lifetime: 0.2f, size: 0.06f);
        root.AddComponent(new ShurikenProjectile { trailRenderer = trail, moveSpeed = 12f });
        return root;
    }

    public static SceneObject BuildWave(Scene scene, Transform? parent)
    {
        SceneObject root = Node(scene, parent, "Wave", Vector3.Zero);
        var violet = new Color(0.62f, 0.2f, 0.95f);
        // With its centre at 0.3 and a height of 0.6 the crest stands on the ground plane and ends
        // at 0.6. The foam spans 0.59 to 0.71, sinking in by 0.01 so no gap shows between them.
        Mesh(scene, root.Transform, "Crest", MeshShape.Cube, violet, new Vector3(0f, 0.3f, 0f), new Vector3(2.6f, 0.6f, 0.35f), emission: 0.8f);
        Mesh(scene, root.Transform, "Foam", MeshShape.Cube, new Color(0.9f, 0.75f, 1f), new Vector3(0f, 0.65f, 0.05f), new Vector3(2.2f, 0.12f, 0.2f), emission: 1f);
        ParticleEmitter dust = Trail(scene, root.Transform, new Color(0.7f, 0.45f, 0.95f), rate: 45f, lifetime: 0.45f, size: 0.16f);
        // Replaces the 0.02 set by Trail. Against a crest 1.3 wide to each side, 1.2 spreads the
        // dust along nearly the whole wave instead of leaving a thin line from its middle.
        dust.SpawnRadius = 1.2f;
        root.AddComponent(new WaveProjectile { trailRenderer = dust, moveSpeed = 9f });
        return root;
    }

    public static SceneObject BuildPoof(Scene scene, Transform? parent)
    {
        SceneObject root = Node(scene, parent, "Poof", Vector3.Zero);
        ParticleEmitter emitter = Emitter(scene, root.Transform, "Smoke", Vector3.Zero, 48, emission: 0.4f);
        emitter.SpawnRadius = 0.4f;
        var effect = new PooledEffect { emitter = emitter, duration = 0.3f };
        // Both bursts are added before the component is attached, so the effect is complete by
        // then. They total 38 particles, within the 48 given to the emitter; raise that number
        // along with the counts.
        effect.AddBurst(28, new ParticleBurst(new Color(0.92f, 0.94f, 1f), 3.5f, 0.55f, 0.22f, -1f) { Upward = 0.3f });
        effect.AddBurst(10, new ParticleBurst(new Color(0.55f, 0.8f, 1f), 6f, 0.3f, 0.1f, 0f));
        root.AddComponent(effect);
        return root;
    }

    public static SceneObject BuildNova(Scene scene, Transform? parent)
    {
        SceneObject root = Node(scene, parent, "Nova", Vector3.Zero);
        // The scale is a diameter, hence twice the spell's damage radius. Reading the constant
        // keeps the drawn ring in step with the area that is hurt when the radius is tuned.
        MeshRenderer ring = Mesh(scene, root.Transform, "Ring", MeshShape.Cylinder, new Color(0.55f, 0.85f, 1f), new Vector3(0f, 0.05f, 0f), new Vector3(2f * Player.Spells.CircleHitSpell.DAMAGE_RADIUS, 0.06f, 2f * Player.Spells.CircleHitSpell.DAMAGE_RADIUS), emission: 1f);
        ParticleEmitter emitter = Emitter(scene, root.Transform, "Sparks", new Vector3(0f, 0.3f, 0f), 64, emission: 1f);
        var effect = new PooledEffect { emitter = emitter, ring = ring, ringStartScale = 0.1f, duration = 0.45f };
        effect.AddBurst(40, new ParticleBurst(new Color(0.7f, 0.9f, 1f), 9f, 0.4f, 0.1f, 0f) { Upward = 0f });
        root.AddComponent(effect);
        return root;
    }

    public static SceneObject BuildDangerZoneCircle(Scene scene, Transform? parent)
    {
        SceneObject root = Node(scene, parent, "DangerZoneCircle", Vector3.Zero);
        // As wide as a grenade's blast, pulsing until about when the grenade lands.
        MeshRenderer ring = Mesh(scene, root.Transform, "Zone", MeshShape.Cylinder, new Color(0.95f, 0.18f, 0.12f), new Vector3(0f, 0.03f, 0f), new Vector3(6f, 0.03f, 6f), emission: 0.7f);
        // No emitter is given, so this effect consists of its ring alone. Four pulses over a
        // duration of 1.4 leave 0.35 for each.
        root.AddComponent(new PooledEffect { ring = ring, ringStartScale = 0.6f, ringPulses = 4, duration = 1.4f });
        return root;
    }

    public static SceneObject BuildDangerZoneLine(Scene scene, Transform? parent)
    {
        // Placed relative to a parent (the boss) it starts at its feet and reaches forward, so turning it sweeps the
        // band about the boss. It pulses through the aim and the hold and is gone as the wave leaves.
        SceneObject root = Node(scene, parent, "DangerZoneLine", new Vector3(0f, 0.03f, 0f));
        // A length of 14 centred at z = 7 covers z from 0 to 14, so the near end stays at the root
        // and the turning point is the end of the band, not its middle. Changing the length means
        // moving the centre to half of it.
        MeshRenderer band = Mesh(scene, root.Transform, "Zone", MeshShape.Cube, new Color(0.95f, 0.18f, 0.12f), new Vector3(0f, 0f, 7f), new Vector3(1.8f, 0.03f, 14f), emission: 0.8f);
        root.AddComponent(new PooledEffect { ring = band, ringStartScale = 0.85f, ringPulses = 8, duration = 4f });
        return root;
    }

    /// <summary>
    /// Taking just the scene matches the delegate Pool expects. The root is made without a parent,
    /// since the pool and not a caller's object is what asks for it.
    /// </summary>
    internal static SceneObject BuildBulletHit(Scene scene)
    {
        SceneObject root = Node(scene, null, "BulletHit", Vector3.Zero);
        ParticleEmitter emitter = Emitter(scene, root.Transform, "Sparks", Vector3.Zero, 16, emission: 1f);
        emitter.SpawnRadius = 0.05f;
        var effect = new PooledEffect { emitter = emitter, duration = 0f };
        effect.AddBurst(7, new ParticleBurst(SparkColor, 5f, 0.16f, 0.07f, 4f) { Upward = 0.2f, Variation = 0.6f });
        root.AddComponent(effect);
        return root;
    }

    internal static SceneObject BuildExplosion(Scene scene)
    {
        SceneObject root = Node(scene, null, "Explosion", Vector3.Zero);
        // The blast is 6 across, the same as the zone in BuildDangerZoneCircle. The two numbers
        // are separate literals, so change them together or the warning will no longer match the
        // explosion.
        MeshRenderer ring = Mesh(scene, root.Transform, "Blast", MeshShape.Cylinder, new Color(1f, 0.6f, 0.15f), new Vector3(0f, 0.05f, 0f), new Vector3(6f, 0.08f, 6f), emission: 1f);
        ParticleEmitter emitter = Emitter(scene, root.Transform, "Fire", new Vector3(0f, 0.3f, 0f), 96, emission: 0.9f);
        emitter.SpawnRadius = 0.5f;
        var effect = new PooledEffect { emitter = emitter, ring = ring, ringStartScale = 0.2f, duration = 0.35f };
        // Three layers make the blast: orange fire, faster and shorter-lived yellow sparks, and
        // slow grey smoke that lasts longest at 0.9. Together they are 72 particles, within the
        // emitter's 96.
        effect.AddBurst(36, new ParticleBurst(new Color(1f, 0.55f, 0.1f), 8f, 0.5f, 0.2f, 2f) { Upward = 0.6f });
        effect.AddBurst(16, new ParticleBurst(new Color(1f, 0.92f, 0.5f), 11f, 0.25f, 0.12f, 0f));
        effect.AddBurst(20, new ParticleBurst(new Color(0.3f, 0.28f, 0.27f), 3f, 0.9f, 0.3f, -1.5f) { Upward = 0.8f });
        root.AddComponent(effect);
        return root;
    }

    internal static SceneObject BuildGlassSplash(Scene scene)
    {
        SceneObject root = Node(scene, null, "GlassSplash", Vector3.Zero);
        ParticleEmitter emitter = Emitter(scene, root.Transform, "Splash", new Vector3(0f, 0.2f, 0f), 48, emission: 0.8f);
        var effect = new PooledEffect { emitter = emitter, duration = 0f };
        // Green shards match the bottle's glass, and the orange burst after them leads into the
        // fire field that the molotov also spawns. The total is 36, within the emitter's 48.
        effect.AddBurst(14, new ParticleBurst(new Color(0.5f, 0.85f, 0.6f), 5f, 0.35f, 0.07f) { Upward = 0.7f });
        effect.AddBurst(22, new ParticleBurst(new Color(1f, 0.5f, 0.1f), 4f, 0.6f, 0.18f, -1f) { Upward = 0.8f });
        root.AddComponent(effect);
        return root;
    }

    /// <summary>
    /// Sets up a continuous stream rather than bursts. Rate times lifetime gives the particles
    /// alive at once: the wave has the most with 45 * 0.45, about 20, which fits the 32 passed to
    /// Emitter. A denser or longer trail must be checked against that number.
    /// </summary>
    private static ParticleEmitter Trail(Scene scene, Transform parent, Color color, float rate, float lifetime, float size)
    {
        ParticleEmitter trail = Emitter(scene, parent, "Trail", Vector3.Zero, 32, emission: 0.9f);
        trail.SpawnRadius = 0.02f;
        trail.Drag = 4f;
        // Trails run close to the ground on low throws and on the wave, so their particles are
        // left out of floor collision.
        trail.CollideWithFloor = false;
        trail.StreamRate = rate;
        trail.Stream = new ParticleBurst(color, 0.3f, lifetime, size, 0f) { Variation = 0.3f };
        return trail;
    }

    /// <summary>
    /// Pools are found by host and name, so builders that pass the same name must also pass the
    /// same build method; otherwise what the pool holds would depend on who asked first.
    /// </summary>
    private static ObjectPool Pool(Scene scene, string name, Func<Scene, SceneObject> build) =>
        PoolRegistry.For(scene.Host).Get(name, build);
}
