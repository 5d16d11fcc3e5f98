using Brisvane.ClaimedResources;
using Brisvane.HCBrisvaneCore;
using Brisvane.Interfaces;
using Brisvane.Player.StatsUpgrade;
using Brisvane.Player.Traits;
using Brisvane.Progression;
using Brisvane.Progression.Biome;
using Brisvane.Progression.Stage;
using Brisvane.SDK;
using Brisvane.Summon;

namespace Brisvane.QuestSystem;

/// <summary>
/// Runs one quest at a time from the authored list. A claim pays the quest reward (a fixed amount of hard currency,
/// then soft currency that grows with the stage), announces it, reports it, advances the saved quest number and
/// starts the next quest. Only that number is saved: a quest's progress starts again on every start of the game, and
/// the level-reading kinds (stage, stat, trait) re-check at once. The tutorial follows the number.
/// </summary>
public sealed class QuestController : IDisposable, IQuestProgress
{
    public const string QuestCountKey = "QuestCount";

    private readonly QuestFactory _questFactory;
    private readonly IQuestCardArea? _parent;
    private readonly IQuestDoneAnnouncer? _announcementSystem;
    private readonly StageProgression _stageProgression;
    private readonly ProgressionSO _progressionSo;
    private readonly BiomeController _biomeController;
    private readonly StatsUpgradeSystem _statsUpgradeSystem;
    private readonly TraitUpgradeSystem _traitUpgradeSystem;
    private readonly ISummonNotifier? _summonSystem;
    private readonly EventSender _eventSender;
    private readonly SavableValue<int> _questCount;
    private readonly RewardBuilder _rewardBuilder;
    private readonly Action _claimReward;
    private BaseQuest? _quest;

    /// <summary>Loads the quest number and starts its quest, so a quest runs before anyone can subscribe.</summary>
    /// <param name="parent">The main screen's quest area; null runs the quests without cards.</param>
    /// <param name="announcementSystem">Shows the quest-done announcement; null while there is none.</param>
    /// <param name="summonSystem">Reports summoned spells; null while the game has no summons.</param>
    public QuestController(
        QuestFactory factory,
        IQuestCardArea? parent,
        IQuestDoneAnnouncer? announcementSystem,
        StageProgression stageProgression,
        ProgressionSO progressionSO,
        BiomeController biomeController,
        StatsUpgradeSystem statsUpgradeSystem,
        TraitUpgradeSystem traitUpgradeSystem,
        ISummonNotifier? summonSystem,
        EventSender eventSender)
    {
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentNullException.ThrowIfNull(stageProgression);
        ArgumentNullException.ThrowIfNull(progressionSO);
        ArgumentNullException.ThrowIfNull(biomeController);
        ArgumentNullException.ThrowIfNull(statsUpgradeSystem);
        ArgumentNullException.ThrowIfNull(traitUpgradeSystem);
        ArgumentNullException.ThrowIfNull(eventSender);
        _questFactory = factory;
        _parent = parent;
        _announcementSystem = announcementSystem;
        _stageProgression = stageProgression;
        _progressionSo = progressionSO;
        _biomeController = biomeController;
        _statsUpgradeSystem = statsUpgradeSystem;
        _traitUpgradeSystem = traitUpgradeSystem;
        _summonSystem = summonSystem;
        _eventSender = eventSender;
        _questCount = new SavableValue<int>(QuestCountKey, 0, SavedRanges.Count, SavedRanges.CountRange);

        // Hard currency first: the announcement shows the list in this order.
        _rewardBuilder = new RewardBuilder()
            .AddReward(ResourceType.HardValue, factory.RewardForQuest.HardValueAmount)
            .AddReward(ResourceType.SoftValue, 0f);
        _claimReward = ClaimReward;
        CreateQuest();
    }

    /// <summary>A new quest has been created and wired (after each claim).</summary>
    public event Action? OnQuestChanged;

    /// <summary>Quests claimed so far, which is also the number of the running quest counted from 0.</summary>
    public int QuestCount => _questCount.Value;

    /// <summary>The running quest, until its claim; the next one replaces it inside the claim.</summary>
    public BaseQuest? CurrentQuest => _quest;

    /// <summary>Creates, initialises and wires quest number <see cref="QuestCount"/>.</summary>
    public void CreateQuest()
    {
        BaseQuest quest = _questFactory.CreateQuest(_parent, QuestCount);

        // Attached before the kind's Init: a quest done at its creation can then be claimed at once. The card
        // attached itself in CreateQuest, so it still hears the claim first.
        _quest = quest;
        quest.OnQuestRewardClaimed += _claimReward;
        switch (quest)
        {
            case DefeatEnemyQuest kills:
                kills.Init();
                break;
            case DefeatEnemyOfTypeQuest kills:
                kills.Init();
                break;
            case CompleteStageQuest stage:
                stage.Init(_biomeController, _stageProgression);
                break;
            case EnhanceStatQuest stat:
                stat.Init(_statsUpgradeSystem);
                break;
            case EnhanceTraitQuest trait:
                trait.Init(_traitUpgradeSystem);
                break;
            case SummonSpellQuest summon:
                summon.Init(_summonSystem);
                break;
            default:
                quest.OnQuestRewardClaimed -= _claimReward;
                _quest = null;
                throw new InvalidOperationException($"Quests of kind {quest.GetType().Name} cannot be wired.");
        }

        OnQuestChanged?.Invoke();
    }

    /// <summary>
    /// Pays and advances after the running quest's claim, in this order: price the coins at the current stage,
    /// announce, pay, report, count the quest, start the next. Called at any other time it does nothing.
    /// </summary>
    public void ClaimReward()
    {
        if (_quest is not { IsClaimed: true } claimed)
        {
            return;
        }

        claimed.OnQuestRewardClaimed -= _claimReward;
        _quest = null;

        float soft = _progressionSo.MonsterPrice.GetMonsterCost(_stageProgression.StageNumber) * _questFactory.RewardForQuest.baseCoinMultiplier;
        _rewardBuilder.AddReward(ResourceType.SoftValue, soft);
        _announcementSystem?.AnnounceQuestDone(_rewardBuilder.GetRewards());
        _rewardBuilder.ClaimReward();
        _eventSender.QuestDone(QuestCount);
        _questCount.Value = QuestCount + 1;
        CreateQuest();
    }

    /// <summary>Detaches the running quest from its game events (scene teardown).</summary>
    public void Dispose()
    {
        if (_quest is { } quest)
        {
            quest.UnsubscribingToEventSender();
            quest.OnQuestRewardClaimed -= _claimReward;
            _quest = null;
        }
    }
}
