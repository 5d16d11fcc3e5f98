/*
 * Plays a game through GameRig until the first quest can be claimed, then taps the claim button on
 * its card. The test then checks the reward panel, the gem balance and the card that takes over.
 * Shown finds the panel by searching the overlay popup root of the current MainUI.
 */
using Brisvane.Announcers;
using Brisvane.ClaimedResources;
using Brisvane.Content.Scenes;
using Brisvane.Game.Tests.App;
using Brisvane.QuestSystem;
using Brisvane.UI;

namespace Brisvane.Game.Tests.QuestSystem;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because MainUI.Instance
/// is static.
/// </summary>
[Collection("Statics")]
public sealed class QuestClaimInGameTests
{
    [Fact]
    public void The_first_quests_claim_on_its_card_shows_the_quest_done_panel_with_gems_first_and_brings_the_next_card()
    {
        using GameRig rig = new GameRig().InGame();
        QuestCardArea area = MainScreenBuilder.QuestArea(MainUI.Instance!)!;
        Assert.Same(area, rig.Game.questParent);
        QuestUI first = area.Current!;
        Assert.Equal("Quest #1", first.questCountTextMesh!.Value);
        rig.RunUntil(() => first.IsClaimable, "the first quest's end", maxSeconds: 120);
        rig.RunSeconds(0.5);
        // Gems may have been earned during play, so the reward is checked as a difference from
        // this balance.
        float gems = rig.Gems;

        rig.Tap(first.claimButton!);
        // Waits for the panel to open and for two item grow times, plus a 0.1 s margin.
        rig.RunSeconds(RewardPanelAnnouncement.OpenTime + (2 * RewardItemUI.GrowTime) + 0.1);

        QuestDoneAnnouncement done = Assert.Single(Shown<QuestDoneAnnouncement>());
        var items = new List<RewardItemUI>();
        done.rewardLayoutGroupTransform!.SceneObject.GetComponentsInChildren(items);
        // Inactive reward items are left out, so only the visible icons are compared, in their
        // order.
        items.RemoveAll(static i => !i.SceneObject.ActiveInHierarchy);
        Assert.Equal([ResourceIconSO.Default.GetIcon(ResourceType.HardValue), ResourceIconSO.Default.GetIcon(ResourceType.SoftValue)],
            items.Select(i => i.iconImage!.Icon));
        Assert.Equal("x300", items[0].quantity!.Value);
        Assert.Equal(gems + 300f, rig.Gems);
        Assert.True(first.IsDestroyed);
        Assert.Equal("Quest #2", area.Current!.questCountTextMesh!.Value);
        Assert.Equal(1, rig.Game.QuestController!.QuestCount);
    }

    private static List<T> Shown<T>()
        where T : BaseAnnouncement
    {
        var all = new List<T>();
        MainUI.Instance!.GetOverlayPopupRoot().SceneObject.GetComponentsInChildren(all);
        all.RemoveAll(static a => !a.IsPresent);
        return all;
    }
}
