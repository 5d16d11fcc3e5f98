using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// The two path-finding grids: a fine one for single routes (A*) and nearest-point searches, and a coarser one for
/// the flow fields that crowds share, which are rebuilt several times a second and cost one step per cell.
/// </summary>
public sealed partial class NavSurface
{
    private readonly NavGrid _pathGrid = new();
    private readonly NavGrid _fieldGrid = new();
    private float _fieldCellSize = DefaultFieldCellSize;

    /// <summary>Side of the cells of the shared flow fields.</summary>
    public float FieldCellSize
    {
        get => _fieldCellSize;
        set
        {
            if (!(value > 0.05f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Cell size must be more than 0.05.");
            }

            _fieldCellSize = value;
            _dirty = true;
        }
    }

    internal NavGrid PathGrid => _pathGrid;

    internal NavGrid FieldGrid => _fieldGrid;

    private void BuildWalkGrids()
    {
        if (_floors.Count == 0)
        {
            _pathGrid.Clear();
            _fieldGrid.Clear();
            ClearClearance();
            return;
        }

        Vector2 min = _floors[0].Min;
        Vector2 max = _floors[0].Max;
        for (int i = 1; i < _floors.Count; i++)
        {
            min = Vector2.Min(min, _floors[i].Min);
            max = Vector2.Max(max, _floors[i].Max);
        }

        // The clearance map first: it answers most of the grids' cell tests.
        BuildClearance(min, max);
        Func<Vector2, bool> clear = p => IsClearAt(p, _agentRadius);
        _pathGrid.Build(min, max, _cellSize, clear);
        _fieldGrid.Build(min, max, _fieldCellSize, clear);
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
        NavGrid g = _pathGrid;
        int start = g.CellOf(p);
        int sz = start / g.Width;
        int sx = start - (sz * g.Width);
        Vector2 startCenter = g.CellCenter(start);
        float offset = Vector2.Distance(p, startCenter);
        int maxRing = (int)MathF.Ceiling((limit + offset) / _cellSize) + 1;
        maxRing = Math.Min(maxRing, Math.Max(g.Width, g.Height));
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
                    if (!g.IsWalkable(x, z))
                    {
                        continue;
                    }

                    Vector2 center = g.CellCenter((z * g.Width) + x);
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
