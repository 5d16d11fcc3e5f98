/*
 * Tops an enemy container up to a target size, one call of Step at a time. Start, also used for
 * boss stages, turns refilling on if the hero is alive. Step turns it off once the hero is gone or
 * dead, and only another Start turns it on again.
 */
using Brisvane.Enemys;
using Brisvane.Engine.Async;
using Brisvane.Interfaces;

namespace Brisvane.Game.Tests.Enemies;

/// <summary>A wave schedule that tops the arena up to a fixed crowd every frame, boss stages included, while the hero lives.</summary>
internal sealed class KeptCrowd(EnemySpawner spawner, EnemyContainer container, int crowd) : IWaveSchedule
{
    private bool _keeping;

    public int StandingCrowd => crowd;

    public void Start() => _keeping = HeroAlive();

    public void Cancel() => _keeping = false;

    public void OnBossStage() => Start();

    public void Step()
    {
        _keeping &= HeroAlive();
        // The guard allows at most crowd attempts per step, so the loop ends even when spawns
        // leave the count unchanged.
        for (int guard = crowd; _keeping && container.Count < crowd && guard > 0; guard--)
        {
            EnemyType kind = spawner.GetRandomEnemy();
            System.Numerics.Vector3 position = spawner.GetNearestPointOnNavMesh(spawner.GetRandomSpawnPoint());
            if (!spawner.TrySpawnNow(kind, position, out _))
            {
                spawner.SpawnEnemy(kind, position).Forget(nameof(KeptCrowd));
            }
        }
    }

    private bool HeroAlive() => !spawner.Player.IsGone() && !spawner.Player!.IsDead();
}
