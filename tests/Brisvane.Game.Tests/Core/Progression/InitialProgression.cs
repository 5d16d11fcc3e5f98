/*
 * Builds a ProgressionSO in memory with fixed values, so tests can compute expected results
 * without reading the shipped asset. Callers pass just the trait rows they need.
 */
using Brisvane.Progression;

namespace Brisvane.Game.Tests.Progression;

/// <summary>A progression asset holding the numbers a newly created record starts with, set here one by one.</summary>
internal static class InitialProgression
{
    /// <summary>
    /// Trait rows are added in the order given, and duplicates are kept. With no arguments the list
    /// is empty, so a test that looks up a trait has to pass it.
    /// </summary>
    public static ProgressionSO Create(params (PlayerStat Stat, float Value)[] traits)
    {
        var so = new ProgressionSO();
        // The first level needs 374 × 1.34 = 501.16 experience, a number that LevelUpSystemTests
        // also expects.
        so.PlayerExperience.baseExp = 374f;
        so.PlayerExperience.coefficient = 1.34f;
        so.PlayerExperience.expIncrease = 100f;
        so.PlayerExperience.coefficientIncrease = 0.01f;
        so.PlayerExperience.amountOfLevelsToIncreaseBaseExp = 5;
        so.SpellUpgradeValues.defaultAmountForUpgrade = 3;
        so.SpellUpgradeValues.increasingAmountForUpgrade = 2;
        so.PlayerUpgradeStatValues.healthIncrease = 1f;
        so.PlayerUpgradeStatValues.attackIncrease = 1f;
        so.PlayerUpgradeStatValues.critRateIncrease = 0.001f;
        so.PlayerUpgradeStatValues.critDamage = 0.01f;
        so.PlayerUpgradeCostValues.baseTraitCost = 1;
        so.PlayerUpgradeCostValues.baseStatPrice = 50f;
        so.PlayerUpgradeCostValues.coefficient = 0.46f;
        // Both boss multipliers are zero here, so a test that needs a boss with health has to set
        // its own.
        so.BossSettings.HPMultiplier = 0f;
        so.BossSettings.ATKMultiplier = 0f;
        so.MonsterExperience.baseExp = 20f;
        so.MonsterExperience.coefficient = 0.33f;
        so.MonsterPrice.baseCoin = 100f;
        so.MonsterPrice.coefficient = 0.57f;
        so.MonsterAttack.baseAttack = 1f;
        so.MonsterAttack.coefficient = 0.5f;
        so.MonsterHP.isDebug = false;
        so.MonsterHP.FatZombieMultiplier = 2f;
        so.MonsterHP.RunnerZombieHPMultiplier = 0.5f;
        so.MonsterHP.BomberZombieHPMultiplier = 0.2f;
        so.MonsterHP.baseHP = 10f;
        so.MonsterHP.coefficient = 1.13f;
        // The first biome takes 100 stages, and the step of 50 makes the next one take 150.
        so.BiomeProgression.startStagesAmountForUpgrade = 100;
        so.BiomeProgression.increaseStagesAmount = 50;
        so.StageSettings.EnemySpawnCooldown = 1f;
        so.StageSettings.StagesForSpawnBoss = 5;
        // Together these four values describe a quota that starts at 10, grows by 5 for every 5
        // stages and stops at 150.
        so.StageSettings.StagesForUpgradingEnemiesCountToCompletingStage = 5;
        so.StageSettings.IncreasingAmountOfEnemiesForCompletingStage = 5;
        so.StageSettings.StartEnemyAmountForCompleteStage = 10;
        so.StageSettings.MaxEnemyAmountForCompleteStage = 150;
        so.PlayerUpgradeTraitValue.playerTraitValues = [];
        foreach ((PlayerStat stat, float value) in traits)
        {
            so.PlayerUpgradeTraitValue.playerTraitValues.Add(new PlayerTraitValue { Stat = stat, Value = value });
        }

        return so;
    }
}
