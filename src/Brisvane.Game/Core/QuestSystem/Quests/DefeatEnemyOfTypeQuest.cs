using Brisvane.Enemys;

namespace Brisvane.QuestSystem;

/// <summary>Counts the ordinary kills of one enemy type.</summary>
public sealed class DefeatEnemyOfTypeQuest : BaseQuest
{
    private readonly Action<EnemyType> _onEnemyDead;
    private EnemyType _requiredEnemyType;
    private bool _subscribed;

    public DefeatEnemyOfTypeQuest()
    {
        _onEnemyDead = Check;
    }

    public EnemyType RequiredEnemyType => _requiredEnemyType;

    public void Init()
    {
        if (QuestInfo is DefeatEnemyOfTypeInfo info)
        {
            _requiredEnemyType = info.EnemyType;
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

    private void Check(EnemyType type)
    {
        if (type == _requiredEnemyType)
        {
            IncreaseProgress(1);
        }
    }
}
