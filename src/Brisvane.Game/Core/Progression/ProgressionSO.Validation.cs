using Brisvane.Engine.Assets;
using static Brisvane.Engine.Assets.AssetChecks;

namespace Brisvane.Progression;

// Checks that keep a bad edit of the asset from reaching play: each names the field at fault and quotes its value.
// Prices, rewards and experience are never negative (a negative price pays the player); what the game divides by,
// waits on or counts down to is above zero; the rest is the authors' tuning, as long as it is a usable number.
public sealed partial class ProgressionSO
{
    /// <summary>Stat prices grow by this factor per level: past it the price overflows within a few dozen levels.</summary>
    public const float MostPriceGrowth = 10f;

    /// <summary>The spawner keeps the pause between spawns in whole milliseconds.</summary>
    public const float MostSpawnCooldownSeconds = 3600f;

    public void Validate()
    {
        PlayerExperience exp = PlayerExperience;
        AtLeast("PlayerExperience.amountOfLevelsToIncreaseBaseExp", exp.amountOfLevelsToIncreaseBaseExp, 1);

        // A level that needs no experience would be gained on every kill.
        Above("PlayerExperience.baseExp", exp.baseExp, 0f);
        Above("PlayerExperience.coefficient", exp.coefficient, 0f);
        AtLeast("PlayerExperience.expIncrease", exp.expIncrease, 0f);
        AtLeast("PlayerExperience.coefficientIncrease", exp.coefficientIncrease, 0f);

        ValidateTraitValues();

        PlayerUpgradeStatValue stat = PlayerUpgradeStatValues;
        AtLeast("PlayerUpgradeStatValues.healthIncrease", stat.healthIncrease, 0f);
        AtLeast("PlayerUpgradeStatValues.attackIncrease", stat.attackIncrease, 0f);
        AtLeast("PlayerUpgradeStatValues.critRateIncrease", stat.critRateIncrease, 0f);
        AtLeast("PlayerUpgradeStatValues.critDamage", stat.critDamage, 0f);

        PlayerUpgradeCostValues cost = PlayerUpgradeCostValues;
        AtLeast("PlayerUpgradeCostValues.baseTraitCost", cost.baseTraitCost, 0);
        AtLeast("PlayerUpgradeCostValues.baseStatPrice", cost.baseStatPrice, 0f);
        Above("PlayerUpgradeCostValues.coefficient", cost.coefficient, 0f);
        InRange("PlayerUpgradeCostValues.coefficient", cost.coefficient, 0f, MostPriceGrowth);

        StageSettings stages = StageSettings;
        Above("StageSettings.EnemySpawnCooldown", stages.EnemySpawnCooldown, 0f);
        InRange("StageSettings.EnemySpawnCooldown", stages.EnemySpawnCooldown, 0f, MostSpawnCooldownSeconds);

        // A quota of 0 kills could never be met: the stage would never end.
        AtLeast("StageSettings.StartEnemyAmountForCompleteStage", stages.StartEnemyAmountForCompleteStage, 1);
        if (stages.MaxEnemyAmountForCompleteStage < stages.StartEnemyAmountForCompleteStage)
        {
            throw new AssetFieldException(
                "StageSettings.MaxEnemyAmountForCompleteStage",
                $"must not be below StartEnemyAmountForCompleteStage ({Show(stages.MaxEnemyAmountForCompleteStage)} < {Show(stages.StartEnemyAmountForCompleteStage)}).");
        }

        AtLeast("StageSettings.StagesForSpawnBoss", stages.StagesForSpawnBoss, 1);
        AtLeast("StageSettings.StagesForUpgradingEnemiesCountToCompletingStage", stages.StagesForUpgradingEnemiesCountToCompletingStage, 0);
        AtLeast("StageSettings.IncreasingAmountOfEnemiesForCompletingStage", stages.IncreasingAmountOfEnemiesForCompletingStage, 0);

        // A boss multiplied to no health would die as it appears.
        Above("BossSettings.HPMultiplier", BossSettings.HPMultiplier, 0f);
        AtLeast("BossSettings.ATKMultiplier", BossSettings.ATKMultiplier, 0f);

        MonsterHPProgression hp = MonsterHP;
        Above("MonsterHP.baseHP", hp.baseHP, 0f);
        Above("MonsterHP.coefficient", hp.coefficient, 0f);
        Above("MonsterHP.FatZombieMultiplier", hp.FatZombieMultiplier, 0f);
        Above("MonsterHP.RunnerZombieHPMultiplier", hp.RunnerZombieHPMultiplier, 0f);
        Above("MonsterHP.BomberZombieHPMultiplier", hp.BomberZombieHPMultiplier, 0f);

        AtLeast("MonsterAttack.baseAttack", MonsterAttack.baseAttack, 0f);
        AtLeast("MonsterAttack.coefficient", MonsterAttack.coefficient, 0f);
        AtLeast("MonsterPrice.baseCoin", MonsterPrice.baseCoin, 0f);
        AtLeast("MonsterPrice.coefficient", MonsterPrice.coefficient, 0f);
        AtLeast("MonsterExperience.baseExp", MonsterExperience.baseExp, 0f);
        AtLeast("MonsterExperience.coefficient", MonsterExperience.coefficient, 0f);

        AtLeast("BiomeProgression.startStagesAmountForUpgrade", BiomeProgression.startStagesAmountForUpgrade, 1);
        AtLeast("BiomeProgression.increaseStagesAmount", BiomeProgression.increaseStagesAmount, 0);

        // An upgrade that takes no copies would level a spell for nothing.
        AtLeast("SpellUpgradeValues.defaultAmountForUpgrade", SpellUpgradeValues.defaultAmountForUpgrade, 1);
        AtLeast("SpellUpgradeValues.increasingAmountForUpgrade", SpellUpgradeValues.increasingAmountForUpgrade, 0);
    }

    /// <summary>
    /// The stats controller asks every stat for its trait value, so each needs a row; only the first row of a stat
    /// is ever read, so a second one would be an edit that silently does nothing.
    /// </summary>
    private void ValidateTraitValues()
    {
        const string field = "PlayerUpgradeTraitValue.playerTraitValues";
        List<PlayerTraitValue> rows = PlayerUpgradeTraitValue.playerTraitValues;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is null)
            {
                throw new AssetFieldException($"{field}[{i}]", "is null; each row needs a Stat and a Value.");
            }

            AtLeast($"{field}[{i}].Value", rows[i].Value, 0f);
            int first = rows.FindIndex(row => row.Stat == rows[i].Stat);
            if (first < i)
            {
                throw new AssetFieldException($"{field}[{i}].Stat", $"{rows[i].Stat} already has a row ({field}[{first}]); only the first would count.");
            }
        }

        foreach (PlayerStat stat in Enum.GetValues<PlayerStat>())
        {
            if (!rows.Exists(row => row.Stat == stat))
            {
                throw new AssetFieldException(field, $"has no entry for {stat}; every stat needs one.");
            }
        }
    }
}
