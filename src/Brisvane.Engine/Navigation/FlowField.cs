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

    private readonly int[][] _buckets = new int[BucketCount][];
    private readonly int[] _bucketCounts = new int[BucketCount];
    private int[] _distance = [];
    private NavSurface? _surface;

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

    public bool IsBuilt => _surface is not null;

    public int DistanceAt(int cell) => _distance[cell];

    public void Build(NavSurface surface, Vector2 goal, double now)
    {
        _surface = surface;
        Goal = goal;
        BuiltAt = now;
        SurfaceVersion = surface.Version;
        Version++;
        int cells = surface.GridCellCount;
        if (_distance.Length != cells)
        {
            _distance = new int[cells];
        }

        Array.Fill(_distance, Unreached);
        GoalCell = cells == 0 ? -1 : surface.NearestWalkableCell(surface.CellOf(goal), 8);
        if (GoalCell < 0)
        {
            return;
        }

        Array.Clear(_bucketCounts);
        _distance[GoalCell] = 0;
        Push(0, GoalCell);
        int pending = 1;
        int width = surface.GridWidth;
        Span<int> offsets = stackalloc int[8];
        for (int k = 0; k < 8; k++)
        {
            offsets[k] = GridNeighbours.Dx[k] + (GridNeighbours.Dz[k] * width);
        }

        for (int current = 0; pending > 0; current++)
        {
            int b = current & (BucketCount - 1);
            while (_bucketCounts[b] > 0)
            {
                int cell = _buckets[b][--_bucketCounts[b]];
                pending--;
                if (_distance[cell] != current)
                {
                    continue;
                }

                int moves = surface.MovesFrom(cell);
                for (int k = 0; moves != 0; k++, moves >>= 1)
                {
                    if ((moves & 1) == 0)
                    {
                        continue;
                    }

                    int n = cell + offsets[k];
                    int d = current + GridNeighbours.Cost[k];
                    if (d < _distance[n])
                    {
                        _distance[n] = d;
                        Push(d & (BucketCount - 1), n);
                        pending++;
                    }
                }
            }
        }
    }

    /// <summary>
    /// A point a few cells downhill from <paramref name="from"/> to steer straight at, and the walking distance
    /// left to the goal. False when the goal cannot be reached from there.
    /// </summary>
    public bool Waypoint(Vector2 from, int lookahead, out Vector2 waypoint, out float remaining)
    {
        NavSurface s = _surface!;
        waypoint = from;
        remaining = 0;
        int cell = s.CellOf(from);
        int width = s.GridWidth;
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
        for (int step = 0; step < lookahead && _distance[cell] > 0; step++)
        {
            int next = DownhillTowardGoal(s, cell, width);
            if (next < 0)
            {
                break;
            }

            cell = next;
        }

        waypoint = _distance[cell] == 0 ? Goal : s.CellCenter(cell);
        return true;
    }

    /// <summary>
    /// The next cell on a shortest route. Many routes tie on a grid (any order of straight and diagonal moves);
    /// taking the move best lined up with the goal keeps the route near the straight line instead of a staircase.
    /// </summary>
    private int DownhillTowardGoal(NavSurface s, int cell, int width)
    {
        int z = cell / width;
        int x = cell - (z * width);
        int here = _distance[cell];
        Vector2 toGoal = Goal - s.CellCenter(cell);
        int best = -1;
        float bestAlignment = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            int n = GridNeighbours.Step(s, x, z, k);
            if (n < 0 || _distance[n] + GridNeighbours.Cost[k] != here)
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

    private int BestNeighbour(NavSurface s, int cell, int width, bool allowBlockedStart)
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
                n = s.IsCellWalkable(nx, nz) ? (nz * width) + nx : -1;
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
