using System.Text.Json.Serialization;

namespace Brisvane.Progression;

/// <summary>Prices of stat levels (soft currency, geometric in the level) and of trait levels (trait points, flat).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class PlayerUpgradeCostValues
{
    [JsonRequired]
    [JsonInclude]
    public int baseTraitCost = 1;

    [JsonRequired]
    [JsonInclude]
    public float baseStatPrice = 50f;

    [JsonRequired]
    [JsonInclude]
    public float coefficient = 0.46f;

    /// <summary>Price of buying <paramref name="amount"/> stat levels starting from <paramref name="level"/>: the sum of the single prices.</summary>
    public float GetStatCost(int level, int amount)
    {
        float cost = 0f;
        for (int i = 1; i <= amount; i++)
        {
            cost += baseStatPrice * MathF.Pow(coefficient, level + i);
        }

        return cost;
    }

    public int GetTraitCost() => baseTraitCost;
}
