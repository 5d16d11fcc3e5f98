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
    private const int MaxContacts = CrowdNeighbours.MaxContacts;
    private const int NeighbourSearchInterval = 2;

    private readonly NavSurface _surface;
    private readonly List<NavAgent> _agents = [];
    private AgentState[] _states = new AgentState[64];
    private Vector2[] _pos = new Vector2[64];
    private Vector2[] _next = new Vector2[64];
    private float[] _radius = new float[64];
    private float[] _weight = new float[64];
    private int _sinceNeighbourSearch = NeighbourSearchInterval;
    private int _surfaceVersion = -1;
    private bool _hasSurface;
    private readonly int _clustersMarker;
    private readonly int _neighboursMarker;
    private readonly int _stepMarker;
    private readonly int _steerMarker;

    public NavAgentSystem(GameHost host)
    {
        Host = host;
        _surface = NavSurface.For(host);
        FrameProfiler profiler = host.Profiler;
        int self = profiler.Marker(nameof(NavAgentSystem));
        _clustersMarker = profiler.Marker("NavAgentSystem.Clusters", self);
        _neighboursMarker = profiler.Marker("NavAgentSystem.Neighbours", self);
        _stepMarker = profiler.Marker("NavAgentSystem.Step", self);
        _steerMarker = profiler.Marker("NavAgentSystem.Steer", self);
        for (int i = 0; i < _clusters.Length; i++)
        {
            _clusters[i] = new GoalCluster();
        }

        ReserveSearches(_pos.Length);
        _own.EnsureOutputs(_pos.Length);
        _separation = _own.Separation;
        _correction = _own.Correction;
        _contactCount = _own.ContactCount;
        _contacts = _own.Contacts;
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
        host.AddSystem(FrameSlot.Navigation, system);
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
            ReserveFields();
            for (int i = 0; i < n; i++)
            {
                // Place everyone again on the new surface.
                ref AgentState s = ref _states[i];
                s.LastWritten = new Vector3(float.NaN);
                s.SeenVersion = -1;
                s.NeedsPlan = true;
                s.ClearRadius = 0;
            }
        }

        if (n == 0)
        {
            ReleaseIdleClusters();
            return;
        }

        FrameProfiler profiler = Host.Profiler;
        EnsureCapacity(n);
        AgentState[] states = _states;
        float dt = time.DeltaTime;
        if (dt <= 0)
        {
            // Paused: only take up what others did to the agents' transforms.
            for (int i = 0; i < n; i++)
            {
                SyncFromTransform(ref states[i]);
            }

            return;
        }

        long mark = profiler.Start();
        MaintainClusters(time.GameTime);
        profiler.Stop(_clustersMarker, mark);
        _searchesLeft = MaxPathSearchesPerFrame;

        // Each agent takes up what others did to its transform, then steers along its route: that needs nothing of
        // the neighbours, so a search running on the worker has until the end of this pass to finish.
        mark = profiler.Start();
        for (int i = 0; i < n; i++)
        {
            ref AgentState s = ref states[i];
            SyncFromTransform(ref s);
            _pos[i] = s.Pos;
            _radius[i] = s.Radius;
            _weight[i] = s.IsStopped || !s.HasDestination ? StandingWeight : 1f;
            Steer(i, ref s, dt);
        }

        profiler.Stop(_steerMarker, mark);

        // Neighbours move a few centimetres a frame, so they are found every other frame; each search's overlap
        // correction is spread over the frames it serves. Agents that come and go in between keep their slots'
        // answers in step (see Add and Remove), so a newcomer does not force a search.
        if (_sinceNeighbourSearch >= NeighbourSearchInterval - 1)
        {
            mark = profiler.Start();
            FindNeighbours(n);
            profiler.Stop(_neighboursMarker, mark);
            _sinceNeighbourSearch = 0;
        }
        else
        {
            _sinceNeighbourSearch++;
        }

        // Moves read the others' positions from the start of the frame only, so each agent's new pose can go
        // to its transform right away, while the step's data is still at hand; when the next frame searches, the
        // pose goes into that search's load too.
        mark = profiler.Start();
        CrowdNeighbours? ahead = _sinceNeighbourSearch >= NeighbourSearchInterval - 1 ? BeginSearchAhead(n) : null;
        for (int i = 0; i < n; i++)
        {
            ref AgentState s = ref states[i];
            Move(i, ref s, dt);
            s.Pos = _next[i];
            Commit(ref s, dt);
            if (ahead is not null)
            {
                ahead.Positions[i] = s.Pos;
                ahead.Radii[i] = s.Radius;
                ahead.Weights[i] = s.IsStopped || !s.HasDestination ? StandingWeight : 1f;
                _searched[i] = _agents[i];
            }
        }

        if (ahead is not null)
        {
            EndSearchAhead();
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

        // The surface may have changed while it was away.
        s.ClearRadius = 0;

        // Spread the periodic re-plans of agents added together over the interval.
        s.ReplanTimer = ReplanInterval * ((index * 0.618034f) % 1f);
        agent.System = this;
        agent.Index = index;
        _agents.Add(agent);
        ClearAvoidance(index);
        _membership++;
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
        MoveAvoidance(last, index);
        ClearAvoidance(last);
        _agents.RemoveAt(last);
        _membership++;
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

    /// <summary>The first half of an agent's step: the velocity its route asks for, re-planned when due.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Steer(int i, ref AgentState a, float dt)
    {
        Vector2 p = _pos[i];
        Vector2 desired = Vector2.Zero;
        if (a.OnSurface && a.HasDestination && !a.IsStopped)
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

        a.Desired = desired;
    }

    /// <summary>
    /// The second half of an agent's step: the route's wish (left in <see cref="AgentState.Desired"/> by
    /// <see cref="Steer"/>) blended with the neighbours' push, then moved over the surface.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Move(int i, ref AgentState a, float dt)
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
        Vector2 desired = moving ? a.Desired : Vector2.Zero;
        Vector2 correction = _correction[i];
        if (!moving && a.Vel == Vector2.Zero && correction == Vector2.Zero)
        {
            // Standing still with nothing pushing it: the step would end where it starts (most of a crowd that has
            // reached its target and attacks).
            a.Desired = Vector2.Zero;
            _next[i] = p;
            return;
        }

        // The rest is plain scalar arithmetic: on the machines we measure, the packed dot products the vector types
        // compile to are slower than two multiplies and an add, and this runs for every agent every frame.
        float dx = desired.X;
        float dy = desired.Y;
        if (moving)
        {
            Vector2 separation = _separation[i];
            float push = a.Speed * SeparationWeight;
            dx += separation.X * push;
            dy += separation.Y * push;
            float limit = a.Speed;
            float length2 = (dx * dx) + (dy * dy);
            if (length2 > limit * limit)
            {
                float scale = limit * MathF.ReciprocalSqrtEstimate(length2);
                dx *= scale;
                dy *= scale;
            }
        }

        a.Desired = new Vector2(dx, dy);

        // Toward the wanted velocity by at most the acceleration.
        float vx = a.Vel.X;
        float vy = a.Vel.Y;
        {
            float ex = dx - vx;
            float ey = dy - vy;
            float e2 = (ex * ex) + (ey * ey);
            float maxDelta = a.Acceleration * dt;
            if (e2 <= maxDelta * maxDelta)
            {
                vx = dx;
                vy = dy;
            }
            else
            {
                float scale = maxDelta / MathF.Sqrt(e2);
                vx += ex * scale;
                vy += ey * scale;
            }
        }

        // Pressing into a touching neighbour only squeezes the crowd: slide past it instead, giving way
        // fully to one that stands still and halfway to one that walks too.
        int contacts = _contactCount[i];
        if (contacts > 0)
        {
            ReadOnlySpan<Contact> touching = new(_contacts, i * MaxContacts, contacts);
            for (int c = 0; c < touching.Length; c++)
            {
                ref readonly Contact contact = ref touching[c];
                float into = -((vx * contact.NormalX) + (vy * contact.NormalY));
                if (into > 0)
                {
                    float give = into * contact.Give;
                    vx += contact.NormalX * give;
                    vy += contact.NormalY * give;
                }
            }
        }

        float correctionRate = CorrectionRate / NeighbourSearchInterval;
        float wx = p.X + (vx * dt) + (correction.X * correctionRate);
        float wy = p.Y + (vy * dt) + (correction.Y * correctionRate);
        var wanted = new Vector2(wx, wy);
        Vector2 result = wanted;
        if (_hasSurface && wanted != p)
        {
            // The whole stride is clear when a disc of the radius plus the stride around its end is; that disc is
            // first tried inside the one known clear from an earlier look at the map (a crowd in the open then
            // never touches the map), then against the map itself.
            float mx = wx - p.X;
            float my = wy - p.Y;
            float need = a.Radius + MathF.Sqrt((mx * mx) + (my * my));
            float room = a.ClearRadius - need;
            float cx = wx - a.ClearFrom.X;
            float cy = wy - a.ClearFrom.Y;
            if (room < 0 || (cx * cx) + (cy * cy) > room * room)
            {
                float clearance = _surface.ClearanceAt(wanted);
                if (clearance >= need)
                {
                    a.ClearFrom = wanted;
                    a.ClearRadius = clearance;
                }
                else
                {
                    result = MoveOnSurface(p, wanted, a.Radius);
                }
            }
        }

        var velocity = new Vector2(vx, vy);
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
        if (_pos.Length < n)
        {
            int size = Math.Max(n, _pos.Length * 2);
            Array.Resize(ref _states, size);
            Array.Resize(ref _pos, size);
            _next = new Vector2[size];
            _radius = new float[size];
            _weight = new float[size];
        }

        // The avoidance answers are kept as agents join: they belong to the agents already there.
        EnsureAvoidanceRoom(_agents.Count, _pos.Length);
        if (_searched.Length < _pos.Length)
        {
            ReserveSearches(_pos.Length);
        }
    }
}
