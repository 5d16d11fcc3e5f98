using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Async;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Navigation;
using Brisvane.Interfaces;
using Brisvane.Progression;

namespace Brisvane.Enemys;

/// <summary>The spawner's making of one enemy: where, which kind, with this stage's numbers, from the pool when it can.</summary>
public sealed partial class EnemySpawner
{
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

    /// <summary>
    /// <see cref="SpawnEnemy"/> at once when the kind's template is loaded (true, with the enemy, or none when
    /// refused): no task and, from the pool, no allocation. False when the template has to load first.
    /// </summary>
    public bool TrySpawnNow(EnemyType type, Vector3 position, out Enemy? spawned)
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
}
