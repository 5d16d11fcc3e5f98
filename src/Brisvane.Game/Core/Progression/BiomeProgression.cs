using System.Text.Json.Serialization;

namespace Brisvane.Progression;

/// <summary>How many stages each biome lasts; later biomes last longer.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class BiomeProgression
{
    [JsonRequired]
    [JsonInclude]
    public int startStagesAmountForUpgrade = 100;

    [JsonRequired]
    [JsonInclude]
    public int increaseStagesAmount = 50;

    public int GetStagesAmountForBiome(int biomeLevel) => startStagesAmountForUpgrade + (biomeLevel * increaseStagesAmount);
}
