using System.Text.Json.Serialization;

namespace Brisvane.Progression;

/// <summary>Percentage gain of one trait level of a stat.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class PlayerTraitValue
{
    [JsonRequired]
    [JsonInclude]
    public PlayerStat Stat;

    [JsonRequired]
    [JsonInclude]
    public float Value;
}
