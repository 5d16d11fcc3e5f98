using System.Numerics;
using Brisvane.Interfaces;
using Brisvane.Player;

namespace Brisvane.StateMachine.Players;

/// <summary>The hero runs at the nearest enemy, its destination always one unit ahead, until it is within range.</summary>
public sealed class PlayerRunningToTargetState : PlayerBaseState
{
    private PlayerController? _playerController;

    public override PlayerState State => PlayerState.RunningToEnemy;

    public override void EnterState(PlayerController playerController) => _playerController = playerController;

    public override void UpdateState()
    {
        PlayerController player = _playerController!;
        IUnit? enemy = player.ClosestEnemy;
        if (enemy.IsGone())
        {
            return;
        }

        // A switch to the wall state does not end this update.
        player.CheckForWallsCostul();

        Vector3 position = player.GetPosition();
        Vector3 toEnemy = enemy!.GetPosition() - position;
        float distance = toEnemy.Length();
        if (distance <= player.Range)
        {
            player.SwitchState(PlayerState.Stand);
            return;
        }

        player.Mover!.DoMove(position + (toEnemy / distance));
    }
}
