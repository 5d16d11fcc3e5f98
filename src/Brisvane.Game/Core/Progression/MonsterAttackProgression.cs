/*
 * Scales melee damage linearly with the stage counted from zero: with the defaults stage 0 deals
 * 0.5 and stage 9 deals 5.
 */
using System.Text.Json.Serialization;

namespace Brisvane.Progression;

/// <summary>Damage of one enemy melee hit.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class MonsterAttackProgression
{
    [JsonRequired]
    [JsonInclude]
    public float baseAttack = 1f;

    [JsonRequired]
    [JsonInclude]
    public float coefficient = 0.5f;

    public float GetMonsterAttack(int stageNumber) => baseAttack * (coefficient * (stageNumber + 1));
}
