namespace Brisvane.ClaimedResources;

/// <summary>One (resource, amount) pair of a reward list. The amount is replaced in place when the owner re-prices it.</summary>
public sealed class Reward
{
    public Reward(ResourceType type, float amount)
    {
        Type = type;
        Amount = amount;
    }

    public ResourceType Type { get; }

    public float Amount { get; set; }

    public override string ToString() => $"{Type} {Amount}";
}
