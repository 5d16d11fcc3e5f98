/*
 * Holds the gain per bought level as loaded from JSON, where each field must be present, and looks
 * it up by stat.
 */
using System.Text.Json.Serialization;

namespace Brisvane.Progression;

/// <summary>Flat gain of one bought stat level, for the four stats that have levels.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class PlayerUpgradeStatValue
{
    [JsonRequired]
    [JsonInclude]
    public float healthIncrease = 1f;

    [JsonRequired]
    [JsonInclude]
    public float attackIncrease = 1f;

    [JsonRequired]
    [JsonInclude]
    public float critRateIncrease = 0.001f;

    [JsonRequired]
    [JsonInclude]
    public float critDamage = 0.01f;

    /// <summary>
    /// A stat without levels throws instead of returning 0. Giving another stat levels takes a
    /// field, an arm here and a check in ProgressionSO.Validate.
    /// </summary>
    public float GetStatIncrease(PlayerStat stats) => stats switch
    {
        PlayerStat.Health => healthIncrease,
        PlayerStat.Attack => attackIncrease,
        PlayerStat.CritChance => critRateIncrease,
        PlayerStat.CritDamage => critDamage,
        _ => throw new ArgumentOutOfRangeException(nameof(stats), stats, $"No stat upgrade value for {stats}."),
    };
}
