using System.Numerics;
using System.Runtime.CompilerServices;
using Brisvane.Enemys;
using Brisvane.Engine;

namespace Brisvane.StateMachine.Enemy;

/// <summary>Walking to the hero; attacks once strictly inside the attack radius.</summary>
public sealed class EnemyMovingState : EnemyBaseState
{
    private Enemys.Enemy? _enemy;

    public override void EnterState(Enemys.Enemy enemy) => _enemy = enemy;

    public override void UpdateState()
    {
        if (_enemy is { } enemy)
        {
            Step(enemy);
        }
    }

    /// <summary>
    /// The state's frame for the unit in it; the unit's own step calls it directly, so the per-frame path does not
    /// visit the state object.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Step(Enemys.Enemy enemy)
    {
        // Runs for every enemy every frame: the hero is looked at through the loop's shared view.
        if (!enemy.ViewPlayer(out bool dead, out Vector3 target))
        {
            return;
        }

        // The switch to Idle does not end this update: an enemy already in reach still starts its attack, and
        // one farther away keeps walking to the hero's last position while its state reads Idle.
        if (dead)
        {
            enemy.SwitchState(EnemyState.Idle);
        }

        Transform transform = enemy.Transform;
        if (Vector3.Distance(transform.Position, target) < enemy.AttackRadius)
        {
            enemy.SwitchState(EnemyState.Attacking);
            return;
        }

        enemy.MoveTo(target);
        UpdateAnimator(enemy, transform);
    }

    /// <summary>Feeds the walk cycle with the agent's forward speed in the unit's own frame.</summary>
    public void UpdateAnimator()
    {
        if (_enemy is { } enemy)
        {
            UpdateAnimator(enemy, enemy.Transform);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void UpdateAnimator(Enemys.Enemy enemy, Transform transform)
    {
        if (enemy.PathAgent is not { } agent || enemy.AnimatorController is not { } animator)
        {
            return;
        }

        float forward = Vector3.Dot(agent.Velocity, transform.Forward);
        animator.SetFloat(EnemyAnimator.SpeedParameter, forward);
    }
}
