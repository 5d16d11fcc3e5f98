using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// A unit that walks over the host's <see cref="NavSurface"/> to its <see cref="Destination"/>: around props,
/// apart from other agents, speeding up and turning at the rates set here. Every agent moves once per frame,
/// after the components' updates, in one loop of the <see cref="NavAgentSystem"/>.
/// Moving the transform directly (a spawn, a dash) places the agent there; <see cref="Warp"/> does it explicitly.
/// </summary>
public sealed partial class NavAgent : Component
{
    /// <summary>Top speed in metres per second.</summary>
    public float Speed
    {
        get => State.Speed;
        set => State.Speed = NonNegative(value, nameof(Speed));
    }

    /// <summary>How fast the velocity changes, in metres per second squared.</summary>
    public float Acceleration
    {
        get => State.Acceleration;
        set => State.Acceleration = NonNegative(value, nameof(Acceleration));
    }

    /// <summary>Turning rate toward the direction of travel, in degrees per second.</summary>
    public float AngularSpeed
    {
        get => State.AngularSpeed;
        set => State.AngularSpeed = NonNegative(value, nameof(AngularSpeed));
    }

    /// <summary>The agent stops this close to the destination.</summary>
    public float StoppingDistance
    {
        get => State.StoppingDistance;
        set => State.StoppingDistance = NonNegative(value, nameof(StoppingDistance));
    }

    /// <summary>Body radius: kept from props, floor edges and other agents.</summary>
    public float Radius
    {
        get => State.Radius;
        set => State.Radius = NonNegative(value, nameof(Radius));
    }

    /// <summary>Slow down to arrive at the destination rather than overshoot it.</summary>
    public bool AutoBraking
    {
        get => State.AutoBraking;
        set => State.AutoBraking = value;
    }

    /// <summary>Turn the transform to face the direction of travel.</summary>
    public bool UpdateRotation
    {
        get => State.UpdateRotation;
        set => State.UpdateRotation = value;
    }

    /// <summary>Height of the transform above the surface.</summary>
    public float BaseOffset
    {
        get => State.BaseOffset;
        set => State.BaseOffset = value;
    }

    /// <summary>The point to walk to; setting it gives the agent a destination (a point off the surface is walked to its nearest walkable point).</summary>
    public Vector3 Destination
    {
        get => State.Destination;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z))
            {
                throw new ArgumentException("Destination must be finite.", nameof(value));
            }

            ref AgentState s = ref State;
            s.Destination = value;
            if (!s.HasDestination)
            {
                s.HasDestination = true;
                s.NeedsPlan = true;
            }
        }
    }

    public bool HasDestination => State.HasDestination;

    /// <summary>Holds the agent where it is (it brakes at its acceleration) until cleared; the destination is kept.</summary>
    public bool IsStopped
    {
        get => State.IsStopped;
        set => State.IsStopped = value;
    }

    /// <summary>Current velocity in the floor plane.</summary>
    public Vector3 Velocity
    {
        get
        {
            Vector2 v = State.Vel;
            return new Vector3(v.X, 0, v.Y);
        }
    }

    /// <summary>The velocity the agent is steering toward before it accelerates.</summary>
    public Vector3 DesiredVelocity
    {
        get
        {
            Vector2 v = State.Desired;
            return new Vector3(v.X, 0, v.Y);
        }
    }

    /// <summary>False when the agent was placed too far from any walkable point; it does not move then.</summary>
    public bool IsOnSurface => State.OnSurface;

    /// <summary>Walking distance left to the destination along the current route (0 without a destination).</summary>
    public float RemainingDistance => HasDestination ? ComputeRemaining() : 0f;

    /// <summary>Within the stopping distance of the destination.</summary>
    public bool HasArrived => HasDestination && ComputeRemaining() <= StoppingDistance + ArriveSlack;

    public void SetDestination(Vector3 destination) => Destination = destination;

    /// <summary>Forgets the destination; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        ref AgentState s = ref State;
        s.HasDestination = false;
        s.Mode = PlanMode.None;
        System?.LeaveCluster(this);
    }

    /// <summary>Places the agent at the nearest walkable point to <paramref name="position"/> at once, standing still.</summary>
    public bool Warp(Vector3 position)
    {
        NavAgentSystem system = System ?? NavAgentSystem.For(Host);
        return system.Place(this, position, writeTransform: true);
    }

    protected internal override void OnEnable() => NavAgentSystem.For(Host).Add(this);

    protected internal override void OnDisable() => System?.Remove(this);

    private static float NonNegative(float value, string name)
    {
        if (!(value >= 0) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, $"{name} must be zero or more.");
        }

        return value;
    }
}
