using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>How an agent is currently routed to its destination.</summary>
internal enum PlanMode : byte
{
    None,

    /// <summary>Nothing in the way: straight at the destination.</summary>
    Direct,

    /// <summary>Downhill on a flow field shared with the other agents going to the same place.</summary>
    Field,

    /// <summary>Along its own A* route's corners.</summary>
    Path,
}

/// <summary>An agent's route: what planning decided and where along it the agent is.</summary>
internal struct AgentRoute
{
    /// <summary>The destination in the floor plane, as the agent was last given it.</summary>
    public Vector2 Destination;
    public PlanMode Mode;
    public bool NeedsPlan;
    public float ReplanTimer;

    /// <summary>The destination the current plan was made for.</summary>
    public Vector2 PlannedDestination;

    // The walkable point nearest the destination, when the destination itself is not (GoalProjected).
    public Vector2 Goal;
    public bool GoalProjected;

    /// <summary>The goal cluster this agent counts in, or −1.</summary>
    public int Cluster;

    // A route of its own: the corners to walk (the agent's list, reused), the next one, and the walking distance.
    public List<Vector2> Corners;
    public int CornerIndex;

    // On a shared field: the point steered to, until the field changes or the timer runs out, and the walk beyond it.
    public Vector2 Waypoint;
    public float WaypointTimer;
    public int WaypointFieldVersion;
    public float BeyondWaypoint;

    /// <summary>Where steering aims in the end: the destination itself, or its nearest walkable point.</summary>
    public readonly Vector2 SteerGoal => GoalProjected ? Goal : Destination;

    public static AgentRoute Unplanned(List<Vector2> corners, Vector2 destination) => new()
    {
        Destination = destination,
        NeedsPlan = true,
        Cluster = -1,
        Corners = corners,
        WaypointFieldVersion = -1,
    };

    /// <summary>Walking distance left from <paramref name="p"/> along the current route.</summary>
    public readonly float RemainingFrom(Vector2 p)
    {
        Vector2 goal = SteerGoal;
        switch (Mode)
        {
            case PlanMode.Path when CornerIndex < Corners.Count - 1:
            {
                float total = Vector2.Distance(p, Corners[CornerIndex]);
                for (int i = CornerIndex + 1; i < Corners.Count - 1; i++)
                {
                    total += Vector2.Distance(Corners[i - 1], Corners[i]);
                }

                return total + Vector2.Distance(Corners[Corners.Count - 2], goal);
            }

            case PlanMode.Field when WaypointFieldVersion >= 0 && BeyondWaypoint > 0:
                return Vector2.Distance(p, Waypoint) + BeyondWaypoint;

            default:
                return Vector2.Distance(p, goal);
        }
    }
}
