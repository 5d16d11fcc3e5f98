using System.Text.Json.Serialization;

namespace Brisvane.Progression;

/// <summary>Enemy health by stage and kind. A boss gets the common value here; its multiplier is in <see cref="BossSettings"/>.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class MonsterHPProgression
{
    /// <summary>Every enemy has one health point (quick play-through of the progression).</summary>
    [JsonRequired]
    [JsonInclude]
    public bool isDebug;

    [JsonRequired]
    [JsonInclude]
    public float baseHP = 10f;

    [JsonRequired]
    [JsonInclude]
    public float coefficient = 1.13f;

    [JsonRequired]
    public float FatZombieMultiplier { get; set; } = 2f;

    [JsonRequired]
    public float RunnerZombieHPMultiplier { get; set; } = 0.5f;

    [JsonRequired]
    public float BomberZombieHPMultiplier { get; set; } = 0.2f;

    public float GetMosnterHP(int stageNumber, EnemyType type)
    {
        if (isDebug)
        {
            return 1f;
        }

        float multiplier = type switch
        {
            EnemyType.Runner => RunnerZombieHPMultiplier,
            EnemyType.Bomb => BomberZombieHPMultiplier,
            EnemyType.Fat => FatZombieMultiplier,
            _ => 1f,
        };
        return multiplier * (baseHP * (coefficient * (stageNumber + 1)));
    }
}
