using Brisvane.Player.Hands;

namespace Brisvane.StateMachine.Hands;

/// <summary>A state of a hand; the hand updates its current state once per physics step.</summary>
public abstract class HandBaseState
{
    public abstract HandStates State { get; }

    public abstract void EnterState(Hand hand);

    public abstract void UpdateState();
}
