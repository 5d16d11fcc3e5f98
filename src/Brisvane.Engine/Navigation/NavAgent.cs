using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// A unit that walks over the host's <see cref="NavSurface"/> to its <see cref="Destination"/>: around props,
/// apart from other agents, speeding up and turning at the rates set here. Every agent moves once per frame,
/// after the components' updates, in one loop of the <see cref="NavAgentSystem"/>.
/// Moving the transform directly (a spawn, a dash) places the agent there; <see cref="Warp"/> does it explicitly.
/// </summary>
/// <remarks>
/// The settings live here; while the agent is registered, each setter also writes its value into the system's
/// table, which is what the per-frame step reads. Motion (velocity, route) lives only in the table.
/// </remarks>
public sealed class NavAgent : Component
{
    internal const float ArriveSlack = 0.05f;

    // Room for a typical detour's bends, so an agent's first route does not grow the list.
    internal readonly List<Vector2> Corners = new(16);
    internal NavAgentSystem? System;
    internal int Index = -1;

    private float _speed = 3.5f;
    private float _acceleration = 20f;
    private float _angularSpeed = 360f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private float _baseOffset;
    private bool _autoBraking = true;
    private bool _updateRotation = true;
    private bool _isStopped;
    private bool _hasDestination;
    private bool _onSurface = true;
    private Vector3 _destination;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _speed = NonNegative(value, nameof(Speed));
            if (System is { } system)
            {
                system.Table.Motion[Index].Speed = _speed;
            }
        }
    }

    /// <summary>How fast the velocity changes, in metres per second squared.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set
        {
            _acceleration = NonNegative(value, nameof(Acceleration));
            if (System is { } system)
            {
                system.Table.Motion[Index].Acceleration = _acceleration;
            }
        }
    }

    /// <summary>Turning rate toward the direction of travel, in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set
        {
            _angularSpeed = NonNegative(value, nameof(AngularSpeed));
            if (System is { } system)
            {
                system.Table.Pose[Index].AngularSpeed = _angularSpeed;
            }
        }
    }

    /// <summary>The agent stops this close to the destination.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set
        {
            _stoppingDistance = NonNegative(value, nameof(StoppingDistance));
            if (System is { } system)
            {
                system.Table.Motion[Index].StoppingDistance = _stoppingDistance;
            }
        }
    }

    /// <summary>Body radius: kept from props, floor edges and other agents.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = NonNegative(value, nameof(Radius));
            if (System is { } system)
            {
                system.Table.Motion[Index].Radius = _radius;
            }
        }
    }

    /// <summary>Slow down to arrive at the destination rather than overshoot it.</summary>
    public bool AutoBraking
    {
        get => _autoBraking;
        set
        {
            _autoBraking = value;
            if (System is { } system)
            {
                system.Table.Motion[Index].Set(AgentFlags.AutoBraking, value);
            }
        }
    }

    /// <summary>Turn the transform to face the direction of travel.</summary>
    public bool UpdateRotation
    {
        get => _updateRotation;
        set
        {
            _updateRotation = value;
            if (System is { } system)
            {
                system.Table.Motion[Index].Set(AgentFlags.UpdateRotation, value);
            }
        }
    }

    /// <summary>Height of the transform above the surface.</summary>
    public float BaseOffset
    {
        get => _baseOffset;
        set
        {
            _baseOffset = value;
            if (System is { } system)
            {
                system.Table.Pose[Index].BaseOffset = value;
            }
        }
    }

    /// <summary>The point to walk to; setting it gives the agent a destination (a point off the surface is walked to its nearest walkable point).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z))
            {
                throw new ArgumentException("Destination must be finite.", nameof(value));
            }

            _destination = value;
            bool first = !_hasDestination;
            _hasDestination = true;
            if (System is { } system)
            {
                ref AgentRoute route = ref system.Table.Route[Index];
                route.Destination = new Vector2(value.X, value.Z);
                if (first)
                {
                    system.Table.Motion[Index].Set(AgentFlags.HasDestination, true);
                    route.NeedsPlan = true;
                }
            }
        }
    }

    public bool HasDestination => _hasDestination;

    /// <summary>Holds the agent where it is (it brakes at its acceleration) until cleared; the destination is kept.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (System is { } system)
            {
                system.Table.Motion[Index].Set(AgentFlags.IsStopped, value);
            }
        }
    }

    /// <summary>Current velocity in the floor plane.</summary>
    public Vector3 Velocity => System is { } system ? Flat(system.Table.Motion[Index].Velocity) : Vector3.Zero;

    /// <summary>The velocity the agent is steering toward before it accelerates.</summary>
    public Vector3 DesiredVelocity => System is { } system ? Flat(system.Table.Motion[Index].Desired) : Vector3.Zero;

    /// <summary>False when the agent was placed too far from any walkable point; it does not move then.</summary>
    public bool IsOnSurface => System is { } system ? system.Table.Motion[Index].Has(AgentFlags.OnSurface) : _onSurface;

    /// <summary>Walking distance left to the destination along the current route (0 without a destination).</summary>
    public float RemainingDistance => HasDestination ? ComputeRemaining() : 0f;

    /// <summary>Within the stopping distance of the destination.</summary>
    public bool HasArrived => HasDestination && ComputeRemaining() <= StoppingDistance + ArriveSlack;

    public void SetDestination(Vector3 destination) => Destination = destination;

    /// <summary>Forgets the destination; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        System?.ForgetRoute(Index);
    }

    /// <summary>Places the agent at the nearest walkable point to <paramref name="position"/> at once, standing still.</summary>
    public bool Warp(Vector3 position)
    {
        if (System is { } system)
        {
            return system.Warp(Index, position);
        }

        // Not walking now: put it there, and the system takes the pose up from the transform when it joins.
        _onSurface = NavAgentSystem.For(Host).TryPlace(position, _radius, _baseOffset, out Vector3 placed);
        Transform.Position = placed;
        return _onSurface;
    }

    protected internal override void OnEnable() => NavAgentSystem.For(Host).Add(this);

    protected internal override void OnDisable()
    {
        if (System is { } system)
        {
            _onSurface = system.Table.Motion[Index].Has(AgentFlags.OnSurface);
            system.Remove(this);
        }
    }

    private static Vector3 Flat(Vector2 v) => new(v.X, 0, v.Y);

    private float ComputeRemaining()
    {
        if (System is { } system)
        {
            return system.Table.Route[Index].RemainingFrom(system.Table.Motion[Index].Position);
        }

        Vector3 p = Transform.Position;
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(_destination.X, _destination.Z));
    }

    private static float NonNegative(float value, string name)
    {
        if (!(value >= 0) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, $"{name} must be zero or more.");
        }

        return value;
    }
}
