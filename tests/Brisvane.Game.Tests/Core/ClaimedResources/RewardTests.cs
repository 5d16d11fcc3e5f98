/*
 * Exercises RewardBuilder, which gathers resource amounts and pays them out on ClaimReward,
 * against the real counters and level-up widget of an EconomyScene. The constructor listens to
 * RewardNotifier and writes each announcement to a list together with the balance at that moment.
 * The tests read that list to check what was paid, in which order, and where a failing claim
 * stopped. xUnit builds a new instance for each test, so the scene and the list start fresh.
 */
using Brisvane.ClaimedResources;
using Brisvane.Game.Tests.Counters;
using Brisvane.UI.Coins;

namespace Brisvane.Game.Tests.ClaimedResources;

[Collection("Statics")]
public sealed class RewardTests : IDisposable
{
    private readonly EconomyScene _scene = new();
    private readonly List<string> _notified = [];

    /// <summary>
    /// Experience is read from the level-up system because the counters hold no entry for it.
    /// </summary>
    public RewardTests()
    {
        // Each notification records what the keeper holds at that moment: it must already be paid.
        RewardNotifier.OnRewardClaimed += (type, amount) =>
            _notified.Add($"{type} {amount} (holds {(type == ResourceType.Experience ? _scene.LevelUp!.CurrentExperience : _scene.Value(type))})");
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Adding_a_resource_again_replaces_its_amount()
    {
        var builder = new RewardBuilder().AddReward(ResourceType.SoftValue, 10f).AddReward(ResourceType.HardValue, 2f).AddReward(ResourceType.SoftValue, 25f);

        // Replacing an amount keeps the resource's first position: SoftValue stays ahead of
        // HardValue although its 25 was set last.
        Reward[] rewards = [.. builder.GetRewards()];
        Assert.Equal(2, rewards.Length);
        Assert.Equal((ResourceType.SoftValue, 25f), (rewards[0].Type, rewards[0].Amount));
        Assert.Equal((ResourceType.HardValue, 2f), (rewards[1].Type, rewards[1].Amount));
    }

    [Fact]
    public void Each_pair_is_paid_then_announced_in_list_order_and_a_builder_pays_every_time()
    {
        var builder = new RewardBuilder().AddReward(ResourceType.SoftValue, 10f).AddReward(ResourceType.Experience, 5f);

        // A claim does not use up the list, so the second call pays the same amounts again and the
        // balances go from 10 to 20 and from 5 to 10.
        builder.ClaimReward();
        builder.ClaimReward();

        Assert.Equal(["SoftValue 10 (holds 10)", "Experience 5 (holds 5)", "SoftValue 10 (holds 20)", "Experience 5 (holds 10)"], _notified);
        Assert.Equal(2, builder.GetRewards().Count);
    }

    [Fact]
    public void An_empty_list_pays_and_announces_nothing()
    {
        var builder = new RewardBuilder().AddReward(ResourceType.SoftValue, 10f);
        builder.ResetRewards();

        builder.ClaimReward();

        Assert.Empty(_notified);
        Assert.Equal(0f, _scene.Value(ResourceType.SoftValue));
    }

    [Fact]
    public void Experience_worth_two_levels_raises_one_level_within_the_claim()
    {
        // The cost of the first two levels plus one spare point; a single claim still stops at
        // level 1.
        float twoLevels = _scene.Progression.PlayerExperience.GetLevelUpExp(0) + _scene.Progression.PlayerExperience.GetLevelUpExp(1);
        var builder = new RewardBuilder().AddReward(ResourceType.Experience, twoLevels + 1f);

        builder.ClaimReward();

        Assert.Equal(1, _scene.LevelUp!.Level);
        Assert.Equal(5f, _scene.Value(ResourceType.TraitValue));

        // The level-up pays its trait points through its own list, inside this claim, before experience is announced.
        Assert.Equal(2, _notified.Count);
        Assert.StartsWith("TraitValue 5 (holds 5)", _notified[0], StringComparison.Ordinal);
        Assert.StartsWith("Experience ", _notified[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_zero_amount_stops_the_claim_there_and_what_came_before_stays_paid()
    {
        var builder = new RewardBuilder()
            .AddReward(ResourceType.SoftValue, 10f)
            .AddReward(ResourceType.HardValue, 0f)
            .AddReward(ResourceType.SummonCard, 5f);

        // The builder accepts the zero, and the error comes from the counter during the claim.
        // SoftValue was paid before it and is not rolled back, HardValue is not announced, and
        // SummonCard is never reached.
        var e = Assert.Throws<ArgumentException>(builder.ClaimReward);

        Assert.Equal("Adding value to counter must be bigger than 0", e.Message);
        Assert.Equal(["SoftValue 10 (holds 10)"], _notified);
        Assert.Equal(0f, _scene.Value(ResourceType.HardValue));
        Assert.Equal(0f, _scene.Value(ResourceType.SummonCard));
    }

    [Fact]
    public void A_resource_kind_without_a_keeper_stops_the_claim()
    {
        // The cast makes a value the enum does not name. Adding it is allowed, and it is rejected
        // only when its turn comes in the claim, after TraitValue is paid.
        var builder = new RewardBuilder().AddReward(ResourceType.TraitValue, 1f).AddReward((ResourceType)99, 1f).AddReward(ResourceType.SoftValue, 1f);

        Assert.Throws<ArgumentOutOfRangeException>(builder.ClaimReward);

        Assert.Equal(["TraitValue 1 (holds 1)"], _notified);
        Assert.Equal(0f, _scene.Value(ResourceType.SoftValue));
    }
}
