using System.Globalization;
using System.Text.Json.Serialization;

namespace Brisvane.Progression;

/// <summary>Per-stat trait gains. The stats controller asks for every stat, so the list needs a row for each.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class PlayerUpgradeTraitValue
{
    [JsonRequired]
    [JsonInclude]
    public List<PlayerTraitValue> playerTraitValues = [];

    /// <summary>The first row for <paramref name="stat"/> wins.</summary>
    public float GetPlayerTraitIncreaseValue(PlayerStat stat)
    {
        for (int i = 0; i < playerTraitValues.Count; i++)
        {
            if (playerTraitValues[i].Stat == stat)
            {
                return playerTraitValues[i].Value;
            }
        }

        throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "No trait of type{0}. Check your SO", stat));
    }
}
