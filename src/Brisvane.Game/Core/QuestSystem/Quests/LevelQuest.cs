namespace Brisvane.QuestSystem;

/// <summary>
/// Done when a level, counted from 1 as the upgrade screens show it, reaches the target. It reads the level rather
/// than counting purchases, so a level bought up earlier completes the quest at its creation.
/// </summary>
public abstract class LevelQuest : BaseQuest
{
    private readonly Action _onLevelChanged;
    private bool _subscribed;

    protected LevelQuest()
    {
        _onLevelChanged = Check;
    }

    /// <summary>The level watched; null while the quest names none.</summary>
    protected abstract int? Level { get; }

    public override void SubscribingToEventSender()
    {
        if (!_subscribed && Level is not null)
        {
            _subscribed = true;
            Subscribe(_onLevelChanged);
        }
    }

    public override void UnsubscribingToEventSender()
    {
        if (_subscribed)
        {
            _subscribed = false;
            Unsubscribe(_onLevelChanged);
        }
    }

    protected abstract void Subscribe(Action onLevelChanged);

    protected abstract void Unsubscribe(Action onLevelChanged);

    /// <summary>Starts watching once the level is known, and counts the level it already has.</summary>
    protected void Watch()
    {
        SubscribingToEventSender();
        Check();
    }

    private void Check() => CheckProgress((Level ?? 0) + 1);
}
