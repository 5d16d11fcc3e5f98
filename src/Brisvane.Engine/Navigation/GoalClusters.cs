using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// Agents blocked from about the same goal, counted together so that a crowd shares one flow field to it instead of
/// searching a route each. A field is rebuilt as its goal moves, at most a few times a second, and kept when its
/// cluster empties so the next goal does not allocate a new one.
/// </summary>
internal sealed class GoalClusters
{
    // Fields made ready when the surface is baked, for the first clusters of a fight.
    private const int ReadyFields = 2;

    private readonly Cluster[] _clusters = [new(), new(), new(), new(), new(), new(), new(), new()];
    private readonly Stack<FlowField> _spareFields = new(ReadyFields);

    /// <summary>Agents blocked from the same goal needed before they share a flow field instead of searching one by one.</summary>
    public int SharedFieldThreshold { get; set; } = 3;

    /// <summary>Destinations this close count as the same goal.</summary>
    public float FieldShareDistance { get; set; } = 1f;

    /// <summary>A shared field is rebuilt when its goal moved this far, at most once per <see cref="FieldRebuildInterval"/>.</summary>
    public float FieldRebuildDistance { get; set; } = 1f;

    public float FieldRebuildInterval { get; set; } = 0.4f;

    /// <summary>Flow-field builds allowed per frame.</summary>
    public int MaxFieldBuildsPerFrame { get; set; } = 1;

    /// <summary>Flow fields built so far.</summary>
    public int FieldBuildCount { get; private set; }

    /// <summary>True when the cluster is big enough to walk a shared field.</summary>
    public bool IsShared(int cluster) => _clusters[cluster].Members >= SharedFieldThreshold;

    /// <summary>The cluster's field once it is built for the current surface; null until then.</summary>
    public FlowField? ReadyField(int cluster, int surfaceVersion) =>
        _clusters[cluster] is { Valid: true, Field: { IsBuilt: true } field } && field.SurfaceVersion == surfaceVersion ? field : null;

    /// <summary>Counts the route in the cluster of <paramref name="goal"/> (a new one if none is near); −1 when all are taken.</summary>
    public int Join(ref AgentRoute route, Vector2 goal)
    {
        float share2 = FieldShareDistance * FieldShareDistance;
        if (route.Cluster >= 0)
        {
            Cluster own = _clusters[route.Cluster];
            if (Vector2.DistanceSquared(own.Goal, goal) <= share2)
            {
                own.Goal = goal;
                return route.Cluster;
            }

            Leave(ref route);
        }

        int free = -1;
        for (int c = 0; c < _clusters.Length; c++)
        {
            Cluster cluster = _clusters[c];
            if (cluster.Members > 0 && Vector2.DistanceSquared(cluster.Goal, goal) <= share2)
            {
                cluster.Members++;
                cluster.Goal = goal;
                route.Cluster = c;
                return c;
            }

            if (cluster.Members == 0 && free < 0)
            {
                free = c;
            }
        }

        if (free >= 0)
        {
            Cluster cluster = _clusters[free];
            cluster.Members = 1;
            cluster.Goal = goal;
            cluster.Valid = false;
            route.Cluster = free;
        }

        return free;
    }

    public void Leave(ref AgentRoute route)
    {
        if (route.Cluster >= 0)
        {
            _clusters[route.Cluster].Members--;
            route.Cluster = -1;
        }
    }

    /// <summary>Builds the fields of shared clusters that have none for this surface or whose goal moved on, within the budget.</summary>
    public void Maintain(NavSurface surface, double now)
    {
        int builds = MaxFieldBuildsPerFrame;
        for (int c = 0; c < _clusters.Length && builds > 0; c++)
        {
            Cluster cluster = _clusters[c];
            if (cluster.Members < SharedFieldThreshold)
            {
                continue;
            }

            cluster.Field ??= TakeIdleField() ?? (_spareFields.Count > 0 ? _spareFields.Pop() : new FlowField());
            FlowField field = cluster.Field;
            bool stale = ReadyField(c, surface.Version) is null
                || (Vector2.DistanceSquared(field.Goal, cluster.Goal) > FieldRebuildDistance * FieldRebuildDistance && now - field.BuiltAt >= FieldRebuildInterval);
            if (stale)
            {
                field.Build(surface, cluster.Goal, now);
                cluster.Valid = true;
                FieldBuildCount++;
                builds--;
            }
        }
    }

    /// <summary>Makes a few fields ready for the surface just baked (and sizes the ones in use for it).</summary>
    public void Reserve(NavGrid grid)
    {
        foreach (Cluster cluster in _clusters)
        {
            cluster.Field?.Reserve(grid);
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

    /// <summary>A field left by a cluster that emptied.</summary>
    private FlowField? TakeIdleField()
    {
        foreach (Cluster idle in _clusters)
        {
            if (idle.Members == 0 && idle.Field is { } field)
            {
                idle.Field = null;
                idle.Valid = false;
                return field;
            }
        }

        return null;
    }

    private sealed class Cluster
    {
        public Vector2 Goal;
        public int Members;
        public FlowField? Field;

        // False until the field is built for the cluster's current goal.
        public bool Valid;
    }
}
