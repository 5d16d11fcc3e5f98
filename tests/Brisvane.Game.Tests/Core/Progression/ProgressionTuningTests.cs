using Brisvane.Engine;
using Brisvane.Engine.Save;
using Brisvane.Progression;

namespace Brisvane.Game.Tests.Progression;

/// <summary>
/// Sanity of the shipped numbers for the opening minutes, estimated on paper against a weak starting hero
/// (the default 100 health and 10 attack, one shot a second, no gun damage, no upgrades).
/// </summary>
public sealed class ProgressionTuningTests : IDisposable
{
    private const float HeroHealth = 100f;
    private const float HeroDamagePerSecond = 10f;

    private readonly GameHost _host = new(new MemoryPreferenceStore(), new SeededRandom(1));
    private readonly ProgressionSO _so;

    public ProgressionTuningTests()
    {
        _so = ProgressionAssetTests.LoadShipped(_host);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_boss_falls_within_a_few_minutes()
    {
        double seconds = 0;
        foreach ((int stage, int kills) in OpeningStages())
        {
            // Enemies come one per spawn cooldown; a weak hero may need longer per kill than that.
            double perKill = Math.Max(_so.StageSettings.EnemySpawnCooldown, _so.MonsterHP.GetMosnterHP(stage, EnemyType.Common) / HeroDamagePerSecond);
            seconds += kills * perKill;
        }

        int bossStage = _so.StageSettings.StagesForSpawnBoss - 1;
        float bossHealth = _so.MonsterHP.GetMosnterHP(bossStage, EnemyType.Boss) * _so.BossSettings.HPMultiplier;
        seconds += bossHealth / HeroDamagePerSecond;

        Assert.InRange(seconds, 30, 240);
    }

    [Fact]
    public void The_boss_is_a_fight_but_not_a_wall()
    {
        int bossStage = _so.StageSettings.StagesForSpawnBoss - 1;
        float bossHit = _so.MonsterAttack.GetMonsterAttack(bossStage) * _so.BossSettings.ATKMultiplier;
        float bossHealth = _so.MonsterHP.GetMosnterHP(bossStage, EnemyType.Boss) * _so.BossSettings.HPMultiplier;
        float commonHealth = _so.MonsterHP.GetMosnterHP(bossStage, EnemyType.Common);

        Assert.InRange(HeroHealth / bossHit, 6, 40); // hits the starting hero survives
        Assert.InRange(bossHealth / commonHealth, 5, 30);
    }

    [Fact]
    public void The_opening_pays_level_ups_and_upgrades_before_the_first_boss()
    {
        float experience = 0, coins = 0;
        foreach ((int stage, int kills) in OpeningStages())
        {
            experience += kills * _so.MonsterExperience.GetMonsterExp(stage);
            coins += kills * _so.MonsterPrice.GetMonsterCost(stage);
        }

        int levels = 0;
        for (float needed = _so.PlayerExperience.GetLevelUpExp(0); experience >= needed; needed = _so.PlayerExperience.GetLevelUpExp(levels))
        {
            experience -= needed;
            levels++;
        }

        Assert.InRange(levels, 2, 8);

        // Enough for a few levels of one stat, not for everything at once.
        PlayerUpgradeCostValues prices = _so.PlayerUpgradeCostValues;
        Assert.True(coins >= prices.GetStatCost(0, 4), $"{coins} coins buy fewer than four levels");
        Assert.True(coins < prices.GetStatCost(0, 60), $"{coins} coins buy sixty levels");
    }

    [Fact]
    public void Prices_and_needs_grow_with_level()
    {
        Assert.True(_so.PlayerUpgradeCostValues.GetStatCost(10, 1) > _so.PlayerUpgradeCostValues.GetStatCost(0, 1));
        for (int level = 0; level < 60; level++)
        {
            Assert.True(_so.PlayerExperience.GetLevelUpExp(level + 1) > _so.PlayerExperience.GetLevelUpExp(level));
        }
    }

    /// <summary>The normal stages of the first boss cycle: stage index and kill quota (start + a step every few stages).</summary>
    private IEnumerable<(int Stage, int Kills)> OpeningStages()
    {
        StageSettings s = _so.StageSettings;
        for (int completed = 0; completed < s.StagesForSpawnBoss - 1; completed++)
        {
            int steps = (completed + 1) / s.StagesForUpgradingEnemiesCountToCompletingStage;
            int quota = Math.Clamp(s.StartEnemyAmountForCompleteStage + (steps * s.IncreasingAmountOfEnemiesForCompletingStage), s.StartEnemyAmountForCompleteStage, s.MaxEnemyAmountForCompleteStage);
            yield return (completed, quota);
        }
    }
}
