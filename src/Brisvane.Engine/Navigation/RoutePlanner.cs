using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// Routing: where each agent should head this frame. An agent that can see its destination walks straight at it
/// (the usual case in an open arena, and it tracks a moving target exactly). One that cannot joins the goal cluster
/// of agents headed to the same place: a crowd shares one flow field, while a lone agent gets its own A* route.
/// Searches and field builds have a budget per frame; over budget, agents keep their old route.
/// </summary>
internal sealed class RoutePlanner(AgentTable agents, NavSurface surface)
{
    private const int FieldLookahead = 5;
    private const float WaypointInterval = 0.2f;
    private const float GoalProjectionReach = 50f;

    private readonly GridPathfinder _pathfinder = new();

    // The last few destinations moved onto the surface, by the radius they were moved for. A crowd chasing a hero who
    // stands by a prop asks the same question at every plan: without these answers the benchmark's fight with 300
    // enemies resolves points against the props 5.7 times as often.
    private readonly GoalProjection[] _projections = new GoalProjection[4];
    private int _nextProjection;
    private int _searchesLeft;

    public GoalClusters Clusters { get; } = new();

    public float ReplanInterval { get; set; } = 0.3f;

    public float RepathDistance { get; set; } = 1f;

    public int MaxPathSearchesPerFrame { get; set; } = 4;

    public int PathSearchCount { get; private set; }

    /// <summary>Sizes the route searches and the fields for a surface just baked, not in the middle of the first detour.</summary>
    public void Reserve()
    {
        _pathfinder.Reserve(surface.PathGrid.CellCount);
        Clusters.Reserve(surface.FieldGrid);
    }

    public void BeginFrame(double now)
    {
        Clusters.Maintain(surface, now);
        _searchesLeft = MaxPathSearchesPerFrame;
    }

    /// <summary>Drops the agent's route (no destination any more, or it leaves the system).</summary>
    public void Forget(int slot)
    {
        ref AgentRoute route = ref agents.Route[slot];
        route.Mode = PlanMode.None;
        Clusters.Leave(ref route);
    }

    /// <summary>
    /// Where a walking agent steers this frame and the walking distance left, planning again first when its plan
    /// is due: asked for, periodic, or its destination moved away from the one planned for.
    /// </summary>
    public void Target(int slot, float dt, out Vector2 target, out float remaining)
    {
        ref AgentRoute route = ref agents.Route[slot];
        Vector2 p = agents.Motion[slot].Position;
        float radius = agents.Motion[slot].Radius;
        route.ReplanTimer -= dt;
        if (route.NeedsPlan || route.ReplanTimer <= 0 || Vector2.DistanceSquared(route.Destination, route.PlannedDestination) > RepathDistance * RepathDistance)
        {
            Plan(ref route, p, radius);
        }

        Vector2 goal = route.SteerGoal;
        if (route.Mode == PlanMode.Field && route.Cluster >= 0
            && Clusters.ReadyField(route.Cluster, surface.Version) is { } field
            && FieldTarget(ref route, field, p, radius, dt, out target, out remaining))
        {
            return;
        }

        if (route.Mode is (PlanMode.Path or PlanMode.Field) && route.Corners.Count > 0)
        {
            CornerTarget(ref route, p, radius, out target, out remaining);
            return;
        }

        target = goal;
        remaining = Vector2.Distance(p, goal);
    }

    private void Plan(ref AgentRoute route, Vector2 p, float radius)
    {
        route.NeedsPlan = false;
        route.ReplanTimer = ReplanInterval;
        Vector2 destination = route.Destination;
        route.PlannedDestination = destination;
        route.Goal = destination;
        route.GoalProjected = false;
        if (surface.IsEmpty)
        {
            SetDirect(ref route);
            return;
        }

        route.GoalProjected = ProjectGoal(destination, radius, out route.Goal);
        Vector2 goal = route.SteerGoal;
        if (surface.IsSegmentClear(p, goal, radius))
        {
            SetDirect(ref route);
            return;
        }

        int cluster = Clusters.Join(ref route, goal);
        if (cluster >= 0 && Clusters.IsShared(cluster))
        {
            if (route.Mode != PlanMode.Field)
            {
                route.Mode = PlanMode.Field;
                route.WaypointFieldVersion = -1;
            }

            return;
        }

        if (_searchesLeft <= 0)
        {
            // Over budget: keep the old route and ask again next frame.
            route.NeedsPlan = true;
            if (route.Mode == PlanMode.None)
            {
                route.Mode = PlanMode.Direct;
            }

            return;
        }

        _searchesLeft--;
        PathSearchCount++;
        if (_pathfinder.FindPath(surface, p, goal, route.Corners))
        {
            route.Mode = PlanMode.Path;
            route.CornerIndex = 0;
        }
        else
        {
            route.Mode = PlanMode.Direct;
        }
    }

    /// <summary>
    /// The point to walk to for a destination: itself when an agent of <paramref name="radius"/> can stand there, else
    /// its nearest walkable point (true then).
    /// </summary>
    private bool ProjectGoal(Vector2 destination, float radius, out Vector2 goal)
    {
        int version = surface.Version;
        foreach (GoalProjection known in _projections)
        {
            if (known.Known && known.Destination == destination && known.Radius == radius && known.SurfaceVersion == version)
            {
                goal = known.Goal;
                return known.Projected;
            }
        }

        goal = destination;
        bool projected = false;
        if (!surface.IsClearAt(destination, radius) && surface.ProjectGoal(destination, GoalProjectionReach, out Vector2 onSurface))
        {
            goal = onSurface;
            projected = true;
        }

        _projections[_nextProjection] = new GoalProjection(destination, radius, version, goal, projected);
        _nextProjection = (_nextProjection + 1) % _projections.Length;
        return projected;
    }

    private void SetDirect(ref AgentRoute route)
    {
        Clusters.Leave(ref route);
        route.Mode = PlanMode.Direct;
    }

    private bool FieldTarget(ref AgentRoute route, FlowField field, Vector2 p, float radius, float dt, out Vector2 target, out float remaining)
    {
        Vector2 goal = route.SteerGoal;
        route.WaypointTimer -= dt;
        if (route.WaypointFieldVersion != field.Version || route.WaypointTimer <= 0 || Vector2.DistanceSquared(p, route.Waypoint) < 0.25f)
        {
            if (!field.Waypoint(surface, p, radius, FieldLookahead, out Vector2 waypoint, out float left))
            {
                target = goal;
                remaining = Vector2.Distance(p, goal);
                return false;
            }

            route.Waypoint = waypoint;
            route.WaypointFieldVersion = field.Version;
            route.WaypointTimer = WaypointInterval;
            route.BeyondWaypoint = MathF.Max(0, left - Vector2.Distance(p, waypoint));
        }

        if (route.BeyondWaypoint <= 0)
        {
            // The field's own goal may lag a moving destination: the last stretch goes to the real one.
            target = goal;
            remaining = Vector2.Distance(p, goal);
            return true;
        }

        target = route.Waypoint;
        remaining = Vector2.Distance(p, target) + route.BeyondWaypoint;
        return true;
    }

    private static void CornerTarget(ref AgentRoute route, Vector2 p, float radius, out Vector2 target, out float remaining)
    {
        List<Vector2> corners = route.Corners;
        float reach = MathF.Max(0.2f, radius * 0.5f);
        while (route.CornerIndex < corners.Count - 1)
        {
            Vector2 corner = corners[route.CornerIndex];
            Vector2 next = corners[route.CornerIndex + 1];

            // Reached, or already past it along the next leg (a crowd may keep an agent from touching it).
            if (Vector2.DistanceSquared(p, corner) < reach * reach || Vector2.Dot(next - corner, p - corner) > 0)
            {
                route.CornerIndex++;
                continue;
            }

            break;
        }

        if (route.CornerIndex >= corners.Count - 1)
        {
            target = route.SteerGoal;
            remaining = Vector2.Distance(p, target);
            return;
        }

        target = corners[route.CornerIndex];
        remaining = route.RemainingFrom(p);
    }

    private readonly record struct GoalProjection(Vector2 Destination, float Radius, int SurfaceVersion, Vector2 Goal, bool Projected)
    {
        /// <summary>False for an empty entry.</summary>
        public bool Known { get; } = true;
    }
}
