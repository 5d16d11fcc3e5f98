namespace Brisvane.ClaimedResources;

/// <summary>
/// A reward list built once by its owner and paid every time the owner's event happens. At most one entry per
/// resource: adding a resource again re-prices it instead of stacking.
/// </summary>
public sealed class RewardBuilder
{
    private readonly List<Reward> _rewards = [];
    private readonly RewardClaimer _rewardClaimer = new();

    public RewardBuilder AddReward(ResourceType type, float amount)
    {
        for (int i = 0; i < _rewards.Count; i++)
        {
            if (_rewards[i].Type == type)
            {
                _rewards[i].Amount = amount;
                return this;
            }
        }

        _rewards.Add(new Reward(type, amount));
        return this;
    }

    /// <summary>Pays the whole list; the list stays as it is, ready to be paid again.</summary>
    public void ClaimReward() => _rewardClaimer.ClaimRewards(_rewards);

    /// <summary>The live list (not a copy): announcements show it, owners may read it.</summary>
    public List<Reward> GetRewards() => _rewards;

    public void ResetRewards() => _rewards.Clear();
}
