/*
 * Follows an enemy through damage, death and removal: what it pays, which events it raises and in
 * what order, how boss settings scale it, and what a hit shows on screen. The tests create the
 * enemy through a FightScene and call its damage methods directly, with handlers on the static
 * death events recording what happened. The hero mostly stands 20 units away, so that no attack of
 * the enemy mixes into the result. A kill and a plain removal are kept apart throughout: the first
 * pays and announces a death, the second does neither.
 */
using System.Numerics;
using System.Runtime;
using Brisvane.Enemys;
using Brisvane.Enemys.Feedbacks;
using Brisvane.Engine.Rendering;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Progression;
using Brisvane.Utils;

namespace Brisvane.Game.Tests.Enemies;

[Collection("Statics")]
public sealed class EnemyDeathTests
{
    [Fact]
    public void Killing_blow_pays_once_before_the_death_event_and_the_unit_leaves_the_container_after_it()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero(new Vector3(0f, 0f, 20f));
        var container = new EnemyContainer();
        // The four parameters are health, attack, coins and experience, here 10, 1, 25 and 3.
        Enemy enemy = fight.Enemy(EnemyType.Common, Vector3.Zero, hero, new EnemyParameters(10f, 1f, 25f, 3f));
        container.AddEnemy(enemy);
        float startCoins = fight.Coins;
        var deaths = new List<EnemyType>();
        // Starts at a value no payout can give, so a handler that never ran cannot pass the coin
        // check.
        float coinsSeenByHandler = -1f;
        bool listedDuringEvent = false;
        // The handler reads coins and container while the event is being raised. This fixes the
        // order: pay first, then the event, then leave the container.
        Enemy.OnEnemyDead += type =>
        {
            deaths.Add(type);
            coinsSeenByHandler = fight.Coins;
            listedDuringEvent = container.Count == 1;
        };
        int bossEvents = 0;
        Enemy.OnBossDefeated += () => bossEvents++;

        enemy.TakeDamage(4f);
        Assert.Empty(deaths);
        // The first hit left 6 of 10 health, so this one lands exactly on zero, which already
        // counts as dead. The two hits after it strike a dead unit and must neither pay nor raise
        // the event again.
        enemy.TakeDamage(6f);
        enemy.TakeDamage(6f);
        enemy.TakeCriticalDamage(50f);

        Assert.Equal([EnemyType.Common], deaths);
        Assert.Equal(startCoins + 25f, coinsSeenByHandler);
        Assert.True(listedDuringEvent, "The unit left play before its death event.");
        Assert.Equal(startCoins + 25f, fight.Coins);
        Assert.Equal(0, container.Count);
        Assert.Equal(0, bossEvents);
        Assert.True(enemy.IsDead());
    }

    [Fact]
    public void Killing_blow_pays_experience_too()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero(new Vector3(0f, 0f, 20f));
        Enemy enemy = fight.Enemy(EnemyType.Fat, Vector3.Zero, hero, new EnemyParameters(10f, 1f, 25f, 3f));
        float before = fight.LevelUp!.CurrentExperience;

        enemy.TakeDamage(10f);

        Assert.Equal(before + 3f, fight.LevelUp.CurrentExperience);
    }

    [Fact]
    public void Boss_death_raises_boss_defeated_and_not_enemy_dead()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero(new Vector3(0f, 0f, 20f));
        Enemy boss = fight.Enemy(EnemyType.Boss, Vector3.Zero, hero, new EnemyParameters(10f, 1f, 25f, 3f));
        // Multipliers of 1 keep health at 10, so the single hit of 20 kills and only the choice of
        // event is under test.
        boss.SetAsBoss(new BossSettings { HPMultiplier = 1f, ATKMultiplier = 1f });
        int dead = 0;
        int bosses = 0;
        Enemy.OnEnemyDead += _ => dead++;
        Enemy.OnBossDefeated += () => bosses++;

        boss.TakeDamage(20f);

        Assert.Equal(0, dead);
        Assert.Equal(1, bosses);
    }

    [Fact]
    public void Boss_settings_scale_current_and_maximum_health_and_the_melee_hit()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero(new Vector3(1f, 0f, 0f));
        Enemy boss = fight.Enemy(EnemyType.Boss, Vector3.Zero, hero, new EnemyParameters(30f, 5f, 1f, 1f));

        boss.SetAsBoss(new BossSettings { HPMultiplier = 10f, ATKMultiplier = 2f });
        // The blow is called directly instead of waiting for the attack clip, so the recorded hit
        // shows the scaled attack alone: 5 * 2 = 10.
        boss.Hit();

        // Current and maximum health are both scaled from 30 to 300. Scaling only the maximum
        // would bring the boss into play with a tenth of its health.
        Assert.Equal(300f, boss.Health!.HealthPoints);
        Assert.Equal(300f, boss.Health.MaxHealthPoints);
        Assert.Equal(10f, boss.GetDamage());
        Assert.Equal([10f], hero.Hits);
    }

    [Fact]
    public void Clearing_a_live_unit_raises_its_destroyed_event_without_reward_or_death_event()
    {
        using var fight = new FightScene();
        TestUnit hero = fight.Hero(new Vector3(0f, 0f, 20f));
        Enemy enemy = fight.Enemy(EnemyType.Common, Vector3.Zero, hero, new EnemyParameters(10f, 1f, 25f, 3f));
        int destroyed = 0;
        int dead = 0;
        enemy.OnEnemyDestroyed += _ => destroyed++;
        Enemy.OnEnemyDead += _ => dead++;
        float coins = fight.Coins;

        enemy.DestroyEnemy();
        // The 50 damage exceeds the 10 health and would kill a live unit. After removal it must
        // not turn into a late death with a reward.
        enemy.TakeDamage(50f);
        fight.Run();

        Assert.Equal(1, destroyed);
        Assert.Equal(0, dead);
        Assert.Equal(coins, fight.Coins);
        Assert.True(enemy.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_zero_damage_hit_fails_in_the_health_pool()
    {
        using var fight = new FightScene();
        Enemy enemy = fight.Enemy(EnemyType.Common, Vector3.Zero, fight.Hero(new Vector3(0f, 0f, 20f)));

        // Zero is refused with an exception that passes through TakeDamage to the caller, so code
        // that computes damage must not hand over a zero.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => enemy.TakeDamage(0f));
        Assert.Equal("amount", error.ParamName);
    }

    [Fact]
    public void Hits_flash_the_body_and_float_numbers_with_criticals_bigger_and_coloured()
    {
        using var fight = new FightScene();
        // With 1000 health the two hits, 60 in all, leave the enemy alive, so the effects seen are
        // those of hits and not of a death.
        Enemy enemy = fight.Enemy(EnemyType.Common, Vector3.Zero, fight.Hero(new Vector3(0f, 0f, 20f)), new EnemyParameters(1000f, 1f, 1f, 1f));
        DamageNumbers numbers = FightEffects.For(fight.Host).DamageNumbers;

        enemy.TakeDamage(12f);
        enemy.TakeCriticalDamage(48f);

        var renderers = new List<MeshRenderer>();
        enemy.SceneObject.GetComponentsInChildren(renderers);
        // No frame has run since the hits, so the flash must be set by the hit itself and not by a
        // later update.
        Assert.All(renderers, r => Assert.True(r.FlashAmount > 0.5f));
        Assert.Equal(2, numbers.ActiveCount);
        WorldText normal = numbers.GetText(0);
        WorldText critical = numbers.GetText(1);
        Assert.Equal("12", normal.Text);
        Assert.Equal("48", critical.Text);
        Assert.True(critical.Size > normal.Size * 1.4f);
        Assert.NotEqual(normal.Color, critical.Color);

        // Ninety frames are enough for the flash to fall back to exactly zero and for both numbers
        // to be released.
        fight.Run(90);
        Assert.All(renderers, r => Assert.Equal(0f, r.FlashAmount));
        Assert.Equal(0, numbers.ActiveCount);
    }

    [Fact]
    public void Hits_of_ever_new_amounts_float_their_numbers_without_allocating()
    {
        // A background collection started by other test classes would move this thread's count (see the project file).
        Assert.Equal(GCLatencyMode.Batch, GCSettings.LatencyMode);
        using var fight = new FightScene();
        // The health is far above the sum of the hits, some of them in the millions, so the enemy
        // does not die during the measurement.
        Enemy enemy = fight.Enemy(EnemyType.Common, Vector3.Zero, fight.Hero(new Vector3(0f, 0f, 20f)), new EnemyParameters(1e12f, 1f, 1f, 1f));
        DamageNumbers numbers = FightEffects.For(fight.Host).DamageNumbers;
        // A whole multiple of the pool size: every text is reused, and after the warm-up of the
        // same length the next hit takes text 0 again.
        const int hits = DamageNumbers.PoolSize * 3;

        // Warm up on other amounts: only the code paths get warm, no amount of the measured hits is seen before.
        Hit(enemy, hits, hits);
        fight.Run(2);

        // Whole numbers, thousands with one decimal and millions with two: more hits than the pool has texts.
        var expected = new string[hits];
        // The expected strings are built before the baseline is read, because creating them
        // allocates on this same thread.
        for (int i = 0; i < hits; i++)
        {
            expected[i] = NumberFormatUtility.FormatNumber(Amount(i));
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        Hit(enemy, 0, hits);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The last pool's worth of hits, in the order they took the texts (the warm-up filled the pool whole times).
        for (int i = hits - DamageNumbers.PoolSize; i < hits; i++)
        {
            // The count is a multiple of the pool size, so the first of these hits maps to text 0
            // and the last to the final text.
            WorldText text = numbers.GetText(i % DamageNumbers.PoolSize);
            Assert.Equal(expected[i], text.Text);
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(expected[i]), text.Utf8.ToArray());
        }

        // The difference was taken right after the hits, so the strings and arrays made by the
        // checks above are not part of it.
        Assert.Equal(0, allocated);

        static void Hit(Enemy enemy, int first, int count)
        {
            for (int i = first; i < first + count; i++)
            {
                // Every third hit is critical, so both damage methods are measured. Those are the
                // hits with small whole amounts; the thousands and millions go through the normal
                // path.
                if (i % 3 == 0)
                {
                    enemy.TakeCriticalDamage(Amount(i));
                }
                else
                {
                    enemy.TakeDamage(Amount(i));
                }
            }
        }

        // Amounts rise with i inside each branch, so none repeats there: i = 3 gives 4, i = 4
        // gives 1149.2 and i = 5 gives 1,061,728.
        static float Amount(int i) => (i % 3) switch
        {
            0 => 1f + i,
            1 => 1000f + (i * 37.3f),
            _ => 1_000_000f + (i * 12_345.6f),
        };
    }
}
