using Brisvane.Counters;
using Brisvane.Enemys;
using Brisvane.Enemys.BossSpells;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.UI;
using Brisvane.Managers;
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
    public FollowCamera? playerCamera;
    public FloatingJoystick? joystick;
    public PlayerPanel? playerPanel;

    /// <summary>The debug keys (live only in debug mode).</summary>
    public Test? test;

    /// <summary>Where the spell widgets go on the main screen (its spell button and passive spell places).</summary>
    public SpellBar? spellBar;

    /// <summary>Address of the boss spell lists of the boss templates (loaded with the spells).</summary>
    public string bossSpellBookReference = BossSpellBook.Address;

    /// <summary>Where the stage indicator goes on the main screen.</summary>
    public RectTransform? stageIndicatorParent;

    /// <summary>Address of the arena factory (an authored reference, loaded with the data assets).</summary>
    public string biomeFactoryReference = BiomeFactory.Address;

    private BiomeFactory? biomeFactory;
    private EventSender? _eventSender;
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

    // The eight loaded data assets, each null when missing or of the wrong type.
    private PlayerDefaultStats? _playerDefaultStats;
    private PlayerFactory? _playerFactory;
    private QuestFactory? _questFactory;
    private ProgressionSO? _progressionSO;
    private GunFactory? _gunFactory;
    private SpellFactory? _spellFactory;
    private SpellInfoSO? _spellInfoSO;
    private object? _announcementFactory;

    public EventSender? EventSender => _eventSender;

    public EnemyContainer? EnemyContainer => _enemyContainer;

    public StageProgression? StageProgression => _stageProgression;

    public BiomeController? BiomeController => _biomeController;

    public StatsUpgradeSystem? StatsUpgradeSystem => _statsUpgradeSystem;

    public TraitUpgradeSystem? TraitUpgradeSystem => _traitUpgradeSystem;

    public PlayerStatsController? PlayerStatsController => _playerStatsController;

    public EnemySpawner? Spawner => _enemySpawner;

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
        // All eight loads are in flight before any is awaited.
        Task<object?> stats = Load(playerDefaultStatsReference);
        Task<object?> playerFactory = Load(playerFactoryReference);
        Task<object?> questFactory = Load(questFactoryReference);
        Task<object?> progression = Load(progressionReference);
        Task<object?> gunFactory = Load(gunFactoryReference);
        Task<object?> spellFactory = Load(spellFactoryReference);
        Task<object?> spellInfo = Load(spellInfoReference);
        Task<object?> announcementFactory = Load(announcementFactoryReference);
        Task<object?> arenas = Load(biomeFactoryReference);
        await Task.WhenAll(stats, playerFactory, questFactory, progression, gunFactory, spellFactory, spellInfo, announcementFactory, arenas);

        // Each asset is kept only when it is of the expected type.
        _playerDefaultStats = await stats as PlayerDefaultStats;
        _playerFactory = await playerFactory as PlayerFactory;
        _questFactory = await questFactory as QuestFactory;
        _progressionSO = await progression as ProgressionSO;
        _gunFactory = await gunFactory as GunFactory;
        _spellFactory = await spellFactory as SpellFactory;
        _spellInfoSO = await spellInfo as SpellInfoSO;
        _announcementFactory = await announcementFactory;
        biomeFactory = await arenas as BiomeFactory;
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
        ProgressionSO progression = Require(_progressionSO, nameof(_progressionSO));
        _eventSender = new EventSender();

        // Announcements come with their own system; nothing is created for them yet.
        _enemyContainer = new EnemyContainer(Host.Random);
        _playerSpellController = new SpellController(_spellFactory);
        PlayerDefaultStats defaultStats = Require(_playerDefaultStats, nameof(_playerDefaultStats));
        _statsUpgradeSystem = new StatsUpgradeSystem(progression, defaultStats, _eventSender);
        _stageProgression = new StageProgression(progression, _eventSender);
        _biomeController = new BiomeController(progression, Require(biomeFactory, nameof(biomeFactory)), loadingCurtain);
        _traitUpgradeSystem = new TraitUpgradeSystem(progression, defaultStats, _eventSender);

        // ANNOUNCEMENT: the announcement system becomes the stats controller's second argument once it exists.
        _playerStatsController = new PlayerStatsController(defaultStats);

        // Spell inventory, summons and quests are created here, in that order, as they land.

        // The sources count in this order: stat levels, trait levels, then the spell inventory.
        _playerStatsController.AddModifier(_statsUpgradeSystem);
        _playerStatsController.AddModifier(_traitUpgradeSystem);

        // SPELL INVENTORY: _playerStatsController.AddModifier(_playerSpellsInventory) here, once it exists.

        _biomeController.SetStageProgression(_stageProgression);
        _stageProgression.SetBiomeController(_biomeController);
    }

    private void InitCounters() => Require(countersController, nameof(countersController)).Init();

    private void InitMainUI()
    {
        // The main screen's own pieces; the stage indicator listens to the stages and the biomes from here on.
        if (stageIndicatorParent is not null)
        {
            LevelUIInfoWidget.Create(stageIndicatorParent, Require(_biomeController, nameof(_biomeController)), Require(_stageProgression, nameof(_stageProgression)));
        }
    }

    private void InitTutorialController()
    {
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
        if (await Load(bossSpellBookReference) is BossSpellBook book)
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
        _enemySpawner.Init(Require(_enemyContainer, nameof(_enemyContainer)), Require(_playerController, nameof(_playerController)),
            Require(_progressionSO, nameof(_progressionSO)), Require(_stageProgression, nameof(_stageProgression)), Require(_biomeController, nameof(_biomeController)));
    }

    private void InitLevelUpSystem() =>
        Require(levelUpSystem, nameof(levelUpSystem)).Init(Require(_progressionSO, nameof(_progressionSO)), Require(_eventSender, nameof(_eventSender)));

    /// <summary>A step that needs an empty field fails here, naming it, and ends the start routine.</summary>
    private static T Require<T>(T? value, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"The start routine needs '{field}', which is empty.");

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

    private void InitOfflineEarn()
    {
    }

    // SPELL INVENTORY: hand the spell inventory to the debug keys here once it exists.
    private void InitTest() => Require(test, nameof(test)).Init(_playerSpellController, SpellInfo);
}
