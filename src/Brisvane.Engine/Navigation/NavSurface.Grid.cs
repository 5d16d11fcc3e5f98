using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>The path-finding grid: one flag per cell, set where a standard agent's centre fits at the cell centre.</summary>
public sealed partial class NavSurface
{
    private const int MaxGridCells = 1 << 24;

    private byte[] _walkable = [];
    private byte[] _moves = [];

    internal int GridWidth { get; private set; }

    internal int GridHeight { get; private set; }

    internal float GridMinX { get; private set; }

    internal float GridMinZ { get; private set; }

    internal int GridCellCount => GridWidth * GridHeight;

    internal bool IsCellWalkable(int cell) => _walkable[cell] != 0;

    /// <summary>Bit k set when the move <see cref="GridNeighbours"/> k from the cell is allowed.</summary>
    internal byte MovesFrom(int cell) => _moves[cell];

    internal bool IsCellWalkable(int x, int z) =>
        (uint)x < (uint)GridWidth && (uint)z < (uint)GridHeight && _walkable[(z * GridWidth) + x] != 0;

    /// <summary>The cell under a point, clamped into the grid.</summary>
    internal int CellOf(Vector2 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - GridMinX) / _cellSize), 0, GridWidth - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Y - GridMinZ) / _cellSize), 0, GridHeight - 1);
        return (z * GridWidth) + x;
    }

    internal Vector2 CellCenter(int cell)
    {
        int z = cell / GridWidth;
        int x = cell - (z * GridWidth);
        return new Vector2(GridMinX + ((x + 0.5f) * _cellSize), GridMinZ + ((z + 0.5f) * _cellSize));
    }

    /// <summary>Nearest walkable cell to <paramref name="cell"/> within a few rings, or −1.</summary>
    internal int NearestWalkableCell(int cell, int maxRings)
    {
        if (_walkable[cell] != 0)
        {
            return cell;
        }

        int cz = cell / GridWidth;
        int cx = cell - (cz * GridWidth);
        for (int ring = 1; ring <= maxRings; ring++)
        {
            int best = -1;
            int bestDistance = int.MaxValue;
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                for (int x = cx - ring; x <= cx + ring; x++)
                {
                    bool onRing = z == cz - ring || z == cz + ring || x == cx - ring || x == cx + ring;
                    if (onRing && IsCellWalkable(x, z))
                    {
                        int d = ((x - cx) * (x - cx)) + ((z - cz) * (z - cz));
                        if (d < bestDistance)
                        {
                            bestDistance = d;
                            best = (z * GridWidth) + x;
                        }
                    }
                }
            }

            if (best >= 0)
            {
                return best;
            }
        }

        return -1;
    }

    private void BuildWalkGrid()
    {
        if (_floors.Count == 0)
        {
            GridWidth = 0;
            GridHeight = 0;
            return;
        }

        Vector2 min = _floors[0].Min;
        Vector2 max = _floors[0].Max;
        for (int i = 1; i < _floors.Count; i++)
        {
            min = Vector2.Min(min, _floors[i].Min);
            max = Vector2.Max(max, _floors[i].Max);
        }

        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / _cellSize));
        int height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / _cellSize));
        if ((long)width * height > MaxGridCells)
        {
            throw new InvalidOperationException($"The floor is too large for {_cellSize} m cells ({width} x {height}); use larger cells.");
        }

        GridWidth = width;
        GridHeight = height;
        GridMinX = min.X;
        GridMinZ = min.Y;
        if (_walkable.Length != width * height)
        {
            _walkable = new byte[width * height];
        }

        for (int cell = 0; cell < _walkable.Length; cell++)
        {
            _walkable[cell] = IsClearAt(CellCenter(cell), _agentRadius) ? (byte)1 : (byte)0;
        }

        if (_moves.Length != _walkable.Length)
        {
            _moves = new byte[_walkable.Length];
        }

        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int mask = 0;
                for (int k = 0; k < 8; k++)
                {
                    if (GridNeighbours.Step(this, x, z, k) >= 0)
                    {
                        mask |= 1 << k;
                    }
                }

                _moves[(z * width) + x] = (byte)mask;
            }
        }
    }

    private bool FindNearestWalkable(Vector2 p, float reach, out Vector2 found)
    {
        float r = _agentRadius;
        if (IsClearAt(p, r))
        {
            found = p;
            return true;
        }

        found = default;
        float bestDistance = float.MaxValue;

        // Pushing out of the props and back onto the floor finds the nearest point next to a single prop exactly.
        Vector2 pushed = Resolve(p, r);
        if (IsClearAt(pushed, r))
        {
            bestDistance = Vector2.Distance(p, pushed);
            found = pushed;
        }

        // Among several props the push may go the long way or get stuck: look for nearer walkable cells.
        float limit = MathF.Min(reach, bestDistance);
        float halfDiagonal = _cellSize * 0.7072f;
        int start = CellOf(p);
        int sz = start / GridWidth;
        int sx = start - (sz * GridWidth);
        Vector2 startCenter = CellCenter(start);
        float offset = Vector2.Distance(p, startCenter);
        int maxRing = (int)MathF.Ceiling((limit + offset) / _cellSize) + 1;
        maxRing = Math.Min(maxRing, Math.Max(GridWidth, GridHeight));
        for (int ring = 0; ring <= maxRing; ring++)
        {
            if (((ring - 1) * _cellSize) - offset > MathF.Min(reach, bestDistance))
            {
                break;
            }

            for (int z = sz - ring; z <= sz + ring; z++)
            {
                bool edgeRow = z == sz - ring || z == sz + ring;
                for (int x = sx - ring; x <= sx + ring; x += edgeRow || ring == 0 ? 1 : 2 * ring)
                {
                    if (!IsCellWalkable(x, z))
                    {
                        continue;
                    }

                    Vector2 center = CellCenter((z * GridWidth) + x);
                    if (Vector2.Distance(center, p) - halfDiagonal > bestDistance)
                    {
                        continue;
                    }

                    Vector2 candidate = RefineTowards(center, p, r);
                    float d = Vector2.Distance(candidate, p);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        found = candidate;
                    }
                }
            }
        }

        return bestDistance <= reach;
    }

    /// <summary>From a clear point, the clear point nearest the target along the line to it.</summary>
    private Vector2 RefineTowards(Vector2 clear, Vector2 target, float radius)
    {
        Vector2 lo = clear;
        Vector2 hi = target;
        for (int i = 0; i < 14; i++)
        {
            Vector2 mid = (lo + hi) * 0.5f;
            if (IsClearAt(mid, radius))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        // The line's crossing is rarely the nearest point: slide along the edge toward the target by stepping
        // at it and pushing back out, while that keeps getting closer.
        float step = 0.5f;
        for (int i = 0; i < 24 && step > 1e-3f; i++)
        {
            Vector2 tried = Resolve(lo + ((target - lo) * step), radius, out bool known);
            if ((known || IsClearAt(tried, radius)) && Vector2.DistanceSquared(tried, target) < Vector2.DistanceSquared(lo, target) - 1e-8f)
            {
                lo = tried;
            }
            else
            {
                step *= 0.5f;
            }
        }

        return lo;
    }
}
