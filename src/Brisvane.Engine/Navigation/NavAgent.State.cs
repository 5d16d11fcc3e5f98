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

/// <summary>
/// Everything an agent's per-frame step reads and writes. The agent system keeps these side by side in one array,
/// so its loop walks memory in order instead of hopping between agent objects; an agent that is not registered
/// keeps its own copy.
/// </summary>
internal struct AgentState
{
    public Transform Transform;

    // Set through the agent's properties.
    public Vector3 Destination;
    public float Speed;
    public float Acceleration;
    public float AngularSpeed;
    public float StoppingDistance;
    public float Radius;
    public float BaseOffset;
    public bool AutoBraking;
    public bool UpdateRotation;
    public bool IsStopped;
    public bool HasDestination;

    // Motion.
    public bool OnSurface;
    public Vector2 Pos;
    public Vector2 Vel;
    public Vector2 Desired;
    public Vector2 Facing;
    public float TurnStep;
    public float TurnCos;
    public float TurnSin;
    public Vector3 LastWritten;
    public Quaternion LastRotation;

    // A disc known clear of props and floor edges (radius 0: none yet): moves inside it need no look at the map.
    public Vector2 ClearFrom;
    public float ClearRadius;

    // The transform's version after the system's own last write: equal means nobody else moved it since.
    public int SeenVersion;

    // Routing.
    public PlanMode Mode;
    public bool NeedsPlan;
    public bool GoalProjected;
    public Vector2 PlannedDestination;
    public Vector2 Goal;
    public float ReplanTimer;

    public static AgentState Initial() => new()
    {
        Speed = 3.5f,
        Acceleration = 20f,
        AngularSpeed = 360f,
        Radius = 0.5f,
        AutoBraking = true,
        UpdateRotation = true,
        OnSurface = true,
        Facing = new Vector2(0, 1),
        TurnStep = -1,
        LastWritten = new Vector3(float.NaN),
        LastRotation = new Quaternion(float.NaN, float.NaN, float.NaN, float.NaN),
        SeenVersion = -1,
        NeedsPlan = true,
    };

    public readonly Vector2 FlatDestination => new(Destination.X, Destination.Z);

    /// <summary>Where steering aims in the end: the destination itself, or its nearest walkable point.</summary>
    public readonly Vector2 SteerGoal => GoalProjected ? Goal : FlatDestination;

    /// <summary>Forget the last pose written, so the next step takes the transform's pose as the agent's own.</summary>
    public void ForgetPose()
    {
        LastWritten = new Vector3(float.NaN);
        LastRotation = new Quaternion(float.NaN, float.NaN, float.NaN, float.NaN);
        SeenVersion = -1;
    }
}

/// <summary>Per-agent routing state the system only touches while the agent follows a field or a path.</summary>
public sealed partial class NavAgent
{
    internal const float ArriveSlack = 0.05f;

    // Room for a typical detour's bends, so an agent's first route does not grow the list.
    internal readonly List<Vector2> Corners = new(16);
    internal NavAgentSystem? System;
    internal int Index = -1;
    internal int Cluster = -1;
    internal int CornerIndex;
    internal Vector2 Waypoint;
    internal float WaypointTimer;
    internal int WaypointFieldVersion = -1;
    internal float BeyondWaypoint;

    private AgentState _own = AgentState.Initial();

    /// <summary>The agent's step state: the system's slot while registered, its own copy otherwise.</summary>
    internal ref AgentState State => ref (System is null ? ref _own : ref System.StateOf(Index));

    /// <summary>The own copy, filled from the system's slot when the agent leaves it and copied into the slot when it joins.</summary>
    internal ref AgentState OwnState => ref _own;

    private float ComputeRemaining()
    {
        ref AgentState s = ref State;
        Vector2 goal = s.SteerGoal;
        switch (s.Mode)
        {
            case PlanMode.Path when CornerIndex < Corners.Count - 1:
            {
                float total = Vector2.Distance(s.Pos, Corners[CornerIndex]);
                for (int i = CornerIndex + 1; i < Corners.Count - 1; i++)
                {
                    total += Vector2.Distance(Corners[i - 1], Corners[i]);
                }

                return total + Vector2.Distance(Corners[Corners.Count - 2], goal);
            }

            case PlanMode.Field when WaypointFieldVersion >= 0 && BeyondWaypoint > 0:
                return Vector2.Distance(s.Pos, Waypoint) + BeyondWaypoint;

            default:
                return Vector2.Distance(s.Pos, goal);
        }
    }
}
