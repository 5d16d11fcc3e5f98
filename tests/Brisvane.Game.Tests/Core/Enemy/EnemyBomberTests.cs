/*
 * Kills bombers in a FightScene and checks who the blast reaches. Each test places its units,
 * syncs the physics so that the blast finds them where they stand, and deals a bomber damage equal
 * to its full health. The results are read straight after that call, with no frame run between, so
 * the blast and any chain must finish inside TakeDamage.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Game.Tests.Fixtures;

namespace Brisvane.Game.Tests.Enemies;

[Collection("Statics")]
public sealed class EnemyBomberTests
{
    [Fact]
    public void Blast_hits_the_hero_twice_and_units_within_reach_once()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero(new Vector3(1f, 0f, 0f));
        Enemy bomber = fight.Enemy(EnemyType.Bomb, Vector3.Zero, hero, new EnemyParameters(5f, 4f, 1f, 1f));
        Enemy near = fight.Enemy(EnemyType.Common, new Vector3(0f, 0f, 1.5f), hero, new EnemyParameters(100f, 1f, 1f, 1f));
        Enemy far = fight.Enemy(EnemyType.Common, new Vector3(0f, 0f, -3f), hero, new EnemyParameters(100f, 1f, 1f, 1f));
        Assert.IsType<EnemyBomber>(bomber);
        fight.SyncPhysics();

        bomber.TakeDamage(5f);

        // Two separate hits of 20 on the hero; the enemy 1.5 away loses 20 once, and the one 3
        // away nothing.
        Assert.Equal([20f, 20f], hero.Hits);
        Assert.Equal(80f, near.Health!.HealthPoints);
        Assert.Equal(100f, far.Health!.HealthPoints);
    }

    [Fact]
    public void A_bomber_killed_by_a_blast_explodes_in_turn()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero(new Vector3(0f, 0f, 9f));
        Enemy first = fight.Enemy(EnemyType.Bomb, Vector3.Zero, hero, new EnemyParameters(5f, 4f, 1f, 1f));
        Enemy second = fight.Enemy(EnemyType.Bomb, new Vector3(1.5f, 0f, 0f), hero, new EnemyParameters(5f, 4f, 1f, 1f));
        Enemy beyond = fight.Enemy(EnemyType.Common, new Vector3(3f, 0f, 0f), hero, new EnemyParameters(100f, 1f, 1f, 1f));
        int deaths = 0;
        Enemy.OnEnemyDead += _ => deaths++;
        fight.SyncPhysics();

        first.TakeDamage(5f);

        Assert.True(second.IsDead());
        // Each bomber dies once, although the second blast goes off within reach of the first
        // bomber.
        Assert.Equal(2, deaths);
        // This enemy stands 3 from the first bomber but 1.5 from the second, so its single loss of
        // 20 comes from the second blast.
        Assert.Equal(80f, beyond.Health!.HealthPoints);
        Assert.Empty(hero.Hits);
    }
}
