using Brisvane.Enemys;

namespace Brisvane.QuestSystem;

/// <summary>Counts every ordinary kill, whatever the enemy; bosses and mini-bosses raise other events and do not count.</summary>
public sealed class DefeatEnemyQuest : KillQuest
{
    public void Init()
    {
        if (QuestInfo is DefeatAnyEnemyInfo info)
        {
            ProgressMax = info.Count;
        }

        RefreshUI();
        SubscribingToEventSender();
    }

    protected override void OnEnemyDead(EnemyType type) => IncreaseProgress(1);
}
