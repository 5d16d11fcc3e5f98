using Brisvane.ClaimedResources;

namespace Brisvane.OfflineEarns;

/// <summary>
/// One offer of coins and experience for time away, as the popup shows it. There is at most one open offer: a
/// newer one replaces it (taking its minutes over), and it pays at most once.
/// </summary>
public sealed class OfflineRewardOffer
{
    private readonly RewardBuilder _rewardBuilder;

    internal OfflineRewardOffer(int minutes, int maxMinutes, int biomeLevel, int stageNumber, float coins, float experience)
    {
        Minutes = minutes;
        MaxMinutes = maxMinutes;
        BiomeLevel = biomeLevel;
        StageNumber = stageNumber;
        _rewardBuilder = new RewardBuilder()
            .AddReward(ResourceType.SoftValue, coins)
            .AddReward(ResourceType.Experience, experience);
    }

    /// <summary>Raised once, when the offer is claimed or replaced: its popup closes.</summary>
    public event Action? OnClosed;

    /// <summary>Whole minutes paid for, at most <see cref="MaxMinutes"/>.</summary>
    public int Minutes { get; }

    public int MaxMinutes { get; }

    /// <summary>Zero-based biome level at the time of the offer (the popup shows it plus one).</summary>
    public int BiomeLevel { get; }

    /// <summary>Zero-based stage within the biome at the time of the offer (the popup shows it plus one).</summary>
    public int StageNumber { get; }

    /// <summary>Coins, then experience.</summary>
    public IReadOnlyList<Reward> Rewards => _rewardBuilder.GetRewards();

    public bool IsClaimed { get; private set; }

    public bool IsReplaced { get; private set; }

    public bool IsOpen => !IsClaimed && !IsReplaced;

    /// <summary>Marked claimed before paying, so a failure part-way can never lead to a second payment.</summary>
    internal void Claim()
    {
        IsClaimed = true;
        _rewardBuilder.ClaimReward();
        OnClosed?.Invoke();
    }

    internal void Replace()
    {
        IsReplaced = true;
        OnClosed?.Invoke();
    }

    public override string ToString() => $"{Minutes} min: {_rewardBuilder.GetRewards()[0]}, {_rewardBuilder.GetRewards()[1]}";
}
