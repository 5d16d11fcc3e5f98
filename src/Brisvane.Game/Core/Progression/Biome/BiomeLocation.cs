using System.Text.Json.Serialization;

namespace Brisvane.Progression.Biome;

/// <summary>One arena of the biome factory: its biome and the address of its template.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class BiomeLocation
{
    [JsonRequired]
    public BiomeType BiomeType;

    [JsonRequired]
    public string biomeReference = "";
}
