using System.Text.Json.Serialization;

namespace Brisvane.Progression;

/// <summary>Experience each hero level needs: a base that steps up every few levels times a slowly growing coefficient.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class PlayerExperience
{
    [JsonRequired]
    [JsonInclude]
    public float baseExp = 374f;

    [JsonRequired]
    [JsonInclude]
    public float coefficient = 1.34f;

    [JsonRequired]
    [JsonInclude]
    public float expIncrease = 100f;

    [JsonRequired]
    [JsonInclude]
    public float coefficientIncrease = 0.01f;

    [JsonRequired]
    [JsonInclude]
    public int amountOfLevelsToIncreaseBaseExp = 5;

    /// <summary>Experience needed to complete the zero-based level <paramref name="playerLevel"/>.</summary>
    public float GetLevelUpExp(int playerLevel)
    {
        float baseValue = CalculateBaseExp(playerLevel);
        float coef = CalculateCoefficient(playerLevel);
        return baseValue * (coef * (playerLevel + 1));
    }

    public float CalculateBaseExp(int playerLevel)
    {
        int steps = (int)(playerLevel / (float)amountOfLevelsToIncreaseBaseExp);
        return baseExp + (expIncrease * steps);
    }

    public float CalculateCoefficient(int playerLevel) => coefficient + (coefficientIncrease * playerLevel);
}
