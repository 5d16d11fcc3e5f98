namespace Brisvane.QuestSystem;

/// <summary>What every quest pays: a fixed amount of gems and coins that grow with the stage.</summary>
public sealed class RewardForQuest
{
    public int HardValueAmount { get; set; } = 300;

    public int baseCoinMultiplier { get; set; } = 10;
}
