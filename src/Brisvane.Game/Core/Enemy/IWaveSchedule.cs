namespace Brisvane.Enemys;

/// <summary>
/// When a wave's enemies come. The spawner's own is <see cref="SpawnSchedule"/> (one enemy at once, then one per
/// stage spawn cooldown); a benchmark or a test puts another in <see cref="EnemySpawner.Schedule"/> to hold a
/// crowd of its size standing instead.
/// </summary>
public interface IWaveSchedule
{
    /// <summary>The most enemies its waves keep in play: the pools are filled for it when a biome's enemies load.</summary>
    int StandingCrowd { get; }

    /// <summary>A wave starts (the spawner's <see cref="EnemySpawner.Spawn"/>); it becomes the one <see cref="Cancel"/> reaches.</summary>
    void Start();

    /// <summary>The newest wave stops: the stage ended, spawning was stopped, the biome changes or the spawner goes.</summary>
    void Cancel();

    /// <summary>A boss stage began: the arena was cleared and the boss is on its way. The game brings no wave with it.</summary>
    void OnBossStage();

    /// <summary>One frame, from the spawner's update.</summary>
    void Step();
}
