using Brisvane.Enemys;

namespace Brisvane.StateMachine.Enemies;

/// <summary>One of an enemy's three reusable states: entered with its unit, then stepped once a frame.</summary>
public abstract class EnemyBaseState
{
    public abstract void EnterState(Enemy enemy);

    public abstract void UpdateState();
}
