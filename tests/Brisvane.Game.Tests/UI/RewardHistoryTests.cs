/*
 * Checks how claimed rewards are shown: the rows of the reward history, the amounts written on
 * reward items, and the coins thrown when a total is claimed. Most tests claim or call the history
 * directly, run the rig's frames and then read History.Items, which runs from the oldest row to
 * the newest. Others build single pieces from RewardTemplates under the overlay root. Rows move
 * over time, so counts and heights are checked after a wait.
 */
using System.Numerics;
using Brisvane.ClaimedResources;
using Brisvane.Content;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.UI.Coins;

namespace Brisvane.Game.Tests.UI;

[Collection("Statics")]
public sealed class RewardHistoryTests : IDisposable
{
    private readonly MainScreenRig _rig = new();

    /// <summary>
    /// Finds the history that the main screen itself holds, the one that receives the claims made
    /// through RewardBuilder.
    /// </summary>
    public RewardHistoryTests()
    {
        History = _rig.Main.SceneObject.GetComponentInChildren<RewardHistory>()!;
    }

    private RewardHistory History { get; }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_seventh_claim_leaves_the_newest_six_rows_once_they_have_moved_the_newest_lowest()
    {
        for (int i = 1; i <= 7; i++)
        {
            _rig.Counters.AddValue(ResourceType.SoftValue, i * 100f);
            new RewardBuilder().AddReward(ResourceType.SoftValue, i * 100f).ClaimReward();
        }

        // All seven rows exist until the move ends; the oldest is dropped only then.
        Assert.Equal(7, History.Items.Count);
        _rig.RunSeconds(RewardHistory.MoveTime + 0.05);

        Assert.Equal(6, History.Items.Count);
        Assert.Equal(["x200", "x300", "x400", "x500", "x600", "x700"], History.Items.Select(r => r.valueTextMesh!.Value));
        float[] heights = [.. History.Items.Select(r => r.Rect.AnchoredPosition.Y)];
        for (int i = 0; i < heights.Length; i++)
        {
            // The newest row is one step from the start line and each older one a step further.
            // With six rows, index 5 sits at start + 1 step and index 0 at start + 6 steps.
            Assert.Equal(History.startPositionY + (History.movingStepY * (heights.Length - i)), heights[i], 3);
        }

        var shown = new List<HistoryRewardItem>();
        History.SceneObject.GetComponentsInChildren(shown);
        // Counts what is on show, leaving out rows that are kept but switched off.
        Assert.Equal(6, shown.Count(r => r.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_reward_list_of_coins_then_experience_makes_two_rows_with_the_experience_nearest_the_start_line()
    {
        var levels = Brisvane.Progression.LevelUp.LevelUpSystem.CreateWidget(_rig.Screens.MainScreen);
        levels.Init(_rig.Progression, _rig.EventSender);
        new RewardBuilder().AddReward(ResourceType.SoftValue, 10f).AddReward(ResourceType.Experience, 7f).ClaimReward();
        _rig.RunSeconds(0.2);

        Assert.Equal(2, History.Items.Count);
        // Rewards are claimed in the order they were added, so experience is the newer row and
        // lies one step from the start, with the coins above it.
        HistoryRewardItem experience = History.Items[1];
        Assert.Equal("xp", experience.iconImage!.Icon);
        Assert.True(experience.Rect.AnchoredPosition.Y < History.Items[0].Rect.AnchoredPosition.Y);
        Assert.Equal(History.startPositionY + History.movingStepY, experience.Rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Claims_every_frame_and_in_bursts_keep_the_rows_bounded_and_allocate_nothing_once_the_rows_exist()
    {
        // Warms up before measuring, so that the rows are already made and their first-time
        // allocations are not counted.
        for (int i = 0; i < 20; i++)
        {
            History.OnRewardClaimed(ResourceType.SoftValue, 1234.5f + i);
            _rig.Run();
        }

        // Counts this thread's bytes, and the frames run below are included. Anything added to the
        // measured loop, such as a lambda or a list, would count too and break the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int most = 0;
        for (int i = 0; i < 200; i++)
        {
            // Two claims a frame, as every kill pays coins and experience, and now and then a crowd at once.
            int claims = i % 50 == 0 ? 40 : 2;
            for (int c = 0; c < claims; c++)
            {
                History.OnRewardClaimed(c % 2 == 0 ? ResourceType.SoftValue : ResourceType.Experience, 10f + i);
            }

            _rig.Run();
            most = Math.Max(most, History.Items.Count);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One row above the limit is allowed, for the one still on its way out.
        Assert.InRange(most, History.maxItems, History.maxItems + 1);
    }

    [Theory]
    [InlineData(1500f, "x1.5k")]
    [InlineData(5f, "x5")]
    [InlineData(2_340_000f, "x2.34m")]
    public void Reward_rows_read_x_and_the_short_amount(float amount, string text)
    {
        RewardItemUI item = RewardTemplates.CreateRewardItem(_rig.Main.GetOverlayPopupRoot().Transform);
        Task grown = item.Init(ResourceType.SoftValue, amount);
        Assert.Equal(text, item.quantity!.Value);
        // Init writes the text at once but starts the row at scale zero; its task ends when the
        // row has grown to full size.
        Assert.Equal(Vector3.Zero, item.Transform.LocalScale);
        _rig.RunUntil(() => grown.IsCompleted, what: "the row's growth");
        Assert.Equal(Vector3.One, item.Transform.LocalScale);

        HistoryRewardItem row = RewardTemplates.CreateHistoryRow(_rig.Main.GetOverlayPopupRoot().Transform);
        row.Init(ResourceType.HardValue, amount);
        Assert.Equal(text, row.valueTextMesh!.Value);
        Assert.Equal("gem", row.iconImage!.Icon);
    }

    [Fact]
    public void A_resource_missing_from_the_icon_table_names_its_type()
    {
        var icons = new ResourceIconSO();
        Exception e = Assert.Throws<ArgumentException>(() => icons.GetIcon(ResourceType.SummonCard));
        // The message is compared whole, so the exception must not carry a parameter name, which
        // .NET would append to the text.
        Assert.Equal("No resource icon of type:SummonCard. Check icon SO", e.Message);
    }

    [Fact]
    public void A_coin_without_destinations_goes_on_its_first_frame()
    {
        // The coin is never told where to fly, so it has to remove itself instead of staying on
        // the screen.
        UICoin coin = RewardTemplates.CreateCoin(_rig.Main.GetOverlayPopupRoot().Transform);
        _rig.Run();

        Assert.True(coin.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_claim_burst_shows_the_saved_total_and_throws_coins_that_fly_to_the_destination_and_vanish()
    {
        // Saved before the burst is added, because the label is filled from the store once the
        // burst runs.
        _rig.Store.SetString(ClaimCoins.TotalCoinsKey, "1234");
        RectTransform screen = _rig.Main.GetOverlayPopupRoot();
        RectTransform from = screen.CreateChild("From");
        from.AnchoredPosition = new Vector2(0f, -300f);
        RectTransform to = screen.CreateChild("To");
        to.AnchoredPosition = new Vector2(300f, 600f);
        Text total = screen.CreateChild("Total").SceneObject.AddComponent<Text>();
        Button next = screen.CreateChild("Next").SceneObject.AddComponent<Button>();
        var burst = new ClaimCoins
        {
            nextButton = next, coinsSpawnPosition = from, coinsDestination = to, coinsTemplate = RewardTemplates.CreateCoin,
            coinsSpawnAmount = 8, totalCoinsText = total,
        };
        screen.CreateChild("Burst").SceneObject.AddComponent(burst);
        _rig.Run();
        Assert.Equal("1234", total.Value);

        next.Click();
        var coins = new List<UICoin>();
        burst.SceneObject.GetComponentsInChildren(coins);
        Assert.Equal(8, coins.Count);
        // The list keeps references to the coins, so their destroyed state can still be read after
        // they leave the scene. Flights take a while, hence the high frame limit.
        _rig.RunUntil(() => coins.TrueForAll(static c => c.SceneObject.IsDestroyed), maxFrames: 1200, what: "every coin's arrival");
        // The burst only shows the total; the saved value must come out unchanged.
        Assert.Equal("1234", _rig.Store.GetString(ClaimCoins.TotalCoinsKey));
    }
}
