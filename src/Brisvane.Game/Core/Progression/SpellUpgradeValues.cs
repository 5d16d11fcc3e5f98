using System.Text.Json.Serialization;

namespace Brisvane.Progression;

/// <summary>Spell copies an upgrade consumes, growing by a fixed step per spell level.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SpellUpgradeValues
{
    [JsonRequired]
    [JsonInclude]
    public int defaultAmountForUpgrade = 3;

    [JsonRequired]
    [JsonInclude]
    public int increasingAmountForUpgrade = 2;

    public int GetUpgradeAmountForLevel(int level) => defaultAmountForUpgrade + (level * increasingAmountForUpgrade);
}
