using Brisvane.Engine;
using Brisvane.Engine.Physics;
using Brisvane.Engine.Rendering;
using Brisvane.Progression;
using Brisvane.Stats;

namespace Brisvane.Enemys;

/// <summary>
/// Makes room for a standing crowd when a biome's enemies load, so a spawn mid-fight takes a resting unit and
/// grows nothing: building a unit costs a dozen objects, the collision index and the lists of shown health bars
/// would otherwise grow as the crowd comes in, and the first chain of blasts would make its lists. Made again
/// only when a biome loads or the standing crowd changes: the collision index is re-read when asked.
/// </summary>
public static class CrowdRoom
{
    private static readonly EnemyType[] WaveKinds = [EnemyType.Common, EnemyType.Fat, EnemyType.Runner, EnemyType.Bomb];

    /// <summary>
    /// Fills the pools of the current biome for <paramref name="crowd"/> wave enemies and a boss. A kind's share of a
    /// standing crowd is its share of the spawns, or more for a tough kind, which outlives the others in proportion
    /// to its health; its count then drifts by about √(n·p·(1−p)).
    /// </summary>
    public static void Reserve(GameHost host, EnemyFactory factory, MonsterHPProgression? health, int crowd)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(factory);
        if (factory.CurrentBiomeEnemies is null)
        {
            return;
        }

        Span<float> shares = stackalloc float[WaveKinds.Length];
        Span<float> lived = stackalloc float[WaveKinds.Length];
        float livedTotal = 0;
        for (int k = 0; k < WaveKinds.Length; k++)
        {
            int rolls = 0;
            for (int roll = 0; roll < 100; roll++)
            {
                rolls += EnemySpawner.KindForRoll(roll) == WaveKinds[k] ? 1 : 0;
            }

            shares[k] = rolls / 100f;
            lived[k] = shares[k] * HealthShare(health, WaveKinds[k]);
            livedTotal += lived[k];
        }

        for (int k = 0; k < WaveKinds.Length; k++)
        {
            float share = MathF.Max(shares[k], livedTotal > 0 ? lived[k] / livedTotal : 0f);
            float expected = crowd * share;
            float spread = MathF.Sqrt(expected * (1f - share));
            factory.Reserve(WaveKinds[k], Math.Min(crowd, (int)MathF.Ceiling(expected + (4.5f * spread))) + 2);
        }

        // The boss stages come too: their boss is built here rather than in the frame it appears.
        factory.Reserve(EnemyType.Boss, 1);

        // The arena's collision index is otherwise built by the first bomber's blast, and the crowd's (a collider a
        // unit, besides the hero, shots and pickups) would grow as the crowd comes in.
        PhysicsWorld.For(host).Reserve(crowd + 64);
        EnemyBomber.PrepareBlasts(host);
        HPBarUpdates.For(host).Reserve(crowd + 2);
        RenderRegistry.For(host).Bars.Reserve(crowd + 2);
    }

    /// <summary>A kind's health against a common one's (the same at every stage).</summary>
    private static float HealthShare(MonsterHPProgression? health, EnemyType kind)
    {
        float common = health?.GetMosnterHP(0, EnemyType.Common) ?? 0f;
        return health is null || !(common > 0f) ? 1f : health.GetMosnterHP(0, kind) / common;
    }
}
