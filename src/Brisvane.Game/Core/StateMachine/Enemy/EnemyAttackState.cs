using System.Numerics;
using System.Runtime.CompilerServices;
using Brisvane.Enemys;

namespace Brisvane.StateMachine.Enemy;

/// <summary>Standing and swinging at the hero; the attack clip's events deal the hit and end the state.</summary>
public sealed class EnemyAttackState : EnemyBaseState
{
    public const string ATTACK_ANIMATION_NAME = "Attack";

    private Enemys.Enemy? _enemy;

    public override void EnterState(Enemys.Enemy enemy)
    {
        _enemy = enemy;
        enemy.AnimatorController?.SetTrigger(ATTACK_ANIMATION_NAME);
        enemy.Mover?.Cancel();
    }

    public override void UpdateState()
    {
        if (_enemy is { } enemy)
        {
            Step(enemy);
        }
    }

    /// <summary>The state's frame for the unit in it (called directly by the unit's own step).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Step(Enemys.Enemy enemy)
    {
        if (!enemy.ViewPlayer(out bool dead, out Vector3 target))
        {
            return;
        }

        if (dead)
        {
            enemy.SwitchState(EnemyState.Idle);
        }

        enemy.FacePoint(target);
    }
}
