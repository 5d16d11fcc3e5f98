using System.Numerics;

namespace Brisvane.Engine.Physics;

/// <summary>
/// A uniform grid over the x–z plane that indexes items by the cells their boxes overlap, rebuilt in one
/// counting-sort pass. The grid spans the items' own bounds; anything outside it is clamped into the edge
/// cells, so a query stays correct wherever it looks and costs only the cells it covers. The cell count is
/// kept near the item count, so a far outlier makes cells coarser instead of making the rebuild slow.
/// </summary>
internal sealed class CellGrid
{
    private readonly float _baseCellSize;
    private readonly int _cellsPerItem;
    private readonly int _minCells;
    private int[] _cellStart = new int[65];
    private int[] _entries = new int[16];
    private int[] _scratch = new int[16];
    private int[] _pointCells = new int[16];

    /// <param name="cellSize">Preferred cell side.</param>
    /// <param name="cellsPerItem">Cells allowed per item before cells grow (each rebuild clears every cell).</param>
    /// <param name="minCells">Cells always allowed, however few the items.</param>
    public CellGrid(float cellSize, int cellsPerItem = 4, int minCells = 1024)
    {
        if (!(cellSize > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), "Cell size must be positive.");
        }

        _baseCellSize = cellSize;
        _cellsPerItem = cellsPerItem;
        _minCells = minCells;
        CellSize = cellSize;
    }

    /// <summary>Actual cell size of the last build (larger than asked for when the items spread very far).</summary>
    public float CellSize { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float MinX { get; private set; }

    public float MinZ { get; private set; }

    public int ItemCount { get; private set; }

    /// <summary>Room to index <paramref name="items"/> point items (one cell each) without growing any table.</summary>
    public void Reserve(int items)
    {
        int cells = Math.Max(_minCells, items * _cellsPerItem);
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[cells + 1];
        }

        if (_scratch.Length < Math.Max(cells, items))
        {
            _scratch = new int[Math.Max(cells, items)];
        }

        if (_entries.Length < items)
        {
            _entries = new int[items];
        }

        if (_pointCells.Length < items)
        {
            _pointCells = new int[items];
        }
    }

    /// <summary>Indexes items by their boxes in the x–z plane (min.X/min.Y are x/z). A point item has min == max.</summary>
    public void Build(ReadOnlySpan<Vector2> mins, ReadOnlySpan<Vector2> maxs)
    {
        int count = mins.Length;
        ItemCount = count;
        if (count == 0)
        {
            Width = 0;
            Height = 0;
            return;
        }

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            Vector2 lo = mins[i];
            Vector2 hi = maxs[i];
            minX = MathF.Min(minX, lo.X);
            minZ = MathF.Min(minZ, lo.Y);
            maxX = MathF.Max(maxX, hi.X);
            maxZ = MathF.Max(maxZ, hi.Y);
        }

        int cells = Layout(new Vector2(minX, minZ), new Vector2(maxX, maxZ), count);
        Array.Clear(_cellStart, 0, cells + 1);
        int total = 0;
        for (int i = 0; i < count; i++)
        {
            GetRange(mins[i], maxs[i], out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                int row = z * Width;
                for (int x = x0; x <= x1; x++)
                {
                    _cellStart[row + x + 1]++;
                }
            }

            total += (x1 - x0 + 1) * (z1 - z0 + 1);
        }

        for (int c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }

        if (_entries.Length < total)
        {
            _entries = new int[Math.Max(total, _entries.Length * 2)];
        }

        if (_scratch.Length < cells)
        {
            _scratch = new int[Math.Max(cells, _scratch.Length * 2)];
        }

        Array.Copy(_cellStart, _scratch, cells);
        for (int i = 0; i < count; i++)
        {
            GetRange(mins[i], maxs[i], out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                int row = z * Width;
                for (int x = x0; x <= x1; x++)
                {
                    _entries[_scratch[row + x]++] = i;
                }
            }
        }
    }

    /// <summary>Builds over point items (one cell each): each point's cell is found once.</summary>
    public void Build(ReadOnlySpan<Vector2> points)
    {
        int count = points.Length;
        ItemCount = count;
        if (count == 0)
        {
            Width = 0;
            Height = 0;
            return;
        }

        Vector2 lo = points[0];
        Vector2 hi = lo;
        for (int i = 1; i < count; i++)
        {
            lo = Vector2.Min(lo, points[i]);
            hi = Vector2.Max(hi, points[i]);
        }

        int cells = Layout(lo, hi, count);
        if (_scratch.Length < Math.Max(cells, count))
        {
            _scratch = new int[Math.Max(Math.Max(cells, count), _scratch.Length * 2)];
        }

        if (_entries.Length < count)
        {
            _entries = new int[Math.Max(count, _entries.Length * 2)];
        }

        Array.Clear(_cellStart, 0, cells + 1);
        if (_pointCells.Length < count)
        {
            _pointCells = new int[Math.Max(count, _pointCells.Length * 2)];
        }

        float inv = 1f / CellSize;
        int[] cellOf = _pointCells;
        for (int i = 0; i < count; i++)
        {
            int c = (ClampCell((points[i].Y - MinZ) * inv, Height) * Width) + ClampCell((points[i].X - MinX) * inv, Width);
            cellOf[i] = c;
            _cellStart[c + 1]++;
        }

        for (int c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }

        Array.Copy(_cellStart, _scratch, cells);
        for (int i = 0; i < count; i++)
        {
            _entries[_scratch[cellOf[i]]++] = i;
        }
    }

    /// <summary>Cell size, origin and size of the grid over the items' bounds; returns the cell count.</summary>
    private int Layout(Vector2 min, Vector2 max, int count)
    {
        float spanX = max.X - min.X;
        float spanZ = max.Y - min.Y;
        int maxCells = Math.Max(_minCells, count * _cellsPerItem);
        float cell = _baseCellSize;
        if ((spanX / cell + 1) * (spanZ / cell + 1) > maxCells)
        {
            // Coarser cells rather than a huge table when a few items are far away.
            cell = MathF.Max(cell, MathF.Sqrt((spanX + cell) * (spanZ + cell) / maxCells));
            while ((spanX / cell + 1) * (spanZ / cell + 1) > maxCells)
            {
                cell *= 1.1f;
            }
        }

        CellSize = cell;
        MinX = min.X;
        MinZ = min.Y;
        Width = Math.Max(1, (int)(spanX / cell) + 1);
        Height = Math.Max(1, (int)(spanZ / cell) + 1);
        int cells = Width * Height;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        }

        return cells;
    }

    /// <summary>Cells (clamped to the grid) that a box in the x–z plane overlaps.</summary>
    public void GetRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        float inv = 1f / CellSize;
        x0 = ClampCell((min.X - MinX) * inv, Width);
        z0 = ClampCell((min.Y - MinZ) * inv, Height);
        x1 = ClampCell((max.X - MinX) * inv, Width);
        z1 = ClampCell((max.Y - MinZ) * inv, Height);
    }

    /// <summary>Items indexed in one cell.</summary>
    public ReadOnlySpan<int> Cell(int x, int z)
    {
        int c = (z * Width) + x;
        int start = _cellStart[c];
        return new ReadOnlySpan<int>(_entries, start, _cellStart[c + 1] - start);
    }

    /// <summary>Items of the cells x0..x1 of one row, which are stored contiguously.</summary>
    public ReadOnlySpan<int> RowSpan(int z, int x0, int x1)
    {
        int row = z * Width;
        int start = _cellStart[row + x0];
        return new ReadOnlySpan<int>(_entries, start, _cellStart[row + x1 + 1] - start);
    }

    public int CellX(float x) => ClampCell((x - MinX) / CellSize, Width);

    public int CellZ(float z) => ClampCell((z - MinZ) / CellSize, Height);

    private static int ClampCell(float f, int size)
    {
        // NaN and infinities land in an edge cell too.
        if (!(f > 0))
        {
            return 0;
        }

        return f >= size ? size - 1 : (int)f;
    }
}
