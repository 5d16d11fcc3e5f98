using Brisvane.Enemys;

namespace Brisvane.QuestSystem;

/// <summary>Counts every ordinary kill, whatever the enemy; bosses and mini-bosses raise other events and do not count.</summary>
public sealed class DefeatEnemyQuest : BaseQuest
{
    private readonly Action<EnemyType> _onEnemyDead;
    private bool _subscribed;

    public DefeatEnemyQuest()
    {
        // Made once: the kill handler runs for every death in a big fight and must not allocate.
        _onEnemyDead = IncreaseQuestProgress;
    }

    public void Init()
    {
        if (QuestInfo is DefeatAnyEnemyInfo info)
        {
            ProgressMax = info.Count;
        }

        RefreshUI();
        SubscribingToEventSender();
    }

    public override void SubscribingToEventSender()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            Enemy.OnEnemyDead += _onEnemyDead;
        }
    }

    public override void UnsubscribingToEventSender()
    {
        if (_subscribed)
        {
            _subscribed = false;
            Enemy.OnEnemyDead -= _onEnemyDead;
        }
    }

    private void IncreaseQuestProgress(EnemyType type) => IncreaseProgress(1);
}
