using Brisvane.Announcers;
using Brisvane.Counters;
using Brisvane.Enemys;
using Brisvane.Enemys.BossSpells;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Async;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.UI;
using Brisvane.Managers;
using Brisvane.OfflineEarns;
using Brisvane.Player;
using Brisvane.Player.Guns;
using Brisvane.Player.Spells;
using Brisvane.Player.StatsUpgrade;
using Brisvane.Player.Traits;
using Brisvane.Player.UI;
using Brisvane.Progression;
using Brisvane.Progression.Biome;
using Brisvane.Progression.LevelUp;
using Brisvane.Progression.Stage;
using Brisvane.QuestSystem;
using Brisvane.SDK;
using Brisvane.Tutorial;
using Brisvane.Summon;
using Brisvane.UI;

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
    public string tutorialReference = TutorialSO.Address;
    public string enemySpawner = "EnemySpawner";

    public LoadingCurtain? loadingCurtain;
    public VibrationManager? vibrationManager;
    public CountersController? countersController;
    public LevelUpSystem? levelUpSystem;
    public FollowCamera? playerCamera;
    public FloatingJoystick? joystick;
    public PlayerPanel? playerPanel;

    /// <summary>The debug keys (live only in debug mode).</summary>
    public Test? test;

    /// <summary>The main screen's quest area, where quest cards are made; without one the quests run without cards.</summary>
    public IQuestCardArea? questParent;

    /// <summary>Pays for time away and runs the idle lock.</summary>
    public OfflineEarnSystem? offlineEarnSystem;

    public MainUI? mainUI;

    /// <summary>Opens the features as quests are claimed and guides each one.</summary>
    public TutorialController? tutorialController;

    /// <summary>Where the spell widgets go on the main screen (its spell button and passive spell places).</summary>
    public SpellBar? spellBar;

    /// <summary>Address of the boss spell lists of the boss templates (loaded with the spells).</summary>
    public string bossSpellBookReference = BossSpellBook.Address;

    /// <summary>Address of the arena factory (an authored reference, loaded with the data assets).</summary>
    public string biomeFactoryReference = BiomeFactory.Address;

    private BiomeFactory? biomeFactory;
    private EventSender? _eventSender;
    private AnnouncementSystem? _announcementSystem;
    private EnemyContainer? _enemyContainer;
    private SpellController? _playerSpellController;
    private StatsUpgradeSystem? _statsUpgradeSystem;
    private TraitUpgradeSystem? _traitUpgradeSystem;
    private PlayerStatsController? _playerStatsController;
    private StageProgression? _stageProgression;
    private BiomeController? _biomeController;
    private PlayerController? _playerController;
    private EnemySpawner? _enemySpawner;
    private LevelRestartHandler? _levelRestartHandler;
    private LevelStopHandler? _levelStopHandler;
    private QuestController? _questController;
    private PlayerSpellsInventory? _playerSpellsInventory;
    private SummonSystem? _summonSystem;

    // The loaded data assets, each null when missing or of the wrong type.
    private PlayerDefaultStats? _playerDefaultStats;
    private PlayerFactory? _playerFactory;
    private QuestFactory? _questFactory;
    private ProgressionSO? _progressionSO;
    private GunFactory? _gunFactory;
    private SpellFactory? _spellFactory;
    private SpellInfoSO? _spellInfoSO;
    private AnnouncementFactory? _announcementFactory;
    private TutorialSO? _tutorialSO;

    // Why an asset field above is empty, by the field's name.
    private readonly Dictionary<string, AssetLoadException> _loadFailures = new(StringComparer.Ordinal);

    public EventSender? EventSender => _eventSender;

    public AnnouncementSystem? AnnouncementSystem => _announcementSystem;

    public EnemyContainer? EnemyContainer => _enemyContainer;

    public StageProgression? StageProgression => _stageProgression;

    public BiomeController? BiomeController => _biomeController;

    public StatsUpgradeSystem? StatsUpgradeSystem => _statsUpgradeSystem;

    public TraitUpgradeSystem? TraitUpgradeSystem => _traitUpgradeSystem;

    public PlayerStatsController? PlayerStatsController => _playerStatsController;

    public EnemySpawner? Spawner => _enemySpawner;

    public QuestController? QuestController => _questController;

    public PlayerSpellsInventory? PlayerSpellsInventory => _playerSpellsInventory;

    public SummonSystem? SummonSystem => _summonSystem;

    /// <summary>The hero's spells, kept across restarts.</summary>
    public SpellController? PlayerSpellController => _playerSpellController;

    /// <summary>The spell catalogue: the loaded one, or the spell factory's own when it was missing.</summary>
    public SpellInfoSO? SpellInfo => _spellInfoSO ?? (_spellFactory is { IsPrepared: true } spells ? spells.SpellInfos : null);

    /// <summary>The hero of the current fight (a new one after each death).</summary>
    public PlayerController? Player => _levelRestartHandler?.PlayerController ?? _playerController;

    private AssetLoader Assets => Host.GetService<AssetLoader>();

    private void ShowCurtain() => loadingCurtain?.ShowInstant();

    private void HideCurtain() => loadingCurtain?.Hide();

    private async Task LoadRequiredSO()
    {
        // Every load is in flight before any is awaited.
        Task<object?> stats = Load(playerDefaultStatsReference, nameof(_playerDefaultStats));
        Task<object?> playerFactory = Load(playerFactoryReference, nameof(_playerFactory));
        Task<object?> questFactory = Load(questFactoryReference, nameof(_questFactory));
        Task<object?> progression = Load(progressionReference, nameof(_progressionSO));
        Task<object?> gunFactory = Load(gunFactoryReference, nameof(_gunFactory));
        Task<object?> spellFactory = Load(spellFactoryReference, nameof(_spellFactory));
        Task<object?> spellInfo = Load(spellInfoReference, nameof(_spellInfoSO));
        Task<object?> announcementFactory = Load(announcementFactoryReference, nameof(_announcementFactory));
        Task<object?> arenas = Load(biomeFactoryReference, nameof(biomeFactory));
        Task<object?> tutorial = Load(tutorialReference, nameof(_tutorialSO));
        await Task.WhenAll(stats, playerFactory, questFactory, progression, gunFactory, spellFactory, spellInfo, announcementFactory, arenas, tutorial);

        // Each asset is kept only when it is of the expected type.
        _playerDefaultStats = await stats as PlayerDefaultStats;
        _playerFactory = await playerFactory as PlayerFactory;
        _questFactory = await questFactory as QuestFactory;
        _progressionSO = await progression as ProgressionSO;
        _gunFactory = await gunFactory as GunFactory;
        _spellFactory = await spellFactory as SpellFactory;
        _spellInfoSO = await spellInfo as SpellInfoSO;
        _announcementFactory = await announcementFactory as AnnouncementFactory;
        if (_announcementFactory is not null)
        {
            _announcementFactory.Loader = Assets;
        }
        biomeFactory = await arenas as BiomeFactory;
        _tutorialSO = await tutorial as TutorialSO;
        if (biomeFactory is not null)
        {
            biomeFactory.Loader = Assets;
        }

        // The spell info and the announcement factory are not part of this check.
        if (_playerDefaultStats is null || _playerFactory is null || _questFactory is null || _progressionSO is null
            || _spellFactory is null || _gunFactory is null)
        {
            Log.Error(AssetsFailedMessage);
        }
    }

    /// <summary>
    /// A load that yields nothing when the asset is missing or broken; why goes to the log as a warning and is
    /// kept under the field it was for, so the step that needs the field fails with the file's own message.
    /// </summary>
    private async Task<object?> Load(string address, string field)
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
            _loadFailures[field] = e;
            Log.Warning(e.Message);
            return null;
        }
    }

    private void SetInstances()
    {
        MainUI.Instance = mainUI;
        vibrationManager?.SetInstance();
    }

    private void CreateRequiredObjects()
    {
        ProgressionSO progression = Require(_progressionSO, nameof(_progressionSO));
        _eventSender = new EventSender();
        _announcementSystem = new AnnouncementSystem(_announcementFactory);
        _enemyContainer = new EnemyContainer(Host.Random);
        _playerSpellController = new SpellController(_spellFactory);
        PlayerDefaultStats defaultStats = Require(_playerDefaultStats, nameof(_playerDefaultStats));
        _statsUpgradeSystem = new StatsUpgradeSystem(progression, defaultStats, _eventSender);
        _stageProgression = new StageProgression(_announcementSystem, progression, _eventSender);
        _biomeController = new BiomeController(progression, Require(biomeFactory, nameof(biomeFactory)), loadingCurtain);
        _traitUpgradeSystem = new TraitUpgradeSystem(progression, defaultStats, _eventSender);
        _playerStatsController = new PlayerStatsController(defaultStats, _announcementSystem);

        _playerSpellsInventory = new PlayerSpellsInventory(progression, Require(SpellInfo, nameof(_spellInfoSO)), _playerSpellController, _eventSender);
        _summonSystem = new SummonSystem(Require(SpellInfo, nameof(_spellInfoSO)), _playerSpellsInventory, _eventSender, Host.Random);

        _questController = new QuestController(
            Require(_questFactory, nameof(_questFactory)),
            questParent,
            _announcementSystem,
            _stageProgression,
            progression,
            _biomeController,
            _statsUpgradeSystem,
            _traitUpgradeSystem,
            _summonSystem,
            _eventSender);

        // The sources count in this order: stat levels, trait levels, then the spell inventory.
        _playerStatsController.AddModifier(_statsUpgradeSystem);
        _playerStatsController.AddModifier(_traitUpgradeSystem);
        _playerStatsController.AddModifier(_playerSpellsInventory);

        _biomeController.SetStageProgression(_stageProgression);
        _stageProgression.SetBiomeController(_biomeController);
    }

    private void InitCounters() => Require(countersController, nameof(countersController)).Init();

    // With the overlay there, the announcements the fight brings about are made ahead, beside the rest of the start.
    private void InitMainUI()
    {
        AnnouncementSystem announcements = Require(_announcementSystem, nameof(_announcementSystem));
        Require(mainUI, nameof(mainUI)).Init(Require(_progressionSO, nameof(_progressionSO)), Require(_statsUpgradeSystem, nameof(_statsUpgradeSystem)),
            Require(_traitUpgradeSystem, nameof(_traitUpgradeSystem)), Require(_biomeController, nameof(_biomeController)),
            Require(_stageProgression, nameof(_stageProgression)), Require(_playerSpellsInventory, nameof(_playerSpellsInventory)),
            Require(_summonSystem, nameof(_summonSystem)), _playerSpellController, Require(_playerStatsController, nameof(_playerStatsController)),
            announcements);
        announcements.Prepare().Forget(nameof(AnnouncementSystem.Prepare));
    }

    private void InitTutorialController()
    {
        TutorialController tutorial = Require(tutorialController, nameof(tutorialController));
        tutorial.tutorialSo = Require(_tutorialSO, nameof(_tutorialSO));
        tutorial.Init(Require(_questController, nameof(_questController)), Require(_eventSender, nameof(_eventSender)),
            Require(_announcementSystem, nameof(_announcementSystem)));
    }

    private void InitPlayerPanel() =>
        Require(playerPanel, nameof(playerPanel)).Init(Require(_playerStatsController, nameof(_playerStatsController)));

    private Task CreateLevel() => Require(_biomeController, nameof(_biomeController)).CreateLevel();

    private async Task InitPlayer()
    {
        PlayerFactory factory = Require(_playerFactory, nameof(_playerFactory));
        GunFactory guns = Require(_gunFactory, nameof(_gunFactory));
        await PlayerSetup.PrepareAsync(Host, factory, guns);
        await PrepareSpells(guns);

        _playerController = await factory.CreatePlayer();
        _playerController.Init(Require(_enemyContainer, nameof(_enemyContainer)), joystick, guns, Require(_playerSpellController, nameof(_playerSpellController)));
        Require(_playerStatsController, nameof(_playerStatsController)).SetPlayerController(_playerController);
        if (playerCamera is not null)
        {
            playerCamera.Target = _playerController.Transform;
        }

        _playerSpellController!.SetSpellCaster(_playerController);

        // The saved equipped spells come to life once the factory can make them and the hero can cast them.
        Require(_playerSpellsInventory, nameof(_playerSpellsInventory)).RestoreEquippedSpells();
    }

    /// <summary>
    /// The spell factory loads what it makes spells from before the first hero asks for its teleport, sharing the
    /// guns' projectiles; from then on boss templates are given their spells.
    /// </summary>
    private async Task PrepareSpells(GunFactory guns)
    {
        SpellFactory spells = Require(_spellFactory, nameof(_spellFactory));
        spells.SpellBar = spellBar;
        await spells.PrepareAsync(Assets, Host, guns.ProjectileFactory, _spellInfoSO);
        if (await Load(bossSpellBookReference, nameof(bossSpellBookReference)) is BossSpellBook book)
        {
            book.Publish(Host, spells);
        }
    }

    private async Task InitEnemySpawnerAsync()
    {
        TemplateHandle template = await Assets.LoadTemplateAsync(enemySpawner);
        SceneObject instance = Assets.Instantiate(template, Transform.Parent);
        _enemySpawner = instance.GetComponent<EnemySpawner>()
            ?? throw new InvalidOperationException($"The template '{enemySpawner}' has no enemy spawner.");
        // Waited for, unlike Init: the spawner loads the enemy factory and its templates here, and a broken one
        // must stop the start rather than leave an arena with no enemies.
        await _enemySpawner.InitAsync(Require(_enemyContainer, nameof(_enemyContainer)), Require(_playerController, nameof(_playerController)),
            Require(_progressionSO, nameof(_progressionSO)), Require(_stageProgression, nameof(_stageProgression)), Require(_biomeController, nameof(_biomeController)));
    }

    private void InitLevelUpSystem() =>
        Require(levelUpSystem, nameof(levelUpSystem)).Init(Require(_progressionSO, nameof(_progressionSO)), _announcementSystem, Require(_eventSender, nameof(_eventSender)));

    /// <summary>
    /// A step that needs an empty field fails here and ends the start routine: with the load's error when the
    /// field is an asset that failed to load (it names the file and the field at fault), else naming the field.
    /// </summary>
    private T Require<T>(T? value, string field)
        where T : class =>
        value ?? throw (_loadFailures.TryGetValue(field, out AssetLoadException? failure)
            ? new AssetLoadException(failure.Address, failure.File, failure.Field, failure.Message, failure)
            : new InvalidOperationException($"The start routine needs '{field}', which is empty."));

    private void CreateRestartLevelHandler()
    {
        _levelRestartHandler = new LevelRestartHandler(
            Require(_playerFactory, nameof(_playerFactory)),
            playerCamera,
            Require(_enemyContainer, nameof(_enemyContainer)),
            Require(_enemySpawner, nameof(_enemySpawner)),
            Require(_stageProgression, nameof(_stageProgression)),
            joystick,
            Require(_gunFactory, nameof(_gunFactory)),
            Require(_playerStatsController, nameof(_playerStatsController)),
            Require(_playerSpellController, nameof(_playerSpellController)),
            Require(_eventSender, nameof(_eventSender)));
    }

    private void CreateStopLevelHandler()
    {
        _levelStopHandler = new LevelStopHandler(Require(_enemySpawner, nameof(_enemySpawner)), Require(_enemyContainer, nameof(_enemyContainer)));
    }

    private void SetBiomeLevelControllers()
    {
        Require(_biomeController, nameof(_biomeController)).SetLevelController(Require(_levelStopHandler, nameof(_levelStopHandler)), Require(_levelRestartHandler, nameof(_levelRestartHandler)));
    }

    // The screens come first: the start's own check may already offer a reward.
    private void InitOfflineEarn()
    {
        OfflineEarnSystem offline = Require(offlineEarnSystem, nameof(offlineEarnSystem));
        offline.Screens ??= new OfflineEarnScreens(Assets, Require(mainUI, nameof(mainUI)));
        offline.Init(
            Require(_stageProgression, nameof(_stageProgression)),
            Require(_biomeController, nameof(_biomeController)),
            Require(_progressionSO, nameof(_progressionSO)),
            Require(_levelStopHandler, nameof(_levelStopHandler)),
            Require(_levelRestartHandler, nameof(_levelRestartHandler)));
    }

    private void InitTest() => Require(test, nameof(test)).Init(_playerSpellsInventory);
}
