using System.Numerics;
using Brisvane.Engine.Timing;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// Moves every <see cref="NavAgent"/> of a host once per frame, after the components' updates (so a destination set
/// in an update is walked the same frame), on the game thread. The step is two passes over the agent table with
/// the neighbour search between them: one reads every transform, the other steers and moves each agent and writes
/// its transform. The work belongs to <see cref="AgentPoses"/>, <see cref="CrowdNeighbours"/>,
/// <see cref="AgentSteering"/> and <see cref="RoutePlanner"/>; this class holds them together and registers agents.
/// </summary>
public sealed class NavAgentSystem : IFrameSystem
{
    private readonly NavSurface _surface;
    private readonly AgentPoses _poses;
    private readonly RoutePlanner _routes;
    private readonly CrowdNeighbours _neighbours = new();
    private readonly AgentSteering _steering;
    private readonly int _readMarker;
    private readonly int _clustersMarker;
    private readonly int _neighboursMarker;
    private readonly int _stepMarker;
    private int _surfaceVersion = -1;

    public NavAgentSystem(GameHost host)
    {
        Host = host;
        _surface = NavSurface.For(host);
        _poses = new AgentPoses(Table, _surface);
        _routes = new RoutePlanner(Table, _surface);
        _steering = new AgentSteering(Table, _routes, _neighbours, _surface);
        FrameProfiler profiler = host.Profiler;
        int self = profiler.Marker(nameof(NavAgentSystem));
        _readMarker = profiler.Marker("NavAgentSystem.Read", self);
        _clustersMarker = profiler.Marker("NavAgentSystem.Clusters", self);
        _neighboursMarker = profiler.Marker("NavAgentSystem.Neighbours", self);
        _stepMarker = profiler.Marker("NavAgentSystem.Step", self);
    }

    public GameHost Host { get; }

    public int Count => Table.Count;

    /// <summary>Extra gap agents try to keep beyond touching.</summary>
    public float AvoidancePadding { get; set; } = 0.15f;

    /// <summary>Strength of the push from close neighbours, as a share of the agent's speed.</summary>
    public float SeparationWeight { get => _steering.SeparationWeight; set => _steering.SeparationWeight = value; }

    /// <summary>How far an agent placed off the surface is moved onto it; farther and it stays put, off the surface.</summary>
    public float PlacementReach { get => _poses.PlacementReach; set => _poses.PlacementReach = value; }

    /// <summary>Seconds between an agent's periodic checks of its route.</summary>
    public float ReplanInterval { get => _routes.ReplanInterval; set => _routes.ReplanInterval = value; }

    /// <summary>A destination that moved farther than this since the last plan is planned again at once.</summary>
    public float RepathDistance { get => _routes.RepathDistance; set => _routes.RepathDistance = value; }

    /// <summary>A* searches allowed per frame; agents over the budget keep their old route a frame longer.</summary>
    public int MaxPathSearchesPerFrame { get => _routes.MaxPathSearchesPerFrame; set => _routes.MaxPathSearchesPerFrame = value; }

    /// <summary>Flow-field builds allowed per frame.</summary>
    public int MaxFieldBuildsPerFrame { get => _routes.Clusters.MaxFieldBuildsPerFrame; set => _routes.Clusters.MaxFieldBuildsPerFrame = value; }

    /// <summary>Agents blocked from the same goal needed before they share a flow field instead of searching one by one.</summary>
    public int SharedFieldThreshold { get => _routes.Clusters.SharedFieldThreshold; set => _routes.Clusters.SharedFieldThreshold = value; }

    /// <summary>Destinations this close count as the same goal.</summary>
    public float FieldShareDistance { get => _routes.Clusters.FieldShareDistance; set => _routes.Clusters.FieldShareDistance = value; }

    /// <summary>A shared field is rebuilt when its goal moved this far, at most once per <see cref="FieldRebuildInterval"/>.</summary>
    public float FieldRebuildDistance { get => _routes.Clusters.FieldRebuildDistance; set => _routes.Clusters.FieldRebuildDistance = value; }

    public float FieldRebuildInterval { get => _routes.Clusters.FieldRebuildInterval; set => _routes.Clusters.FieldRebuildInterval = value; }

    /// <summary>Flow fields built so far (diagnostics and tests).</summary>
    public int FieldBuildCount => _routes.Clusters.FieldBuildCount;

    /// <summary>A* searches run so far (diagnostics and tests).</summary>
    public int PathSearchCount => _routes.PathSearchCount;

    internal AgentTable Table { get; } = new();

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

    public void Tick(Time time)
    {
        _surface.EnsureBaked();
        if (_surface.Version != _surfaceVersion)
        {
            TakeUpSurface();
        }

        AgentTable agents = Table;
        int n = agents.Count;
        FrameProfiler profiler = Host.Profiler;
        long mark = profiler.Start();
        for (int i = 0; i < n; i++)
        {
            _poses.Read(i);
        }

        profiler.Stop(_readMarker, mark);
        float dt = time.DeltaTime;
        if (n == 0 || dt <= 0)
        {
            // Paused: the agents have only taken up what others did to their transforms.
            return;
        }

        mark = profiler.Start();
        _routes.BeginFrame(time.GameTime);
        profiler.Stop(_clustersMarker, mark);

        mark = profiler.Start();
        _neighbours.Update(agents, AvoidancePadding);
        profiler.Stop(_neighboursMarker, mark);

        // Each agent's move goes to its transform right away, while its data is at hand: a move reads nothing of
        // the others but the neighbour search's answer.
        mark = profiler.Start();
        for (int i = 0; i < n; i++)
        {
            _steering.Step(i, dt);
            _poses.Write(i, dt);
        }

        profiler.Stop(_stepMarker, mark);
    }

    internal void Add(NavAgent agent)
    {
        if (agent.System == this)
        {
            return;
        }

        int slot = Table.Add(agent);
        _neighbours.Reserve(Table.Capacity);
        _neighbours.Clear(slot);

        // Spread the periodic re-plans of agents added together over the interval.
        Table.Route[slot].ReplanTimer = ReplanInterval * ((slot * 0.618034f) % 1f);
        agent.System = this;
        agent.Index = slot;
    }

    internal void Remove(NavAgent agent)
    {
        if (agent.System != this)
        {
            return;
        }

        int slot = agent.Index;
        _routes.Forget(slot);
        if (Table.RemoveAt(slot) is { } moved)
        {
            _neighbours.Move(Table.Count, slot);
            moved.Index = slot;
        }

        agent.System = null;
        agent.Index = -1;
    }

    /// <summary>The agent has no destination any more.</summary>
    internal void ForgetRoute(int slot)
    {
        Table.Motion[slot].Set(AgentFlags.HasDestination, false);
        _routes.Forget(slot);
    }

    /// <summary>Puts a registered agent at (or next to) a position at once, standing still; false when no walkable point is near.</summary>
    internal bool Warp(int slot, Vector3 position)
    {
        _surface.EnsureBaked();
        return _poses.Place(slot, position, write: true);
    }

    /// <summary>Where an agent that is not registered would be placed for <paramref name="position"/>.</summary>
    internal bool TryPlace(Vector3 position, float radius, float baseOffset, out Vector3 placed)
    {
        _surface.EnsureBaked();
        return _poses.TryPlace(position, radius, baseOffset, out placed);
    }

    /// <summary>Places everyone again on a surface just baked and plans their routes over it.</summary>
    private void TakeUpSurface()
    {
        _surfaceVersion = _surface.Version;
        _routes.Reserve();
        for (int i = 0; i < Table.Count; i++)
        {
            ref AgentPose pose = ref Table.Pose[i];
            pose.LastWritten = new Vector3(float.NaN);
            pose.SeenVersion = -1;
            Table.Route[i].NeedsPlan = true;
            Table.Motion[i].ClearRadius = 0;
        }
    }
}
