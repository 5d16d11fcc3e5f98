using Brisvane.Enemys;
using Brisvane.Interfaces;

namespace Brisvane.StateMachine.Enemies;

/// <summary>Standing and swinging at the hero; the attack clip's events deal the hit and end the state.</summary>
public sealed class EnemyAttackState : EnemyBaseState
{
    public const string ATTACK_ANIMATION_NAME = "Attack";

    private Enemy? _enemy;

    public override void EnterState(Enemy enemy)
    {
        _enemy = enemy;
        enemy.AnimatorController?.SetTrigger(ATTACK_ANIMATION_NAME);
        enemy.Mover?.Cancel();
    }

    public override void UpdateState()
    {
        if (_enemy is not { } enemy || enemy.Player is not { } player || player.IsGone())
        {
            return;
        }

        if (player.IsDead())
        {
            enemy.SwitchState(EnemyState.Idle);
        }

        enemy.FacePoint(player.GetPosition());
    }
}
