using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// A* over the surface's grid for one agent's own destination, then string-pulled into the few corners where the
/// route must bend. When the goal cannot be reached the route ends at the reachable cell closest to it.
/// </summary>
internal sealed class GridPathfinder
{
    private readonly List<int> _cells = [];
    private readonly List<Vector2> _turns = [];
    private int[] _g = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int[] _heap = new int[256];
    private int[] _heapKey = new int[256];
    private int _heapCount;
    private int _search;

    /// <summary>Cells expanded by the last search (for tests and budgets).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Fills <paramref name="corners"/> with the route's bends and its end point; false when no route starts here.</summary>
    public bool FindPath(NavSurface s, Vector2 start, Vector2 goal, List<Vector2> corners)
    {
        corners.Clear();
        NavGrid grid = s.PathGrid;
        int cells = grid.CellCount;
        if (cells == 0)
        {
            return false;
        }

        EnsureSize(cells);
        int startCell = grid.NearestWalkableCell(grid.CellOf(start), 2);
        int goalCell = grid.NearestWalkableCell(grid.CellOf(goal), 8);
        if (startCell < 0 || goalCell < 0)
        {
            return false;
        }

        int width = grid.Width;
        int gz = goalCell / width;
        int gx = goalCell - (gz * width);
        _search++;
        _heapCount = 0;
        _g[startCell] = 0;
        _parent[startCell] = -1;
        _seen[startCell] = _search;
        Push(startCell, Heuristic(startCell, width, gx, gz));
        int closest = startCell;
        int closestH = Heuristic(startCell, width, gx, gz);
        int expanded = 0;
        while (_heapCount > 0)
        {
            int cell = Pop();
            if (_closed[cell] == _search)
            {
                continue;
            }

            _closed[cell] = _search;
            expanded++;
            if (cell == goalCell)
            {
                closest = cell;
                break;
            }

            int h = Heuristic(cell, width, gx, gz);
            if (h < closestH)
            {
                closestH = h;
                closest = cell;
            }

            int z = cell / width;
            int x = cell - (z * width);
            for (int k = 0; k < 8; k++)
            {
                int n = GridNeighbours.Step(grid, x, z, k);
                if (n < 0 || _closed[n] == _search)
                {
                    continue;
                }

                int g = _g[cell] + GridNeighbours.Cost[k];
                if (_seen[n] != _search || g < _g[n])
                {
                    _seen[n] = _search;
                    _g[n] = g;
                    _parent[n] = cell;
                    Push(n, g + Heuristic(n, width, gx, gz));
                }
            }
        }

        LastExpanded = expanded;
        _cells.Clear();
        for (int c = closest; c >= 0; c = _parent[c])
        {
            _cells.Add(c);
        }

        _cells.Reverse();
        Vector2 end = closest == goalCell ? goal : grid.CellCenter(closest);
        if (closest == goalCell && !s.IsClearAt(goal, s.AgentRadius))
        {
            end = grid.CellCenter(goalCell);
        }

        Smooth(s, start, end, corners);
        return true;
    }

    /// <summary>
    /// Keeps only the bends the route needs (string pulling): only cells where the grid route turns are tried, each
    /// against the last corner kept.
    /// </summary>
    private void Smooth(NavSurface s, Vector2 start, Vector2 end, List<Vector2> corners)
    {
        NavGrid grid = s.PathGrid;
        float r = s.AgentRadius;
        _turns.Clear();
        int last = _cells.Count - 1;
        for (int i = 1; i < last; i++)
        {
            int before = _cells[i] - _cells[i - 1];
            int after = _cells[i + 1] - _cells[i];
            if (before != after)
            {
                _turns.Add(grid.CellCenter(_cells[i]));
            }
        }

        _turns.Add(end);

        // Walk the turns while the last corner still sees them; the first hidden one makes the one before it a corner.
        Vector2 anchor = start;
        for (int k = 0; k < _turns.Count; k++)
        {
            if (k > 0 && _turns[k - 1] != anchor && !s.IsSegmentClear(anchor, _turns[k], r))
            {
                anchor = _turns[k - 1];
                corners.Add(anchor);
            }
        }

        corners.Add(end);
    }

    private static int Heuristic(int cell, int width, int gx, int gz)
    {
        int z = cell / width;
        int x = cell - (z * width);
        int dx = Math.Abs(x - gx);
        int dz = Math.Abs(z - gz);
        return (GridNeighbours.StraightCost * Math.Max(dx, dz)) + ((GridNeighbours.DiagonalCost - GridNeighbours.StraightCost) * Math.Min(dx, dz));
    }

    /// <summary>Makes room for a grid of <paramref name="cells"/> cells, so searches on it allocate nothing.</summary>
    public void Reserve(int cells)
    {
        EnsureSize(cells);

        // The open set of a search over an arena stays a small share of its cells; a route's cells and turns are
        // at most a few grid widths long.
        int open = Math.Max(256, cells / 4);
        if (_heap.Length < open)
        {
            _heap = new int[open];
            _heapKey = new int[open];
        }

        int route = Math.Max(256, 4 * (int)MathF.Sqrt(cells));
        _cells.EnsureCapacity(route);
        _turns.EnsureCapacity(route);
    }

    private void EnsureSize(int cells)
    {
        if (_g.Length >= cells)
        {
            return;
        }

        _g = new int[cells];
        _parent = new int[cells];
        _seen = new int[cells];
        _closed = new int[cells];
        _search = 0;
    }

    private void Push(int cell, int key)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }

        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key)
            {
                break;
            }

            _heap[i] = _heap[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }

        _heap[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = --_heapCount;
        int cell = _heap[last];
        int key = _heapKey[last];
        int i = 0;
        while (true)
        {
            int child = (2 * i) + 1;
            if (child >= last)
            {
                break;
            }

            if (child + 1 < last && _heapKey[child + 1] < _heapKey[child])
            {
                child++;
            }

            if (_heapKey[child] >= key)
            {
                break;
            }

            _heap[i] = _heap[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }

        _heap[i] = cell;
        _heapKey[i] = key;
        return top;
    }
}
