using Brisvane.Enemys;

namespace Brisvane.StateMachine.Enemy;

/// <summary>One of an enemy's three reusable states.</summary>
public abstract class EnemyBaseState
{
    public abstract void EnterState(Enemys.Enemy enemy);

    public abstract void UpdateState();
}
