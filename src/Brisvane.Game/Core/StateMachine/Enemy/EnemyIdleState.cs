using Brisvane.Enemys;

namespace Brisvane.StateMachine.Enemies;

/// <summary>Standing still: the hero is dead.</summary>
public sealed class EnemyIdleState : EnemyBaseState
{
    public override void EnterState(Enemy enemy) => enemy.Mover?.Cancel();

    public override void UpdateState()
    {
    }
}
