using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Async;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Navigation;
using Brisvane.Engine.Physics;
using Brisvane.Interfaces;
using Brisvane.Progression;
using Brisvane.Progression.Biome;
using Brisvane.Progression.Stage;
using Brisvane.Stats;

namespace Brisvane.Enemys;

/// <summary>
/// Fills the arena around the hero: an endless loop spawns one enemy, then waits the stage's spawn cooldown.
/// A completed stage clears the arena and starts a new wave; a boss stage replaces the wave by the boss.
/// A loop is a timer stepped by the spawner's frame update, and a spawn whose template is loaded happens at
/// once, so spawning costs no task, no delay and (from the pool) no allocation.
/// Pitfalls of the loop: only the newest loop is reachable (<see cref="StopSpawn"/> and the stage events cancel
/// that one; an extra debug loop runs on); cancellation only cuts the timed pause, so a loop cancelled while a
/// template loads still adds that one enemy.
/// </summary>
public sealed class EnemySpawner : Component
{
    public const string FailedToSpawnMessage = "Failed to spawn enemy.";
    public const string PlayerUnavailableMessage = "Player is not available or dead.";

    /// <summary>
    /// The standing crowd the pools are filled for when a biome's enemies load, in paced play: a spawn a second
    /// against a hero who keeps up holds a handful, one who falls behind a few dozen before the stage ends or the
    /// hero falls. Building a unit mid-fight costs a dozen objects, so they are built at load instead.
    /// </summary>
    public const int PacedCrowd = 40;

    /// <summary>Farthest a spawn point is moved to reach the walkable surface.</summary>
    public const float NavMeshSampleDistance = 50f;

    private const string LoopFailureMessage = "Routine '" + nameof(EnemySpawner) + ".Spawn' failed";

    // Frame times are floats: a pause of summed frames must still end on the frame that reaches it.
    private const double DueTolerance = 1e-5;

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
    private readonly List<SpawnLoop> _loops = [];

    // Cancelled loops, reused by the next stage's loop, so a new stage allocates nothing.
    private readonly Stack<SpawnLoop> _spareLoops = new([new SpawnLoop(), new SpawnLoop()]);
    private SpawnLoop? _newestLoop;
    private SpawnLoop? _keepInPlayLoop;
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
        ReserveCrowd(PacedCrowd);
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
        ReserveCrowd(PacedCrowd);
        Spawn();
    }

    public void StopSpawn() => CancelLoop();

    /// <summary>Starts a spawn loop (nobody waits for it): its first enemy comes at once. It replaces the reachable one.</summary>
    public void Spawn()
    {
        SpawnLoop loop = _spareLoops.Count > 0 ? _spareLoops.Pop() : new SpawnLoop();
        loop.Cancelled = false;
        loop.Due = 0;
        loop.Pending = null;
        _newestLoop = loop;
        if (Pass(loop))
        {
            _loops.Add(loop);
        }
    }

    public void SpawnBoss()
    {
        Vector3 position = GetNearestPointOnNavMesh(GetRandomSpawnPoint());
        if (TrySpawnNow(EnemyType.Boss, position, out Enemy? boss))
        {
            ScaleBoss(boss);
            return;
        }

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
        return Register(enemy, type);
    }

    /// <summary>This stage's numbers for a kind: only health depends on the kind.</summary>
    public EnemyParameters GetEnemyParameters(EnemyType type)
    {
        var parameters = new EnemyParameters(0f, 0f, 0f, 0f);
        FillEnemyParameters(type, parameters);
        return parameters;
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

        StepLoops();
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

    /// <summary>
    /// One pass of a loop: it ends (false) when the hero is gone or dead, or hands over to the per-frame top-up;
    /// otherwise it spawns one enemy and starts its pause.
    /// </summary>
    private bool Pass(SpawnLoop loop)
    {
        try
        {
            if (_player.IsGone() || _player!.IsDead())
            {
                loop.Cancelled = true;
                return false;
            }

            if (KeepInPlay > 0)
            {
                // The crowd is kept from the per-frame update while this loop is not cancelled.
                _keepInPlayLoop = loop;
                ReserveCrowd(KeepInPlay);
                return false;
            }

            Vector3 position = GetNearestPointOnNavMesh(GetRandomSpawnPoint());
            EnemyType kind = GetRandomEnemy();
            if (!TrySpawnNow(kind, position, out _))
            {
                // The template is still loading: the pause starts once the enemy is in.
                loop.Pending = SpawnEnemy(kind, position);
                return true;
            }

            loop.Due = Host.Time.GameTime + (_spawnDelayMilliseconds / 1000.0);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, LoopFailureMessage);
            return false;
        }
    }

    /// <summary>Steps every running loop: a cancelled one ends, a due one makes its next pass.</summary>
    private void StepLoops()
    {
        // From the end: a pass may start loops (appended, first pass already made) or end this one.
        double now = Host.Time.GameTime;
        for (int i = _loops.Count - 1; i >= 0; i--)
        {
            if (i >= _loops.Count)
            {
                continue;
            }

            SpawnLoop loop = _loops[i];
            if (loop.Pending is { } pending)
            {
                if (!pending.IsCompleted)
                {
                    continue;
                }

                loop.Pending = null;
                if (!pending.IsCompletedSuccessfully)
                {
                    if (pending.Exception is { } failure)
                    {
                        Log.Exception(failure.GetBaseException(), LoopFailureMessage);
                    }

                    EndLoopAt(i);
                    continue;
                }

                loop.Due = now + (_spawnDelayMilliseconds / 1000.0);
            }

            if (loop.Cancelled)
            {
                EndLoopAt(i);
                continue;
            }

            if (now >= loop.Due - DueTolerance && !Pass(loop))
            {
                EndLoopAt(i);
            }
        }
    }

    /// <summary>
    /// Takes an ended loop out of the running ones. A cancelled one is kept for reuse, unless it is still the newest
    /// (a cancel of that one must reach it): the kept crowd stops with it as it would on seeing it cancelled.
    /// </summary>
    private void EndLoopAt(int index)
    {
        SpawnLoop loop = _loops[index];
        _loops.RemoveAt(index);
        if (!loop.Cancelled || loop == _newestLoop || loop.Pending is not null || _loops.Contains(loop))
        {
            return;
        }

        if (loop == _keepInPlayLoop)
        {
            _keepInPlayLoop = null;
        }

        _spareLoops.Push(loop);
    }

    /// <summary>Benchmarks: spawns until <see cref="KeepInPlay"/> enemies are in play, while the newest loop runs.</summary>
    private void TopUp()
    {
        SpawnLoop? loop = _keepInPlayLoop;
        if (loop is null || loop.Cancelled || _enemyContainer is null)
        {
            return;
        }

        if (_player.IsGone() || _player!.IsDead())
        {
            CancelLoop();
            return;
        }

        EnemyContainer container = _enemyContainer;
        for (int guard = KeepInPlay; container.Count < KeepInPlay && guard > 0; guard--)
        {
            EnemyType kind = GetRandomEnemy();
            Vector3 position = GetNearestPointOnNavMesh(GetRandomSpawnPoint());
            if (!TrySpawnNow(kind, position, out _))
            {
                SpawnEnemy(kind, position).Forget(nameof(EnemySpawner) + ".TopUp");
            }
        }
    }

    /// <summary>
    /// Fills the pools for a standing crowd of <paramref name="crowd"/> (and a boss), so a spawn takes a resting unit
    /// instead of building one. A kind's share of a standing crowd is its share of the spawns, or more for a tough kind,
    /// which outlives the others in proportion to its health; its count then drifts by about √(n·p·(1−p)).
    /// </summary>
    private void ReserveCrowd(int crowd)
    {
        EnemyFactory factory = RequireFactoryNow();
        if (factory.CurrentBiomeEnemies is null)
        {
            return;
        }

        ReadOnlySpan<EnemyType> kinds = [EnemyType.Common, EnemyType.Fat, EnemyType.Runner, EnemyType.Bomb];
        Span<float> shares = stackalloc float[kinds.Length];
        Span<float> lived = stackalloc float[kinds.Length];
        float livedTotal = 0;
        for (int k = 0; k < kinds.Length; k++)
        {
            int rolls = 0;
            for (int roll = 0; roll < 100; roll++)
            {
                rolls += KindForRoll(roll) == kinds[k] ? 1 : 0;
            }

            shares[k] = rolls / 100f;
            lived[k] = shares[k] * HealthShare(kinds[k]);
            livedTotal += lived[k];
        }

        for (int k = 0; k < kinds.Length; k++)
        {
            float share = MathF.Max(shares[k], livedTotal > 0 ? lived[k] / livedTotal : 0f);
            float expected = crowd * share;
            float spread = MathF.Sqrt(expected * (1f - share));
            factory.Reserve(kinds[k], Math.Min(crowd, (int)MathF.Ceiling(expected + (4.5f * spread))) + 2);
        }

        // The boss stages come too: their boss is built here rather than in the frame it appears.
        factory.Reserve(EnemyType.Boss, 1);

        // And the collision index: the arena's is otherwise built by the first bomber's blast, and the crowd's
        // (a collider a unit, besides the hero, shots and pickups) would grow as the crowd comes in.
        PhysicsWorld.For(Host).Reserve(crowd + 64);
        EnemyBomber.PrepareBlasts();
        HPBarUpdates.For(Host).Reserve(crowd + 2);
    }

    /// <summary>A kind's health against a common one's (the same at every stage).</summary>
    private float HealthShare(EnemyType kind)
    {
        MonsterHPProgression? health = _progressionSo?.MonsterHP;
        float common = health?.GetMosnterHP(0, EnemyType.Common) ?? 0f;
        return health is null || !(common > 0f) ? 1f : health.GetMosnterHP(0, kind) / common;
    }

    /// <summary>
    /// Spawns at once when the kind's template is loaded (true, with the enemy or none when refused): no task and,
    /// from the pool, no allocation. False when the template has to load first.
    /// </summary>
    private bool TrySpawnNow(EnemyType type, Vector3 position, out Enemy? spawned)
    {
        spawned = null;
        if (_player.IsGone() || _player!.IsDead())
        {
            Log.Warning(PlayerUnavailableMessage);
            return true;
        }

        if (!RequireFactoryNow().TryCreateEnemyNow(type, position, out Enemy? enemy))
        {
            return false;
        }

        spawned = Register(enemy, type);
        return true;
    }

    /// <summary>Puts a new unit in play with this stage's numbers (refilled into the unit's own record).</summary>
    private Enemy? Register(Enemy? enemy, EnemyType type)
    {
        if (enemy is null)
        {
            Log.Error(FailedToSpawnMessage);
            return null;
        }

        RequireContainer().AddEnemy(enemy);
        EnemyParameters parameters = enemy.SpawnParameters ??= new EnemyParameters(0f, 0f, 0f, 0f);
        FillEnemyParameters(type, parameters);
        enemy.Init(_player!, parameters);
        return enemy;
    }

    private void FillEnemyParameters(EnemyType type, EnemyParameters parameters)
    {
        ProgressionSO progression = _progressionSo ?? throw new InvalidOperationException("The spawner is not initialised.");
        int n = RequireStageProgression().StageCompletedCount;
        parameters.HP = progression.MonsterHP.GetMosnterHP(n, type);
        parameters.Attack = progression.MonsterAttack.GetMonsterAttack(n);
        parameters.SoftValueAmount = progression.MonsterPrice.GetMonsterCost(n);
        parameters.ExpAmount = progression.MonsterExperience.GetMonsterExp(n);
    }

    private void ScaleBoss(Enemy? boss)
    {
        if (boss is not null && _progressionSo is not null)
        {
            boss.SetAsBoss(_progressionSo.BossSettings);
        }
    }

    private async Task SpawnBossAsync(Vector3 position) => ScaleBoss(await SpawnEnemy(EnemyType.Boss, position));

    private void CancelLoop()
    {
        if (_newestLoop is not null)
        {
            _newestLoop.Cancelled = true;
        }
    }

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

    /// <summary>A running spawn loop: cancelled, due for its next pass, or waiting for a spawn whose template loads.</summary>
    private sealed class SpawnLoop
    {
        public bool Cancelled;
        public double Due;
        public Task? Pending;
    }
}
