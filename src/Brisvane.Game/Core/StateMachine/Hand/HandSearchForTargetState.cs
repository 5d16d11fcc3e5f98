using Brisvane.Player.Hands;

namespace Brisvane.StateMachine.Hands;

/// <summary>No target: the hand waits for <see cref="Hand.UpdateTarget"/> to find one.</summary>
public sealed class HandSearchForTargetState : HandBaseState
{
    private Hand? _hand;

    public override HandStates State => HandStates.SearchingForTarget;

    public override void EnterState(Hand hand) => _hand = hand;

    public override void UpdateState()
    {
    }
}
