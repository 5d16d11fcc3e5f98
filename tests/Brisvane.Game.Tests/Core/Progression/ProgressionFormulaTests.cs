/*
 * Checks the progression formulas against numbers worked out by hand. A case reads one table of a
 * ProgressionSO built by InitialProgression.Create, mostly the shared _so, and calls its getter
 * with a level, stage, stat or kind. Results of float arithmetic go through AssertClose, which
 * allows a small relative error, while whole numbers, exact zeros and values handed straight
 * through are compared exactly. The two trait tests build their own ProgressionSO, because they
 * depend on which stat rows it holds and in what order.
 */
using Brisvane.Progression;

namespace Brisvane.Game.Tests.Progression;

/// <summary>The tables' formulas with the initial numbers; expected values worked out by hand.</summary>
public sealed class ProgressionFormulaTests
{
    /// <summary>
    /// xUnit constructs the class anew for each case, so Create runs again before every one. That
    /// matters because the debug-health test sets isDebug and does not put it back.
    /// </summary>
    private readonly ProgressionSO _so = InitialProgression.Create();

    /// <summary>
    /// The rows fit (374 + 100 for each five full levels) × (1.34 + 0.01 × level) × (level + 1).
    /// Levels 4 and 5 stand on either side of the first step of the base, and 9 shows it still at
    /// 474 just before the second.
    /// </summary>
    [Theory]
    [InlineData(0, 501.16)] // 374 × (1.34 × 1)
    [InlineData(4, 2580.6)] // 374 × (1.38 × 5): the base has not stepped up yet
    [InlineData(5, 3953.16)] // (374 + 100) × (1.39 × 6)
    [InlineData(9, 6778.2)] // 474 × (1.43 × 10)
    [InlineData(12, 10894.52)] // (374 + 200) × (1.46 × 13)
    public void Level_up_experience(int level, double expected)
    {
        AssertClose(expected, _so.PlayerExperience.GetLevelUpExp(level));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(17)]
    public void Buying_no_levels_or_a_negative_number_costs_nothing(int level)
    {
        Assert.Equal(0f, _so.PlayerUpgradeCostValues.GetStatCost(level, 0));
        Assert.Equal(0f, _so.PlayerUpgradeCostValues.GetStatCost(level, -3));
    }

    /// <summary>
    /// A single level costs 50 × 0.46 to the power level + 1. The factor is below one, so with
    /// these initial numbers a higher level is cheaper: 23 at level 0, 4.8668 at level 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 23.0)] // 50 × 0.46
    [InlineData(2, 1, 4.8668)] // 50 × 0.46³
    [InlineData(0, 3, 38.4468)] // 50 × (0.46 + 0.2116 + 0.097336)
    public void Stat_cost_sums_the_single_level_prices(int level, int amount, double expected)
    {
        AssertClose(expected, _so.PlayerUpgradeCostValues.GetStatCost(level, amount));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    public void Two_levels_cost_the_next_two_single_prices(int level)
    {
        PlayerUpgradeCostValues costs = _so.PlayerUpgradeCostValues;
        // Checks the sum without fixed prices: from level 0 it is 23 + 10.58 = 33.58. An
        // off-by-one in the starting level or the number of terms would break the equality.
        AssertClose(costs.GetStatCost(level, 1) + costs.GetStatCost(level + 1, 1), costs.GetStatCost(level, 2));
    }

    [Fact]
    public void Trait_cost_is_flat()
    {
        Assert.Equal(1, _so.PlayerUpgradeCostValues.GetTraitCost());
    }

    /// <summary>
    /// Health is 10 × 1.13 × (stage + 1) times a factor per kind: 1 for Common and Boss, 2 for Fat,
    /// 0.5 for Runner, 0.2 for Bomb. The boss gets no bonus from this table.
    /// </summary>
    [Theory]
    [InlineData(0, EnemyType.Common, 11.3)]
    [InlineData(0, EnemyType.Fat, 22.6)]
    [InlineData(0, EnemyType.Runner, 5.65)]
    [InlineData(0, EnemyType.Bomb, 2.26)]
    [InlineData(0, EnemyType.Boss, 11.3)]
    [InlineData(4, EnemyType.Common, 56.5)] // 10 × (1.13 × 5): linear in the stage
    [InlineData(4, EnemyType.Fat, 113.0)]
    [InlineData(4, EnemyType.Runner, 28.25)]
    [InlineData(4, EnemyType.Bomb, 11.3)]
    [InlineData(4, EnemyType.Boss, 56.5)]
    public void Monster_health_by_kind(int stage, EnemyType type, double expected)
    {
        AssertClose(expected, _so.MonsterHP.GetMosnterHP(stage, type));
    }

    [Theory]
    [InlineData(0, EnemyType.Common)]
    [InlineData(7, EnemyType.Fat)]
    [InlineData(30, EnemyType.Boss)]
    [InlineData(2, EnemyType.Bomb)]
    public void Debug_health_is_one_for_every_kind_and_stage(int stage, EnemyType type)
    {
        // The flag must override both stage and kind: without it, Fat at stage 7 would have 10 ×
        // 1.13 × 8 × 2 = 180.8.
        _so.MonsterHP.isDebug = true;
        Assert.Equal(1f, _so.MonsterHP.GetMosnterHP(stage, type));
    }

    /// <summary>
    /// Each value is its stage 0 amount times stage + 1, so stage 9 gives exactly ten times the
    /// first row.
    /// </summary>
    [Theory]
    [InlineData(0, 6.6, 57.0, 0.5)]
    [InlineData(9, 66.0, 570.0, 5.0)]
    public void Monster_experience_coins_and_attack(int stage, double exp, double coins, double attack)
    {
        AssertClose(exp, _so.MonsterExperience.GetMonsterExp(stage));
        AssertClose(coins, _so.MonsterPrice.GetMonsterCost(stage));
        AssertClose(attack, _so.MonsterAttack.GetMonsterAttack(stage));
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 150)]
    [InlineData(2, 200)]
    public void Stages_per_biome(int biomeLevel, int expected)
    {
        Assert.Equal(expected, _so.BiomeProgression.GetStagesAmountForBiome(biomeLevel));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 5)]
    [InlineData(2, 7)]
    public void Spell_copies_per_upgrade(int level, int expected)
    {
        Assert.Equal(expected, _so.SpellUpgradeValues.GetUpgradeAmountForLevel(level));
    }

    [Theory]
    [InlineData(PlayerStat.Health, 1.0)]
    [InlineData(PlayerStat.Attack, 1.0)]
    [InlineData(PlayerStat.CritChance, 0.001)]
    [InlineData(PlayerStat.CritDamage, 0.01)]
    public void Stat_increase_per_level(PlayerStat stat, double expected)
    {
        AssertClose(expected, _so.PlayerUpgradeStatValues.GetStatIncrease(stat));
    }

    [Theory]
    [InlineData(PlayerStat.RegenHP)]
    [InlineData(PlayerStat.SpellCooldown)]
    [InlineData(PlayerStat.MovementSpeed)]
    [InlineData((PlayerStat)42)]
    public void Stats_without_levels_have_no_increase(PlayerStat stat)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _so.PlayerUpgradeStatValues.GetStatIncrease(stat));
        // Pins the parameter's name in the production method, so renaming it there fails here.
        Assert.Equal("stats", e.ParamName);
    }

    [Fact]
    public void Trait_increase_takes_the_first_row_of_the_stat()
    {
        // Health stands in two rows with Attack between them. Getting 2 and not 9 shows that the
        // first match wins and later duplicates are ignored.
        ProgressionSO so = InitialProgression.Create((PlayerStat.Health, 2f), (PlayerStat.Attack, 3f), (PlayerStat.Health, 9f));

        Assert.Equal(2f, so.PlayerUpgradeTraitValue.GetPlayerTraitIncreaseValue(PlayerStat.Health));
        Assert.Equal(3f, so.PlayerUpgradeTraitValue.GetPlayerTraitIncreaseValue(PlayerStat.Attack));
    }

    [Fact]
    public void A_stat_missing_from_the_trait_rows_fails_with_its_name()
    {
        ProgressionSO so = InitialProgression.Create((PlayerStat.Health, 2f));

        var e = Assert.Throws<ArgumentException>(() => so.PlayerUpgradeTraitValue.GetPlayerTraitIncreaseValue(PlayerStat.CritDamage));
        // The whole message is compared. ArgumentException appends the parameter name to Message
        // when it is given one, so this also requires that none is passed.
        Assert.Equal("No trait of typeCritDamage. Check your SO", e.Message);
    }

    /// <summary>
    /// The band is five millionths of the expected value plus 1e-7, which keeps it from shrinking
    /// to nothing near zero. For 10894.52 it is about ±0.054, and for 0.001 about ±0.0000001.
    /// </summary>
    private static void AssertClose(double expected, float actual)
    {
        // Float arithmetic: agree to a few parts per million.
        Assert.InRange(actual, expected - (Math.Abs(expected) * 5e-6) - 1e-7, expected + (Math.Abs(expected) * 5e-6) + 1e-7);
    }
}
