/*
 * Loads the quest list the game ships and starts a controller at each position in it, to catch
 * entries with no target, no text or a goal already met. A fresh rig per position keeps one
 * quest's state from reaching the next.
 */
using System.Globalization;
using Brisvane.QuestSystem;

namespace Brisvane.Game.Tests.QuestSystem;

[Collection("Statics")]
public sealed class QuestContentTests
{
    [Fact]
    public void Every_shipped_quest_can_be_started_in_its_turn_with_a_target_and_a_text()
    {
        QuestFactory shipped;
        using (var loading = new QuestRig())
        {
            loading.Fight.Loader.RegisterDataAsset<QuestFactory>(QuestFactory.Address);
            shipped = loading.Fight.RunUntil(loading.Fight.Start(() => loading.Fight.Loader.LoadAsync<QuestFactory>(QuestFactory.Address)))!;
        }

        Assert.Equal(300, shipped.RewardForQuest.HardValueAmount);
        // The bound is inclusive: the extra pass saves a quest count equal to the list's length,
        // where the controller repeats the last quest.
        for (int n = 0; n <= shipped.questInfos.Count; n++)
        {
            using var rig = new QuestRig(saved: (QuestController.QuestCountKey, n.ToString(CultureInfo.InvariantCulture)));
            QuestController quests = rig.Start([.. shipped.questInfos]);

            BaseQuest quest = quests.CurrentQuest!;
            Assert.True(quest.ProgressMax > 0, $"Quest {n} has no target.");
            Assert.False(quest.IsCompleted, $"Quest {n} is done before the player did anything.");
            Assert.False(string.IsNullOrWhiteSpace(rig.Card.Description));
        }
    }
}
