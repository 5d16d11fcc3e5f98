using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Interfaces;

namespace Brisvane.StateMachine.Enemy;

/// <summary>Walking to the hero; attacks once strictly inside the attack radius.</summary>
public sealed class EnemyMovingState : EnemyBaseState
{
    private Enemys.Enemy? _enemy;

    public override void EnterState(Enemys.Enemy enemy) => _enemy = enemy;

    public override void UpdateState()
    {
        Enemys.Enemy? enemy = _enemy;
        if (enemy is null)
        {
            return;
        }

        IUnit? player = enemy.Player;

        // The switch to Idle does not end this update: an enemy already in reach still starts its attack, and
        // one farther away keeps walking to the hero's last position while its state reads Idle.
        if (player is not null && !player.IsGone() && player.IsDead())
        {
            enemy.SwitchState(EnemyState.Idle);
        }

        if (player.IsGone())
        {
            return;
        }

        Vector3 target = player!.GetPosition();
        if (Vector3.Distance(enemy.Transform.Position, target) < enemy.AttackRadius)
        {
            enemy.SwitchState(EnemyState.Attacking);
            return;
        }

        enemy.Mover?.DoMove(target);
        UpdateAnimator();
    }

    /// <summary>Feeds the walk cycle with the agent's forward speed in the unit's own frame.</summary>
    public void UpdateAnimator()
    {
        Enemys.Enemy? enemy = _enemy;
        if (enemy?.PathAgent is null || enemy.AnimatorController is null)
        {
            return;
        }

        Vector3 velocity = enemy.PathAgent.Velocity;
        float forward = Vector3.Dot(velocity, enemy.Transform.Forward);
        enemy.AnimatorController.SetFloat(EnemyAnimator.SpeedParameter, forward);
    }
}
