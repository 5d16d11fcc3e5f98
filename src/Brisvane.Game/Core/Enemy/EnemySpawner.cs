using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Async;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Navigation;
using Brisvane.Interfaces;
using Brisvane.Progression;
using Brisvane.Progression.Biome;
using Brisvane.Progression.Stage;

namespace Brisvane.Enemys;

/// <summary>
/// Fills the arena around the hero. Its <see cref="Schedule"/> decides when a wave's enemies come; the spawner
/// makes each one (from the pool, with this stage's numbers), answers the stage and biome events (a completed
/// stage clears the arena and starts a new wave, a boss stage replaces the wave by the boss) and steps the
/// schedule once a frame.
/// </summary>
public sealed partial class EnemySpawner : Component
{
    public const string FailedToSpawnMessage = "Failed to spawn enemy.";
    public const string PlayerUnavailableMessage = "Player is not available or dead.";

    /// <summary>
    /// The standing crowd of the game's waves (<see cref="SpawnSchedule"/>): a spawn a second
    /// against a hero who keeps up holds a handful, one who falls behind a few dozen before the stage ends or the
    /// hero falls.
    /// </summary>
    public const int PacedCrowd = 40;

    /// <summary>Farthest a spawn point is moved to reach the walkable surface.</summary>
    public const float NavMeshSampleDistance = 50f;

    public EnemyFactory? enemyFactory;

    /// <summary>Address of the factory asset, loaded at <see cref="Init"/> when <see cref="enemyFactory"/> is not set.</summary>
    public string enemyFactoryReference = EnemyFactory.Address;

    /// <summary>The two x offsets (from the hero) of the spawn rectangle's edges.</summary>
    public Vector2 xBoundaries = new(-15f, 15f);

    /// <summary>The two z offsets (from the hero) of the spawn rectangle's edges.</summary>
    public Vector2 zBoundaries = new(-13f, 19f);

    private int _spawnDelayMilliseconds;
    private ProgressionSO? _progressionSo;
    private BiomeController? _biomeController;
    private StageProgression? _stageProgression;
    private EnemyContainer? _enemyContainer;
    private IUnit? _player;
    private IWaveSchedule? _schedule;
    private Action<int>? _onStageUpgraded;
    private Action? _onBossStage;
    private Action? _onBiomeUpgraded;

    public int SpawnDelayMilliseconds => _spawnDelayMilliseconds;

    public IUnit? Player => _player;

    /// <summary>True once <see cref="Init"/> has loaded the templates and started the first wave.</summary>
    public bool IsReady { get; private set; }

    /// <summary>
    /// When a wave's enemies come: the stage's spawn cooldown unless another schedule is set. Set it before
    /// <see cref="Init"/>, or between <see cref="StopSpawn"/> and <see cref="Spawn"/>: the pools are filled for
    /// its standing crowd at once.
    /// </summary>
    public IWaveSchedule Schedule
    {
        get => _schedule ??= new SpawnSchedule(this);
        set
        {
            _schedule = value ?? throw new ArgumentNullException(nameof(value));
            if (IsReady)
            {
                ReserveCrowd();
            }
        }
    }

    /// <summary>The wave kind for a roll of 0..99: 65 % common, 15 % fat, 15 % runner, 5 % bomber.</summary>
    public static EnemyType KindForRoll(int roll) => roll switch
    {
        < 65 => EnemyType.Common,
        < 80 => EnemyType.Fat,
        < 95 => EnemyType.Runner,
        _ => EnemyType.Bomb,
    };

    /// <summary>Wires the spawner; loading and the first wave continue asynchronously.</summary>
    public void Init(EnemyContainer enemyContainer, IUnit player, ProgressionSO progressionSo, StageProgression stageProgression, BiomeController biomeController)
    {
        ArgumentNullException.ThrowIfNull(enemyContainer);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(progressionSo);
        ArgumentNullException.ThrowIfNull(stageProgression);
        ArgumentNullException.ThrowIfNull(biomeController);
        InitAsync(enemyContainer, player, progressionSo, stageProgression, biomeController).Forget(nameof(EnemySpawner) + ".Init");
    }

    /// <summary>The same as <see cref="Init"/>, for callers that wait until the first wave runs.</summary>
    public async Task InitAsync(EnemyContainer enemyContainer, IUnit player, ProgressionSO progressionSo, StageProgression stageProgression, BiomeController biomeController)
    {
        _enemyContainer = enemyContainer;
        _player = player;
        _progressionSo = progressionSo;
        _stageProgression = stageProgression;
        _biomeController = biomeController;
        _spawnDelayMilliseconds = (int)(progressionSo.StageSettings.EnemySpawnCooldown * 1000f);

        EnemyFactory factory = await RequireFactory();
        factory.ReleaseAssets();
        await factory.SetCurrentEnemies(biomeController.BiomeType);
        ReserveCrowd();
        Spawn();

        _onBiomeUpgraded ??= OnBiomeUpgraded;
        _onStageUpgraded ??= OnStageUpgraded;
        _onBossStage ??= OnBossStage;
        biomeController.OnBiomeUpgraded += _onBiomeUpgraded;
        stageProgression.OnStageCompleted += _onStageUpgraded;
        stageProgression.OnBossStage += _onBossStage;
        IsReady = true;
    }

    /// <summary>A new hero after a death or a biome change: the waves start again around it.</summary>
    public void Restart(IUnit player)
    {
        ArgumentNullException.ThrowIfNull(player);
        RestartAsync(player).Forget(nameof(EnemySpawner) + ".Restart");
    }

    public async Task RestartAsync(IUnit player)
    {
        Schedule.Cancel();
        _player = player;
        EnemyFactory factory = await RequireFactory();
        await factory.SetCurrentEnemies(RequireBiomeController().BiomeType);
        ReserveCrowd();
        Spawn();
    }

    public void StopSpawn() => Schedule.Cancel();

    /// <summary>Starts a wave (nobody waits for it): its first enemy comes at once. It replaces the reachable one.</summary>
    public void Spawn() => Schedule.Start();

    public void OnStageUpgraded(int currentStage)
    {
        Schedule.Cancel();
        RequireContainer().RemoveAllEnemies();
        Spawn();
    }

    public void OnBossStage()
    {
        Schedule.Cancel();
        RequireContainer().RemoveAllEnemies();
        SpawnBoss();
        Schedule.OnBossStage();
    }

    public void OnBiomeUpgraded() => Schedule.Cancel();

    protected override void Update()
    {
        if (Host.DebugMode && Host.Input.GetKeyDown(Engine.Input.Key.J) && IsReady)
        {
            Spawn();
        }

        Schedule.Step();
    }

    protected override void OnDestroy()
    {
        Schedule.Cancel();
        if (_stageProgression is not null)
        {
            _stageProgression.OnStageCompleted -= _onStageUpgraded;
            _stageProgression.OnBossStage -= _onBossStage;
        }

        if (_biomeController is not null)
        {
            _biomeController.OnBiomeUpgraded -= _onBiomeUpgraded;
        }
    }

    /// <summary>Fills the pools and makes room for the schedule's standing crowd (see <see cref="CrowdRoom"/>).</summary>
    private void ReserveCrowd() => CrowdRoom.Reserve(Host, RequireFactoryNow(), _progressionSo?.MonsterHP, Schedule.StandingCrowd);

    private async Task<EnemyFactory> RequireFactory()
    {
        if (enemyFactory is null)
        {
            AssetLoader loader = Host.GetService<AssetLoader>();
            enemyFactory = await loader.LoadAsync<EnemyFactory>(enemyFactoryReference)
                ?? throw new InvalidOperationException($"'{enemyFactoryReference}' is not an enemy factory.");
        }

        if (enemyFactory.Loader is null && Host.TryGetService(out AssetLoader? assets))
        {
            enemyFactory.Loader = assets;
        }

        return enemyFactory;
    }

    private EnemyFactory RequireFactoryNow() =>
        enemyFactory ?? throw new InvalidOperationException("The spawner has no enemy factory yet.");

    private EnemyContainer RequireContainer() =>
        _enemyContainer ?? throw new InvalidOperationException("The spawner is not initialised.");

    private StageProgression RequireStageProgression() =>
        _stageProgression ?? throw new InvalidOperationException("The spawner is not initialised.");

    private BiomeController RequireBiomeController() =>
        _biomeController ?? throw new InvalidOperationException("The spawner is not initialised.");
}
