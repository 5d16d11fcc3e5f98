using System.Numerics;
using Brisvane.Enemys.Feedbacks;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Physics;
using Brisvane.Engine.Rendering;
using Brisvane.Player.Spells;
using Brisvane.Projectiles;
using static Brisvane.Content.PlayerParts;

namespace Brisvane.Content;

/// <summary>
/// The objects spells leave in the arena. Each has its own shape and colour so it reads in a crowd of three
/// hundred: a dark mine with a blinking red light and a dashed red ring as far as its blast reaches; a yellow
/// turret whose twin barrels swing to their target, with a dashed ring of its range; a white bolt that leaves a
/// crackling electric-blue patch (the boss's waves are violet); a two-tone burning patch with rising flames. The mine's trigger sits on the hero's
/// projectile layer, and every area query of theirs leaves out the hero's layer, so the hero's own spells never
/// hurt it.
/// </summary>
public static class SpellTemplates
{
    /// <summary>
    /// Inside this class the names Mine and Turret mean these strings, which is why the components
    /// are written as Player.Spells.Mine and Player.Spells.Turret below.
    /// </summary>
    public const string Mine = "Mine";
    public const string Turret = "Turret";
    public const string Lightning = "Lightning";

    internal const string FireField = "Effects/FireField";
    internal const string MineBlast = "Effects/MineBlast";

    /// <summary>
    /// Sizes the burning discs, the area the flames rise from and the radius given to
    /// MolotovFireField, so the look and the component change together.
    /// </summary>
    public const float FireFieldRadius = 2.2f;
    /// <summary>
    /// Sizes the ground disc, the spread of the crackle and the radius given to LightningStrike.
    /// </summary>
    public const float StrikeRadius = 1.6f;
    /// <summary>
    /// Wider than the mine's body, whose radius is 0.45, so a unit sets off the trigger 0.35 before
    /// it reaches the casing.
    /// </summary>
    public const float MineTriggerRadius = 0.8f;

    private static readonly Color MineRed = new(0.95f, 0.18f, 0.12f);
    private static readonly Color TurretYellow = new(1f, 0.76f, 0.1f);
    private static readonly Color Steel = new(0.42f, 0.45f, 0.5f);
    private static readonly Color Electric = new(0.45f, 0.68f, 1f);
    private static readonly Color BoltWhite = new(0.9f, 0.95f, 1f);
    private static readonly Color FireOrange = new(1f, 0.34f, 0.05f);
    private static readonly Color FireYellow = new(1f, 0.72f, 0.16f);

    /// <summary>
    /// Files the builders without running them, then lets SpellWidgetTemplates add its own
    /// templates to the same loader.
    /// </summary>
    public static void Register(AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterTemplate(Mine, BuildMine);
        assets.RegisterTemplate(Turret, BuildTurret);
        assets.RegisterTemplate(Lightning, BuildLightning);
        assets.RegisterTemplate(SpellFactory.StandInAddress, BuildStandIn);
        SpellWidgetTemplates.Register(assets);
    }

    public static SceneObject BuildMine(Scene scene, Transform? parent)
    {
        SceneObject root = Node(scene, parent, "Mine", Vector3.Zero);
        Mesh(scene, root.Transform, "Body", MeshShape.Cylinder, new Color(0.2f, 0.22f, 0.24f), new Vector3(0f, 0.09f, 0f), new Vector3(0.9f, 0.18f, 0.9f));
        Mesh(scene, root.Transform, "Plate", MeshShape.Cylinder, new Color(0.45f, 0.1f, 0.08f), new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.05f, 0.6f));
        // Kept in a variable because the mine component gets it as its blinker; the other parts of
        // the body are not needed again.
        MeshRenderer light = Mesh(scene, root.Transform, "Light", MeshShape.Sphere, MineRed, new Vector3(0f, 0.25f, 0f), new Vector3(0.22f), emission: 1f);
        // The radius of 3 is written out here, and BuildMineBlast draws a disc 6 wide to match.
        // Change both together, or the ring will promise a different reach from the blast shown.
        GroundRing(scene, root.Transform, 3f, 16, new Color(0.7f, 0.12f, 0.1f), 0.2f, 0.08f);
        Trigger(root, MineTriggerRadius);
        BlobShadow shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.6f;

        var mine = new Player.Spells.Mine { blinker = light };
        // Two effects play on exploding: the blast from the host's pool, made by BuildMineBlast,
        // and a burst of dark debris. They are added before the component joins the object.
        mine.explodeFeedback
            .Add(new EffectFeedback(PoolRegistry.For(scene.Host).Get(MineBlast, BuildMineBlast)))
            .Add(new BurstFeedback(scene.Host, 24, new ParticleBurst(new Color(0.25f, 0.23f, 0.22f), 6f, 0.8f, 0.18f, 9f) { Upward = 0.7f }, 0.3f));
        root.AddComponent(mine);
        return root;
    }

    public static SceneObject BuildTurret(Scene scene, Transform? parent)
    {
        SceneObject root = Node(scene, parent, "Turret", Vector3.Zero);
        Mesh(scene, root.Transform, "Base", MeshShape.Cylinder, Steel, new Vector3(0f, 0.12f, 0f), new Vector3(1f, 0.24f, 1f));
        // The head sits above the crowd's heads, so the turret shows in the middle of a horde.
        Mesh(scene, root.Transform, "Post", MeshShape.Cylinder, new Color(0.3f, 0.32f, 0.36f), new Vector3(0f, 1.05f, 0f), new Vector3(0.26f, 1.7f, 0.26f));
        // Turning node of the turret. Housing, stripe, barrels, lamp and shooting points hang from
        // it and swing together, while the base, post and range ring belong to the root and stay
        // still.
        SceneObject muzzle = Node(scene, root.Transform, "Muzzle", new Vector3(0f, 2.05f, 0f));
        Mesh(scene, muzzle.Transform, "Housing", MeshShape.Cube, TurretYellow, Vector3.Zero, new Vector3(0.6f, 0.42f, 0.62f), emission: 0.25f);
        Mesh(scene, muzzle.Transform, "Stripe", MeshShape.Cube, new Color(0.12f, 0.12f, 0.14f), new Vector3(0f, 0f, -0.05f), new Vector3(0.62f, 0.1f, 0.5f));
        var points = new List<Transform>(2);
        foreach (float x in new[] { -0.15f, 0.15f })
        {
            Mesh(scene, muzzle.Transform, "Barrel", MeshShape.Cube, new Color(0.16f, 0.17f, 0.2f), new Vector3(x, 0.02f, 0.5f), new Vector3(0.11f, 0.11f, 0.62f));
            // A barrel centred at z 0.5 and 0.62 long ends at 0.81, so the shooting point sits
            // 0.04 in front of its mouth. As a child of the muzzle it follows the aim.
            points.Add(Node(scene, muzzle.Transform, "ShootingPoint", new Vector3(x, 0.02f, 0.85f)).Transform);
        }

        Mesh(scene, muzzle.Transform, "Lamp", MeshShape.Sphere, new Color(1f, 0.95f, 0.6f), new Vector3(0f, 0.26f, -0.1f), new Vector3(0.14f), emission: 1f);
        // Parented to the root, so the ring does not turn with the barrels. Its radius of 5 is
        // only drawn here and is not passed to the Turret component.
        GroundRing(scene, root.Transform, 5f, 28, new Color(0.85f, 0.65f, 0.1f), 0.2f, 0.08f);
        BlobShadow shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.7f;
        root.AddComponent(new Player.Spells.Turret { shootingPoint = points, muzzle = muzzle.Transform, animationDelay = 0.4f });
        return root;
    }

    public static SceneObject BuildLightning(Scene scene, Transform? parent)
    {
        SceneObject root = Node(scene, parent, "LightningStrike", Vector3.Zero);

        // A jagged bolt from high above: three offset segments and a glowing foot.
        var bolt = new List<MeshRenderer>
        {
            Mesh(scene, root.Transform, "BoltTop", MeshShape.Cube, BoltWhite, new Vector3(0.35f, 10f, 0f), new Vector3(0.2f, 4.4f, 0.2f), emission: 1f),
            Mesh(scene, root.Transform, "BoltMiddle", MeshShape.Cube, BoltWhite, new Vector3(-0.15f, 6f, 0f), new Vector3(0.22f, 4.2f, 0.22f), emission: 1f),
            Mesh(scene, root.Transform, "BoltBottom", MeshShape.Cube, BoltWhite, new Vector3(0.1f, 2f, 0f), new Vector3(0.26f, 4.2f, 0.26f), emission: 1f),
            Mesh(scene, root.Transform, "Flash", MeshShape.Sphere, BoltWhite, new Vector3(0f, 0.3f, 0f), new Vector3(1.2f, 0.5f, 1.2f), emission: 1f),
        };
        // The indices follow the order of the list above: top, middle, bottom. Tilting them in
        // alternating directions makes the zigzag; the fourth item, the flash at the foot, is left
        // upright.
        bolt[0].Transform.LocalRotation = Euler(0f, 0f, 8f);
        bolt[1].Transform.LocalRotation = Euler(0f, 0f, -10f);
        bolt[2].Transform.LocalRotation = Euler(0f, 0f, 6f);

        // A cylinder of scale 1 is one unit across, so the scale is twice the radius: 2 × 1.6 =
        // 3.2. The disc's top lies at 0.05 and the core's at 0.075, which keeps the core visible
        // above it.
        MeshRenderer ground = Mesh(scene, root.Transform, "Ground", MeshShape.Cylinder, Electric, new Vector3(0f, 0.03f, 0f),
            new Vector3(2f * StrikeRadius, 0.04f, 2f * StrikeRadius), emission: 0.9f);
        Mesh(scene, root.Transform, "Core", MeshShape.Cylinder, BoltWhite, new Vector3(0f, 0.05f, 0f), new Vector3(0.9f, 0.05f, 0.9f), emission: 1f);
        ParticleEmitter crackle = Emitter(scene, root.Transform, "Crackle", new Vector3(0f, 0.2f, 0f), 48, emission: 1f);
        // Sparks start within 1.6 × 0.8 = 1.28 of the middle, so they stay inside the edge of the
        // patch as they appear.
        crackle.SpawnRadius = StrikeRadius * 0.8f;
        crackle.CollideWithFloor = false;
        crackle.StreamRate = 16f;
        crackle.Stream = new ParticleBurst(BoltWhite, 2.5f, 0.22f, 0.09f, 0f) { Upward = 0.8f };
        // The list is copied into the component's own collection. The component gets the ground
        // disc separately, and the radius is the one the disc was drawn with.
        var strike = new LightningStrike { bolt = [.. bolt], ground = ground, radius = StrikeRadius };
        // A few sparks per shock: the unit's own hit flash and number already show it, and a crowd takes many.
        strike.hitFeedback.Add(new BurstFeedback(scene.Host, 3, new ParticleBurst(Electric, 5f, 0.3f, 0.12f, 0f) { Upward = 0.4f }, 1f));
        root.AddComponent(strike);
        return root;
    }

    /// <summary>The burning ground of a molotov: the bottle's hit effect, pooled like the other sub-effects.</summary>
    internal static SceneObject BuildFireField(Scene scene)
    {
        SceneObject root = Node(scene, null, "FireField", Vector3.Zero);
        MeshRenderer ground = Mesh(scene, root.Transform, "Embers", MeshShape.Cylinder, FireOrange, new Vector3(0f, 0.03f, 0f),
            new Vector3(2f * FireFieldRadius, 0.04f, 2f * FireFieldRadius), emission: 0.9f);
        // Sits slightly higher than the embers so that it shows on top of them. It is 1.3 × 2.2 =
        // 2.86 across against their 4.4, leaving an orange rim around a yellow middle.
        Mesh(scene, root.Transform, "Heart", MeshShape.Cylinder, FireYellow, new Vector3(0f, 0.05f, 0f),
            new Vector3(1.3f * FireFieldRadius, 0.05f, 1.3f * FireFieldRadius), emission: 1f);
        ParticleEmitter flames = Emitter(scene, root.Transform, "Flames", new Vector3(0f, 0.15f, 0f), 96, emission: 1f);
        // Flames rise from within 2.2 × 0.85 = 1.87 of the middle, a little inside the edge of the
        // embers.
        flames.SpawnRadius = FireFieldRadius * 0.85f;
        flames.CollideWithFloor = false;
        flames.Drag = 1f;
        flames.StreamRate = 32f;
        flames.Stream = new ParticleBurst(FireYellow, 1.2f, 0.65f, 0.24f, -2.5f) { Upward = 1f, Variation = 0.6f };
        // The component gets the embers disc and the flames, but not the yellow heart, which it
        // can reach only through the scene tree.
        root.AddComponent(new MolotovFireField { ground = ground, flames = flames, radius = FireFieldRadius });
        return root;
    }

    /// <summary>
    /// Has the shape the pool asks for in BuildMine: a scene in, a finished object out, with no
    /// parent.
    /// </summary>
    internal static SceneObject BuildMineBlast(Scene scene)
    {
        SceneObject root = Node(scene, null, "MineBlast", Vector3.Zero);
        // Six units across, which is the mine's dashed ring of radius 3 filled in.
        MeshRenderer ring = Mesh(scene, root.Transform, "Blast", MeshShape.Cylinder, new Color(1f, 0.3f, 0.22f), new Vector3(0f, 0.05f, 0f), new Vector3(6f, 0.08f, 6f), emission: 1f);
        ParticleEmitter emitter = Emitter(scene, root.Transform, "Fire", new Vector3(0f, 0.3f, 0f), 96, emission: 1f);
        emitter.SpawnRadius = 0.4f;
        var effect = new PooledEffect { emitter = emitter, ring = ring, ringStartScale = 0.15f, duration = 0.35f };
        // Two bursts from the same emitter: 30 red particles, then 18 fewer, paler ones with no
        // upward setting. Together they make 48, half of the 96 the emitter is created with.
        effect.AddBurst(30, new ParticleBurst(new Color(1f, 0.25f, 0.15f), 9f, 0.45f, 0.22f, 2f) { Upward = 0.5f });
        effect.AddBurst(18, new ParticleBurst(new Color(1f, 0.95f, 0.85f), 12f, 0.22f, 0.12f, 0f));
        root.AddComponent(effect);
        return root;
    }

    /// <summary>The log the teleport leaves where the hero stood; it removes itself after two seconds.</summary>
    public static SceneObject BuildStandIn(Scene scene, Transform? parent)
    {
        SceneObject root = Node(scene, parent, "Kawarimi", Vector3.Zero);
        // The centre is at half the log's height, 0.55 of 1.1, so it stands on the ground. The
        // slight tilt is set afterwards on the mesh alone and leaves the root and its shadow
        // level.
        MeshRenderer log = Mesh(scene, root.Transform, "Log", MeshShape.Cylinder, new Color(0.55f, 0.35f, 0.18f), new Vector3(0f, 0.55f, 0f), new Vector3(0.45f, 1.1f, 0.45f));
        log.Transform.LocalRotation = Euler(0f, 0f, 8f);
        Mesh(scene, root.Transform, "Cut", MeshShape.Cylinder, new Color(0.86f, 0.7f, 0.45f), new Vector3(0.08f, 1.11f, 0f), new Vector3(0.4f, 0.02f, 0.4f));
        BlobShadow shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.4f;
        root.AddComponent<KawarimiNoJutsu>();
        return root;
    }

    /// <summary>A dashed circle on the ground: how far something reaches, without covering what stands inside.</summary>
    internal static void GroundRing(Scene scene, Transform parent, float radius, int dashes, Color color, float emission, float width)
    {
        SceneObject ring = Node(scene, parent, "Range", Vector3.Zero);
        // Each dash covers 45 percent of its share of the circle and the rest is gap. For radius 3
        // and 16 dashes the share is about 1.18 and the dash about 0.53 long; the turret's 5 and
        // 28 give about 0.50. With zero dashes the loop does not run and an empty node remains.
        float dash = MathF.PI * 2f * radius / dashes * 0.45f;
        for (int i = 0; i < dashes; i++)
        {
            float angle = MathF.PI * 2f * i / dashes;
            var at = new Vector3(MathF.Cos(angle) * radius, 0.03f, MathF.Sin(angle) * radius);
            // The dash is long along z, which already follows the circle at angle 0. Turning it
            // back by the angle keeps it there: a quarter of the way round it sits at (0, radius)
            // and is turned by -90 degrees, so it lies along x. Euler takes degrees, hence the
            // conversion.
            Mesh(scene, ring.Transform, "Dash", MeshShape.Cube, color, at, new Vector3(width, 0.03f, dash), emission)
                .Transform.LocalRotation = Euler(0f, -angle * 180f / MathF.PI, 0f);
        }
    }

    /// <summary>
    /// Gives the object a sphere that reports what enters it without pushing it away. The layer is
    /// part of the setup, because it decides which objects the sphere can meet.
    /// </summary>
    private static void Trigger(SceneObject root, float radius)
    {
        SphereCollider trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = radius;
        trigger.IsTrigger = true;
        trigger.Layer = GameLayers.HeroProjectile;
    }
}
