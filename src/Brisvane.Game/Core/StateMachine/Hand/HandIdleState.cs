using Brisvane.Player.Hands;

namespace Brisvane.StateMachine.Hands;

/// <summary>The hand rests: the arm is lowered and nothing else happens.</summary>
public sealed class HandIdleState : HandBaseState
{
    public override HandStates State => HandStates.Idle;

    public override void EnterState(Hand hand)
    {
        if (hand.HandChainController is { } chain)
        {
            hand.StartRoutine(chain.Cancel());
        }
    }

    public override void UpdateState()
    {
    }
}
