/*
 * Checks the stat and trait upgrade systems: what they save, what they report to analytics, in
 * which order their events fire, and what they contribute to the stats controller. Each test
 * builds StatSources, often on a memory store filled beforehand with levels as an earlier session
 * would have left them. An upgrade saves the level, raises the events of the single entry and of
 * the system, and has the controller recompute once the report is in. The later tests cover the
 * numbers for the contribution and for the screen, which follow different rules.
 */
using Brisvane.Engine.Analytics;
using Brisvane.Engine.Save;
using Brisvane.Player.StatsUpgrade;
using Brisvane.Player.Traits;
using Brisvane.SDK;

namespace Brisvane.Game.Tests.Player.Stats;

[Collection("Statics")]
public sealed class UpgradeSystemsTests
{
    /// <summary>
    /// Five saved levels plus ten make 15, so attack is 10 + 15 = 25. The ten levels count as one
    /// upgrade, with a single report and a single announcement.
    /// </summary>
    [Fact]
    public void A_stat_upgrade_of_several_levels_saves_once_reports_the_final_level_and_then_recomputes()
    {
        var store = new MemoryPreferenceStore();
        // The level has to be in the store before StatSources is built on it. The key has a blank
        // before the plus sign and ends in the stat's name, and saved progress is found only under
        // exactly that text.
        store.SetString("statSave +Attack", "5");
        using var sources = new StatSources(store);
        var order = new List<string>();
        // The handler reads the level while the event is being raised, which shows that it is
        // already 15 by then.
        sources.Stats.GetStatInfo(PlayerStat.Attack)!.OnStatChanged += () => order.Add("stat info " + sources.Stats.GetStatLevel(PlayerStat.Attack));
        sources.Stats.OnStatChanged += stat => order.Add("system " + stat);
        sources.Controller.OnTotalPowerChanged += () =>
            order.Add($"attack {sources.Controller.PlayerStats.GetStat(PlayerStat.Attack)} after {sources.Analytics.Events.Count} report");

        sources.Stats.UpgradeStat(PlayerStat.Attack, 10);

        Assert.Equal("15", store.GetString("statSave +Attack"));
        AnalyticsEvent report = Assert.Single(sources.Analytics.Events);
        Assert.Equal(EventSender.STAT_UPGRADE_EVENT_NAME, report.Name);
        Assert.Equal(15, report["atk"]);
        Assert.Equal(["stat info 15", "system Attack", "attack 25 after 1 report"], order);
        Assert.Single(sources.Announcer.Announced);
    }

    [Fact]
    public void A_trait_upgrade_raises_one_level_reports_it_and_then_recomputes()
    {
        using var sources = new StatSources();
        var order = new List<string>();
        sources.Traits.GetTraitInfo(PlayerStat.CritDamage).OnTraitChanged += () => order.Add("trait info " + sources.Traits.GetTraitLevel(PlayerStat.CritDamage));
        sources.Traits.OnTraitChanged += stat => order.Add("system " + stat);
        // The text depends only on whether exactly one report has been recorded. The count is 1 at
        // the first recompute and 2 at the second, hence the two different entries in the expected
        // list.
        sources.Controller.OnTotalPowerChanged += () => order.Add(sources.Analytics.Events.Count == 1 ? "power after report" : "power before report");

        sources.Traits.UpgradeTrait(PlayerStat.CritDamage);
        sources.Traits.UpgradeTrait(PlayerStat.CritDamage);

        Assert.Equal("2", sources.Store.GetString("traitSave +CritDamage"));
        Assert.Equal(["trait info 1", "system CritDamage", "power after report", "trait info 2", "system CritDamage", "power before report"], order);
        Assert.Equal(EventSender.TRAIT_UPGRADE_EVENT_NAME, sources.Analytics.Events[1].Name);
        Assert.Equal(2, sources.Analytics.Events[1]["crit_damage"]);

        // 120 × (120 + 120 × 0.04) / 100
        Assert.Equal(149.76f, sources.Controller.PlayerStats.GetStat(PlayerStat.CritDamage), 3f);
    }

    [Fact]
    public void Levels_are_saved_under_their_keys_and_come_back_when_the_game_is_opened_again()
    {
        var store = new MemoryPreferenceStore();
        // The first session is disposed before the second opens, because Dispose clears the static
        // SavedValues.Store that both use. The levels survive in the store object, which outlives
        // them.
        using (var first = new StatSources(store))
        {
            first.Stats.UpgradeStat(PlayerStat.Health, 3);
            first.Stats.UpgradeStat(PlayerStat.CritChance, 1);
            first.Traits.UpgradeTrait(PlayerStat.MovementSpeed);
        }

        Assert.Equal("3", store.GetString("statSave +Health"));
        Assert.Equal("1", store.GetString("statSave +CritChance"));
        // Levels that were never upgraded are written too, as "0". Four stats have a level to buy,
        // whereas all seven have a trait, so regeneration has a trait key but no stat key.
        Assert.Equal("0", store.GetString("statSave +Attack"));
        Assert.Equal("0", store.GetString("statSave +CritDamage"));
        Assert.Equal("1", store.GetString("traitSave +MovementSpeed"));
        foreach (PlayerStat stat in Enum.GetValues<PlayerStat>())
        {
            Assert.True(store.HasKey("traitSave +" + stat), stat.ToString());
        }

        Assert.False(store.HasKey("statSave +RegenHP"));

        using var reopened = new StatSources(store);
        Assert.Equal(3, reopened.Stats.GetStatLevel(PlayerStat.Health));
        Assert.Equal(1, reopened.Stats.GetStatLevel(PlayerStat.CritChance));
        Assert.Equal(1, reopened.Traits.GetTraitLevel(PlayerStat.MovementSpeed));
        // Three health levels give 100 + 3, and one trait level of 2 percent gives 3.5 × 1.02 =
        // 3.57.
        Assert.Equal(103f, reopened.Controller.PlayerStats.GetStat(PlayerStat.Health));
        Assert.Equal(3.57f, reopened.Controller.PlayerStats.GetStat(PlayerStat.MovementSpeed), 4f);
    }

    /// <summary>
    /// The calls treat a stat without a level differently: GetStatInfo returns null and GetValue
    /// returns 0, while UpgradeStat and GetStatLevel throw. A level count of zero or less throws as
    /// well, before anything is saved, reported or announced.
    /// </summary>
    [Fact]
    public void Stats_without_a_level_add_nothing_and_cannot_be_upgraded()
    {
        var store = new MemoryPreferenceStore();
        // A level saved for a stat that cannot be bought is ignored, so GetValue gives 0 and not
        // 7.
        store.SetString("statSave +RegenHP", "7");
        using var sources = new StatSources(store);

        Assert.Equal(["Health", "Attack", "CritChance", "CritDamage"], sources.Stats.StatInfo.ConvertAll(info => info.Stat.ToString()));
        Assert.Null(sources.Stats.GetStatInfo(PlayerStat.RegenHP));
        Assert.Equal(0f, sources.Stats.GetValue(PlayerStat.RegenHP));
        Assert.Throws<ArgumentOutOfRangeException>(() => sources.Stats.UpgradeStat(PlayerStat.SpellCooldown, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => sources.Stats.GetStatLevel(PlayerStat.MovementSpeed));
        Assert.Throws<ArgumentOutOfRangeException>(() => sources.Stats.UpgradeStat(PlayerStat.Attack, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => sources.Stats.UpgradeStat(PlayerStat.Attack, -3));

        Assert.Empty(sources.Analytics.Events);
        Assert.Empty(sources.Announcer.Announced);
        Assert.Equal("0", store.GetString("statSave +Attack"));
    }

    // Initial bases: crit chance 5, crit damage 120, spell cooldown 100; every trait gains 2 per level.
    [Theory]
    [InlineData(PlayerStat.Attack, 0, 0f, 0f)]
    [InlineData(PlayerStat.Attack, 3, 6f, 6f)]
    [InlineData(PlayerStat.CritChance, 0, 5f, 5f)]
    [InlineData(PlayerStat.CritDamage, 0, 120f, 120f)]
    [InlineData(PlayerStat.SpellCooldown, 0, 100f, 100f)]
    [InlineData(PlayerStat.CritDamage, 3, 127.2f, 126f)]
    [InlineData(PlayerStat.CritChance, 10, 6f, 25f)]
    [InlineData(PlayerStat.SpellCooldown, 5, 110f, 110f)]
    [InlineData(PlayerStat.RegenHP, 4, 8f, 8f)]
    public void Traits_contribute_their_base_grown_by_their_levels_and_show_a_linear_value(PlayerStat stat, int level, float contribution, float shown)
    {
        // The contribution grows the base by a percentage, while the screen adds points to it.
        // Three levels of crit damage are expected as 120 × 1.06 = 127.2 and 120 + 6 = 126, and
        // ten of crit chance as 5 × 1.2 = 6 and 5 + 20 = 25. Where the base is 0, as for attack,
        // both are simply level × 2.
        var store = new MemoryPreferenceStore();
        store.SetString("traitSave +" + stat, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var sources = new StatSources(store);

        Assert.Equal(contribution, sources.Traits.GetStatPercent(stat), 4f);
        Assert.Equal(shown, sources.Traits.GetUpgradedTraitForUI(stat), 4f);
    }

    /// <summary>
    /// Growing 0 by 2 percent would leave it at 0, so the trait could never take effect. One level
    /// therefore gives 2 points.
    /// </summary>
    [Fact]
    public void A_stat_with_a_zero_trait_base_grows_by_points_like_the_others()
    {
        using var sources = new StatSources(defaults: new Brisvane.Player.PlayerDefaultStats { criticalHitRate = 0f });
        sources.Traits.UpgradeTrait(PlayerStat.CritChance);

        Assert.Equal(2f, sources.Traits.GetUpgradeTrait(PlayerStat.CritChance));
    }

    [Theory]
    [InlineData(PlayerStat.Health, 0, 100f)]
    [InlineData(PlayerStat.Health, 4, 104f)]
    [InlineData(PlayerStat.CritDamage, 0, 20f)]
    [InlineData(PlayerStat.CritDamage, 100, 21f)]
    [InlineData(PlayerStat.CritChance, 1000, 6f)]
    public void The_upgrade_screen_shows_base_plus_bought_levels_with_crit_damage_above_100(PlayerStat stat, int level, float shown)
    {
        // The rows expect a different step per level: 1 for health, 0.01 for crit damage and 0.001
        // for crit chance. Crit damage is shown less 100, so 120 reads 20, and 100 levels make it
        // 21.
        var store = new MemoryPreferenceStore();
        store.SetString("statSave +" + stat, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var sources = new StatSources(store);

        Assert.Equal(shown, sources.Stats.GetUpgradedStatUI(stat), 3f);
    }

    [Fact]
    public void A_trait_table_without_a_row_for_a_stat_fails_every_query_for_it()
    {
        using var sources = new StatSources();
        // The row is removed only after the sources are built, since registering the traits
        // computes the stats and would already fail. It also shows that the table is read at each
        // query and not copied beforehand.
        sources.Progression.PlayerUpgradeTraitValue.playerTraitValues.RemoveAll(row => row.Stat == PlayerStat.RegenHP);

        var error = Assert.Throws<ArgumentException>(() => sources.Controller.CalculatePlayerStats());
        // The text is compared in full, with the stat's name directly after "type". Throws accepts
        // only the exact exception type, so a derived one would fail here.
        Assert.Equal("No trait of typeRegenHP. Check your SO", error.Message);
        Assert.Throws<ArgumentException>(() => sources.Traits.GetUpgradedTraitForUI(PlayerStat.RegenHP));
    }
}
