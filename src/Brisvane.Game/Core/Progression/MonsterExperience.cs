/*
 * Scales a kill's experience linearly with the stage counted from zero: by default stage 0 pays
 * 6.6 and stage 9 pays 66.
 */
using System.Text.Json.Serialization;

namespace Brisvane.Progression;

/// <summary>Experience a kill pays.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class MonsterExperience
{
    [JsonRequired]
    [JsonInclude]
    public float baseExp = 20f;

    [JsonRequired]
    [JsonInclude]
    public float coefficient = 0.33f;

    public float GetMonsterExp(int stageNumber) => baseExp * (coefficient * (stageNumber + 1));
}
