/*
 * Checks how the quest controller moves through its list: claiming, paying, saving the quest count
 * and starting the next quest. Each test builds a QuestRig, starts it with a short list, drives
 * progress with kills, summons or upgrades, and claims through the recording card or the
 * controller itself. The rig's Card is the newest card made, so a test that still needs a claimed
 * quest's card must take it before the claim.
 */
using Brisvane.ClaimedResources;
using Brisvane.Engine.Analytics;
using Brisvane.QuestSystem;
using Brisvane.SDK;

namespace Brisvane.Game.Tests.QuestSystem;

[Collection("Statics")]
public sealed class QuestControllerTests
{
    [Fact]
    public void A_claim_announces_then_pays_hard_then_soft_currency_priced_at_the_stage_and_starts_the_next_quest()
    {
        // Stage 1-4: ten coins per kill at stage number 3 is 10 × 4, times the multiplier of 10.
        using var rig = new QuestRig(stageNumber: 3);
        QuestController quests = rig.Start(new DefeatAnyEnemyInfo { Count = 2 }, new EnhanceStat { Stat = PlayerStat.Attack, Value = 2 });
        int changes = 0;
        // Subscribed after Start, so the first quest's creation is not counted and the claim
        // accounts for the single change.
        quests.OnQuestChanged += () => changes++;
        rig.Kill(2);
        // Both readers sample the balance at the moment they are called. Reading 0 in the card and
        // in the announcer, then 300 after the press, proves that payment comes last.
        rig.Card.ReadGems = () => rig.Gems;
        rig.Announcer.ReadGems = () => rig.Gems;
        QuestCard first = rig.Card;
        float coins = rig.Fight.Coins;

        first.Press();

        (ResourceType, float)[] shown = Assert.Single(rig.Announcer.Shown);
        Assert.Equal([(ResourceType.HardValue, 300f), (ResourceType.SoftValue, 400f)], shown);
        Assert.Equal(0f, first.GemsAtClaim);
        Assert.Equal(0f, rig.Announcer.GemsWhenShown);
        Assert.Equal(300f, rig.Gems);
        Assert.Equal(coins + 400f, rig.Fight.Coins);
        AnalyticsEvent done = Assert.Single(rig.Fight.Analytics.Named(EventSender.QUEST_DONE_EVENT_NAME));
        // The event carries the zero-based count from before the claim, 0 for the first quest,
        // while the saved count has already moved on to 1.
        Assert.Equal(0, done.Parameters!["quest_done"]);
        Assert.Equal(1, quests.QuestCount);
        Assert.Equal("1", rig.Fight.Store.GetString(QuestController.QuestCountKey));
        Assert.True(first.Removed);
        Assert.IsType<EnhanceStatQuest>(quests.CurrentQuest);
        Assert.Equal("Quest #2", rig.Card.Number);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void The_soft_part_grows_with_the_stage_at_the_moment_of_the_claim_and_the_hard_part_stays()
    {
        using var rig = new QuestRig();
        // With one entry in the list, the same summon quest comes back after the first claim, so
        // it can be claimed again at a higher stage.
        QuestController quests = rig.Start(new UseSummonSpell { Count = 1 });
        rig.Summons.Summon(1);
        rig.Card.Press();
        rig.Summons.Summon(1);
        rig.Stage.UpgradeStage();
        rig.Stage.UpgradeStage();
        rig.Card.Press();

        // At stage number 0 the soft part is 10 × 1 × 10 = 100; after two upgrades it is 10 × 3 ×
        // 10 = 300.
        Assert.Equal([(ResourceType.HardValue, 300f), (ResourceType.SoftValue, 100f)], rig.Announcer.Shown[0]);
        Assert.Equal([(ResourceType.HardValue, 300f), (ResourceType.SoftValue, 300f)], rig.Announcer.Shown[1]);
        Assert.Equal(600f, rig.Gems);
        Assert.Equal(2, quests.QuestCount);
    }

    [Fact]
    public void Only_a_completed_quest_pays_and_only_once()
    {
        using var rig = new QuestRig();
        QuestController quests = rig.Start(new DefeatAnyEnemyInfo { Count = 2 }, new DefeatAnyEnemyInfo { Count = 50 });
        rig.Kill(1);
        // One kill of two is not enough, whether the claim comes from the card or from the
        // controller.
        rig.Card.Press();
        quests.ClaimReward();
        Assert.Equal(0f, rig.Gems);

        rig.Kill(1);
        // The card is held because rig.Card would return the next quest's card after the first
        // press. The second press reaches the quest already claimed, and the controller call
        // reaches the unfinished 50-kill quest; neither may pay.
        QuestCard card = rig.Card;
        card.Press();
        card.Press();
        quests.ClaimReward();

        Assert.Equal(300f, rig.Gems);
        Assert.Equal(1, quests.QuestCount);
        Assert.Single(rig.Announcer.Shown);
    }

    [Fact]
    public void Past_the_end_of_the_list_the_last_quest_repeats_with_its_target_and_the_lists_length_as_its_number()
    {
        // A saved count of 7 lies beyond the two entries, so the last one is used and its card
        // says #2, not #8.
        using var rig = new QuestRig(saved: (QuestController.QuestCountKey, "7"));
        QuestController quests = rig.Start(new UseSummonSpell { Count = 1 }, new DefeatAnyEnemyInfo { Count = 3 });
        Assert.Equal("Quest #2", rig.Card.Number);
        Assert.Equal("Kill zombies", rig.Card.Description);

        rig.Kill(3);
        rig.Card.Press();

        // The count itself is not capped: it goes from 7 to 8, and the event below reports 7.
        Assert.Equal(8, quests.QuestCount);
        Assert.Equal("Quest #2", rig.Card.Number);
        Assert.Equal("0/3", rig.Card.Count);
        AnalyticsEvent done = Assert.Single(rig.Fight.Analytics.Named(EventSender.QUEST_DONE_EVENT_NAME));
        Assert.Equal(7, done.Parameters!["quest_done"]);
    }

    [Fact]
    public void Progress_is_not_kept_a_kill_quest_left_at_7_of_10_starts_again_at_0_and_a_level_quest_rechecks()
    {
        using var rig = new QuestRig();
        rig.Start(new DefeatAnyEnemyInfo { Count = 10 });
        rig.Kill(7);
        Assert.Equal("7/10", rig.Card.Count);

        // Start disposes the old controller and builds a new one with a new quest, so the seven
        // earlier kills are gone.
        rig.Start(new DefeatAnyEnemyInfo { Count = 10 });
        Assert.Equal("0/10", rig.Card.Count);
        rig.Kill(1);
        Assert.Equal("1/10", rig.Card.Count);

        // Levels are shown from one, so four upgrades give level 5 and the new quest is complete
        // as soon as it is created.
        rig.Stats.UpgradeStat(PlayerStat.CritDamage, 4);
        rig.Start(new EnhanceStat { Stat = PlayerStat.CritDamage, Value = 5 });
        Assert.Equal("5/5", rig.Card.Count);
    }

    [Fact]
    public void A_quest_done_at_its_creation_can_be_claimed_at_once_and_the_next_one_follows()
    {
        // Four saved upgrades mean level 5, which meets both the target of 2 and the target of 5.
        // Two presses in a row therefore claim two quests, 2 × 300 gems, and stop at the kill
        // quest.
        using var rig = new QuestRig(saved: ("statSave +Attack", "4"));
        QuestController quests = rig.Start(new EnhanceStat { Stat = PlayerStat.Attack, Value = 2 }, new EnhanceStat { Stat = PlayerStat.Attack, Value = 5 }, new DefeatAnyEnemyInfo { Count = 1 });

        rig.Card.Press();
        rig.Card.Press();

        Assert.Equal(2, quests.QuestCount);
        Assert.IsType<DefeatEnemyQuest>(quests.CurrentQuest);
        Assert.Equal(600f, rig.Gems);
    }

    [Fact]
    public void An_empty_list_fails_at_creation()
    {
        using var rig = new QuestRig();

        // The exception leaves the constructor before rig.Controller is assigned, so disposing the
        // rig finds no controller to release.
        Assert.Throws<InvalidOperationException>(() => rig.Start());
    }
}
