namespace Brisvane.QuestSystem;

/// <summary>
/// One running quest: it listens to its kind's game event, counts toward its target and, on reaching it, tells its
/// card. Kill, stage and summon quests stay subscribed after completion and keep counting (11/10), completing only
/// once; stat and trait quests read a level and detach once it is high enough. A claim detaches the quest from
/// everything, so events after it cannot reach it.
/// </summary>
public abstract class BaseQuest
{
    private IQuestUI? _questUI;
    private BaseQuestInfo? _baseQuestInfo;
    private bool _isCompleted;
    private bool _isClaimed;

    /// <summary>The target was reached (raised once).</summary>
    public event Action? OnQuestCompleted;

    /// <summary>The player claimed the reward; the card goes first, the quest controller pays after it.</summary>
    public event Action? OnQuestRewardClaimed;

    public int Progress { get; set; }

    /// <summary>The target; each kind's <c>Init</c> sets it from its description.</summary>
    public int ProgressMax { get; protected set; }

    public bool IsCompleted => _isCompleted;

    public bool IsClaimed => _isClaimed;

    /// <summary>The description the quest was made from.</summary>
    public BaseQuestInfo? QuestInfo => _baseQuestInfo;

    public IQuestUI? QuestUI => _questUI;

    public abstract void SubscribingToEventSender();

    /// <summary>Detaches exactly what <see cref="SubscribingToEventSender"/> attached; harmless when already detached.</summary>
    public abstract void UnsubscribingToEventSender();

    /// <summary>Counts <paramref name="progress"/> more; the first time the count reaches the target, the quest completes.</summary>
    public virtual void IncreaseProgress(int progress)
    {
        Progress += progress;
        if (Progress >= ProgressMax && !_isCompleted)
        {
            // Marked before the event, so a handler that claims at once finds the quest completed.
            _isCompleted = true;
            CompleteQuest();
        }

        RefreshUI();
    }

    /// <summary>Sets the count to a level read elsewhere; at the target the quest detaches and completes.</summary>
    public void CheckProgress(int currentProgress)
    {
        Progress = currentProgress;
        if (currentProgress >= ProgressMax && !_isCompleted)
        {
            Progress = ProgressMax;
            _isCompleted = true;
            UnsubscribingToEventSender();
            CompleteQuest();
        }

        RefreshUI();
    }

    public virtual void CompleteQuest() => OnQuestCompleted?.Invoke();

    /// <summary>
    /// The card's claim button. Only a completed quest pays, and only once: a second press in the frame before the
    /// card goes away, or a stray call before completion, does nothing.
    /// </summary>
    public virtual void ClaimReward()
    {
        if (!_isCompleted || _isClaimed)
        {
            return;
        }

        _isClaimed = true;
        UnsubscribingToEventSender();
        OnQuestRewardClaimed?.Invoke();
    }

    public void SetUI(IQuestUI questUI)
    {
        ArgumentNullException.ThrowIfNull(questUI);
        _questUI = questUI;
        questUI.Init(this);
    }

    public void SetQuestInfo(BaseQuestInfo questInfo)
    {
        ArgumentNullException.ThrowIfNull(questInfo);
        _baseQuestInfo = questInfo;
    }

    protected void RefreshUI() => _questUI?.UpdateProgress();
}
