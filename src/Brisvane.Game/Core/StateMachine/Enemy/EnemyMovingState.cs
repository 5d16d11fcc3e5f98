using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Engine;
using Brisvane.Interfaces;

namespace Brisvane.StateMachine.Enemies;

/// <summary>Walking to the hero; attacks once strictly inside the attack radius.</summary>
public sealed class EnemyMovingState : EnemyBaseState
{
    private Enemy? _enemy;

    public override void EnterState(Enemy enemy) => _enemy = enemy;

    public override void UpdateState()
    {
        if (_enemy is not { } enemy || enemy.Player is not { } player || player.IsGone())
        {
            return;
        }

        // The switch to Idle does not end this update: an enemy already in reach still starts its attack, and
        // one farther away keeps walking to the hero's last position while its state reads Idle.
        if (player.IsDead())
        {
            enemy.SwitchState(EnemyState.Idle);
        }

        Vector3 target = player.GetPosition();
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
        if (_enemy is not { PathAgent: { } agent, AnimatorController: { } animator } enemy)
        {
            return;
        }

        animator.SetFloat(EnemyAnimator.SpeedParameter, Vector3.Dot(agent.Velocity, enemy.Transform.Forward));
    }
}
