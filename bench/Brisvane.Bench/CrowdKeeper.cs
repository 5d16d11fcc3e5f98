using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Engine.Async;
using Brisvane.Interfaces;

namespace Brisvane.Bench;

/// <summary>
/// The benchmarks' wave schedule, which the tests of a kept crowd compile in too: instead of one enemy per stage
/// cooldown it tops the arena up to a fixed crowd every frame, and keeps it through boss stages, until the spawner
/// is stopped or the hero is gone.
/// </summary>
internal sealed class CrowdKeeper(EnemySpawner spawner, EnemyContainer container, int crowd) : IWaveSchedule
{
    private bool _keeping;

    public int StandingCrowd => crowd;

    public void Start() => _keeping = HeroAlive();

    public void Cancel() => _keeping = false;

    public void OnBossStage() => Start();

    public void Step()
    {
        _keeping &= HeroAlive();
        for (int guard = crowd; _keeping && container.Count < crowd && guard > 0; guard--)
        {
            EnemyType kind = spawner.GetRandomEnemy();
            Vector3 position = spawner.GetNearestPointOnNavMesh(spawner.GetRandomSpawnPoint());
            if (!spawner.TrySpawnNow(kind, position, out _))
            {
                spawner.SpawnEnemy(kind, position).Forget(nameof(CrowdKeeper));
            }
        }
    }

    private bool HeroAlive() => !spawner.Player.IsGone() && !spawner.Player!.IsDead();
}
