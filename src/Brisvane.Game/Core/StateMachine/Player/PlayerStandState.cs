using System.Numerics;
using Brisvane.Interfaces;
using Brisvane.Player;

namespace Brisvane.StateMachine.Players;

/// <summary>
/// The hero stands for a random pause, then runs at the nearest enemy again, or backs off when one is too close.
/// Without an enemy in play the pause does not run down.
/// </summary>
public sealed class PlayerStandState : PlayerBaseState
{
    private PlayerController? _playerController;
    private float _timer;

    public override PlayerState State => PlayerState.Stand;

    public float Timer => _timer;

    public override void EnterState(PlayerController playerController)
    {
        _playerController = playerController;
        playerController.Mover!.Cancel();
        PlayerSteeringSettings settings = playerController.PlayerSteeringSettings!;
        _timer = playerController.Host.Random.Range(settings.GetDelayBetweenMovementMin(), settings.GetDelayBetweenMovementMax());
    }

    public override void UpdateState()
    {
        PlayerController player = _playerController!;
        IUnit? enemy = player.ClosestEnemy;
        if (enemy.IsGone())
        {
            return;
        }

        _timer -= player.Time.DeltaTime;
        float distance = Vector3.Distance(player.GetPosition(), enemy!.GetPosition());
        float danger = player.Range;
        if (distance < danger)
        {
            player.SwitchState(PlayerState.RunningFromEnemy);
        }

        if (_timer <= 0f)
        {
            player.SwitchState(distance < danger ? PlayerState.RunningFromEnemy : PlayerState.RunningToEnemy);
        }
    }
}
