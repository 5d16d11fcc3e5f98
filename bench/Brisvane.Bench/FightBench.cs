using Brisvane.App;
using Brisvane.Enemys;
using Brisvane.Engine.Timing;
using Brisvane.Interfaces;
using Brisvane.SceneManagment;

namespace Brisvane.Bench;

/// <summary>What the game benchmarks share: getting the real game into the fight with a kept crowd, and the order statistics they print.</summary>
internal static class FightBench
{
    /// <summary>
    /// Runs frames until the game scene has started, then has the spawner keep <paramref name="enemies"/> in play
    /// around an unkillable hero (its wave schedule becomes a <see cref="CrowdKeeper"/>). Null (with the reason
    /// written) when the game did not start.
    /// </summary>
    public static Bootstrap? StartFight(GameSession session, Action runFrame, int enemies)
    {
        for (int i = 0; i < 6000 && session.StartRoutine is not { IsCompleted: true }; i++)
        {
            runFrame();
        }

        if (session.StartRoutine is not { IsCompletedSuccessfully: true })
        {
            Console.Error.WriteLine("The game did not start: " + session.StartRoutine?.Exception?.GetBaseException());
            return null;
        }

        Bootstrap bootstrap = session.Director.Bootstrap!;
        EnemySpawner spawner = bootstrap.Spawner ?? throw new InvalidOperationException("No enemy spawner in the game scene.");
        var keeper = new CrowdKeeper(spawner, bootstrap.EnemyContainer!, enemies);
        if (spawner.IsReady)
        {
            // The stage's wave gives way to the kept crowd.
            spawner.StopSpawn();
            spawner.Schedule = keeper;
            spawner.Spawn();
        }
        else
        {
            // The spawner's first wave starts the keeper.
            spawner.Schedule = keeper;
        }

        bootstrap.Player!.SetImmortal(true);
        session.Host.AddSystem(FrameSlot.GameInput, new UnkillableHero(bootstrap));
        return bootstrap;
    }

    public static double Median(List<double> values) => Percentile(values, 0.5);

    /// <summary>The value at quantile <paramref name="q"/> (nearest rank); 0 for no values. The list is left as it is.</summary>
    public static double Percentile(List<double> values, double q)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        return sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)((q * (sorted.Count - 1)) + 0.5))];
    }

    /// <summary>
    /// Keeps the hero in play unkillable: the teleport's shield ends by taking immortality away, and a hero left to
    /// die under the crowd would have the run measure level restarts instead of the fight.
    /// </summary>
    private sealed class UnkillableHero(Bootstrap bootstrap) : IFrameSystem
    {
        public void Tick(Time time)
        {
            if (bootstrap.Player is { IsImmortal: false } hero && !hero.IsGone() && !hero.IsDead())
            {
                hero.SetImmortal(true);
            }
        }
    }
}
