using Brisvane.Counters;
using Brisvane.Progression.LevelUp;
using Brisvane.UI.Coins;

namespace Brisvane.ClaimedResources;

/// <summary>
/// Pays reward lists to their keepers: spendable resources to the counters, experience to the level-up system.
/// Each pair is announced right after it is paid, so a failure part-way leaves the earlier pairs paid and
/// announced and the rest unpaid.
/// </summary>
public sealed class RewardClaimer
{
    private readonly RewardNotifier _rewardNotifier = new();

    public void ClaimRewards(List<Reward> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);

        // Indexed rather than foreach: a handler that adds a pair to this list must not break the claim.
        for (int i = 0; i < rewards.Count; i++)
        {
            Reward reward = rewards[i];
            Pay(reward.Type, reward.Amount);
            _rewardNotifier.SendNotify(reward.Type, reward.Amount);
        }
    }

    private static void Pay(ResourceType type, float amount)
    {
        switch (type)
        {
            case ResourceType.SoftValue:
            case ResourceType.HardValue:
            case ResourceType.TraitValue:
            case ResourceType.SummonCard:
                RequireCounters().AddValue(type, amount);
                break;
            case ResourceType.Experience:
                RequireLevelUp().AddExperience(amount);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, $"No keeper for resource type {type}.");
        }
    }

    private static CountersController RequireCounters() =>
        CountersController.Instance ?? throw new InvalidOperationException("Rewards cannot be paid before the counters are initialised.");

    private static LevelUpSystem RequireLevelUp() =>
        LevelUpSystem.Instance ?? throw new InvalidOperationException("Experience cannot be paid before the level-up system is initialised.");
}
