using Brisvane.Counters;
using Brisvane.Engine;
using Brisvane.Progression.LevelUp;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Logging;
using Brisvane.Managers;
using Brisvane.Player.Spells;
using Brisvane.Progression;
using Brisvane.QuestSystem;
using Brisvane.SDK;

namespace Brisvane.SceneManagment;

// The start steps, in the order the routine runs them. Each system adds its calls at its own step.
public sealed partial class Bootstrap
{
    // Addresses of the data assets (files under content/).
    public string playerDefaultStatsReference = "PlayerDefaultStats";
    public string playerFactoryReference = "PlayerFactory";
    public string questFactoryReference = "QuestFactory";
    public string progressionReference = "ProgressionSO";
    public string gunFactoryReference = "GunFactory";
    public string spellFactoryReference = "SpellFactory";
    public string spellInfoReference = "SpellInfoSO";
    public string announcementFactoryReference = "AnnouncementFactory";
    public string enemySpawner = "EnemySpawner";

    public LoadingCurtain? loadingCurtain;
    public VibrationManager? vibrationManager;
    public CountersController? countersController;
    public LevelUpSystem? levelUpSystem;

    private EventSender? _eventSender;

    // The eight loaded data assets, each null when missing or of the wrong type.
    private object? _playerDefaultStats;
    private object? _playerFactory;
    private QuestFactory? _questFactory;
    private ProgressionSO? _progressionSO;
    private object? _gunFactory;
    private SpellFactory? _spellFactory;
    private SpellInfoSO? _spellInfoSO;
    private object? _announcementFactory;

    public EventSender? EventSender => _eventSender;

    private AssetLoader Assets => Host.GetService<AssetLoader>();

    private void ShowCurtain() => loadingCurtain?.ShowInstant();

    private void HideCurtain() => loadingCurtain?.Hide();

    private async Task LoadRequiredSO()
    {
        // All eight loads are in flight before any is awaited.
        Task<object?> stats = Load(playerDefaultStatsReference);
        Task<object?> playerFactory = Load(playerFactoryReference);
        Task<object?> questFactory = Load(questFactoryReference);
        Task<object?> progression = Load(progressionReference);
        Task<object?> gunFactory = Load(gunFactoryReference);
        Task<object?> spellFactory = Load(spellFactoryReference);
        Task<object?> spellInfo = Load(spellInfoReference);
        Task<object?> announcementFactory = Load(announcementFactoryReference);
        await Task.WhenAll(stats, playerFactory, questFactory, progression, gunFactory, spellFactory, spellInfo, announcementFactory);

        // Each asset is kept only when it is of the expected type.
        _playerDefaultStats = await stats;
        _playerFactory = await playerFactory;
        _questFactory = await questFactory as QuestFactory;
        _progressionSO = await progression as ProgressionSO;
        _gunFactory = await gunFactory;
        _spellFactory = await spellFactory as SpellFactory;
        _spellInfoSO = await spellInfo as SpellInfoSO;
        _announcementFactory = await announcementFactory;

        // The spell info and the announcement factory are not part of this check.
        if (_playerDefaultStats is null || _playerFactory is null || _questFactory is null || _progressionSO is null
            || _spellFactory is null || _gunFactory is null)
        {
            Log.Error(AssetsFailedMessage);
        }
    }

    /// <summary>A load that yields nothing when the asset is missing or broken; why goes to the log as a warning.</summary>
    private async Task<object?> Load(string address)
    {
        try
        {
            object? asset = await Assets.LoadAsync(address);
            if (asset is TemplateHandle template)
            {
                Assets.Release(template);
                return null;
            }

            return asset;
        }
        catch (AssetLoadException e)
        {
            Log.Warning(e.Message);
            return null;
        }
    }

    private void SetInstances()
    {
        vibrationManager?.SetInstance();
    }

    private void CreateRequiredObjects()
    {
        _eventSender = new EventSender();
    }

    private void InitCounters() => Require(countersController, nameof(countersController)).Init();

    private void InitMainUI()
    {
    }

    private void InitTutorialController()
    {
    }

    private void InitPlayerPanel()
    {
    }

    private Task CreateLevel() => Task.CompletedTask;

    private Task InitPlayer() => Task.CompletedTask;

    private Task InitEnemySpawnerAsync() => Task.CompletedTask;

    private void InitLevelUpSystem() =>
        Require(levelUpSystem, nameof(levelUpSystem)).Init(Require(_progressionSO, nameof(_progressionSO)), Require(_eventSender, nameof(_eventSender)));

    /// <summary>A step that needs an empty field fails here, naming it, and ends the start routine.</summary>
    private static T Require<T>(T? value, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"The start routine needs '{field}', which is empty.");

    private void CreateRestartLevelHandler()
    {
    }

    private void CreateStopLevelHandler()
    {
    }

    private void SetBiomeLevelControllers()
    {
    }

    private void InitOfflineEarn()
    {
    }

    private void InitTest()
    {
    }
}
