using Brisvane.Engine.Assets;

namespace Brisvane.Progression;

// Checks that keep a bad edit of the asset from reaching play: each names the field at fault. Only numbers the
// game divides by, waits on or counts down to are checked; the rest is the authors' tuning.
public sealed partial class ProgressionSO
{
    public void Validate()
    {
        if (PlayerExperience.amountOfLevelsToIncreaseBaseExp <= 0)
        {
            throw new AssetFieldException(
                "PlayerExperience.amountOfLevelsToIncreaseBaseExp",
                $"must be a positive number of levels (found {PlayerExperience.amountOfLevelsToIncreaseBaseExp}).");
        }

        // A level that needs no experience would be gained on every kill.
        if (!(PlayerExperience.baseExp > 0) || !(PlayerExperience.coefficient > 0))
        {
            throw new AssetFieldException(
                PlayerExperience.baseExp > 0 ? "PlayerExperience.coefficient" : "PlayerExperience.baseExp",
                $"must be more than 0 (found baseExp {PlayerExperience.baseExp}, coefficient {PlayerExperience.coefficient}).");
        }

        ValidateTraitValues();

        StageSettings stages = StageSettings;
        if (!(stages.EnemySpawnCooldown > 0))
        {
            throw new AssetFieldException("StageSettings.EnemySpawnCooldown", $"must be more than 0 seconds (found {stages.EnemySpawnCooldown}).");
        }

        if (stages.StartEnemyAmountForCompleteStage < 1)
        {
            // A quota of 0 kills could never be met: the stage would never end.
            throw new AssetFieldException("StageSettings.StartEnemyAmountForCompleteStage", $"must be at least 1 kill (found {stages.StartEnemyAmountForCompleteStage}).");
        }

        if (stages.MaxEnemyAmountForCompleteStage < stages.StartEnemyAmountForCompleteStage)
        {
            throw new AssetFieldException(
                "StageSettings.MaxEnemyAmountForCompleteStage",
                $"must not be below StartEnemyAmountForCompleteStage ({stages.MaxEnemyAmountForCompleteStage} < {stages.StartEnemyAmountForCompleteStage}).");
        }

        if (stages.StagesForSpawnBoss < 1)
        {
            throw new AssetFieldException("StageSettings.StagesForSpawnBoss", $"must be at least 1 (found {stages.StagesForSpawnBoss}).");
        }

        if (!(BossSettings.HPMultiplier > 0))
        {
            throw new AssetFieldException("BossSettings.HPMultiplier", $"must be more than 0, or the boss has no health (found {BossSettings.HPMultiplier}).");
        }

        if (BiomeProgression.startStagesAmountForUpgrade < 1)
        {
            throw new AssetFieldException("BiomeProgression.startStagesAmountForUpgrade", $"must be at least 1 stage (found {BiomeProgression.startStagesAmountForUpgrade}).");
        }
    }

    /// <summary>The stats controller asks every stat for its trait value, so each needs a row.</summary>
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
