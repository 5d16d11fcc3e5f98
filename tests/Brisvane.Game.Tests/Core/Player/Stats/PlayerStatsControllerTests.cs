/*
 * Checks how the stats controller turns default stats and registered modifiers into seven stored
 * stats and a total power, and when it passes them on. The arithmetic tests use a bare controller
 * with a FakeModifier, while the event tests use StatSources with the real upgrade systems and a
 * recording announcer. Three states are kept apart throughout: what the sources contribute, what
 * the controller has stored, and what a hero has received. Registering a source refreshes the
 * second, and only a reported change or attaching a hero refreshes the third.
 */
using Brisvane.Enemys;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Player;

namespace Brisvane.Game.Tests.Player.Stats;

/// <summary>
/// StatSources points the static SavedValues.Store at its own store and clears it on Dispose.
/// Classes in one xUnit collection do not run in parallel, so sharing this one keeps them from
/// swapping the store under each other.
/// </summary>
[Collection("Statics")]
public sealed class PlayerStatsControllerTests
{
    /// <summary>
    /// Two results differ from the asset because the traits contribute even at level 0. Crit chance
    /// is 5 + 5 = 10, and crit damage is 120 × 120 / 100 = 144. The power is 100 health plus 2 ×
    /// (10 × 1.145 × 5) = 114.5 from attack and crits.
    /// </summary>
    [Fact]
    public void A_new_game_computes_the_seven_stats_and_total_power_from_the_initial_asset()
    {
        using var sources = new StatSources();
        PlayerStats stats = sources.Controller.PlayerStats;

        Assert.Equal(100f, stats.GetStat(PlayerStat.Health));
        Assert.Equal(10f, stats.GetStat(PlayerStat.Attack));
        Assert.Equal(1f, stats.GetStat(PlayerStat.RegenHP));
        Assert.Equal(10f, stats.GetStat(PlayerStat.CritChance));
        Assert.Equal(144f, stats.GetStat(PlayerStat.CritDamage));
        Assert.Equal(100f, stats.GetStat(PlayerStat.SpellCooldown));
        Assert.Equal(3.5f, stats.GetStat(PlayerStat.MovementSpeed));
        Assert.Equal(214.5f, sources.Controller.GetPlayerTotalPower());
    }

    // Base 100 health, 10 attack, 1 regeneration, 5 crit chance, 120 crit damage, 100 cooldown, 3.5 speed.
    [Theory]
    [InlineData(PlayerStat.Health, 20f, 10f, 132f)] // v + v × p
    [InlineData(PlayerStat.Attack, 0f, 0f, 10f)]
    [InlineData(PlayerStat.Attack, -10f, 25f, 25f)] // v exactly 0: p × 100
    [InlineData(PlayerStat.CritChance, 1f, 5f, 11f)] // v + p × 100
    [InlineData(PlayerStat.CritDamage, 0f, 150f, 180f)] // v × p
    [InlineData(PlayerStat.CritDamage, 10f, 0f, 0f)] // no percent: the multiplier is 0
    [InlineData(PlayerStat.SpellCooldown, 0f, 80f, 80f)]
    [InlineData(PlayerStat.SpellCooldown, 0f, 0f, 0f)]
    [InlineData(PlayerStat.SpellCooldown, 30f, 100f, 100f)] // flat values do not reach it
    [InlineData(PlayerStat.RegenHP, 50f, 10f, 1.1f)]
    [InlineData(PlayerStat.MovementSpeed, 9f, 20f, 4.2f)]
    public void Each_stat_combines_its_flat_value_and_percent_sum_by_its_rule(PlayerStat stat, float flat, float percent, float expected)
    {
        // In the rows above, v is the base plus the flat sum and p is the percent sum divided by
        // 100. The first Health row expects (100 + 20) × 1.1 = 132, and the row with attack -10
        // brings v to 0, so its 25 percent counts as 25 points.
        var controller = new PlayerStatsController(new PlayerDefaultStats());
        var source = new FakeModifier();
        source.Set(stat, flat, percent);
        controller.AddModifier(source);

        // The first value is computed on request, while the second is the one AddModifier stored
        // when the source was registered.
        Assert.Equal(expected, controller.CalculateSingleStat(stat), 4f);
        Assert.Equal(expected, controller.PlayerStats.GetStat(stat), 4f);
    }

    /// <summary>
    /// With a base of 0, v + v × p would stay 0 whatever the percent, so the percent is taken as
    /// points: 7 gives 7. The flat 40 on regeneration is there to show that it does not count for
    /// that stat, as otherwise v would not be 0.
    /// </summary>
    [Fact]
    public void A_zero_flat_value_takes_the_percent_sum_as_points_for_any_stat()
    {
        var defaults = new PlayerDefaultStats { regenHealthAmount = 0f, defaultMovementSpeed = 0f };
        var controller = new PlayerStatsController(defaults);
        var source = new FakeModifier();
        source.Set(PlayerStat.RegenHP, 40f, 7f);
        source.Set(PlayerStat.MovementSpeed, 0f, 3f);
        controller.AddModifier(source);

        Assert.Equal(7f, controller.PlayerStats.GetStat(PlayerStat.RegenHP), 4f);
        Assert.Equal(3f, controller.PlayerStats.GetStat(PlayerStat.MovementSpeed), 4f);
    }

    /// <summary>
    /// FakeModifier supplies both flat and percent values, so one AddModifier call enters it in
    /// both sums: 100 + 20 + 30 = 150, and 10 + 40 percent is 0.5. The stat is then 150 × 1.5 =
    /// 225. Registering the same source twice throws.
    /// </summary>
    [Fact]
    public void Sources_add_up_in_registration_order_and_a_source_of_both_kinds_counts_in_both_sums()
    {
        var controller = new PlayerStatsController(new PlayerDefaultStats());
        var first = new FakeModifier();
        var second = new FakeModifier();
        first.Set(PlayerStat.Health, 20f, 10f);
        second.Set(PlayerStat.Health, 30f, 40f);
        controller.AddModifier(first);
        controller.AddModifier(second);

        Assert.Equal(150f, controller.GetStatValue(PlayerStat.Health));
        Assert.Equal(0.5f, controller.GetStatPercent(PlayerStat.Health), 5f);
        Assert.Equal(225f, controller.PlayerStats.GetStat(PlayerStat.Health), 3f);
        Assert.Throws<InvalidOperationException>(() => controller.AddModifier(first));
    }

    [Fact]
    public void A_change_reported_for_one_stat_leaves_the_other_stored_stats_until_they_are_recomputed()
    {
        var controller = new PlayerStatsController(new PlayerDefaultStats());
        var source = new FakeModifier();
        // Crit damage is multiplied by its percent sum, so without this 100 percent it would be 0
        // instead of 120.
        source.Set(PlayerStat.CritDamage, 0f, 100f);
        controller.AddModifier(source);

        // Two contributions change, but only Attack is reported. The controller therefore stores
        // the new attack of 15 and keeps the old health of 100, until CalculatePlayerStats goes
        // through the stats again.
        source.Change(PlayerStat.Attack, () =>
        {
            source.Set(PlayerStat.Attack, 5f);
            source.Set(PlayerStat.Health, 50f);
        });

        Assert.Equal(15f, controller.PlayerStats.GetStat(PlayerStat.Attack));
        Assert.Equal(100f, controller.PlayerStats.GetStat(PlayerStat.Health));
        Assert.Equal(150f, controller.CalculateSingleStat(PlayerStat.Health));

        controller.CalculatePlayerStats();
        Assert.Equal(150f, controller.PlayerStats.GetStat(PlayerStat.Health));
    }

    /// <summary>
    /// The power before the change has to be taken at the before-event, because the source already
    /// returns its new contributions when the after-event arrives. Each upgrade announces one pair,
    /// and the second pair starts where the first ended.
    /// </summary>
    [Fact]
    public void The_announced_power_compares_the_power_before_the_source_changed_with_the_power_after()
    {
        using var sources = new StatSources();
        int powerChanged = 0;
        sources.Controller.OnTotalPowerChanged += () => powerChanged++;

        sources.Stats.UpgradeStat(PlayerStat.Attack, 1);
        sources.Traits.UpgradeTrait(PlayerStat.Health);

        // Attack 11: 100 + 2 × (11 × 1.145 × 5); then health 100 × 1.02.
        Assert.Equal(2, sources.Announcer.Announced.Count);
        (float previous, float current) = sources.Announcer.Announced[0];
        Assert.Equal(214.5f, previous);
        Assert.Equal(225.95f, current, 3f);
        Assert.Equal((current, current + 2f), sources.Announcer.Announced[1]);
        Assert.Equal(2, powerChanged);
    }

    /// <summary>
    /// The empty change is still announced, with two equal numbers. If it were not, the last entry
    /// would be the pair from the health upgrade, 214.5 and 215.5, and the comparison would fail.
    /// </summary>
    [Fact]
    public void Before_and_after_events_without_a_change_announce_no_gain()
    {
        using var sources = new StatSources();
        sources.Stats.UpgradeStat(PlayerStat.Health, 1);
        var source = new FakeModifier();
        sources.Controller.AddModifier(source);

        source.Change(PlayerStat.Attack, () => { });

        (float previous, float current) = sources.Announcer.Announced[^1];
        Assert.Equal(previous, current);
    }

    [Fact]
    public void Attaching_a_hero_pushes_without_announcing_and_registering_a_source_neither_pushes_nor_announces()
    {
        using var fight = new FightScene(economy: false);
        // Sharing the fight's store matters: with no argument, StatSources would point
        // SavedValues.Store at a fresh store in memory.
        using var sources = new StatSources(fight.Store);
        PlayerController hero = fight.MakeHero(new EnemyContainer(fight.Host.Random), withStats: false);
        int powerChanged = 0;
        sources.Controller.OnTotalPowerChanged += () => powerChanged++;

        sources.Controller.SetPlayerController(hero);
        Assert.Same(hero, sources.Controller.PlayerController);
        Assert.Equal(100f, hero.Health!.MaxHealthPoints);
        Assert.Equal(10f, hero.GetDamage());
        // Crit values are passed on to the hero's guns, so they are checked on each gun.
        Assert.All(hero.GunSystem.Guns, gun => Assert.Equal((10f, 144f), (gun.CriticalChance, gun.CriticalDamage)));

        var source = new FakeModifier();
        source.Set(PlayerStat.Health, 50f);
        source.Set(PlayerStat.Attack, 5f);
        sources.Controller.AddModifier(source);
        // The controller has already stored the new health, but the hero keeps the old values
        // until the next push.
        Assert.Equal(150f, sources.Controller.PlayerStats.GetStat(PlayerStat.Health));
        Assert.Equal(100f, hero.Health.MaxHealthPoints);
        Assert.Equal(10f, hero.GetDamage());

        Assert.Empty(sources.Announcer.Announced);
        Assert.Equal(0, powerChanged);

        // The next reported change pushes all seven stored stats, the one registered above included.
        sources.Stats.UpgradeStat(PlayerStat.Attack, 2);
        Assert.Equal(150f, hero.Health.MaxHealthPoints);
        Assert.Equal(10f + 5f + 2f, hero.GetDamage());
        Assert.Single(sources.Announcer.Announced);
    }

    /// <summary>
    /// The controller works with no hero, with a live one and with a destroyed one. The upgrade to
    /// 105 is stored and handed over when a hero is attached.
    /// </summary>
    [Fact]
    public void A_change_with_no_hero_is_kept_and_reaches_the_next_hero_and_a_removed_hero_is_left_alone()
    {
        using var fight = new FightScene(economy: false);
        using var sources = new StatSources(fight.Store);
        int powerChanged = 0;
        sources.Controller.OnTotalPowerChanged += () => powerChanged++;

        sources.Stats.UpgradeStat(PlayerStat.Health, 5);
        Assert.Equal(105f, sources.Controller.PlayerStats.GetStat(PlayerStat.Health));
        Assert.Equal(1, powerChanged);

        PlayerController hero = fight.MakeHero(new EnemyContainer(fight.Host.Random), withStats: false);
        sources.Controller.SetPlayerController(hero);
        Assert.Equal(105f, hero.Health!.MaxHealthPoints);

        // The hero is destroyed without being detached from the controller, so the next upgrade
        // has to cope with a hero that is gone.
        fight.Do(hero.SceneObject.Destroy);
        fight.Run();
        sources.Stats.UpgradeStat(PlayerStat.Health, 1);
        Assert.Equal(106f, sources.Controller.PlayerStats.GetStat(PlayerStat.Health));
        // Two upgrades raised two events, so attaching the hero in between raised none.
        Assert.Equal(2, powerChanged);
    }
}
