using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>Yes-or-no state of an agent, in one byte so the step reads them together.</summary>
[Flags]
internal enum AgentFlags : byte
{
    None = 0,
    HasDestination = 1 << 0,
    IsStopped = 1 << 1,
    AutoBraking = 1 << 2,
    UpdateRotation = 1 << 3,

    /// <summary>Placed on the surface; an agent placed too far from it does not move.</summary>
    OnSurface = 1 << 4,
}

/// <summary>The transform's side of an agent: what the read pass compares against and the write pass writes.</summary>
internal struct AgentPose
{
    public Transform Transform;

    // The last pose the system wrote; a transform found elsewhere was moved by someone else.
    public Vector3 LastWritten;
    public Quaternion LastRotation;

    // The transform's version after the system's own last write: equal means nobody else moved it since.
    public int SeenVersion;

    /// <summary>Facing in the floor plane as (sin yaw, cos yaw).</summary>
    public Vector2 Facing;
    public float AngularSpeed;
    public float BaseOffset;

    /// <summary>Forget the last pose written, so the next read takes the transform's pose as the agent's own.</summary>
    public void Forget()
    {
        LastWritten = new Vector3(float.NaN);
        LastRotation = new Quaternion(float.NaN, float.NaN, float.NaN, float.NaN);
        SeenVersion = -1;
    }
}

/// <summary>
/// The agents of a system as flat arrays by slot. What every frame reads (position, velocity, speed, radius,
/// flags) is one array per field, so the neighbour search and the steering walk only the memory they use; the
/// transform's side and the route each sit in a struct of their own, read by one pass each. Slots stay dense:
/// an agent that leaves hands its slot to the last one.
/// </summary>
internal sealed class AgentTable
{
    public int Count { get; private set; }

    public NavAgent[] Agent = new NavAgent[64];

    // Read every frame.
    public Vector2[] Position = new Vector2[64];
    public Vector2[] Velocity = new Vector2[64];

    /// <summary>The velocity steering asks for before the acceleration limit.</summary>
    public Vector2[] Desired = new Vector2[64];
    public float[] Speed = new float[64];
    public float[] Radius = new float[64];
    public float[] Acceleration = new float[64];
    public float[] StoppingDistance = new float[64];
    public AgentFlags[] Flags = new AgentFlags[64];

    public AgentPose[] Pose = new AgentPose[64];

    // Read by route planning only.
    public AgentRoute[] Route = new AgentRoute[64];

    public bool Has(int slot, AgentFlags flag) => (Flags[slot] & flag) != 0;

    public void Set(int slot, AgentFlags flag, bool on) => Flags[slot] = on ? Flags[slot] | flag : Flags[slot] & ~flag;

    /// <summary>Walking toward a destination (not held, not done with one).</summary>
    public bool IsMoving(int slot) => (Flags[slot] & (AgentFlags.HasDestination | AgentFlags.IsStopped)) == AgentFlags.HasDestination;

    /// <summary>Takes an agent in at the end with its settings; its pose is read from the transform at the next step.</summary>
    public int Add(NavAgent agent)
    {
        int slot = Count;
        if (slot == Position.Length)
        {
            Grow(slot * 2);
        }

        Count++;
        Agent[slot] = agent;
        Position[slot] = Vector2.Zero;
        Velocity[slot] = Vector2.Zero;
        Desired[slot] = Vector2.Zero;
        Speed[slot] = agent.Speed;
        Radius[slot] = agent.Radius;
        Acceleration[slot] = agent.Acceleration;
        StoppingDistance[slot] = agent.StoppingDistance;
        Flags[slot] = (agent.HasDestination ? AgentFlags.HasDestination : 0)
            | (agent.IsStopped ? AgentFlags.IsStopped : 0)
            | (agent.AutoBraking ? AgentFlags.AutoBraking : 0)
            | (agent.UpdateRotation ? AgentFlags.UpdateRotation : 0)
            | (agent.IsOnSurface ? AgentFlags.OnSurface : 0);

        ref AgentPose pose = ref Pose[slot];
        pose = new AgentPose { Transform = agent.Transform, Facing = new Vector2(0, 1), AngularSpeed = agent.AngularSpeed, BaseOffset = agent.BaseOffset };
        pose.Forget();

        Vector3 destination = agent.Destination;
        Route[slot] = AgentRoute.Unplanned(agent.Corners, new Vector2(destination.X, destination.Z));
        return slot;
    }

    /// <summary>Drops the agent at <paramref name="slot"/>; the last agent moves into it. Returns the one moved, if any.</summary>
    public NavAgent? RemoveAt(int slot)
    {
        int last = Count - 1;
        NavAgent? moved = null;
        if (slot != last)
        {
            moved = Agent[last];
            Agent[slot] = moved;
            Position[slot] = Position[last];
            Velocity[slot] = Velocity[last];
            Desired[slot] = Desired[last];
            Speed[slot] = Speed[last];
            Radius[slot] = Radius[last];
            Acceleration[slot] = Acceleration[last];
            StoppingDistance[slot] = StoppingDistance[last];
            Flags[slot] = Flags[last];
            Pose[slot] = Pose[last];
            Route[slot] = Route[last];
        }

        // No references kept to what left.
        Agent[last] = null!;
        Pose[last] = default;
        Route[last] = default;
        Count = last;
        return moved;
    }

    private void Grow(int size)
    {
        Array.Resize(ref Agent, size);
        Array.Resize(ref Position, size);
        Array.Resize(ref Velocity, size);
        Array.Resize(ref Desired, size);
        Array.Resize(ref Speed, size);
        Array.Resize(ref Radius, size);
        Array.Resize(ref Acceleration, size);
        Array.Resize(ref StoppingDistance, size);
        Array.Resize(ref Flags, size);
        Array.Resize(ref Pose, size);
        Array.Resize(ref Route, size);
    }
}
