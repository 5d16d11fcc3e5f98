/*
 * Narrows the enemy deaths that KillQuest forwards to one type, which Init reads from the quest's
 * info before it subscribes.
 */
using Brisvane.Enemys;

namespace Brisvane.QuestSystem;

/// <summary>Counts the ordinary kills of one enemy type.</summary>
public sealed class DefeatEnemyOfTypeQuest : KillQuest
{
    private EnemyType _requiredEnemyType;

    public EnemyType RequiredEnemyType => _requiredEnemyType;

    public void Init()
    {
        // With any other kind of info, the type stays at its enum default and the target is left
        // unchanged.
        if (QuestInfo is DefeatEnemyOfTypeInfo info)
        {
            _requiredEnemyType = info.EnemyType;
            ProgressMax = info.Count;
        }

        RefreshUI();
        SubscribingToEventSender();
    }

    protected override void OnEnemyDead(EnemyType type)
    {
        if (type == _requiredEnemyType)
        {
            IncreaseProgress(1);
        }
    }
}
