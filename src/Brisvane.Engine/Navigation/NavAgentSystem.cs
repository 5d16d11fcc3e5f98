using System.Numerics;
using Brisvane.Engine.Physics;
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


    private readonly NavSurface _surface;
    private readonly List<NavAgent> _agents = [];
    private readonly WrappedPointGrid _grid = new();
    private Vector2[] _pos = new Vector2[64];
    private Vector2[] _next = new Vector2[64];
    private float[] _radius = new float[64];
    private float[] _weight = new float[64];
    private const int MaxContacts = 8;
    private const int NeighbourSearchInterval = 2;

    private Vector2[] _separation = new Vector2[64];
    private Vector2[] _correction = new Vector2[64];
    private int[] _contactCount = new int[64];
    private Vector2[] _contactNormals = new Vector2[64 * MaxContacts];
    private float[] _contactShares = new float[64 * MaxContacts];
    private float _maxRadius;
    private int _sinceNeighbourSearch;
    private bool _neighboursStale = true;
    private int _surfaceVersion = -1;
    private bool _hasSurface;

    public NavAgentSystem(GameHost host)
    {
        Host = host;
        _surface = NavSurface.For(host);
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

    public void Tick(Time time)
    {
        int n = _agents.Count;
        _surface.EnsureBaked();
        _hasSurface = !_surface.IsEmpty;
        if (_surface.Version != _surfaceVersion)
        {
            _surfaceVersion = _surface.Version;
            for (int i = 0; i < n; i++)
            {
                // Place everyone again on the new surface.
                _agents[i].LastWritten = new Vector3(float.NaN);
                _agents[i].NeedsPlan = true;
            }
        }

        if (n == 0)
        {
            ReleaseIdleClusters();
            return;
        }

        EnsureCapacity(n);
        float maxRadius = 0;
        for (int i = 0; i < n; i++)
        {
            NavAgent a = _agents[i];
            SyncFromTransform(a);
            _pos[i] = a.Pos;
            _radius[i] = a.Radius;
            _weight[i] = a.IsStopped || !a.HasDestination ? StandingWeight : 1f;
            maxRadius = MathF.Max(maxRadius, a.Radius);
        }

        float dt = time.DeltaTime;
        if (dt <= 0)
        {
            return;
        }

        _maxRadius = maxRadius;
        // Cells half as wide as the farthest reach of a pair: more, smaller buckets waste fewer candidates.
        _grid.Build(new ReadOnlySpan<Vector2>(_pos, 0, n), MathF.Max(((2 * maxRadius) + AvoidancePadding) * 0.5f, 0.2f));
        MaintainClusters(time.GameTime);
        _searchesLeft = MaxPathSearchesPerFrame;
        // Neighbours move a few centimetres a frame, so they are found every other frame; each search's
        // overlap correction is spread over the frames it serves.
        bool search = _sinceNeighbourSearch >= NeighbourSearchInterval - 1 || _neighboursStale;
        if (search)
        {
            FindNeighbours(n);
            _sinceNeighbourSearch = 0;
            _neighboursStale = false;
        }
        else
        {
            _sinceNeighbourSearch++;
        }
        for (int i = 0; i < n; i++)
        {
            StepAgent(i, dt);
        }

        for (int i = 0; i < n; i++)
        {
            NavAgent a = _agents[i];
            a.Pos = _next[i];
            Commit(a, dt);
        }
    }

    internal void Add(NavAgent agent)
    {
        if (agent.System == this)
        {
            return;
        }

        agent.System = this;
        agent.Index = _agents.Count;
        agent.LastWritten = new Vector3(float.NaN);
        agent.LastRotation = new Quaternion(float.NaN, float.NaN, float.NaN, float.NaN);
        agent.NeedsPlan = true;
        agent.Mode = PlanMode.None;

        // Spread the periodic re-plans of agents added together over the interval.
        agent.ReplanTimer = ReplanInterval * ((agent.Index * 0.618034f) % 1f);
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
        int last = _agents.Count - 1;
        NavAgent moved = _agents[last];
        _agents[agent.Index] = moved;
        moved.Index = agent.Index;
        _agents.RemoveAt(last);
        _neighboursStale = true;
        agent.System = null;
        agent.Index = -1;
        agent.Vel = Vector2.Zero;
        agent.Desired = Vector2.Zero;
    }

    /// <summary>Puts an agent at (or next to) a position, standing still; false when no walkable point is near.</summary>
    internal bool Place(NavAgent a, Vector3 position, bool writeTransform)
    {
        _surface.EnsureBaked();
        _hasSurface = !_surface.IsEmpty;
        var p = new Vector2(position.X, position.Z);
        bool placed = true;
        if (_hasSurface)
        {
            placed = _surface.TryPlace(p, a.Radius, PlacementReach, out p);
        }

        a.IsOnSurface = placed;
        a.Pos = p;
        a.Vel = Vector2.Zero;
        a.Desired = Vector2.Zero;
        a.NeedsPlan = true;
        a.LastWritten = position;
        if (writeTransform)
        {
            WritePosition(a);
        }

        return placed;
    }

    private void SyncFromTransform(NavAgent a)
    {
        Transform t = a.Transform;
        bool root = t.Parent is null;
        Vector3 now = root ? t.LocalPosition : t.Position;
        if (now != a.LastWritten)
        {
            // Moved by someone else (spawned, dashed, dragged): take it from there.
            Place(a, now, writeTransform: false);
        }

        Quaternion rotation = root ? t.LocalRotation : t.Rotation;
        if (rotation != a.LastRotation)
        {
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var flat = new Vector2(forward.X, forward.Z);
            a.Facing = flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : new Vector2(0, 1);
            a.LastRotation = rotation;
        }
    }

    private void StepAgent(int i, float dt)
    {
        NavAgent a = _agents[i];
        Vector2 p = _pos[i];
        if (!a.IsOnSurface)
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
                Plan(a, p);
            }

            SteerTarget(a, p, dt, out Vector2 target, out float remaining);
            float stop = a.StoppingDistance + NavAgent.ArriveSlack;
            Vector2 to = target - p;
            float distance2 = to.LengthSquared();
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

        Vector2 separation = _separation[i];
        Vector2 correction = _correction[i];
        int contacts = _contactCount[i];
        int contactBase = i * MaxContacts;
        if (moving)
        {
            desired += separation * (a.Speed * SeparationWeight);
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
        Vector2 result = !_hasSurface || wanted == p ? wanted : MoveOnSurface(p, wanted, _radius[i]);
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

    /// <summary>
    /// Every pair of agents closer than their radii plus the padding, each pair once: a soft push apart that grows as
    /// they close in, a hard correction of any overlap shared by weight, and the touching ones remembered.
    /// </summary>
    private void FindNeighbours(int n)
    {
        Array.Clear(_separation, 0, n);
        Array.Clear(_correction, 0, n);
        Array.Clear(_contactCount, 0, n);
        Vector2[] positions = _pos;
        float[] radii = _radius;
        float pad = AvoidancePadding;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = positions[i];
            float r = radii[i];
            float reach = r + _maxRadius + pad;
            int x0 = _grid.CellOf(p.X - reach);
            int x1 = _grid.CellOf(p.X + reach);
            int z0 = _grid.CellOf(p.Y - reach);
            int z1 = _grid.CellOf(p.Y + reach);
            Vector2 separation = Vector2.Zero;
            Vector2 correction = Vector2.Zero;
            for (int z = z0; z <= z1; z++)
            {
                _grid.Row(z, x0, x1, out ReadOnlySpan<int> first, out ReadOnlySpan<int> second);
                Pairs(i, p, r, first, ref separation, ref correction);
                if (!second.IsEmpty)
                {
                    Pairs(i, p, r, second, ref separation, ref correction);
                }
            }

            _separation[i] += separation;
            _correction[i] += correction;
        }
    }

    private void Pairs(int i, Vector2 p, float r, ReadOnlySpan<int> candidates, ref Vector2 separationI, ref Vector2 correctionI)
    {
        Vector2[] positions = _pos;
        float[] radii = _radius;
        float pad = AvoidancePadding;
        for (int k = 0; k < candidates.Length; k++)
        {
            // Buckets list agents in index order, so this skip is well predicted.
            int j = candidates[k];
            if (j <= i)
            {
                continue;
            }

            Vector2 delta = p - positions[j];
            float contact = r + radii[j];
            float near = contact + pad;
            float d2 = delta.LengthSquared();
            if (d2 >= near * near)
            {
                continue;
            }

            float inverse = d2 > 1e-8f ? MathF.ReciprocalSqrtEstimate(d2) : 0f;
            float d = d2 * inverse;
            Vector2 normal = d2 > 1e-8f ? delta * inverse : Apart(i, j);
            Vector2 push = normal * (1f - (d * MathF.ReciprocalEstimate(near)));
            separationI += push;
            _separation[j] -= push;
            if (d < contact + (pad * 0.5f))
            {
                float wi = _weight[i];
                float wj = _weight[j];
                float shareI = wj / (wi + wj);
                float shareJ = 1f - shareI;
                if (d < contact)
                {
                    float overlap = contact - d;
                    correctionI += normal * (overlap * shareI);
                    _correction[j] -= normal * (overlap * shareJ);
                }

                AddContact(i, normal, shareI);
                AddContact(j, -normal, shareJ);
            }
        }
    }

    private void AddContact(int agent, Vector2 normal, float share)
    {
        int count = _contactCount[agent];
        if (count < MaxContacts)
        {
            int slot = (agent * MaxContacts) + count;
            _contactNormals[slot] = normal;
            _contactShares[slot] = share;
            _contactCount[agent] = count + 1;
        }
    }

    /// <summary>Moves in steps short enough that no prop can be skipped over, never ending inside one.</summary>
    private Vector2 MoveOnSurface(Vector2 from, Vector2 to, float radius)
    {
        Vector2 delta = to - from;
        float step = MathF.Max(radius * 0.5f, 0.05f);
        float length = delta.Length();
        int steps = length > step ? Math.Min((int)MathF.Ceiling(length / step), 32) : 1;
        Vector2 p = from;
        bool clear = true;
        for (int s = 1; s <= steps; s++)
        {
            p = _surface.Resolve(p + (delta / steps), radius, out clear);
        }

        if (!clear && !_surface.IsClearAt(p, radius))
        {
            // Wedged between props set closer than the agent is wide: stay where it was.
            return from;
        }

        return p;
    }

    private void Commit(NavAgent a, float dt)
    {
        WritePosition(a);
        Vector2 v = a.Vel;
        float speed2 = v.LengthSquared();
        if (!a.UpdateRotation || a.IsStopped || speed2 < MinTurnSpeed * MinTurnSpeed)
        {
            return;
        }

        // Facing is kept as the unit vector (sin yaw, cos yaw) and turned by a cached step, so no trigonometry
        // runs per agent per frame.
        Vector2 want = v * MathF.ReciprocalSqrtEstimate(speed2);
        Vector2 f = a.Facing;
        float cos = Vector2.Dot(f, want);
        float turn = a.AngularSpeed * MathUtil.Deg2Rad * dt;
        if (turn != a.TurnStep)
        {
            a.TurnStep = turn;
            a.TurnCos = MathF.Cos(turn);
            a.TurnSin = MathF.Sin(turn);
        }

        if (cos > 0.99999f)
        {
            return;
        }

        if (cos >= a.TurnCos || turn >= MathF.PI)
        {
            f = want;
        }
        else
        {
            // Positive when the wanted direction lies at a larger yaw.
            float side = (want.X * f.Y) - (want.Y * f.X);
            float s = side >= 0 ? a.TurnSin : -a.TurnSin;
            float c = a.TurnCos;
            f = new Vector2((f.X * c) + (f.Y * s), (f.Y * c) - (f.X * s));
        }

        f = Vector2.Normalize(f);
        a.Facing = f;
        float halfCos = MathF.Sqrt(MathF.Max(0, (1 + f.Y) * 0.5f));
        float halfSin = MathF.Sqrt(MathF.Max(0, (1 - f.Y) * 0.5f));
        var rotation = new Quaternion(0, f.X >= 0 ? halfSin : -halfSin, 0, halfCos);
        Transform t = a.Transform;
        if (t.Parent is null)
        {
            t.LocalRotation = rotation;
            a.LastRotation = rotation;
        }
        else
        {
            t.Rotation = rotation;
            a.LastRotation = t.Rotation;
        }
    }

    private void WritePosition(NavAgent a)
    {
        float y = _hasSurface ? _surface.Height + a.BaseOffset : float.IsNaN(a.LastWritten.Y) ? 0 : a.LastWritten.Y;
        var world = new Vector3(a.Pos.X, y, a.Pos.Y);
        if (world == a.LastWritten)
        {
            return;
        }

        Transform t = a.Transform;
        if (t.Parent is null)
        {
            t.LocalPosition = world;
            a.LastWritten = world;
        }
        else
        {
            t.Position = world;
            a.LastWritten = t.Position;
        }
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        Vector2 d = target - current;
        float l2 = d.LengthSquared();
        if (l2 <= maxDelta * maxDelta)
        {
            return target;
        }

        return current + (d * (maxDelta / MathF.Sqrt(l2)));
    }

    /// <summary>A fixed direction to part two agents standing on the same point (opposite for each).</summary>
    private static Vector2 Apart(int i, int j)
    {
        int lo = Math.Min(i, j);
        int hi = Math.Max(i, j);
        uint h = (uint)((lo * 73856093) ^ (hi * 19349663));
        float angle = (h & 1023) * (2 * MathF.PI / 1024f);
        var n = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return i == lo ? n : -n;
    }

    private void EnsureCapacity(int n)
    {
        if (_pos.Length >= n)
        {
            return;
        }

        int size = Math.Max(n, _pos.Length * 2);
        Array.Resize(ref _pos, size);
        _next = new Vector2[size];
        _radius = new float[size];
        _weight = new float[size];
        _separation = new Vector2[size];
        _correction = new Vector2[size];
        _contactCount = new int[size];
        _contactNormals = new Vector2[size * MaxContacts];
        _contactShares = new float[size * MaxContacts];
    }
}
