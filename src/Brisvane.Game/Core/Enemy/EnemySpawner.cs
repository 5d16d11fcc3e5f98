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
/// Fills the arena around the hero: an endless loop spawns one enemy, then waits the stage's spawn cooldown.
/// A completed stage clears the arena and starts a new wave; a boss stage replaces the wave by the boss.
/// Pitfalls of the loop: only the newest loop is reachable through <see cref="_cancellationTokenSource"/>;
/// cancellation only cuts the timed pause, so a loop cancelled while a template loads still adds that one enemy.
/// </summary>
public sealed class EnemySpawner : Component
{
    public const string FailedToSpawnMessage = "Failed to spawn enemy.";
    public const string PlayerUnavailableMessage = "Player is not available or dead.";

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
    private CancellationTokenSource? _cancellationTokenSource;
    private CancellationToken _keepInPlayToken;
    private Action<int>? _onStageUpgraded;
    private Action? _onBossStage;
    private Action? _onBiomeUpgraded;

    public int SpawnDelayMilliseconds => _spawnDelayMilliseconds;

    public IUnit? Player => _player;

    /// <summary>True once <see cref="Init"/> has loaded the templates and started the first loop.</summary>
    public bool IsReady { get; private set; }

    /// <summary>
    /// Benchmarks only: when above zero the loop tops the arena up to this many enemies every frame instead of
    /// spawning on the stage's cooldown, and boss stages keep the crowd. Zero (the game) leaves pacing to the stage.
    /// </summary>
    public int KeepInPlay { get; set; }

    /// <summary>The wave kind for a roll of 0..99: 65 % common, 15 % fat, 15 % runner, 5 % bomber.</summary>
    public static EnemyType KindForRoll(int roll) => roll switch
    {
        < 65 => EnemyType.Common,
        < 80 => EnemyType.Fat,
        < 95 => EnemyType.Runner,
        _ => EnemyType.Bomb,
    };

    /// <summary>Wires the spawner; loading and the first loop continue asynchronously.</summary>
    public void Init(EnemyContainer enemyContainer, IUnit player, ProgressionSO progressionSo, StageProgression stageProgression, BiomeController biomeController)
    {
        ArgumentNullException.ThrowIfNull(enemyContainer);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(progressionSo);
        ArgumentNullException.ThrowIfNull(stageProgression);
        ArgumentNullException.ThrowIfNull(biomeController);
        InitAsync(enemyContainer, player, progressionSo, stageProgression, biomeController).Forget(nameof(EnemySpawner) + ".Init");
    }

    /// <summary>The same as <see cref="Init"/>, for callers that wait until the first loop runs.</summary>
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
        Spawn();

        _onBiomeUpgraded ??= OnBiomeUpgraded;
        _onStageUpgraded ??= OnStageUpgraded;
        _onBossStage ??= OnBossStage;
        biomeController.OnBiomeUpgraded += _onBiomeUpgraded;
        stageProgression.OnStageCompleted += _onStageUpgraded;
        stageProgression.OnBossStage += _onBossStage;
        IsReady = true;
    }

    /// <summary>A new hero after a death or a biome change: the loop starts again around it.</summary>
    public void Restart(IUnit player)
    {
        ArgumentNullException.ThrowIfNull(player);
        RestartAsync(player).Forget(nameof(EnemySpawner) + ".Restart");
    }

    public async Task RestartAsync(IUnit player)
    {
        CancelLoop();
        _player = player;
        EnemyFactory factory = await RequireFactory();
        await factory.SetCurrentEnemies(RequireBiomeController().BiomeType);
        Spawn();
    }

    public void StopSpawn() => CancelLoop();

    /// <summary>Starts a spawn loop (nobody waits for it); it replaces the reachable one.</summary>
    public void Spawn() => SpawnLoop().Forget(nameof(EnemySpawner) + ".Spawn");

    public void SpawnBoss()
    {
        Vector3 position = GetNearestPointOnNavMesh(GetRandomSpawnPoint());
        SpawnBossAsync(position).Forget(nameof(EnemySpawner) + ".SpawnBoss");
    }

    public async Task<Enemy?> SpawnEnemy(EnemyType type, Vector3 position)
    {
        if (_player.IsGone() || _player!.IsDead())
        {
            Log.Warning(PlayerUnavailableMessage);
            return null;
        }

        Enemy? enemy = await RequireFactoryNow().CreateEnemy(type, position);
        if (enemy is null)
        {
            Log.Error(FailedToSpawnMessage);
            return null;
        }

        RequireContainer().AddEnemy(enemy);
        enemy.Init(_player, GetEnemyParameters(type));
        return enemy;
    }

    /// <summary>This stage's numbers for a kind: only health depends on the kind.</summary>
    public EnemyParameters GetEnemyParameters(EnemyType type)
    {
        ProgressionSO progression = _progressionSo ?? throw new InvalidOperationException("The spawner is not initialised.");
        int n = RequireStageProgression().StageCompletedCount;
        return new EnemyParameters(
            progression.MonsterHP.GetMosnterHP(n, type),
            progression.MonsterAttack.GetMonsterAttack(n),
            progression.MonsterPrice.GetMonsterCost(n),
            progression.MonsterExperience.GetMonsterExp(n));
    }

    /// <summary>The kind of a wave spawn. Bosses never come from this draw.</summary>
    public EnemyType GetRandomEnemy() => KindForRoll(Host.Random.Range(0, 100));

    /// <summary>A point on the edge of the spawn rectangle around the hero's current position.</summary>
    public Vector3 GetRandomSpawnPoint()
    {
        IRandom random = Host.Random;
        Vector3 p = _player.IsGone() ? Vector3.Zero : _player!.GetPosition();
        int a = random.Range(0, 2);
        int b = random.Range(0, 2);
        float x;
        float z;
        if (a == 1)
        {
            z = b == 0 ? zBoundaries.X : zBoundaries.Y;
            x = random.Range(xBoundaries.X, xBoundaries.Y);
        }
        else
        {
            x = b == 0 ? xBoundaries.X : xBoundaries.Y;
            z = random.Range(zBoundaries.X, zBoundaries.Y);
        }

        return new Vector3(p.X + x, p.Y, p.Z + z);
    }

    /// <summary>The nearest walkable point within 50 units, or the point itself when there is none.</summary>
    public Vector3 GetNearestPointOnNavMesh(Vector3 position) =>
        NavSurface.For(Host).SampleNearest(position, NavMeshSampleDistance, out Vector3 hit) ? hit : position;

    public void OnStageUpgraded(int currentStage)
    {
        CancelLoop();
        RequireContainer().RemoveAllEnemies();
        Spawn();
    }

    public void OnBossStage()
    {
        CancelLoop();
        RequireContainer().RemoveAllEnemies();
        SpawnBoss();
        if (KeepInPlay > 0)
        {
            Spawn();
        }
    }

    public void OnBiomeUpgraded() => CancelLoop();

    protected override void Update()
    {
        if (Host.DebugMode && Host.Input.GetKeyDown(Engine.Input.Key.J) && IsReady)
        {
            Spawn();
        }

        if (KeepInPlay > 0)
        {
            TopUp();
        }
    }

    protected override void OnDestroy()
    {
        CancelLoop();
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

    private async Task SpawnLoop()
    {
        var source = new CancellationTokenSource();
        _cancellationTokenSource = source;
        CancellationToken token = source.Token;
        while (true)
        {
            if (_player.IsGone() || _player!.IsDead())
            {
                source.Cancel();
                return;
            }

            if (KeepInPlay > 0)
            {
                // The crowd is kept from the per-frame update, which waits for nothing and so allocates nothing.
                _keepInPlayToken = token;
                return;
            }

            Vector3 position = GetNearestPointOnNavMesh(GetRandomSpawnPoint());
            EnemyType kind = GetRandomEnemy();
            await SpawnEnemy(kind, position);
            if (!await Pause(Host.Waits.Delay(_spawnDelayMilliseconds, token)))
            {
                return;
            }
        }
    }

    /// <summary>Benchmarks: spawns until <see cref="KeepInPlay"/> enemies are in play, while the newest loop runs.</summary>
    private void TopUp()
    {
        CancellationToken token = _keepInPlayToken;
        if (!token.CanBeCanceled || token.IsCancellationRequested || _enemyContainer is null)
        {
            return;
        }

        if (_player.IsGone() || _player!.IsDead())
        {
            _cancellationTokenSource?.Cancel();
            return;
        }

        EnemyContainer container = _enemyContainer;
        for (int guard = KeepInPlay; container.Count < KeepInPlay && guard > 0; guard--)
        {
            SpawnEnemy(GetRandomEnemy(), GetNearestPointOnNavMesh(GetRandomSpawnPoint())).Forget(nameof(EnemySpawner) + ".TopUp");
        }
    }

    /// <summary>Waits out a pause; false when it was cancelled (the loop then ends quietly).</summary>
    private static async Task<bool> Pause(Task wait)
    {
        try
        {
            await wait;
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private async Task SpawnBossAsync(Vector3 position)
    {
        Enemy? boss = await SpawnEnemy(EnemyType.Boss, position);
        if (boss is not null && _progressionSo is not null)
        {
            boss.SetAsBoss(_progressionSo.BossSettings);
        }
    }

    private void CancelLoop() => _cancellationTokenSource?.Cancel();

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
