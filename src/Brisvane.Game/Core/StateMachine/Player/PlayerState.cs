/*
 * Names the hero's movement modes; states pass one to SwitchState to hand over.
 */
namespace Brisvane.StateMachine.Players;

public enum PlayerState
{
    Stand = 0,
    RunningToEnemy = 1,
    RunningFromWall = 2,
    RunningFromEnemy = 3,
}
