using Brisvane.Enemys;
using Brisvane.Player;
using Brisvane.SceneManagment;

namespace Brisvane.Bench;

/// <summary>
/// What happened in the measured fight: kills, stages won, boss stages begun and hero deaths. Each stage won clears
/// the arena and the kept crowd comes back at once, so a fight that kills faster also spawns more; these say how much.
/// </summary>
internal sealed class FightTally(Bootstrap bootstrap)
{
    private Action<EnemyType>? _kill;
    private Action<int>? _stage;
    private Action? _boss;
    private Action? _death;

    public int Kills { get; private set; }

    public int Stages { get; private set; }

    public int Bosses { get; private set; }

    public int HeroDeaths { get; private set; }

    public void Start()
    {
        _kill = _ => Kills++;
        _stage = _ => Stages++;
        _boss = () => Bosses++;
        _death = () => HeroDeaths++;
        Enemy.OnEnemyDead += _kill;
        PlayerController.OnPlayerDead += _death;
        if (bootstrap.StageProgression is { } stages)
        {
            stages.OnStageCompleted += _stage;
            stages.OnBossStage += _boss;
        }
    }

    public void Stop()
    {
        Enemy.OnEnemyDead -= _kill;
        PlayerController.OnPlayerDead -= _death;
        if (bootstrap.StageProgression is { } stages)
        {
            stages.OnStageCompleted -= _stage;
            stages.OnBossStage -= _boss;
        }
    }
}
