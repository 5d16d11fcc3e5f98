using Brisvane.Enemys;
using Brisvane.Engine.Async;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.UI;
using Brisvane.Player;
using Brisvane.Player.Guns;
using Brisvane.Player.Spells;
using Brisvane.Progression.Stage;
using Brisvane.SDK;

namespace Brisvane.SceneManagment;

/// <summary>
/// Starts the fight again with a new hero: after the hero's death (which it reports as a lost stage), after a
/// biome change and after the return from idle. It does not stop the spawner nor remove the dead hero; a level
/// stop does that.
/// </summary>
public sealed class LevelRestartHandler : IDisposable
{
    public const string LoseResult = "lose";

    private readonly PlayerFactory _playerFactory;
    private readonly FollowCamera? _playerCamera;
    private readonly EnemyContainer _enemyContainer;
    private readonly EnemySpawner _enemySpawner;
    private readonly StageProgression _stageProgression;
    private readonly FloatingJoystick? _joystick;
    private readonly GunFactory _gunFactory;
    private readonly PlayerStatsController _playerStatsController;
    private readonly SpellController _spellController;
    private readonly EventSender _eventSender;
    private readonly Action _restart;
    private PlayerController? _playerController;

    public LevelRestartHandler(
        PlayerFactory playerFactory,
        FollowCamera? playerCamera,
        EnemyContainer enemyContainer,
        EnemySpawner enemySpawner,
        StageProgression stageProgression,
        FloatingJoystick? joystick,
        GunFactory gunFactory,
        PlayerStatsController playerStatsController,
        SpellController playerSpellController,
        EventSender eventSender)
    {
        ArgumentNullException.ThrowIfNull(playerFactory);
        ArgumentNullException.ThrowIfNull(enemyContainer);
        ArgumentNullException.ThrowIfNull(enemySpawner);
        ArgumentNullException.ThrowIfNull(stageProgression);
        ArgumentNullException.ThrowIfNull(gunFactory);
        ArgumentNullException.ThrowIfNull(playerStatsController);
        ArgumentNullException.ThrowIfNull(playerSpellController);
        ArgumentNullException.ThrowIfNull(eventSender);
        _playerFactory = playerFactory;
        _playerCamera = playerCamera;
        _enemyContainer = enemyContainer;
        _enemySpawner = enemySpawner;
        _stageProgression = stageProgression;
        _joystick = joystick;
        _gunFactory = gunFactory;
        _playerStatsController = playerStatsController;
        _spellController = playerSpellController;
        _eventSender = eventSender;
        _restart = Restart;
        PlayerController.OnPlayerDead += _restart;
    }

    /// <summary>The hero made by the last restart.</summary>
    public PlayerController? PlayerController => _playerController;

    /// <summary>The hero died: the stage is reported lost before anything is removed, then the fight is rebuilt.</summary>
    public void Restart()
    {
        _eventSender.CompleteStage(_stageProgression.StageCompletedCount, LoseResult);
        RestartLevel().Forget(nameof(LevelRestartHandler) + ".RestartLevel");
    }

    /// <summary>Clears the enemies, makes a new hero, restarts the spawner with it and resets the stage.</summary>
    public async Task RestartLevel()
    {
        _enemyContainer.RemoveAllEnemies();
        PlayerController hero = await CreatePlayer();
        _enemySpawner.Restart(hero);
        _stageProgression.ResetStage();
    }

    /// <summary>Makes and sets up a new hero; its set-up also makes it the spell controller's caster.</summary>
    public async Task<PlayerController> CreatePlayer()
    {
        PlayerController hero = await _playerFactory.CreatePlayer();
        _playerController = hero;
        hero.Init(_enemyContainer, _joystick, _gunFactory, _spellController);
        _playerStatsController.SetPlayerController(hero);
        if (_playerCamera is not null)
        {
            _playerCamera.Target = hero.Transform;
            _playerCamera.Snap();
        }

        return hero;
    }

    public void Dispose() => PlayerController.OnPlayerDead -= _restart;
}
