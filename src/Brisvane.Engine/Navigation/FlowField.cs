using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// Walking distance from every grid cell to one goal, for a crowd heading to the same place: one build serves
/// every agent, and each agent then only walks downhill a few cells. Built with a bucket queue (costs are small
/// integers), so a build is linear in the number of cells.
/// </summary>
internal sealed class FlowField
{
    public const int Unreached = int.MaxValue;
    private const int BucketCount = 16;
    private const int MaxLookahead = 16;

    private readonly int[][] _buckets = new int[BucketCount][];
    private readonly int[] _bucketCounts = new int[BucketCount];
    private int[] _distance = [];
    private NavGrid? _grid;

    public FlowField()
    {
        for (int i = 0; i < BucketCount; i++)
        {
            _buckets[i] = new int[64];
        }
    }

    public Vector2 Goal { get; private set; }

    public int GoalCell { get; private set; } = -1;

    public double BuiltAt { get; private set; }

    public int SurfaceVersion { get; private set; } = -1;

    /// <summary>Bumped by every build, so agents know their waypoints are stale.</summary>
    public int Version { get; private set; }

    public bool IsBuilt => _grid is not null;

    public int DistanceAt(int cell) => _distance[cell];

    /// <summary>Makes room for builds over <paramref name="grid"/>, so the first one in a fight allocates nothing.</summary>
    public void Reserve(NavGrid grid)
    {
        if (_distance.Length != grid.CellCount)
        {
            _distance = new int[grid.CellCount];
        }

        // A build's frontier is about as long as the grid's outline; each bucket holds a share of it.
        int frontier = Math.Max(64, 2 * (grid.Width + grid.Height));
        for (int i = 0; i < BucketCount; i++)
        {
            if (_buckets[i].Length < frontier)
            {
                _buckets[i] = new int[frontier];
            }
        }
    }

    public void Build(NavSurface surface, Vector2 goal, double now)
    {
        NavGrid grid = surface.FieldGrid;
        _grid = grid;
        Goal = goal;
        BuiltAt = now;
        SurfaceVersion = surface.Version;
        Version++;
        int cells = grid.CellCount;
        if (_distance.Length != cells)
        {
            _distance = new int[cells];
        }

        Array.Fill(_distance, Unreached);
        GoalCell = cells == 0 ? -1 : grid.NearestWalkableCell(grid.CellOf(goal), 8);
        if (GoalCell < 0)
        {
            return;
        }

        Array.Clear(_bucketCounts);
        int[] distance = _distance;
        byte[] moves = grid.MoveMasks;
        int width = grid.Width;
        Span<int> offsets = stackalloc int[8];
        for (int k = 0; k < 8; k++)
        {
            offsets[k] = GridNeighbours.Dx[k] + (GridNeighbours.Dz[k] * width);
        }

        distance[GoalCell] = 0;
        Push(0, GoalCell);
        int pending = 1;
        for (int current = 0; pending > 0; current++)
        {
            int b = current & (BucketCount - 1);
            int[] bucket = _buckets[b];
            while (_bucketCounts[b] > 0)
            {
                int cell = bucket[--_bucketCounts[b]];
                pending--;
                if (distance[cell] != current)
                {
                    continue;
                }

                int mask = moves[cell];
                while (mask != 0)
                {
                    int k = System.Numerics.BitOperations.TrailingZeroCount(mask);
                    mask &= mask - 1;
                    int n = cell + offsets[k];
                    int d = current + (k < 4 ? GridNeighbours.StraightCost : GridNeighbours.DiagonalCost);
                    if (d < distance[n])
                    {
                        distance[n] = d;
                        Push(d & (BucketCount - 1), n);
                        pending++;
                    }
                }

                // Push may have grown this bucket.
                bucket = _buckets[b];
            }
        }
    }

    /// <summary>
    /// A point up to a few cells downhill from <paramref name="from"/> that an agent of <paramref name="radius"/> can
    /// walk to in a straight line, and the walking distance left to the goal. False when the goal cannot be reached
    /// from there.
    /// </summary>
    public bool Waypoint(NavSurface surface, Vector2 from, float radius, int lookahead, out Vector2 waypoint, out float remaining)
    {
        NavGrid s = _grid!;
        waypoint = from;
        remaining = 0;
        int cell = s.CellOf(from);
        int width = s.Width;
        if (_distance[cell] == Unreached)
        {
            // Pressed against a prop, the agent's own cell may be blocked: start from the best cell beside it.
            cell = BestNeighbour(s, cell, width, allowBlockedStart: true);
            if (cell < 0)
            {
                return false;
            }
        }

        remaining = (_distance[cell] * 0.1f * s.CellSize) + Vector2.Distance(from, s.CellCenter(cell));
        Span<int> route = stackalloc int[MaxLookahead + 1];
        int steps = 0;
        route[0] = cell;
        lookahead = Math.Min(lookahead, MaxLookahead);
        while (steps < lookahead && _distance[cell] > 0)
        {
            int next = DownhillTowardGoal(s, cell, width);
            if (next < 0)
            {
                break;
            }

            cell = next;
            route[++steps] = cell;
        }

        // The farthest of those cells in plain sight: aiming past a prop's corner would press the agent into it.
        for (int k = steps; k >= 0; k--)
        {
            Vector2 point = _distance[route[k]] == 0 ? Goal : s.CellCenter(route[k]);
            if (k == 0 || surface.IsSegmentClear(from, point, radius))
            {
                waypoint = point;
                return true;
            }
        }

        return true;
    }

    /// <summary>
    /// The next cell on a shortest route. Many routes tie on a grid (any order of straight and diagonal moves);
    /// taking the move best lined up with the goal keeps the route near the straight line instead of a staircase.
    /// </summary>
    private int DownhillTowardGoal(NavGrid s, int cell, int width)
    {
        int here = _distance[cell];
        Vector2 toGoal = Goal - s.CellCenter(cell);
        int best = -1;
        float bestAlignment = float.MinValue;

        // The baked move masks hold exactly the moves the grid allows from here.
        int mask = s.MoveMasks[cell];
        while (mask != 0)
        {
            int k = System.Numerics.BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
            int n = cell + GridNeighbours.Dx[k] + (GridNeighbours.Dz[k] * width);
            if (_distance[n] + GridNeighbours.Cost[k] != here)
            {
                continue;
            }

            float alignment = ((GridNeighbours.Dx[k] * toGoal.X) + (GridNeighbours.Dz[k] * toGoal.Y)) / (k >= 4 ? 1.4142f : 1f);
            if (alignment > bestAlignment)
            {
                bestAlignment = alignment;
                best = n;
            }
        }

        return best;
    }

    private int BestNeighbour(NavGrid s, int cell, int width, bool allowBlockedStart)
    {
        int z = cell / width;
        int x = cell - (z * width);
        int best = -1;
        int bestDistance = Unreached;
        for (int k = 0; k < 8; k++)
        {
            int n;
            if (allowBlockedStart)
            {
                int nx = x + GridNeighbours.Dx[k];
                int nz = z + GridNeighbours.Dz[k];
                n = s.IsWalkable(nx, nz) ? (nz * width) + nx : -1;
            }
            else
            {
                n = GridNeighbours.Step(s, x, z, k);
            }

            if (n >= 0 && _distance[n] < bestDistance)
            {
                bestDistance = _distance[n];
                best = n;
            }
        }

        return best;
    }

    private void Push(int bucket, int cell)
    {
        int[] list = _buckets[bucket];
        int count = _bucketCounts[bucket];
        if (count == list.Length)
        {
            Array.Resize(ref _buckets[bucket], list.Length * 2);
            list = _buckets[bucket];
        }

        list[count] = cell;
        _bucketCounts[bucket] = count + 1;
    }
}
