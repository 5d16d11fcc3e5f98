using System.Runtime.CompilerServices;
using Brisvane.Enemys;
using Brisvane.Interfaces;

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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void UpdateState()
    {
        Enemys.Enemy? enemy = _enemy;
        if (enemy is null)
        {
            return;
        }

        IUnit? player = enemy.Player;
        if (player.IsGone())
        {
            return;
        }

        if (player!.IsDead())
        {
            enemy.SwitchState(EnemyState.Idle);
        }

        enemy.FacePoint(player.GetPosition());
    }
}
