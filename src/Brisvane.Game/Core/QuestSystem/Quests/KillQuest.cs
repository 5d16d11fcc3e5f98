using Brisvane.Enemys;

namespace Brisvane.QuestSystem;

/// <summary>The kill-counting quests' part in common: listening to ordinary enemy deaths while the quest runs.</summary>
public abstract class KillQuest : BaseQuest
{
    private readonly Action<EnemyType> _onEnemyDead;
    private bool _subscribed;

    protected KillQuest()
    {
        // Made once: the kill handler runs for every death in a big fight and must not allocate.
        _onEnemyDead = OnEnemyDead;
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

    /// <summary>An ordinary enemy of <paramref name="type"/> died.</summary>
    protected abstract void OnEnemyDead(EnemyType type);
}
