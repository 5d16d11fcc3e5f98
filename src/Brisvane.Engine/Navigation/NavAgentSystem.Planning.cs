using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// Routing. An agent that can see its destination walks straight at it (the usual case in an open arena, and it
/// tracks a moving target exactly). One that cannot joins the goal cluster of agents headed to the same place:
/// a crowd shares one flow field, rebuilt a few times a second as the goal moves, while a lone agent gets its
/// own A* route. Searches and field builds have a budget per frame; over budget, agents keep their old route.
/// </summary>
public sealed partial class NavAgentSystem
{
    private const int FieldLookahead = 5;
    private const float WaypointInterval = 0.2f;
    private const float GoalProjectionReach = 50f;

    // Fields made ready when the surface is baked, for the first clusters of a fight.
    private const int ReadyFields = 2;

    private readonly GoalCluster[] _clusters = new GoalCluster[8];
    private readonly Stack<FlowField> _spareFields = new(ReadyFields);
    private readonly GridPathfinder _pathfinder = new();
    private readonly GoalProjection[] _projections = new GoalProjection[4];
    private int _nextProjection;
    private int _searchesLeft;

    /// <summary>Seconds between an agent's periodic checks of its route.</summary>
    public float ReplanInterval { get; set; } = 0.3f;

    /// <summary>A destination that moved farther than this since the last plan is planned again at once.</summary>
    public float RepathDistance { get; set; } = 1f;

    /// <summary>A* searches allowed per frame; agents over the budget keep their old route a frame longer.</summary>
    public int MaxPathSearchesPerFrame { get; set; } = 4;

    /// <summary>Flow-field builds allowed per frame.</summary>
    public int MaxFieldBuildsPerFrame { get; set; } = 1;

    /// <summary>Agents blocked from the same goal needed before they share a flow field instead of searching one by one.</summary>
    public int SharedFieldThreshold { get; set; } = 3;

    /// <summary>Destinations this close count as the same goal.</summary>
    public float FieldShareDistance { get; set; } = 1f;

    /// <summary>A shared field is rebuilt when its goal moved this far, at most once per <see cref="FieldRebuildInterval"/>.</summary>
    public float FieldRebuildDistance { get; set; } = 1f;

    public float FieldRebuildInterval { get; set; } = 0.4f;

    /// <summary>Flow fields built so far (diagnostics and tests).</summary>
    public int FieldBuildCount { get; private set; }

    /// <summary>A* searches run so far (diagnostics and tests).</summary>
    public int PathSearchCount { get; private set; }

    internal void LeaveCluster(NavAgent a)
    {
        if (a.Cluster >= 0)
        {
            _clusters[a.Cluster].Members--;
            a.Cluster = -1;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Plan(NavAgent agent, ref AgentState a, Vector2 p)
    {
        a.NeedsPlan = false;
        a.ReplanTimer = ReplanInterval;
        Vector2 destination = a.FlatDestination;
        a.PlannedDestination = destination;
        if (!_hasSurface)
        {
            SetDirect(agent, ref a, destination, projected: false);
            return;
        }

        bool projected = ProjectGoal(destination, a.Radius, out Vector2 goal);
        if (_surface.IsSegmentClear(p, goal, a.Radius))
        {
            SetDirect(agent, ref a, goal, projected);
            return;
        }

        a.Goal = goal;
        a.GoalProjected = projected;
        int cluster = JoinCluster(agent, goal);
        if (cluster >= 0 && _clusters[cluster].Members >= SharedFieldThreshold)
        {
            if (a.Mode != PlanMode.Field)
            {
                a.Mode = PlanMode.Field;
                agent.WaypointFieldVersion = -1;
            }

            return;
        }

        if (_searchesLeft <= 0)
        {
            // Over budget: keep the old route and ask again next frame.
            a.NeedsPlan = true;
            if (a.Mode == PlanMode.None)
            {
                a.Mode = PlanMode.Direct;
            }

            return;
        }

        _searchesLeft--;
        PathSearchCount++;
        if (_pathfinder.FindPath(_surface, p, goal, agent.Corners))
        {
            a.Mode = PlanMode.Path;
            agent.CornerIndex = 0;
        }
        else
        {
            a.Mode = PlanMode.Direct;
        }
    }

    /// <summary>
    /// The walkable point to steer to for a destination (itself when an agent of <paramref name="radius"/> fits there);
    /// true when it was moved. A crowd chasing one target asks the same question many times a frame, so the last few
    /// answers are kept until the destination or the surface changes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ProjectGoal(Vector2 destination, float radius, out Vector2 goal)
    {
        int version = _surface.Version;
        for (int i = 0; i < _projections.Length; i++)
        {
            ref GoalProjection cached = ref _projections[i];
            if (cached.Valid && cached.Destination == destination && cached.Radius == radius && cached.SurfaceVersion == version)
            {
                goal = cached.Goal;
                return cached.Projected;
            }
        }

        goal = destination;
        bool projected = false;
        if (!_surface.IsClearAt(destination, radius) && _surface.ProjectGoal(destination, GoalProjectionReach, out Vector2 onSurface))
        {
            goal = onSurface;
            projected = true;
        }

        _projections[_nextProjection] = new GoalProjection(destination, radius, version, goal, projected);
        _nextProjection = (_nextProjection + 1) % _projections.Length;
        return projected;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SetDirect(NavAgent agent, ref AgentState a, Vector2 goal, bool projected)
    {
        LeaveCluster(agent);
        a.Mode = PlanMode.Direct;
        a.Goal = goal;
        a.GoalProjected = projected;
    }

    /// <summary>Where to steer this frame and the walking distance left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SteerTarget(NavAgent agent, ref AgentState a, Vector2 p, float dt, out Vector2 target, out float remaining)
    {
        Vector2 goal = a.SteerGoal;
        if (a.Mode == PlanMode.Field && agent.Cluster >= 0)
        {
            GoalCluster cluster = _clusters[agent.Cluster];
            if (cluster.FieldReady(_surfaceVersion) && FieldTarget(_surface, agent, a.Radius, cluster.Field!, p, dt, goal, out target, out remaining))
            {
                return;
            }
        }

        if ((a.Mode == PlanMode.Path || a.Mode == PlanMode.Field) && agent.Corners.Count > 0)
        {
            CornerTarget(agent, a.Radius, p, goal, out target, out remaining);
            return;
        }

        target = goal;
        remaining = Vector2.Distance(p, goal);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool FieldTarget(NavSurface surface, NavAgent a, float radius, FlowField field, Vector2 p, float dt, Vector2 goal, out Vector2 target, out float remaining)
    {
        a.WaypointTimer -= dt;
        if (a.WaypointFieldVersion != field.Version || a.WaypointTimer <= 0 || Vector2.DistanceSquared(p, a.Waypoint) < 0.25f)
        {
            if (!field.Waypoint(surface, p, radius, FieldLookahead, out Vector2 waypoint, out float left))
            {
                target = goal;
                remaining = Vector2.Distance(p, goal);
                return false;
            }

            a.Waypoint = waypoint;
            a.WaypointFieldVersion = field.Version;
            a.WaypointTimer = WaypointInterval;
            a.BeyondWaypoint = MathF.Max(0, left - Vector2.Distance(p, waypoint));
        }

        if (a.BeyondWaypoint <= 0)
        {
            // The field's own goal may lag a moving destination: the last stretch goes to the real one.
            target = goal;
            remaining = Vector2.Distance(p, goal);
            return true;
        }

        target = a.Waypoint;
        remaining = Vector2.Distance(p, target) + a.BeyondWaypoint;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CornerTarget(NavAgent a, float radius, Vector2 p, Vector2 goal, out Vector2 target, out float remaining)
    {
        List<Vector2> corners = a.Corners;
        float reach = MathF.Max(0.2f, radius * 0.5f);
        while (a.CornerIndex < corners.Count - 1)
        {
            Vector2 corner = corners[a.CornerIndex];
            Vector2 next = corners[a.CornerIndex + 1];

            // Reached, or already past it along the next leg (a crowd may keep an agent from touching it).
            if (Vector2.DistanceSquared(p, corner) < reach * reach || Vector2.Dot(next - corner, p - corner) > 0)
            {
                a.CornerIndex++;
                continue;
            }

            break;
        }

        if (a.CornerIndex >= corners.Count - 1)
        {
            target = goal;
            remaining = Vector2.Distance(p, goal);
            return;
        }

        target = corners[a.CornerIndex];
        remaining = a.RemainingDistance;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int JoinCluster(NavAgent a, Vector2 goal)
    {
        float share2 = FieldShareDistance * FieldShareDistance;
        if (a.Cluster >= 0)
        {
            GoalCluster own = _clusters[a.Cluster];
            if (Vector2.DistanceSquared(own.Goal, goal) <= share2)
            {
                own.Goal = goal;
                return a.Cluster;
            }

            LeaveCluster(a);
        }

        int free = -1;
        for (int c = 0; c < _clusters.Length; c++)
        {
            GoalCluster cluster = _clusters[c];
            if (cluster.Members > 0 && Vector2.DistanceSquared(cluster.Goal, goal) <= share2)
            {
                cluster.Members++;
                cluster.Goal = goal;
                a.Cluster = c;
                return c;
            }

            if (cluster.Members == 0 && free < 0)
            {
                free = c;
            }
        }

        if (free < 0)
        {
            return -1;
        }

        _clusters[free].Members = 1;
        _clusters[free].Goal = goal;
        _clusters[free].Invalidate();
        a.Cluster = free;
        return free;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MaintainClusters(double now)
    {
        int builds = MaxFieldBuildsPerFrame;
        for (int c = 0; c < _clusters.Length; c++)
        {
            GoalCluster cluster = _clusters[c];
            if (cluster.Members < SharedFieldThreshold || builds <= 0)
            {
                continue;
            }

            cluster.Field ??= TakeIdleField() ?? (_spareFields.Count > 0 ? _spareFields.Pop() : new FlowField());
            FlowField field = cluster.Field;
            bool stale = !cluster.FieldReady(_surfaceVersion)
                || (Vector2.DistanceSquared(field.Goal, cluster.Goal) > FieldRebuildDistance * FieldRebuildDistance && now - field.BuiltAt >= FieldRebuildInterval);
            if (stale)
            {
                field.Build(_surface, cluster.Goal, now);
                cluster.Valid = true;
                FieldBuildCount++;
                builds--;
            }
        }
    }

    /// <summary>Makes a few fields ready for the surface just baked (and sizes the ones in use for it).</summary>
    private void ReserveFields()
    {
        NavGrid grid = _surface.FieldGrid;
        for (int c = 0; c < _clusters.Length; c++)
        {
            _clusters[c].Field?.Reserve(grid);
        }

        foreach (FlowField spare in _spareFields)
        {
            spare.Reserve(grid);
        }

        while (_spareFields.Count < ReadyFields)
        {
            var field = new FlowField();
            field.Reserve(grid);
            _spareFields.Push(field);
        }
    }

    /// <summary>A field left by a cluster that emptied, so a new goal does not allocate a new one.</summary>
    private FlowField? TakeIdleField()
    {
        for (int c = 0; c < _clusters.Length; c++)
        {
            GoalCluster idle = _clusters[c];
            if (idle.Members == 0 && idle.Field is { } field)
            {
                idle.Field = null;
                idle.Invalidate();
                return field;
            }
        }

        return null;
    }

    private void ReleaseIdleClusters()
    {
        for (int c = 0; c < _clusters.Length; c++)
        {
            _clusters[c].Members = 0;
        }
    }

    private readonly struct GoalProjection(Vector2 destination, float radius, int surfaceVersion, Vector2 goal, bool projected)
    {
        public readonly Vector2 Destination = destination;
        public readonly float Radius = radius;
        public readonly int SurfaceVersion = surfaceVersion;
        public readonly Vector2 Goal = goal;
        public readonly bool Projected = projected;
        public readonly bool Valid = true;
    }

    /// <summary>Agents headed to about the same place, and the flow field they share once there are enough of them.</summary>
    private sealed class GoalCluster
    {
        public Vector2 Goal;
        public int Members;
        public FlowField? Field;
        public bool Valid;

        public bool FieldReady(int surfaceVersion) => Valid && Field is { IsBuilt: true } f && f.SurfaceVersion == surfaceVersion;

        public void Invalidate() => Valid = false;
    }
}
