using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>How an agent is currently routed to its destination.</summary>
internal enum PlanMode
{
    None,

    /// <summary>Nothing in the way: straight at the destination.</summary>
    Direct,

    /// <summary>Downhill on a flow field shared with the other agents going to the same place.</summary>
    Field,

    /// <summary>Along its own A* route's corners.</summary>
    Path,
}

/// <summary>Per-agent state owned by the <see cref="NavAgentSystem"/>.</summary>
public sealed partial class NavAgent
{
    internal const float ArriveSlack = 0.05f;

    internal readonly List<Vector2> Corners = [];
    internal NavAgentSystem? System;
    internal int Index = -1;
    internal Vector2 Pos;
    internal Vector2 Vel;
    internal Vector2 Desired;
    internal Vector2 Facing = new(0, 1);
    internal float TurnStep = -1;
    internal float TurnCos;
    internal float TurnSin;
    internal Vector3 LastWritten = new(float.NaN);
    internal Quaternion LastRotation = new(float.NaN, float.NaN, float.NaN, float.NaN);
    internal bool NeedsPlan = true;
    internal PlanMode Mode;
    internal Vector2 PlannedDestination;
    internal Vector2 Goal;
    internal bool GoalProjected;
    internal float ReplanTimer;
    internal int Cluster = -1;
    internal int CornerIndex;
    internal Vector2 Waypoint;
    internal float WaypointTimer;
    internal int WaypointFieldVersion = -1;
    internal float BeyondWaypoint;

    internal Vector2 FlatDestination => new(_destination.X, _destination.Z);

    /// <summary>Where steering aims in the end: the destination itself, or its nearest walkable point.</summary>
    internal Vector2 SteerGoal => GoalProjected ? Goal : FlatDestination;

    private float ComputeRemaining()
    {
        Vector2 goal = SteerGoal;
        switch (Mode)
        {
            case PlanMode.Path when CornerIndex < Corners.Count - 1:
            {
                float total = Vector2.Distance(Pos, Corners[CornerIndex]);
                for (int i = CornerIndex + 1; i < Corners.Count - 1; i++)
                {
                    total += Vector2.Distance(Corners[i - 1], Corners[i]);
                }

                return total + Vector2.Distance(Corners[Corners.Count - 2], goal);
            }

            case PlanMode.Field when WaypointFieldVersion >= 0 && BeyondWaypoint > 0:
                return Vector2.Distance(Pos, Waypoint) + BeyondWaypoint;

            default:
                return Vector2.Distance(Pos, goal);
        }
    }
}
