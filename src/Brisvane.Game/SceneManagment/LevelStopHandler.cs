using Brisvane.Enemys;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.SceneManagment;

/// <summary>Empties the arena: spawning stops, every enemy goes, and the hero is told to remove itself.</summary>
public sealed class LevelStopHandler
{
    private readonly EnemySpawner _enemySpawner;
    private readonly EnemyContainer _enemyContainer;

    static LevelStopHandler()
    {
        StaticReset.Register(static () => OnLevelStopped = null);
    }

    public LevelStopHandler(EnemySpawner enemySpawner, EnemyContainer enemyContainer)
    {
        ArgumentNullException.ThrowIfNull(enemySpawner);
        ArgumentNullException.ThrowIfNull(enemyContainer);
        _enemySpawner = enemySpawner;
        _enemyContainer = enemyContainer;
    }

    /// <summary>Raised after the arena has been emptied; each hero removes itself.</summary>
    public static event Action? OnLevelStopped;

    public void StopLevel()
    {
        _enemySpawner.StopSpawn();
        _enemyContainer.RemoveAllEnemies();
        OnLevelStopped?.Invoke();
    }
}
