using Brisvane.Announcers;
using Brisvane.ClaimedResources;
using Brisvane.Enemys;
using Brisvane.HCBrisvaneCore;
using Brisvane.Progression.Biome;
using Brisvane.SDK;
using Brisvane.UI;

namespace Brisvane.Progression.Stage;

/// <summary>
/// Turns kills into stages. Each stage asks for a quota of kills; meeting it completes the stage and the next
/// begins. Every <c>StagesForSpawnBoss</c> stages a boss stage comes: kills stop counting and only the boss's
/// defeat completes it. A boss stage lost to the hero's death waits for the player's retry. The counters persist.
/// </summary>
public sealed class StageProgression : IDisposable
{
    public const string WinResult = "win";
    public const int BossSummonCards = 5;

    private readonly AnnouncementSystem? _announcementSystem;
    private readonly ProgressionSO _progressionSo;
    private readonly EventSender _eventSender;
    private readonly int _stageForSpawnBoss;
    private readonly int _stagesForUpgradingEnemiesAmount;
    private readonly int _increasingEnemiesAmountPerStage;
    private readonly int _startEnemyAmountForCompleteStage;
    private readonly int _maxEnemyAmountForCompleteStage;
    private readonly SavableValue<int> _stageNumber;
    private readonly SavableValue<int> _stageForBossCount;
    private readonly SavableValue<int> _stageCompletedCount;
    private readonly SavableValue<bool> _isRepeatingStage;
    private readonly RewardBuilder _rewardBuilder;
    private readonly Action<EnemyType> _onEnemyDead;
    private readonly Action _onMiniBossDefeated;
    private readonly Action _onBossDefeated;
    private readonly Action _onBiomeUpgraded;
    private readonly Action _beginBossFight;
    private BiomeController? _biomeController;
    private bool _isBossStage;
    private bool _disposed;

    /// <summary>Without announcements: the boss stage starts at once (tests of the stage rules alone).</summary>
    public StageProgression(ProgressionSO progressionSo, EventSender eventSender)
        : this(null, progressionSo, eventSender)
    {
    }

    /// <param name="announcementSystem">Announces the boss's coming and defeat; the boss fight waits for the first.</param>
    public StageProgression(AnnouncementSystem? announcementSystem, ProgressionSO progressionSo, EventSender eventSender)
    {
        ArgumentNullException.ThrowIfNull(progressionSo);
        ArgumentNullException.ThrowIfNull(eventSender);
        _announcementSystem = announcementSystem;
        _progressionSo = progressionSo;
        _eventSender = eventSender;

        StageSettings settings = progressionSo.StageSettings;
        _stageForSpawnBoss = settings.StagesForSpawnBoss;
        _stagesForUpgradingEnemiesAmount = settings.StagesForUpgradingEnemiesCountToCompletingStage;
        _increasingEnemiesAmountPerStage = settings.IncreasingAmountOfEnemiesForCompletingStage;
        _startEnemyAmountForCompleteStage = settings.StartEnemyAmountForCompleteStage;
        _maxEnemyAmountForCompleteStage = settings.MaxEnemyAmountForCompleteStage;

        _stageNumber = new SavableValue<int>("StageNumber", 0, SavedRanges.Count, SavedRanges.CountRange);
        _stageForBossCount = new SavableValue<int>("StageCount", 1, SavedRanges.Count, SavedRanges.CountRange);
        _stageCompletedCount = new SavableValue<int>("StageCompletedCount", 0, SavedRanges.Count, SavedRanges.CountRange);
        _isRepeatingStage = new SavableValue<bool>("IsRepeatingStage", false);

        _rewardBuilder = new RewardBuilder().AddReward(ResourceType.SummonCard, BossSummonCards);
        CalculateEnemyCountForCompletingStage();

        // A retry pending from the last session: still a boss stage, kills do not count, nothing is announced.
        if (IsRepeatingStage)
        {
            _isBossStage = true;
        }

        _onEnemyDead = EnemyOnOnEnemyDead;
        _onMiniBossDefeated = UpgradeStage;
        _onBossDefeated = OnBossDefeated;
        _onBiomeUpgraded = OnBiomeUpgraded;
        _beginBossFight = BeginBossFight;
        Enemy.OnEnemyDead += _onEnemyDead;
        Enemy.OnMiniBossDefeated += _onMiniBossDefeated;
        Enemy.OnBossDefeated += _onBossDefeated;
    }

    /// <summary>A stage was completed; the argument is the new in-biome stage number.</summary>
    public event Action<int>? OnStageCompleted;

    /// <summary>Boss-cycle position, kills still needed, quota.</summary>
    public event Action<int, int, int>? OnStageProgressionChanged;

    /// <summary>The hero died during a boss stage: the stage waits for the player's retry.</summary>
    public event Action? OnBossRepeatStage;

    /// <summary>The boss stage has begun (after its announcement): the spawner brings the boss.</summary>
    public event Action? OnBossStage;

    /// <summary>Stage index within the current biome.</summary>
    public int StageNumber => _stageNumber.Value;

    /// <summary>Stages completed in the whole game; never reset.</summary>
    public int StageCompletedCount => _stageCompletedCount.Value;

    /// <summary>Position in the boss cycle; the boss stage comes when it reaches the boss interval.</summary>
    public int StageForBoss => _stageForBossCount.Value;

    public bool IsRepeatingStage => _isRepeatingStage.Value;

    public bool IsBossStage => _isBossStage;

    /// <summary>Kills still needed in this stage.</summary>
    public int CurrentEnemyDiedProgression { get; set; }

    /// <summary>This stage's quota.</summary>
    public int CurrentEnemyAmountForCompletingStage { get; set; }

    public BiomeController? BiomeController => _biomeController;

    public void SetBiomeController(BiomeController biomeController)
    {
        ArgumentNullException.ThrowIfNull(biomeController);
        if (_biomeController is not null)
        {
            _biomeController.OnBiomeUpgraded -= _onBiomeUpgraded;
        }

        _biomeController = biomeController;
        biomeController.OnBiomeUpgraded += _onBiomeUpgraded;
    }

    /// <summary>After the hero was rebuilt: a normal stage restarts at its full quota, a boss stage waits for a retry.</summary>
    public void ResetStage()
    {
        if (_isBossStage)
        {
            OnBossRepeatStage?.Invoke();
            _isRepeatingStage.Value = true;
            CurrentEnemyDiedProgression = 0;
        }
        else
        {
            CalculateEnemyCountForCompletingStage();
        }

        RaiseProgressionChanged();
    }

    /// <summary>Starts the boss stage (also the boss-retry button's action); the fight begins when the banner has gone.</summary>
    public void SetBossStage()
    {
        _isBossStage = true;
        ClosePopup();
        if (_announcementSystem is { } announcements)
        {
            announcements.AnnounceBossIncoming(_beginBossFight);
        }
        else
        {
            BeginBossFight();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Enemy.OnEnemyDead -= _onEnemyDead;
        Enemy.OnMiniBossDefeated -= _onMiniBossDefeated;
        Enemy.OnBossDefeated -= _onBossDefeated;
        if (_biomeController is not null)
        {
            _biomeController.OnBiomeUpgraded -= _onBiomeUpgraded;
        }
    }

    /// <summary>Counts a kill toward the quota; ignored during a boss stage.</summary>
    public void EnemyOnOnEnemyDead(EnemyType type)
    {
        if (_isBossStage || CurrentEnemyDiedProgression <= 0)
        {
            return;
        }

        CurrentEnemyDiedProgression--;
        if (CurrentEnemyDiedProgression == 0)
        {
            UpgradeStage();
        }

        RaiseProgressionChanged();
    }

    /// <summary>Completes the stage: analytics, counters, events, then the next quota or the boss stage.</summary>
    public void UpgradeStage()
    {
        _eventSender.CompleteStage(StageCompletedCount, WinResult);
        _stageNumber.Value += 1;
        _stageForBossCount.Value += 1;
        _stageCompletedCount.Value += 1;
        OnStageCompleted?.Invoke(StageNumber);
        RaiseProgressionChanged();
        if (StageForBoss < _stageForSpawnBoss)
        {
            CalculateEnemyCountForCompletingStage();
        }
        else
        {
            SetBossStage();
        }
    }

    public void OnBossDefeated()
    {
        _isBossStage = false;
        _isRepeatingStage.Value = false;
        _stageForBossCount.Value = 0;
        UpgradeStage();
        _rewardBuilder.ClaimReward();
        AnnounceBossDefeated(_rewardBuilder.GetRewards());
    }

    public void OnBiomeUpgraded()
    {
        _stageNumber.Value = 0;
        RaiseProgressionChanged();
    }

    /// <summary>The quota grows every few completed stages, between the start and the maximum.</summary>
    public void CalculateEnemyCountForCompletingStage()
    {
        int a = StageCompletedCount + 1;
        int steps = _stagesForUpgradingEnemiesAmount == 0 ? 0 : a / _stagesForUpgradingEnemiesAmount;
        int n = _startEnemyAmountForCompleteStage + (steps * _increasingEnemiesAmountPerStage);
        if (n < _startEnemyAmountForCompleteStage)
        {
            n = _startEnemyAmountForCompleteStage;
        }
        else if (n > _maxEnemyAmountForCompleteStage)
        {
            n = _maxEnemyAmountForCompleteStage;
        }

        CurrentEnemyDiedProgression = n;
        CurrentEnemyAmountForCompletingStage = n;
    }

    private void BeginBossFight()
    {
        // The banner outlived the scene that asked for it.
        if (_disposed)
        {
            return;
        }

        CurrentEnemyDiedProgression = 1;
        CurrentEnemyAmountForCompletingStage = 1;
        RaiseProgressionChanged();
        OnBossStage?.Invoke();
    }

    private void RaiseProgressionChanged() =>
        OnStageProgressionChanged?.Invoke(StageForBoss, CurrentEnemyDiedProgression, CurrentEnemyAmountForCompletingStage);

    /// <summary>Closes the open popup before the boss comes, so the fight fills the screen.</summary>
    private static void ClosePopup() => MainUI.Instance?.ClosePopup();

    /// <summary>Shows the boss-defeated announcement with the reward list; nobody waits for it.</summary>
    private void AnnounceBossDefeated(List<Reward> rewards) => _announcementSystem?.AnnounceBossDefeated(rewards);
}
