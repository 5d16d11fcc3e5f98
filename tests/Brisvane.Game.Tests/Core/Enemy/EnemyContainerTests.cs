/*
 * Exercises EnemyContainer directly: nearest and random queries, the positions it shares between
 * scans of one frame, bulk removal and the cost of a query. Most tests build a FightScene, let it
 * create a hero and enemies at chosen points, add the enemies to a container of their own and
 * compare what it returns by reference. Distances are picked so that the expected answer can be
 * worked out by hand. Enemies leave either through the container or by being destroyed on their
 * own, and both ways must keep the queries right.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Game.Tests.Fixtures;

namespace Brisvane.Game.Tests.Enemies;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters because
/// Enemy.OnEnemyDead is static: a death in a test running in parallel would also reach the counters
/// here.
/// </summary>
[Collection("Statics")]
public sealed class EnemyContainerTests
{
    [Fact]
    public void Empty_container_has_no_closest_and_no_random_enemy()
    {
        var container = new EnemyContainer();
        Assert.Null(container.GetClosestEnemy(Vector3.Zero));
        Assert.Null(container.GetRandomEnemy());
    }

    [Fact]
    public void Closest_enemy_is_the_nearest_and_on_a_tie_the_one_added_first()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero();
        var container = new EnemyContainer();
        // From the origin the distances are 10, 4 and 4. Both tied offsets lie on a single axis,
        // so their lengths match exactly and only the order of adding can decide.
        Enemy far = fight.Enemy(EnemyType.Common, new Vector3(10f, 0f, 0f), hero);
        Enemy tiedFirst = fight.Enemy(EnemyType.Common, new Vector3(0f, 0f, 4f), hero);
        Enemy tiedSecond = fight.Enemy(EnemyType.Common, new Vector3(-4f, 0f, 0f), hero);
        container.AddEnemy(far);
        container.AddEnemy(tiedFirst);
        container.AddEnemy(tiedSecond);

        Assert.Same(tiedFirst, container.GetClosestEnemy(Vector3.Zero));
        // From x = 9 the first enemy is 1 away and the others about 9.8 and 13, so the answer
        // follows the query point and not the order of adding.
        Assert.Same(far, container.GetClosestEnemy(new Vector3(9f, 0f, 0f)));
    }

    [Fact]
    public void Closest_enemy_skips_destroyed_entries_and_gives_none_when_all_are_gone()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero();
        var container = new EnemyContainer();
        Enemy near = fight.Enemy(EnemyType.Common, new Vector3(1f, 0f, 0f), hero);
        Enemy far = fight.Enemy(EnemyType.Common, new Vector3(8f, 0f, 0f), hero);
        container.AddEnemy(near);
        container.AddEnemy(far);

        // Destroyed behind the container's back: still listed, never chosen.
        near.SceneObject.Destroy();
        fight.Run();
        Assert.Same(far, container.GetClosestEnemy(Vector3.Zero));

        far.SceneObject.Destroy();
        fight.Run();
        Assert.Null(container.GetClosestEnemy(Vector3.Zero));
    }

    [Fact]
    public void Scans_of_one_frame_share_positions_until_an_enemy_comes_or_goes_and_the_next_frame_reads_them_again()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero();
        var container = new EnemyContainer();
        Enemy far = fight.Enemy(EnemyType.Common, new Vector3(8f, 0f, 0f), hero);
        Enemy farther = fight.Enemy(EnemyType.Common, new Vector3(0f, 0f, 12f), hero);
        container.AddEnemy(far);
        container.AddEnemy(farther);
        Assert.Equal((far, farther), Closest(container, 1));

        Enemy near = fight.Enemy(EnemyType.Common, new Vector3(1f, 0f, 0f), hero);
        container.AddEnemy(near);
        // The frame number is still 1, so the new enemy is found only if adding it discards the
        // positions kept from the first scan. It is 1 from the origin, but about 20 from the
        // second point, where the one at 8 stays nearest.
        Assert.Equal((near, farther), Closest(container, 1));

        near.DestroyEnemy();
        Assert.Equal((far, farther), Closest(container, 1));

        // Moving a transform neither adds nor removes an enemy, so the new frame number is what
        // makes the scan read positions again. It is now 2 from the origin and 18 from the second
        // point, against 8 and about 21.5 for the other.
        farther.Transform.Position = new Vector3(0f, 0f, 2f);
        Assert.Equal((farther, farther), Closest(container, 2));
        Assert.Equal((farther, farther), Closest(container, -1));

        static (Enemy?, Enemy?) Closest(EnemyContainer container, long frame)
        {
            container.GetClosestEnemies(Vector3.Zero, new Vector3(0f, 0f, 20f), frame, out Enemy? a, out Enemy? b);
            return (a, b);
        }
    }

    [Fact]
    public void Random_enemy_draws_every_entry()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero();
        var container = new EnemyContainer(fight.Host.Random);
        var seen = new HashSet<Enemy>();
        for (int i = 0; i < 3; i++)
        {
            container.AddEnemy(fight.Enemy(EnemyType.Common, new Vector3(i * 3f, 0f, 0f), hero));
        }

        // With three equally likely entries, the chance that 200 draws miss one is about 2 in
        // 10^35, so a failure means an entry cannot be drawn.
        for (int i = 0; i < 200; i++)
        {
            seen.Add(container.GetRandomEnemy()!);
        }

        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Removing_all_enemies_destroys_them_without_reward_or_death_event()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero();
        var container = new EnemyContainer();
        int deaths = 0;
        Enemy.OnEnemyDead += _ => deaths++;
        var destroyed = new List<Enemy>();
        for (int i = 0; i < 4; i++)
        {
            Enemy e = fight.Enemy(EnemyType.Common, new Vector3(i * 3f, 0f, 5f), hero);
            // Collected here because the enemies can no longer be reached through the container
            // once it is emptied, and their IsDead state is checked afterwards.
            e.OnEnemyDestroyed += destroyed.Add;
            container.AddEnemy(e);
        }

        float coins = fight.Coins;
        container.RemoveAllEnemies();

        Assert.Equal(0, container.Count);
        Assert.Equal(4, destroyed.Count);
        // A cleared unit reads as dead although no death was announced, so IsDead alone does not
        // tell a kill from a removal.
        Assert.All(destroyed, e => Assert.True(e.IsDead()));
        Assert.Equal(0, deaths);
        Assert.Equal(coins, fight.Coins);
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero();
        var container = new EnemyContainer(fight.Host.Random);
        for (int i = 0; i < 50; i++)
        {
            container.AddEnemy(fight.Enemy(EnemyType.Common, new Vector3(i, 0f, 3f), hero));
        }

        // One scan before the baseline keeps whatever the first call sets up out of the measured
        // count.
        container.GetClosestEnemy(Vector3.Zero);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // The query point moves over x = 0 to 6, so the nearest enemy changes from call to
            // call.
            container.GetClosestEnemy(new Vector3(i % 7, 0f, 0f));
            container.GetRandomEnemy();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
