using System.Numerics;
using System.Runtime.CompilerServices;
using Brisvane.Engine.Navigation;

namespace Brisvane.Player;

/// <summary>A unit's hold on its path-finding agent, shared by the hero and every enemy.</summary>
public sealed class Mover
{
    private readonly NavAgent _agent;

    public Mover(NavAgent agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        _agent = agent;
    }

    public NavAgent Agent => _agent;

    /// <summary>Resumes the agent and sends it to the absolute point <paramref name="position"/>.</summary>
    public void DoMove(Vector3 position) => Send(_agent, position);

    /// <summary><see cref="DoMove"/> for a caller that holds the agent itself (the enemies' per-frame step).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Send(NavAgent agent, Vector3 position)
    {
        agent.IsStopped = false;
        agent.Destination = position;
    }

    /// <summary>Holds the agent until the next <see cref="DoMove"/>.</summary>
    public void Cancel() => _agent.IsStopped = true;

    public void ChangeSpeed(float speed)
    {
        // Written as !(> 0) so NaN is refused too.
        if (!(speed > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "Speed must be positive and bigger than zero");
        }

        _agent.Speed = speed;
    }
}
