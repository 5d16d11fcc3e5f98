/*
 * Scales a kill's coins linearly with the stage counted from zero: by default stage 0 pays 57 and
 * stage 9 pays 570.
 */
using System.Text.Json.Serialization;

namespace Brisvane.Progression;

/// <summary>Soft currency a kill pays.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class MonsterPrice
{
    [JsonRequired]
    [JsonInclude]
    public float baseCoin = 100f;

    [JsonRequired]
    [JsonInclude]
    public float coefficient = 0.57f;

    public float GetMonsterCost(int stageNumber) => baseCoin * (coefficient * (stageNumber + 1));
}
