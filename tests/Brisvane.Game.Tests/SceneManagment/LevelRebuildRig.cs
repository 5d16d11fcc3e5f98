using System.Numerics;
using Brisvane.Content;
using Brisvane.Enemys;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Game.Tests.Player.Stats;
using Brisvane.Player;
using Brisvane.Player.Guns;
using Brisvane.Player.Spells;
using Brisvane.Player.StatsUpgrade;
using Brisvane.Player.Traits;
using Brisvane.Progression;
using Brisvane.Progression.Biome;
using Brisvane.Progression.Stage;
using Brisvane.SceneManagment;

namespace Brisvane.Game.Tests.SceneManagment;

/// <summary>
/// The fight as the composition root wires it: real heroes from the shipped factory, the spawner, the stage
/// progression, the biome controller, a follow camera, the stats controller with the stat and trait levels, and
/// the two level handlers.
/// </summary>
internal sealed class LevelRebuildRig : IDisposable
{
    public LevelRebuildRig(bool withArenas = false)
    {
        Fight = new FightScene();
        PlayerContent.Register(Fight.Loader);
        PlayerFactory = Load<PlayerFactory>(PlayerContent.PlayerFactoryAddress);
        Guns = Load<GunFactory>(PlayerContent.GunFactoryAddress);
        Fight.RunUntil(Fight.Start(() => PlayerSetup.PrepareAsync(Fight.Host, PlayerFactory, Guns)));
        DefaultStats = Load<PlayerDefaultStats>(PlayerContent.PlayerDefaultStatsAddress);
        StatProgression = StatSources.CreateProgression();
        StatUpgrades = new StatsUpgradeSystem(StatProgression, DefaultStats, Fight.EventSender);
        StatsController = new PlayerStatsController(DefaultStats);
        StatsController.AddModifier(StatUpgrades);
        StatsController.AddModifier(new TraitUpgradeSystem(StatProgression, DefaultStats, Fight.EventSender));
        Spells = new SpellController(Fight.PreparedSpells());
        Camera = Fight.Scene.CreateObject("Camera").AddComponent<FollowCamera>();
        Container = new EnemyContainer(Fight.Host.Random);
        Stage = new StageProgression(Fight.Progression, Fight.EventSender);
        BiomeFactory arenas = withArenas ? Load<BiomeFactory>(BiomeFactory.Address) : new BiomeFactory();
        arenas.Loader = Fight.Loader;
        Biomes = new BiomeController(Fight.Progression, arenas, null);
        if (withArenas)
        {
            Fight.RunUntil(Fight.Start(Biomes.CreateLevel));
        }

        Biomes.SetStageProgression(Stage);
        Stage.SetBiomeController(Biomes);
        Spawner = Fight.Loader.Instantiate(Fight.RunUntil(Fight.Start(() => Fight.Loader.LoadTemplateAsync(EnemyTemplates.SpawnerAddress))))
            .GetComponent<EnemySpawner>()!;

        // The two handlers need the spawner, and the spawner the first hero, as at the scene's start.
        Stop = new LevelStopHandler(Spawner, Container);
        Restart = new LevelRestartHandler(PlayerFactory, Camera, Container, Spawner, Stage, null, Guns, StatsController, Spells, Fight.EventSender);
        FirstHero = Fight.RunUntil(Fight.Start(Restart.CreatePlayer));
        Fight.RunUntil(Fight.Start(() => Spawner.InitAsync(Container, FirstHero, Fight.Progression, Stage, Biomes)));
        Biomes.SetLevelController(Stop, Restart);
    }

    public FightScene Fight { get; }

    public PlayerFactory PlayerFactory { get; }

    public GunFactory Guns { get; }

    public PlayerDefaultStats DefaultStats { get; }

    /// <summary>The tuning the stat and trait levels use (a trait row for every stat).</summary>
    public ProgressionSO StatProgression { get; }

    public StatsUpgradeSystem StatUpgrades { get; }

    public PlayerStatsController StatsController { get; }

    public SpellController Spells { get; }

    public FollowCamera Camera { get; }

    public EnemyContainer Container { get; }

    public StageProgression Stage { get; }

    public BiomeController Biomes { get; }

    public EnemySpawner Spawner { get; }

    public LevelStopHandler Stop { get; }

    public LevelRestartHandler Restart { get; }

    public PlayerController FirstHero { get; }

    public PlayerController? CurrentHero => Restart.PlayerController;

    /// <summary>A few enemies in play around the hero, spawned the spawner's way.</summary>
    public void AddEnemies(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(8f + (2f * i), 0f, 8f);
            Fight.RunUntil(Fight.Start(() => Spawner.SpawnEnemy(EnemyType.Common, at)));
        }
    }

    /// <summary>The hero's death presentation has ended: what the hero raises then.</summary>
    public void HeroDies(PlayerController hero) => Fight.Do(hero.ThrowDeadEvent);

    public void Dispose()
    {
        Restart.Dispose();
        Stage.Dispose();
        Biomes.Dispose();
        Fight.Dispose();
    }

    private T Load<T>(string address)
        where T : class =>
        Fight.RunUntil(Fight.Start(() => Fight.Loader.LoadAsync<T>(address)))
            ?? throw new InvalidOperationException($"'{address}' is not a {typeof(T).Name}.");
}
