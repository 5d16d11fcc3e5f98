/*
 * StageProgression copies the quota and boss numbers in its constructor, so later edits do not
 * reach an existing instance.
 */
using System.Text.Json.Serialization;

namespace Brisvane.Progression;

/// <summary>Spawn pace, kill quotas and the boss cycle of stages.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class StageSettings
{
    [JsonRequired]
    [JsonInclude]
    public int StartEnemyAmountForCompleteStage = 10;

    [JsonRequired]
    [JsonInclude]
    public int MaxEnemyAmountForCompleteStage = 150;

    /// <summary>Seconds between two spawns.</summary>
    [JsonRequired]
    public float EnemySpawnCooldown { get; set; } = 1f;

    /// <summary>
    /// The cycle count restarts at 1 after a boss, so 5 gives four kill stages, then the boss.
    /// </summary>
    [JsonRequired]
    public int StagesForSpawnBoss { get; set; } = 5;

    /// <summary>
    /// Zero stops quota growth; 5 first raises the quota once four stages are completed.
    /// </summary>
    [JsonRequired]
    public int StagesForUpgradingEnemiesCountToCompletingStage { get; set; } = 5;

    [JsonRequired]
    public int IncreasingAmountOfEnemiesForCompletingStage { get; set; } = 5;
}
