using Brisvane.Player;

namespace Brisvane.StateMachine.Players;

/// <summary>A movement state of the hero; the hero updates its current state once per frame.</summary>
public abstract class PlayerBaseState
{
    public abstract PlayerState State { get; }

    public abstract void EnterState(PlayerController playerController);

    public abstract void UpdateState();
}
