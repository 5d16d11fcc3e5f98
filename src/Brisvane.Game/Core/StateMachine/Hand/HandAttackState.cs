using Brisvane.Interfaces;
using Brisvane.Player.Hands;

namespace Brisvane.StateMachine.Hands;

/// <summary>The hand asks its guns to shoot at its target every physics step; each gun keeps its own cadence.</summary>
public sealed class HandAttackState : HandBaseState
{
    private Hand? _hand;

    public override HandStates State => HandStates.Attacking;

    public override void EnterState(Hand hand) => _hand = hand;

    public override void UpdateState()
    {
        Hand? hand = _hand;
        if (hand is null || hand.Target.IsGone())
        {
            return;
        }

        hand.MainGun?.Shoot(hand.Target!);
        hand.SecondaryGun?.Shoot(hand.Target!);
    }
}
