/*
 * Registers deferred builders for enemy and spawner objects under string addresses, along with the
 * enemy factory's data asset. The public Register overloads differ only in where the settings come
 * from; both wrap them in one Lazy that every registered builder shares. Nothing is built at
 * registration: when a template is built, its lambda asks the Lazy for its value and passes it to
 * Build or BuildSpawner. Build assembles one enemy from its kind's numbers, and AddFeedbacks then
 * fills the enemy's effect lists.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Enemys.Feedbacks;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Navigation;
using Brisvane.Engine.Physics;
using Brisvane.Engine.Rendering;
using Brisvane.Stats;

namespace Brisvane.Content;

/// <summary>
/// Registers the enemy templates (per biome for the common, fat and boss kinds; one runner and one bomber for
/// all), the enemy-spawner template and the enemy factory's data asset. Each template is a whole unit: the
/// figure, its agent and collider, animator, health bar and the hit, death and reward effects.
/// </summary>
public static class EnemyTemplates
{
    public const string RunnerAddress = "Enemies/Runner";
    public const string BomberAddress = "Enemies/Bomber";
    public const string SpawnerAddress = "EnemySpawner";

    /// <summary>
    /// Splat colour for the kinds without one of their own in AddFeedbacks, which are Common and
    /// Runner.
    /// </summary>
    private static readonly Color Goo = new(0.45f, 0.7f, 0.25f);
    private static readonly Color Coin = new(1f, 0.82f, 0.2f);
    private static readonly Color Experience = new(0.35f, 0.8f, 1f);

    /// <summary>
    /// The enum member's name becomes part of the address, for example "Enemies/ParkGreen/Common",
    /// so renaming a biome changes the addresses of its templates.
    /// </summary>
    public static string CommonAddress(BiomeType biome) => $"Enemies/{biome}/Common";

    public static string FatAddress(BiomeType biome) => $"Enemies/{biome}/Fat";

    public static string BossAddress(BiomeType biome) => $"Enemies/{biome}/Boss";

    /// <summary>
    /// Registers everything with the tuning read from content/EnemyFactoryTemplates.json. The file is read on a
    /// worker thread, off the start-up path; the first template built takes the result, waiting only if the read
    /// is still running, and a bad file fails that build (the start routine's spawner step) with the file's error.
    /// </summary>
    public static void Register(AssetLoader loader)
    {
        // Checked here as well as in the private overload, because ContentRoot is read before that
        // overload runs.
        ArgumentNullException.ThrowIfNull(loader);
        Register(loader, EnemyTemplateSettings.LoadInBackground(loader.ContentRoot));
    }

    /// <summary>
    /// Takes settings already in memory. The Lazy is created with its value, so no file is read,
    /// and the checks made by EnemyTemplateSettings.Load do not run on this path.
    /// </summary>
    public static void Register(AssetLoader loader, EnemyTemplateSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Register(loader, new Lazy<EnemyTemplateSettings>(settings));
    }

    /// <summary>
    /// Each lambda reads settings.Value only when it is invoked, so registering neither waits for
    /// the file nor throws its error. Reading Value out here would bring both back into start-up.
    /// </summary>
    private static void Register(AssetLoader loader, Lazy<EnemyTemplateSettings> settings)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterDataAsset<EnemyFactory>(EnemyFactory.Address);
        // The loop variable is new on each pass, so each lambda keeps its own biome.
        foreach (BiomeType biome in Enum.GetValues<BiomeType>())
        {
            loader.RegisterTemplate(CommonAddress(biome), (scene, parent) => Build(scene, parent, EnemyType.Common, biome, settings.Value));
            loader.RegisterTemplate(FatAddress(biome), (scene, parent) => Build(scene, parent, EnemyType.Fat, biome, settings.Value));
            loader.RegisterTemplate(BossAddress(biome), (scene, parent) => Build(scene, parent, EnemyType.Boss, biome, settings.Value));
        }

        // ParkGreen only fills the parameter: the runner and bomber figures take no outfit, and
        // the biome's other use in Build is for bosses.
        loader.RegisterTemplate(RunnerAddress, (scene, parent) => Build(scene, parent, EnemyType.Runner, BiomeType.ParkGreen, settings.Value));
        loader.RegisterTemplate(BomberAddress, (scene, parent) => Build(scene, parent, EnemyType.Bomb, BiomeType.ParkGreen, settings.Value));
        loader.RegisterTemplate(SpawnerAddress, (scene, parent) => BuildSpawner(scene, parent, settings.Value.Spawner));
    }

    public static SceneObject Build(Scene scene, Transform? parent, EnemyType type, BiomeType biome, EnemyTemplateSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // Throws for an undefined type before any object is created, so a bad value leaves no
        // half-built enemy in the scene.
        EnemyKindSettings kind = settings.For(type);
        SceneObject root = scene.CreateObject(type + "Enemy", parent);

        SceneObject figure = scene.CreateObject("Figure", root.Transform);
        // Scale goes on the figure, not the root, so the collider, agent and bar beside it keep
        // the sizes given to them below.
        figure.Transform.LocalScale = new Vector3(kind.Scale);
        EnemyAnimator animator = root.AddComponent<EnemyAnimator>();
        animator.Gait = kind.Gait;
        animator.Clip = kind.Clip;
        EnemyFigures.Outfit outfit = EnemyFigures.OutfitFor(biome);
        switch (type)
        {
            case EnemyType.Common:
                EnemyFigures.Common(scene, figure.Transform, animator, outfit);
                break;
            case EnemyType.Fat:
                EnemyFigures.Fat(scene, figure.Transform, animator, outfit);
                break;
            case EnemyType.Runner:
                EnemyFigures.Runner(scene, figure.Transform, animator);
                break;
            case EnemyType.Bomb:
                EnemyFigures.Bomber(scene, figure.Transform, animator);
                break;
            // Only Boss gets here, since settings.For has already rejected values outside the five
            // kinds. A new kind added there needs its own case, or it will look like a boss.
            default:
                EnemyFigures.Boss(scene, figure.Transform, animator, outfit);
                break;
        }

        // Must follow the switch, because the figure's parts do not exist until one of its cases
        // has run.
        animator.CollectRenderers();
        animator.ResetPose();

        // The root is unscaled, so the height applies Scale by hand: at 1.5 it is 2.85 and the
        // centre sits at 1.425, which keeps the capsule's foot at the root's origin. Radius is
        // used as configured, without Scale.
        float height = 1.9f * kind.Scale;
        CapsuleCollider body = root.AddComponent<CapsuleCollider>();
        body.Radius = kind.Radius;
        body.Height = height;
        body.Center = new Vector3(0f, height * 0.5f, 0f);

        NavAgent agent = root.AddComponent<NavAgent>();
        agent.Speed = kind.Speed;
        agent.Acceleration = kind.Acceleration;
        agent.AngularSpeed = kind.AngularSpeed;
        agent.Radius = kind.Radius;
        agent.StoppingDistance = 0.1f;

        BlobShadow shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = kind.Radius * 1.5f;
        shadow.Opacity = 0.4f;

        HPBar bar = HPBar.Attach(root.Transform, kind.HPBarHeight, kind.HPBarWidth);

        Enemy enemy = type switch
        {
            EnemyType.Bomb => new EnemyBomber(),
            EnemyType.Boss => new EnemyBoss(),
            _ => new Enemy(),
        };
        enemy.type = type;
        // Bosses also vary by biome beyond their outfit, which is why the biome is passed on here.
        if (enemy is EnemyBoss boss)
        {
            Enemys.BossSpells.BossSpellBook.Dress(scene.Host, boss, biome);
        }

        enemy.PathAgent = agent;
        enemy.AttackRadius = kind.AttackRadius;
        enemy.hpBar = bar;
        AddFeedbacks(scene.Host, enemy, animator, type);
        // Closes a two-way link: the enemy's flash effects already hold this animator, and the
        // animator now holds the enemy.
        animator.Owner = enemy;
        // Added last, so the enemy already has its agent, bar and effects when it joins the
        // object.
        root.AddComponent(enemy);
        return root;
    }

    public static SceneObject BuildSpawner(Scene scene, Transform? parent, SpawnerSettings settings)
    {
        SceneObject root = scene.CreateObject("EnemySpawner", parent);
        // Each pair becomes a Vector2 with the minimum in X and the maximum in Y, so zBoundaries.X
        // is a z coordinate. Both arrays must hold two numbers, which SpawnerSettings.Validate
        // checks on load.
        var spawner = new EnemySpawner
        {
            xBoundaries = new Vector2(settings.xBoundaries[0], settings.xBoundaries[1]),
            zBoundaries = new Vector2(settings.zBoundaries[0], settings.zBoundaries[1]),
        };
        root.AddComponent(spawner);
        return root;
    }

    private static void AddFeedbacks(GameHost host, Enemy enemy, EnemyAnimator animator, EnemyType type)
    {
        Color splat = type switch
        {
            EnemyType.Bomb => new Color(1f, 0.55f, 0.1f),
            EnemyType.Boss => new Color(0.6f, 0.08f, 0.06f),
            EnemyType.Fat => new Color(0.55f, 0.4f, 0.65f),
            _ => Goo,
        };
        bool boss = type == EnemyType.Boss;
        // This and the text heights below depend only on whether the enemy is a boss. Changing
        // Scale in the settings does not move them.
        float chest = boss ? 2.2f : 1.1f;

        enemy.takeDamageFeedbacks
            .Add(new FlashFeedback(animator, 0.7f))
            .Add(new FloatingTextFeedback(host, FloatingTextStyle.Normal) { Height = boss ? 4.2f : 2.1f })
            .Add(new BurstFeedback(host, 4, new ParticleBurst(splat, 3.5f, 0.35f, 0.12f) { Upward = 0.6f }, chest));

        // A separate list from the normal hit's, so it repeats the flash, text and splat in
        // stronger form, with the text 0.2 higher.
        enemy.takeCriticalDamageFeedbacks
            .Add(new FlashFeedback(animator, 1f))
            .Add(new FloatingTextFeedback(host, FloatingTextStyle.Critical) { Height = boss ? 4.4f : 2.3f })
            .Add(new BurstFeedback(host, 8, new ParticleBurst(new Color(1f, 0.9f, 0.4f), 6f, 0.3f, 0.1f, 2f), chest) { CountPerIntensityDoubling = 2 })
            .Add(new BurstFeedback(host, 5, new ParticleBurst(splat, 4f, 0.4f, 0.14f), chest));

        enemy.dieFeedBack
            .Add(new BurstFeedback(host, boss ? 40 : 14, new ParticleBurst(splat, boss ? 7f : 4.5f, 0.6f, boss ? 0.35f : 0.22f) { Upward = 0.4f }, chest * 0.8f));

        // Coins jump out and fall; experience orbs float up.
        enemy.rewardFeedBack
            .Add(new BurstFeedback(host, boss ? 40 : 9, new ParticleBurst(Coin, boss ? 8f : 5.5f, 1f, 0.2f, 14f) { Upward = 0.95f }, chest))
            .Add(new BurstFeedback(host, boss ? 30 : 7, new ParticleBurst(Experience, 2.5f, 1.1f, 0.16f, -2.5f) { Upward = 0.8f }, chest));

        // Build creates an EnemyBomber for the Bomb kind alone, so the other kinds skip the blast.
        if (enemy is EnemyBomber bomber)
        {
            bomber.blastFeedBack
                .Add(new BurstFeedback(host, 60, new ParticleBurst(new Color(1f, 0.65f, 0.15f), 9f, 0.55f, 0.3f, 3f) { Upward = 0.3f }, 0.8f))
                .Add(new BurstFeedback(host, 30, new ParticleBurst(new Color(0.95f, 0.25f, 0.05f), 6f, 0.7f, 0.35f, 1f) { Upward = 0.5f }, 0.6f))
                .Add(new BurstFeedback(host, 24, new ParticleBurst(new Color(0.2f, 0.18f, 0.17f), 3f, 1.2f, 0.45f, -1f) { Upward = 0.9f }, 1f));
        }
    }
}
