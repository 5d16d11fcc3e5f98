using System.Numerics;
using System.Runtime.CompilerServices;
using Brisvane.Engine.Timing;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// Moves every <see cref="NavAgent"/> of a host once per frame, after the components' updates (so a destination set
/// in an update is walked the same frame). One loop: read poses, index agents in a grid, then per agent steer toward
/// its route, keep apart from neighbours, and slide along props and floor edges.
/// Local avoidance is deliberately simple: a soft push from neighbours that are close, and a hard correction of
/// overlaps shared by weight (agents that stand still give way less), so crowds spread instead of stacking.
/// </summary>
public sealed partial class NavAgentSystem : IFrameSystem
{
    private const float StandingWeight = 4f;
    private const float CorrectionRate = 0.5f;
    private const float MinTurnSpeed = 0.1f;
    private const int MaxContacts = 8;
    private const int NeighbourSearchInterval = 2;

    private readonly NavSurface _surface;
    private readonly List<NavAgent> _agents = [];
    private AgentState[] _states = new AgentState[64];
    private readonly CrowdGrid _crowd = new();
    private readonly CrowdGrid _wideCrowd = new();
    private int[] _smallAgents = new int[64];
    private int[] _largeAgents = new int[64];
    private Vector2[] _smallPositions = new Vector2[64];
    private float[] _smallRadii = new float[64];
    private Vector2[] _largePositions = new Vector2[64];
    private float[] _largeRadii = new float[64];
    private Vector2[] _pos = new Vector2[64];
    private Vector2[] _next = new Vector2[64];
    private float[] _radius = new float[64];
    private float[] _weight = new float[64];
    private Vector2[] _separation = new Vector2[64];
    private Vector2[] _correction = new Vector2[64];
    private int[] _contactCount = new int[64];
    private Vector2[] _contactNormals = new Vector2[64 * MaxContacts];
    private float[] _contactShares = new float[64 * MaxContacts];
    private int _sinceNeighbourSearch;
    private bool _neighboursStale = true;
    private int _surfaceVersion = -1;
    private bool _hasSurface;
    private readonly int _syncMarker;
    private readonly int _clustersMarker;
    private readonly int _neighboursMarker;
    private readonly int _stepMarker;

    public NavAgentSystem(GameHost host)
    {
        Host = host;
        _surface = NavSurface.For(host);
        FrameProfiler profiler = host.Profiler;
        int self = profiler.Marker(nameof(NavAgentSystem));
        _syncMarker = profiler.Marker("NavAgentSystem.Sync", self);
        _clustersMarker = profiler.Marker("NavAgentSystem.Clusters", self);
        _neighboursMarker = profiler.Marker("NavAgentSystem.Neighbours", self);
        _stepMarker = profiler.Marker("NavAgentSystem.Step", self);
        for (int i = 0; i < _clusters.Length; i++)
        {
            _clusters[i] = new GoalCluster();
        }
    }

    public GameHost Host { get; }

    public int Count => _agents.Count;

    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Extra gap agents try to keep beyond touching.</summary>
    public float AvoidancePadding { get; set; } = 0.15f;

    /// <summary>Strength of the push from close neighbours, as a share of the agent's speed.</summary>
    public float SeparationWeight { get; set; } = 0.8f;

    /// <summary>How far an agent placed off the surface is moved onto it; farther and it stays put, off the surface.</summary>
    public float PlacementReach { get; set; } = 5f;

    /// <summary>The host's agent system, created and hooked to the frame on first use.</summary>
    public static NavAgentSystem For(GameHost host)
    {
        if (host.TryGetService(out NavAgentSystem? system))
        {
            return system!;
        }

        system = new NavAgentSystem(host);
        host.SetService(system);

        // After updates and main-thread continuations: destinations set this frame are walked this frame.
        host.AddSystem(FramePhase.Tweens, system);
        return system;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tick(Time time)
    {
        int n = _agents.Count;
        _surface.EnsureBaked();
        _hasSurface = !_surface.IsEmpty;
        if (_surface.Version != _surfaceVersion)
        {
            _surfaceVersion = _surface.Version;

            // Size the route search for the new surface now, not in the middle of the first detour.
            _pathfinder.Reserve(_surface.PathGrid.CellCount);
            for (int i = 0; i < n; i++)
            {
                // Place everyone again on the new surface.
                ref AgentState s = ref _states[i];
                s.LastWritten = new Vector3(float.NaN);
                s.SeenVersion = -1;
                s.NeedsPlan = true;
            }
        }

        if (n == 0)
        {
            ReleaseIdleClusters();
            return;
        }

        FrameProfiler profiler = Host.Profiler;
        long mark = profiler.Start();
        EnsureCapacity(n);
        AgentState[] states = _states;
        for (int i = 0; i < n; i++)
        {
            ref AgentState s = ref states[i];
            SyncFromTransform(ref s);
            _pos[i] = s.Pos;
            _radius[i] = s.Radius;
            _weight[i] = s.IsStopped || !s.HasDestination ? StandingWeight : 1f;
        }

        profiler.Stop(_syncMarker, mark);
        float dt = time.DeltaTime;
        if (dt <= 0)
        {
            return;
        }

        mark = profiler.Start();
        MaintainClusters(time.GameTime);
        profiler.Stop(_clustersMarker, mark);
        _searchesLeft = MaxPathSearchesPerFrame;

        // Neighbours move a few centimetres a frame, so they are found every other frame; each search's
        // overlap correction is spread over the frames it serves.
        bool search = _sinceNeighbourSearch >= NeighbourSearchInterval - 1 || _neighboursStale;
        if (search)
        {
            mark = profiler.Start();
            FindNeighbours(n);
            profiler.Stop(_neighboursMarker, mark);
            _sinceNeighbourSearch = 0;
            _neighboursStale = false;
        }
        else
        {
            _sinceNeighbourSearch++;
        }

        // Steps read the others' positions from the start of the frame only, so each agent's new pose can go
        // to its transform right away, while the step's data is still at hand.
        mark = profiler.Start();
        for (int i = 0; i < n; i++)
        {
            ref AgentState s = ref states[i];
            StepAgent(i, ref s, dt);
            s.Pos = _next[i];
            Commit(ref s, dt);
        }

        profiler.Stop(_stepMarker, mark);
    }

    /// <summary>The step state of the agent registered at <paramref name="index"/>.</summary>
    internal ref AgentState StateOf(int index) => ref _states[index];

    internal void Add(NavAgent agent)
    {
        if (agent.System == this)
        {
            return;
        }

        int index = _agents.Count;
        EnsureCapacity(index + 1);
        ref AgentState s = ref _states[index];
        s = agent.OwnState;
        s.Transform = agent.Transform;
        s.ForgetPose();
        s.NeedsPlan = true;
        s.Mode = PlanMode.None;

        // Spread the periodic re-plans of agents added together over the interval.
        s.ReplanTimer = ReplanInterval * ((index * 0.618034f) % 1f);
        agent.System = this;
        agent.Index = index;
        _agents.Add(agent);
        _neighboursStale = true;
    }

    internal void Remove(NavAgent agent)
    {
        if (agent.System != this)
        {
            return;
        }

        LeaveCluster(agent);
        int index = agent.Index;
        int last = _agents.Count - 1;
        agent.OwnState = _states[index];
        NavAgent moved = _agents[last];
        _agents[index] = moved;
        _states[index] = _states[last];
        _states[last] = default;
        moved.Index = index;
        _agents.RemoveAt(last);
        _neighboursStale = true;
        agent.System = null;
        agent.Index = -1;
        ref AgentState own = ref agent.OwnState;
        own.Vel = Vector2.Zero;
        own.Desired = Vector2.Zero;
    }

    /// <summary>Puts an agent at (or next to) a position, standing still; false when no walkable point is near.</summary>
    internal bool Place(NavAgent a, Vector3 position, bool writeTransform)
    {
        _surface.EnsureBaked();
        _hasSurface = !_surface.IsEmpty;
        ref AgentState s = ref a.State;
        s.Transform ??= a.Transform;
        return Place(ref s, position, writeTransform);
    }

    private bool Place(ref AgentState s, Vector3 position, bool writeTransform)
    {
        var p = new Vector2(position.X, position.Z);
        bool placed = true;
        if (_hasSurface)
        {
            placed = _surface.TryPlace(p, s.Radius, PlacementReach, out p);
        }

        s.OnSurface = placed;
        s.Pos = p;
        s.Vel = Vector2.Zero;
        s.Desired = Vector2.Zero;
        s.NeedsPlan = true;
        s.LastWritten = position;
        if (writeTransform)
        {
            WritePosition(ref s);
        }

        return placed;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncFromTransform(ref AgentState s)
    {
        Transform t = s.Transform;
        bool root = t.Parent is null;
        if (root && t.Version == s.SeenVersion)
        {
            return;
        }

        Vector3 now = root ? t.LocalPosition : t.Position;
        if (now != s.LastWritten)
        {
            // Moved by someone else (spawned, dashed, dragged): take it from there.
            Place(ref s, now, writeTransform: false);
        }

        Quaternion rotation = root ? t.LocalRotation : t.Rotation;
        if (rotation != s.LastRotation)
        {
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var flat = new Vector2(forward.X, forward.Z);
            s.Facing = flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : new Vector2(0, 1);
            s.LastRotation = rotation;
        }

        s.SeenVersion = t.Version;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StepAgent(int i, ref AgentState a, float dt)
    {
        Vector2 p = _pos[i];
        if (!a.OnSurface)
        {
            a.Vel = Vector2.Zero;
            a.Desired = Vector2.Zero;
            _next[i] = p;
            return;
        }

        bool moving = a.HasDestination && !a.IsStopped;
        Vector2 desired = Vector2.Zero;
        if (moving)
        {
            a.ReplanTimer -= dt;
            if (a.NeedsPlan || a.ReplanTimer <= 0 || Vector2.DistanceSquared(a.FlatDestination, a.PlannedDestination) > RepathDistance * RepathDistance)
            {
                Plan(_agents[i], ref a, p);
            }

            Vector2 target;
            float remaining;
            Vector2 to;
            float distance2;
            if (a.Mode is PlanMode.Direct or PlanMode.None)
            {
                target = a.SteerGoal;
                to = target - p;
                distance2 = to.LengthSquared();
                remaining = MathF.Sqrt(distance2);
            }
            else
            {
                SteerTarget(_agents[i], ref a, p, dt, out target, out remaining);
                to = target - p;
                distance2 = to.LengthSquared();
            }

            float stop = a.StoppingDistance + NavAgent.ArriveSlack;
            if (remaining > stop && distance2 > 1e-10f)
            {
                float speed = a.Speed;
                float brake = 2 * a.Acceleration * (remaining - stop);
                if (a.AutoBraking && brake < speed * speed)
                {
                    // Slow down so the acceleration can stop the agent right at the stopping distance.
                    speed = MathF.Sqrt(brake);
                }

                desired = to * (speed * MathF.ReciprocalSqrtEstimate(distance2));
            }
        }

        Vector2 correction = _correction[i];
        if (!moving && a.Vel == Vector2.Zero && correction == Vector2.Zero)
        {
            // Standing still with nothing pushing it: the step would end where it starts (most of a crowd that has
            // reached its target and attacks).
            a.Desired = Vector2.Zero;
            _next[i] = p;
            return;
        }

        int contacts = _contactCount[i];
        int contactBase = i * MaxContacts;
        if (moving)
        {
            desired += _separation[i] * (a.Speed * SeparationWeight);
            float limit = a.Speed;
            float length2 = desired.LengthSquared();
            if (length2 > limit * limit)
            {
                desired *= limit * MathF.ReciprocalSqrtEstimate(length2);
            }
        }

        a.Desired = desired;
        Vector2 velocity = MoveTowards(a.Vel, desired, a.Acceleration * dt);

        // Pressing into a touching neighbour only squeezes the crowd: slide past it instead, giving way
        // fully to one that stands still and halfway to one that walks too.
        for (int c = 0; c < contacts; c++)
        {
            Vector2 normal = _contactNormals[contactBase + c];
            float into = -Vector2.Dot(velocity, normal);
            if (into > 0)
            {
                velocity += normal * (into * MathF.Min(1f, 2f * _contactShares[contactBase + c]));
            }
        }

        Vector2 wanted = p + (velocity * dt) + (correction * (CorrectionRate / NeighbourSearchInterval));
        Vector2 result = !_hasSurface || wanted == p || _surface.IsKnownClear(wanted, a.Radius + Vector2.Distance(p, wanted)) ? wanted : MoveOnSurface(p, wanted, a.Radius);
        Vector2 blocked = result - wanted;
        if (blocked.LengthSquared() > 1e-10f)
        {
            // Slide: drop the part of the velocity that pushes into the wall.
            Vector2 wallNormal = Vector2.Normalize(blocked);
            float into = Vector2.Dot(velocity, wallNormal);
            if (into < 0)
            {
                velocity -= wallNormal * into;
            }
        }

        a.Vel = velocity;
        _next[i] = result;
    }

    private void EnsureCapacity(int n)
    {
        if (_pos.Length >= n)
        {
            return;
        }

        int size = Math.Max(n, _pos.Length * 2);
        Array.Resize(ref _states, size);
        Array.Resize(ref _pos, size);
        _next = new Vector2[size];
        _radius = new float[size];
        _weight = new float[size];
        _separation = new Vector2[size];
        _correction = new Vector2[size];
        _contactCount = new int[size];
        _contactNormals = new Vector2[size * MaxContacts];
        _contactShares = new float[size * MaxContacts];
        _smallAgents = new int[size];
        _largeAgents = new int[size];
        _smallPositions = new Vector2[size];
        _smallRadii = new float[size];
        _largePositions = new Vector2[size];
        _largeRadii = new float[size];
    }
}
