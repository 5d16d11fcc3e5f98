/*
 * Covers how EnemySpawner fills the arena: which kind a roll gives, where a unit appears, how the
 * loop keeps time, what a stage change does, and how the factory handles biome templates and
 * reused units. SpawnerRig supplies the spawner with its container, hero, stage and fight; unless
 * told otherwise it also initializes the spawner, which starts the loop, so one enemy is already
 * present when a test begins. RunSeconds moves the fight forward, which lets the tests count
 * enemies at known times. Asynchronous calls are begun with Fight.Start and driven to their end
 * with RunUntil.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Engine.Input;
using Brisvane.Engine.Logging;
using Brisvane.Interfaces;

namespace Brisvane.Game.Tests.Enemies;

[Collection("Statics")]
public sealed class EnemySpawnerTests
{
    /// <summary>
    /// The rows test both ends of each band: 0 to 64 is Common, 65 to 79 Fat, 80 to 94 Runner and
    /// 95 to 99 Bomb. That makes 65, 15, 15 and 5 rolls out of 100.
    /// </summary>
    [Theory]
    [InlineData(0, EnemyType.Common)]
    [InlineData(64, EnemyType.Common)]
    [InlineData(65, EnemyType.Fat)]
    [InlineData(79, EnemyType.Fat)]
    [InlineData(80, EnemyType.Runner)]
    [InlineData(94, EnemyType.Runner)]
    [InlineData(95, EnemyType.Bomb)]
    [InlineData(99, EnemyType.Bomb)]
    public void Wave_kind_follows_the_roll(int roll, EnemyType expected) => Assert.Equal(expected, EnemySpawner.KindForRoll(roll));

    [Fact]
    public void Wave_draw_covers_the_whole_roll_range_and_never_brings_a_boss()
    {
        // Without initialization no loop runs; the test needs only the draw.
        using var rig = new SpawnerRig(init: false);
        var counts = new Dictionary<EnemyType, int>();
        for (int i = 0; i < 20000; i++)
        {
            EnemyType kind = rig.Spawner.GetRandomEnemy();
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
        }

        Assert.False(counts.ContainsKey(EnemyType.Boss));
        // Of 20000 draws the bands predict 13000, 3000, 3000 and 1000. Each range allows about six
        // standard deviations, so chance practically cannot fail it, while a shifted band limit of
        // a few rolls would.
        Assert.InRange(counts[EnemyType.Common], 12600, 13400);
        Assert.InRange(counts[EnemyType.Fat], 2700, 3300);
        Assert.InRange(counts[EnemyType.Runner], 2700, 3300);
        Assert.InRange(counts[EnemyType.Bomb], 800, 1200);
    }

    [Fact]
    public void Spawn_points_lie_on_the_edges_of_the_rectangle_around_the_hero()
    {
        using var rig = new SpawnerRig();
        // The hero is moved off the origin so that points laid around the world's centre instead
        // of the hero would fail.
        rig.Hero.Transform.Position = new Vector3(5f, 0f, -3f);
        Vector2 xb = rig.Spawner.xBoundaries;
        Vector2 zb = rig.Spawner.zBoundaries;
        int onX = 0;
        int onZ = 0;
        for (int i = 0; i < 400; i++)
        {
            Vector3 offset = rig.Spawner.GetRandomSpawnPoint() - rig.Hero.Transform.Position;
            bool xEdge = Near(offset.X, xb.X) || Near(offset.X, xb.Y);
            bool zEdge = Near(offset.Z, zb.X) || Near(offset.Z, zb.Y);
            Assert.True(xEdge || zEdge, $"{offset} is not on an edge.");
            // Being level with one edge is not enough, since such a point could lie beyond a
            // corner. Both offsets must also stay inside the rectangle.
            Assert.InRange(offset.X, xb.X - 0.001f, xb.Y + 0.001f);
            Assert.InRange(offset.Z, zb.X - 0.001f, zb.Y + 0.001f);
            // A point in a corner counts for both directions, so the two sums may exceed 400
            // together.
            onX += xEdge ? 1 : 0;
            onZ += zEdge ? 1 : 0;
        }

        // An even choice between the two pairs of edges gives about 200 each; 60 either way is
        // some six standard deviations.
        Assert.InRange(onX, 140, 260);
        Assert.InRange(onZ, 140, 260);

        static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
    }

    [Fact]
    public void Spawn_cooldown_in_seconds_becomes_whole_milliseconds()
    {
        using var rig = new SpawnerRig(p => p.StageSettings.EnemySpawnCooldown = 1.5f);
        Assert.Equal(1500, rig.Spawner.SpawnDelayMilliseconds);
    }

    [Fact]
    public void Loop_spawns_the_first_enemy_at_once_then_one_per_cooldown()
    {
        using var rig = new SpawnerRig(p => p.StageSettings.EnemySpawnCooldown = 1.5f);
        Assert.Equal(1, rig.Container.Count);
        Assert.True(rig.Container[0].IsInitialized);

        // With a cooldown of 1.5 the spawns fall at 0, 1.5, 3.0 and 4.5 seconds. The checks at
        // 1.4, 1.6 and 4.6 seconds therefore expect 1, 2 and 4 enemies.
        rig.RunSeconds(1.4);
        Assert.Equal(1, rig.Container.Count);
        rig.RunSeconds(0.2);
        Assert.Equal(2, rig.Container.Count);
        rig.RunSeconds(3.0);
        Assert.Equal(4, rig.Container.Count);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_J_key_starts_an_extra_loop_only_in_debug_mode(bool debug, int expected)
    {
        // A cooldown of 10 seconds keeps the first loop from spawning again within these few
        // frames, so a second enemy can only come from the extra loop.
        using var rig = new SpawnerRig(p => p.StageSettings.EnemySpawnCooldown = 10f);
        // Debug mode is set after the spawner was initialized, so it has to be looked up when the
        // key is pressed and not once at set-up.
        rig.Fight.Host.DebugMode = debug;

        rig.Fight.Host.Input.SetKey(Key.J, true);
        rig.Fight.Run();
        rig.Fight.Host.Input.SetKey(Key.J, false);
        rig.Fight.Run(3);

        Assert.Equal(expected, rig.Container.Count);
    }

    [Fact]
    public void Stopping_cancels_the_loop_and_nothing_more_is_spawned()
    {
        using var rig = new SpawnerRig();
        rig.RunSeconds(2.1);
        int count = rig.Container.Count;

        rig.Spawner.StopSpawn();
        // Five seconds is several cooldowns long, so a loop that survived the stop would show up
        // in the count.
        rig.RunSeconds(5);

        Assert.Equal(count, rig.Container.Count);
    }

    [Fact]
    public void The_loop_ends_at_its_next_pass_after_the_hero_dies()
    {
        using var rig = new SpawnerRig();
        rig.Hero.Dead = true;
        rig.RunSeconds(3);
        int count = rig.Container.Count;

        // Reviving the hero tells an ended loop from a paused one: a loop that was only waiting
        // would spawn again in the next three seconds.
        rig.Hero.Dead = false;
        rig.RunSeconds(3);

        Assert.Equal(1, count);
        Assert.Equal(1, rig.Container.Count);
    }

    [Fact]
    public void Spawning_for_a_dead_hero_is_refused_with_a_warning()
    {
        using var rig = new SpawnerRig();
        rig.Hero.Dead = true;
        using CapturingLogSink log = CapturingLogSink.Capture();

        Task<Enemy?> spawn = rig.Fight.Start(() => rig.Spawner.SpawnEnemy(EnemyType.Common, Vector3.Zero));

        // The refusal is a null result and a warning, not an exception, so callers have to check
        // what they get back.
        Assert.Null(rig.Fight.RunUntil(spawn));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message == EnemySpawner.PlayerUnavailableMessage);
    }

    [Fact]
    public void A_completed_stage_clears_the_arena_and_brings_the_first_enemy_of_the_new_wave_at_once()
    {
        using var rig = new SpawnerRig();
        rig.RunSeconds(3.1);
        // Copied because the stage change empties the container, and the old enemies are checked
        // after that.
        Enemy[] before = [.. rig.Container.Enemies];
        Assert.True(before.Length >= 3);

        rig.Fight.Do(rig.Stage.UpgradeStage);

        Assert.All(before, e => Assert.True(e.IsDead()));
        Assert.Equal(1, rig.Container.Count);
        // The one-second pause counts from the first enemy of the new wave: nothing more at 0.9
        // seconds, the second enemy by 1.1.
        rig.RunSeconds(0.9);
        Assert.Equal(1, rig.Container.Count);
        rig.RunSeconds(0.2);
        Assert.Equal(2, rig.Container.Count);
    }

    [Fact]
    public void A_boss_stage_replaces_the_wave_by_one_boss_scaled_after_its_set_up()
    {
        using var rig = new SpawnerRig();
        rig.RunSeconds(2.1);

        rig.Fight.Do(rig.Stage.SetBossStage);
        rig.Fight.Run();
        // Four seconds would bring several more wave enemies, so a single entry afterwards shows
        // that the wave loop has stopped as well.
        rig.RunSeconds(4);

        Enemy boss = Assert.Single(rig.Container.Enemies);
        Assert.IsType<EnemyBoss>(boss);
        Assert.True(boss.IsBoss);
        float hp = rig.Fight.Progression.MonsterHP.GetMosnterHP(rig.Stage.StageCompletedCount, EnemyType.Boss);
        // The boss settings multiply the progression values by 10 for health and 2 for attack. Had
        // they been applied before the unit received its parameters, the plain values would have
        // replaced them.
        Assert.Equal(hp * 10f, boss.Health!.MaxHealthPoints, 3);
        Assert.Equal(rig.Fight.Progression.MonsterAttack.GetMonsterAttack(rig.Stage.StageCompletedCount) * 2f, boss.GetDamage(), 3);
    }

    [Fact]
    public void Setting_the_current_biome_again_neither_unloads_nor_reloads_and_another_biome_swaps_the_templates()
    {
        using var rig = new SpawnerRig();
        EnemyFactory factory = rig.Spawner.enemyFactory!;
        int handles = rig.Fight.Loader.LiveTemplateHandles;
        BiomeEnemies current = factory.CurrentBiomeEnemies!;

        rig.Fight.RunUntil(rig.Fight.Start(() => factory.SetCurrentEnemies(BiomeType.ParkGreen)));
        // An equal handle count and the same biome object together rule out both a second load and
        // an unload followed by a reload.
        Assert.Equal(handles, rig.Fight.Loader.LiveTemplateHandles);
        Assert.Same(current, factory.CurrentBiomeEnemies);

        rig.Fight.RunUntil(rig.Fight.Start(() => factory.SetCurrentEnemies(BiomeType.Parking)));
        Assert.Equal(BiomeType.Parking, factory.CurrentBiomeEnemies!.BiomeType);
        Assert.False(current.IsLoaded);
        // The count is back at its earlier value because the old biome's templates were released;
        // a swap that kept them would leave it higher.
        Assert.Equal(handles, rig.Fight.Loader.LiveTemplateHandles);
    }

    [Fact]
    public void Creating_an_enemy_before_a_biome_is_current_fails()
    {
        using var rig = new SpawnerRig();
        EnemyFactory factory = rig.Spawner.enemyFactory!;
        factory.ReleaseAssets();

        Task<Enemy?> create = rig.Fight.Start(() => factory.CreateEnemy(EnemyType.Common, Vector3.Zero));
        // The failure happens inside the task and comes out of RunUntil as itself. Assert.Throws
        // wants the exact type, so a wrapping AggregateException would not pass.
        var error = Assert.Throws<ArgumentException>(() => rig.Fight.RunUntil(create));
        Assert.Equal("Current enemies not set", error.Message);
    }

    [Fact]
    public void Paced_play_fills_the_pools_at_load_so_a_standing_crowd_of_the_wave_mix_builds_no_unit()
    {
        using var rig = new SpawnerRig();
        EnemyFactory factory = rig.Spawner.enemyFactory!;
        EnemyType[] kinds = [EnemyType.Common, EnemyType.Fat, EnemyType.Runner, EnemyType.Bomb, EnemyType.Boss];
        // Instance counts are taken per kind, in the order of the kinds array, so the later
        // comparison also notices one kind growing.
        int[] built = kinds.Select(factory.InstanceCount).ToArray();
        Assert.True(built.Sum() >= EnemySpawner.PacedCrowd, "The pools were not filled at load.");

        // Counting starts from the enemies already present, since the loop has placed its first
        // one.
        for (int i = rig.Container.Count; i < EnemySpawner.PacedCrowd; i++)
        {
            // Positions fill a grid seven wide: i = 16 stands at x = 2, z = 2. The lambda captures
            // i itself, which is fine because RunUntil finishes the spawn before i changes.
            rig.Fight.RunUntil(rig.Fight.Start(() => rig.Spawner.SpawnEnemy(rig.Spawner.GetRandomEnemy(), new Vector3(i % 7, 0f, i / 7))));
        }

        rig.Spawner.SpawnBoss();
        rig.Fight.Run();

        Assert.Equal(EnemySpawner.PacedCrowd + 1, rig.Container.Count);
        Assert.Equal(built, kinds.Select(factory.InstanceCount).ToArray());
    }

    [Fact]
    public void A_unit_that_left_play_is_handed_out_again_by_the_next_spawn_of_its_kind()
    {
        using var rig = new SpawnerRig();
        Enemy first = rig.Container[0];
        // The loop drew this kind at random, so it is noted to ask for the same one later; units
        // are reused only within their kind.
        EnemyType kind = first.type;
        Brisvane.Stats.Health pool = first.Health!;
        first.TakeDamage(first.Health!.HealthPoints + 1f);
        Assert.True(first.IsDead());
        Assert.True(((IUnit)first).IsGone(), "A stale reference to a pooled unit must read as gone.");

        Enemy again = rig.Fight.RunUntil(rig.Fight.Start(() => rig.Spawner.SpawnEnemy(kind, new Vector3(4f, 0f, 4f))))!;

        Assert.Same(first, again);
        Assert.False(again.IsDead());
        Assert.False(((IUnit)again).IsGone());
        Assert.True(again.SceneObject.ActiveSelf);
        // The unit died with an empty pool, so its next life has to start with health filled up to
        // the maximum.
        Assert.Equal(again.Health!.MaxHealthPoints, again.Health.HealthPoints);
        // The health bar outlives the death along with the unit. It is only hidden, and stays so
        // until the first hit of the new life.
        Assert.False(again.hpBar!.IsDestroyed);
        Assert.False(again.hpBar.IsShown);
        Assert.Equal(EnemyState.Moving, again.CurrentState);

        // The next life refills the same pool, still bound once: a hit shows the bar, the death pays once.
        Assert.Same(pool, again.Health);
        again.TakeDamage(1f);
        Assert.True(again.hpBar.IsShown);
        int deaths = 0;
        // Subscribed only now, so the death of the first life is not in the count.
        Enemy.OnEnemyDead += _ => deaths++;
        float coins = rig.Fight.Coins;
        again.TakeDamage(again.Health.HealthPoints + 1f);
        // A hit on the unit after its second death must not pay again either.
        again.TakeDamage(5f);

        Assert.Equal(1, deaths);
        Assert.Equal(coins + again.Parameters!.SoftValueAmount, rig.Fight.Coins);
        Assert.False(again.hpBar.IsShown);
        Assert.False(again.hpBar.IsDestroyed);
    }

    [Fact]
    public void A_spawn_whose_template_has_to_load_again_still_comes_and_the_pause_starts_after_it()
    {
        using var rig = new SpawnerRig(p => p.StageSettings.EnemySpawnCooldown = 1f);
        BiomeEnemies current = rig.Spawner.enemyFactory!.CurrentBiomeEnemies!;
        // The biome stays current while its templates are gone, so the spawner is not refused but
        // has to load during a spawn.
        current.UnloadEnemies();
        rig.Container.RemoveAllEnemies();

        // Runners and bombers stay loaded; every other wave kind has to load its template before it appears.
        rig.RunSeconds(6.05);

        // At most six cooldowns of one second fit into 6.05 seconds. Each load delays its enemy
        // and the pause after it, so as few as four are accepted.
        Assert.InRange(rig.Container.Count, 4, 6);
        Assert.True(current.IsLoaded, "A wave spawn of an unloaded kind loads its template again.");
        Assert.All(rig.Container.Enemies, e => Assert.True(e.IsInitialized));
    }
}
