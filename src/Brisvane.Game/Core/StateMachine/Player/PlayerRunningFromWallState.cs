using System.Numerics;
using Brisvane.Engine.Logging;
using Brisvane.Player;

namespace Brisvane.StateMachine.Players;

/// <summary>The hero strayed beyond its roaming square: it runs back to the arena's centre until it is within 3 of it.</summary>
public sealed class PlayerRunningFromWallState : PlayerBaseState
{
    private readonly Vector3 _targetPos = Vector3.Zero;
    private readonly float _targetDistance = 3f;
    private PlayerController? _player;

    public override PlayerState State => PlayerState.RunningFromWall;

    public override void EnterState(PlayerController playerController)
    {
        _player = playerController;
        Log.Debug("Running from wall");
    }

    public override void UpdateState()
    {
        PlayerController player = _player!;
        player.Mover!.DoMove(_targetPos);
        if (Vector3.Distance(player.GetPosition(), _targetPos) < _targetDistance)
        {
            player.SwitchState(PlayerState.RunningToEnemy);
        }
    }
}
