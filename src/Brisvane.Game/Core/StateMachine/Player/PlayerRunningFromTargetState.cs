using System.Numerics;
using Brisvane.Engine;
using Brisvane.Interfaces;
using Brisvane.Player;

namespace Brisvane.StateMachine.Players;

/// <summary>
/// The hero backs off from an enemy that came too close: for 0.5 to 2 seconds, along a direction drawn once at
/// the start (straight away from the enemy, turned by up to the steering angle either way).
/// </summary>
public sealed class PlayerRunningFromTargetState : PlayerBaseState
{
    // Stored under swapped names, as the tuning has them: the "max" holds the shorter run.
    private const float _runningTimerMax = 0.5f;
    private const float _runningTimerMin = 2f;

    private PlayerController? _playerController;
    private float _runningTimer;
    private float _randomAngle;
    private Vector3 _runningDirection;

    public override PlayerState State => PlayerState.RunningFromEnemy;

    public Vector3 RunningDirection => _runningDirection;

    public float RunningTimer => _runningTimer;

    public override void EnterState(PlayerController playerController)
    {
        _playerController = playerController;
        IRandom random = playerController.Host.Random;
        _runningTimer = random.Range(_runningTimerMax, _runningTimerMin);
        float angle = playerController.PlayerSteeringSettings!.GetAngleMovement();
        _randomAngle = random.Range(-angle, angle);

        _runningDirection = Vector3.Zero;
        IUnit? enemy = playerController.ClosestEnemy;
        if (!enemy.IsGone())
        {
            Vector3 away = playerController.GetPosition() - enemy!.GetPosition();
            float length = away.Length();
            if (length >= 0.00001f)
            {
                Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _randomAngle * MathUtil.Deg2Rad);
                _runningDirection = Vector3.Transform(away / length, turn);
            }
        }
    }

    public override void UpdateState()
    {
        PlayerController player = _playerController!;
        if (player.ClosestEnemy.IsGone())
        {
            return;
        }

        _runningTimer -= player.Time.DeltaTime;
        player.Mover!.DoMove(player.GetPosition() + _runningDirection);
        player.CheckForWallsCostul();

        // The end of the run wins over a wall switch made just above.
        if (_runningTimer <= 0f)
        {
            player.SwitchState(PlayerState.Stand);
        }
    }
}
