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

/// <summary>What every frame reads of an agent: the neighbour search and the steering.</summary>
internal struct AgentMotion
{
    public Vector2 Position;
    public Vector2 Velocity;

    /// <summary>The velocity steering asks for before the acceleration limit.</summary>
    public Vector2 Desired;
    public float Speed;
    public float Radius;
    public float Acceleration;
    public float StoppingDistance;
    public AgentFlags Flags;

    // A disc known clear of props and floor edges (radius 0: none yet). A stride that ends well inside it needs no
    // look at the surface's clearance map; that look, made by every walking agent every frame, was a tenth of the
    // navigation's time with 300 enemies.
    public Vector2 ClearFrom;
    public float ClearRadius;

    /// <summary>Walking toward a destination (not held, not done with one).</summary>
    public readonly bool IsMoving => (Flags & (AgentFlags.HasDestination | AgentFlags.IsStopped)) == AgentFlags.HasDestination;

    public readonly bool Has(AgentFlags flag) => (Flags & flag) != 0;

    public void Set(AgentFlags flag, bool on) => Flags = on ? Flags | flag : Flags & ~flag;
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
/// The agents of a system as flat arrays by slot, split by who reads them: <see cref="Motion"/> every frame,
/// <see cref="Pose"/> the passes that read and write the transforms, <see cref="Route"/> route planning only.
/// Slots stay dense: an agent that leaves hands its slot to the last one.
/// </summary>
internal sealed class AgentTable
{
    public int Count { get; private set; }

    public int Capacity => Agent.Length;

    public NavAgent[] Agent = new NavAgent[64];

    public AgentMotion[] Motion = new AgentMotion[64];

    public AgentPose[] Pose = new AgentPose[64];

    public AgentRoute[] Route = new AgentRoute[64];

    /// <summary>Takes an agent in at the end with its settings; its pose is read from the transform at the next step.</summary>
    public int Add(NavAgent agent)
    {
        int slot = Count;
        if (slot == Capacity)
        {
            int size = slot * 2;
            Array.Resize(ref Agent, size);
            Array.Resize(ref Motion, size);
            Array.Resize(ref Pose, size);
            Array.Resize(ref Route, size);
        }

        Count++;
        Agent[slot] = agent;
        Motion[slot] = new AgentMotion
        {
            Speed = agent.Speed,
            Radius = agent.Radius,
            Acceleration = agent.Acceleration,
            StoppingDistance = agent.StoppingDistance,
            Flags = (agent.HasDestination ? AgentFlags.HasDestination : 0)
                | (agent.IsStopped ? AgentFlags.IsStopped : 0)
                | (agent.AutoBraking ? AgentFlags.AutoBraking : 0)
                | (agent.UpdateRotation ? AgentFlags.UpdateRotation : 0)
                | (agent.IsOnSurface ? AgentFlags.OnSurface : 0),
        };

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
            Motion[slot] = Motion[last];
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
}
