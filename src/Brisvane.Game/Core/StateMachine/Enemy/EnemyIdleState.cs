namespace Brisvane.StateMachine.Enemy;

/// <summary>Standing still: the hero is dead.</summary>
public sealed class EnemyIdleState : EnemyBaseState
{
    public override void EnterState(Enemys.Enemy enemy) => enemy.Mover?.Cancel();

    public override void UpdateState()
    {
    }
}
