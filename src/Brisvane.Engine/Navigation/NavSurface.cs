using System.Numerics;
using Brisvane.Engine.Physics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// Where agents may stand: floor rectangles in the x–z plane minus circular and box footprints of props, eroded by
/// <see cref="AgentRadius"/> so that every walkable point is a place an agent's centre fits. The arena fills it when it
/// loads and clears it when it unloads; changes take effect at the next query (or <see cref="Bake"/>).
/// With no floor at all the surface is empty: agents then move freely and queries find nothing.
/// </summary>
public sealed partial class NavSurface
{
    public const float DefaultAgentRadius = 0.5f;
    public const float DefaultCellSize = 0.5f;
    public const float DefaultFieldCellSize = 1f;

    // Obstacles are bucketed with this much room beyond the bake radius, so agents up to that much wider
    // still find every prop near them in one bucket.
    private const float BucketSlack = 0.5f;
    private const float BucketCellSize = 1f;

    private readonly List<Rect> _floors = [];
    private readonly List<NavObstacle> _obstacles = [];
    private readonly CellGrid _obstacleGrid = new(BucketCellSize, cellsPerItem: 64, minCells: 1 << 16);
    private readonly GridPathfinder _pathfinder = new();
    private readonly List<Vector2> _pathScratch = [];
    private float _agentRadius = DefaultAgentRadius;
    private float _cellSize = DefaultCellSize;
    private float _bucketMargin;
    private bool _dirty = true;

    /// <summary>The host's surface, created on first use.</summary>
    public static NavSurface For(GameHost host)
    {
        if (host.TryGetService(out NavSurface? surface))
        {
            return surface!;
        }

        surface = new NavSurface();
        host.SetService(surface);
        return surface;
    }

    /// <summary>Clearance kept from props and floor edges (the width of a standard agent).</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set
        {
            if (!(value >= 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Agent radius must be zero or more.");
            }

            _agentRadius = value;
            _dirty = true;
        }
    }

    /// <summary>Side of the cells of single agents' routes (A*) and nearest-point searches.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0.05f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Cell size must be more than 0.05.");
            }

            _cellSize = value;
            _dirty = true;
        }
    }

    /// <summary>Height (y) of the floor; sampled points and agents stand on it.</summary>
    public float Height { get; set; }

    public bool IsEmpty => _floors.Count == 0;

    public int FloorCount => _floors.Count;

    public int ObstacleCount => _obstacles.Count;

    /// <summary>Bumped by every bake, so agents know to plan again.</summary>
    public int Version { get; private set; }

    /// <summary>Removes every floor and obstacle (the arena unloaded).</summary>
    public void Clear()
    {
        _floors.Clear();
        _obstacles.Clear();
        _dirty = true;
    }

    /// <summary>Adds a floor rectangle between two corners (only x and z are used).</summary>
    public void AddFloor(Vector3 cornerA, Vector3 cornerB)
    {
        var min = new Vector2(MathF.Min(cornerA.X, cornerB.X), MathF.Min(cornerA.Z, cornerB.Z));
        var max = new Vector2(MathF.Max(cornerA.X, cornerB.X), MathF.Max(cornerA.Z, cornerB.Z));
        if (!float.IsFinite(min.X + min.Y + max.X + max.Y))
        {
            throw new ArgumentException("Floor corners must be finite.", nameof(cornerA));
        }

        _floors.Add(new Rect(min, max));
        _dirty = true;
    }

    /// <summary>Adds a floor rectangle of <paramref name="sizeX"/> by <paramref name="sizeZ"/> around a centre.</summary>
    public void AddFloor(Vector3 center, float sizeX, float sizeZ) =>
        AddFloor(center - new Vector3(sizeX * 0.5f, 0, sizeZ * 0.5f), center + new Vector3(sizeX * 0.5f, 0, sizeZ * 0.5f));

    /// <summary>A round prop (tree, barrel, pillar).</summary>
    public void AddCircleObstacle(Vector3 center, float radius)
    {
        if (!(radius >= 0) || !float.IsFinite(center.X + center.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "Obstacle radius must be zero or more and its centre finite.");
        }

        _obstacles.Add(NavObstacle.Circle(new Vector2(center.X, center.Z), radius));
        _dirty = true;
    }

    /// <summary>A box prop of <paramref name="size"/> (x and z used) turned <paramref name="yawDegrees"/> about the vertical axis.</summary>
    public void AddBoxObstacle(Vector3 center, Vector3 size, float yawDegrees = 0)
    {
        if (!(size.X >= 0 && size.Z >= 0) || !float.IsFinite(center.X + center.Z + yawDegrees))
        {
            throw new ArgumentOutOfRangeException(nameof(size), "Obstacle size must be zero or more and its pose finite.");
        }

        _obstacles.Add(NavObstacle.Box(new Vector2(center.X, center.Z), new Vector2(size.X * 0.5f, size.Z * 0.5f), yawDegrees * MathUtil.Deg2Rad));
        _dirty = true;
    }

    /// <summary>Rebuilds the lookup structures now instead of at the next query.</summary>
    public void Bake()
    {
        _bucketMargin = _agentRadius + BucketSlack;
        int n = _obstacles.Count;
        var mins = new Vector2[n];
        var maxs = new Vector2[n];
        var margin = new Vector2(_bucketMargin);
        for (int i = 0; i < n; i++)
        {
            mins[i] = _obstacles[i].BoundsMin - margin;
            maxs[i] = _obstacles[i].BoundsMax + margin;
        }

        _obstacleGrid.Build(mins, maxs);

        // The prop gathering of wide agents' moves and of long sight lines gets its room now, not at its first use.
        if (_obstacleStamps.Length < n)
        {
            _obstacleStamps = new int[Math.Max(n, 16)];
            _stamp = 0;
        }

        _nearby.EnsureCapacity(n);
        BuildWalkGrids();
        _dirty = false;
        Version++;
    }

    /// <summary>True when a standard agent's centre may stand at the point (height ignored).</summary>
    public bool IsWalkable(Vector3 point)
    {
        EnsureBaked();
        return !IsEmpty && IsClearAt(new Vector2(point.X, point.Z), _agentRadius);
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> no farther than <paramref name="maxDistance"/>
    /// (measured in 3D, so a point high above the floor is that much farther); false when there is none.
    /// </summary>
    public bool SampleNearest(Vector3 point, float maxDistance, out Vector3 hit)
    {
        EnsureBaked();
        hit = default;
        float dy = point.Y - Height;
        if (IsEmpty || !(maxDistance >= 0) || !float.IsFinite(point.X + point.Y + point.Z) || MathF.Abs(dy) > maxDistance)
        {
            return false;
        }

        float flatReach = MathF.Sqrt((maxDistance * maxDistance) - (dy * dy));
        var p = new Vector2(point.X, point.Z);
        if (!FindNearestWalkable(p, flatReach, out Vector2 found))
        {
            return false;
        }

        hit = new Vector3(found.X, Height, found.Y);
        return true;
    }

    /// <summary>True when a standard agent can walk the straight line between the points.</summary>
    public bool IsStraightPathClear(Vector3 from, Vector3 to)
    {
        EnsureBaked();
        return !IsEmpty && IsSegmentClear(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), _agentRadius);
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with a walkable route from one point to another: the bends, then the end
    /// (the reachable point nearest <paramref name="to"/> when it cannot be reached). False when there is no surface
    /// under <paramref name="from"/>.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        EnsureBaked();
        corners.Clear();
        if (IsEmpty)
        {
            return false;
        }

        var start = new Vector2(from.X, from.Z);
        var goal = new Vector2(to.X, to.Z);
        if (!IsClearAt(goal, _agentRadius) && FindNearestWalkable(goal, float.MaxValue, out Vector2 projected))
        {
            goal = projected;
        }

        if (!_pathfinder.FindPath(this, start, goal, _pathScratch))
        {
            return false;
        }

        for (int i = 0; i < _pathScratch.Count; i++)
        {
            corners.Add(new Vector3(_pathScratch[i].X, Height, _pathScratch[i].Y));
        }

        return true;
    }

    internal void EnsureBaked()
    {
        if (_dirty)
        {
            Bake();
        }
    }

    private readonly struct Rect(Vector2 min, Vector2 max)
    {
        public readonly Vector2 Min = min;
        public readonly Vector2 Max = max;

        public bool Contains(Vector2 p, float inset) =>
            p.X >= Min.X + inset && p.X <= Max.X - inset && p.Y >= Min.Y + inset && p.Y <= Max.Y - inset;

        public Vector2 Clamp(Vector2 p, float inset)
        {
            float x = Min.X + inset <= Max.X - inset ? Math.Clamp(p.X, Min.X + inset, Max.X - inset) : (Min.X + Max.X) * 0.5f;
            float z = Min.Y + inset <= Max.Y - inset ? Math.Clamp(p.Y, Min.Y + inset, Max.Y - inset) : (Min.Y + Max.Y) * 0.5f;
            return new Vector2(x, z);
        }
    }
}
