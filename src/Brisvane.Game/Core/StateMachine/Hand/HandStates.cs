/*
 * Identifies a hand's behaviour; each concrete state returns its value through State.
 */
namespace Brisvane.StateMachine.Hands;

public enum HandStates
{
    Idle = 0,
    SearchingForTarget = 1,
    Attacking = 2,
}
