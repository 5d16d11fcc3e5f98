using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// Agents sorted by the cell of a grid over their own bounds (one counting-sort pass), with their positions and
/// radii copied in that order. With cells as wide as the farthest pair reach, an agent's neighbours are in its own
/// cell, the next one in its row and three of the row above or in the mirror of those; in row order each of those
/// is one contiguous run, so a neighbour pass reads memory in order and meets each pair once.
/// </summary>
internal sealed class CrowdGrid
{
    private int[] _cellStart = new int[2];
    private int[] _cellCursor = new int[1];
    private int[] _cellOf = new int[64];

    /// <summary>Agent index at each sorted slot.</summary>
    public int[] Order { get; private set; } = new int[64];

    public Vector2[] SortedPositions { get; private set; } = new Vector2[64];

    public float[] SortedRadii { get; private set; } = new float[64];

    /// <summary>Cell of each sorted slot.</summary>
    public int[] SortedCells { get; private set; } = new int[64];

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float CellSize { get; private set; }

    public float MinX { get; private set; }

    public float MinZ { get; private set; }

    public int CellStart(int cell) => _cellStart[cell];

    /// <summary>Cells (clamped to the grid) that a box overlaps.</summary>
    public void CellRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        float inverse = 1f / CellSize;
        x0 = Clamp((min.X - MinX) * inverse, Width);
        z0 = Clamp((min.Y - MinZ) * inverse, Height);
        x1 = Clamp((max.X - MinX) * inverse, Width);
        z1 = Clamp((max.Y - MinZ) * inverse, Height);
    }

    public int CellEnd(int cell) => _cellStart[cell + 1];

    /// <param name="minCellSize">Cells are at least this wide; wider when the agents spread so far that the table would grow past a few cells per agent.</param>
    public void Build(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> radii, float minCellSize)
    {
        int n = points.Length;
        EnsureItems(n);

        // Bounds of the finite points (a stray non-finite one lands in an edge cell).
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = points[i];
            if (p.X < minX)
            {
                minX = p.X;
            }

            if (p.X > maxX)
            {
                maxX = p.X;
            }

            if (p.Y < minZ)
            {
                minZ = p.Y;
            }

            if (p.Y > maxZ)
            {
                maxZ = p.Y;
            }
        }

        if (!(minX <= maxX) || !(minZ <= maxZ))
        {
            minX = maxX = minZ = maxZ = 0;
        }

        float cell = MathF.Max(minCellSize, 1e-3f);
        float spanX = maxX - minX;
        float spanZ = maxZ - minZ;
        int maxCells = Math.Max(1024, n * 8);
        while (((spanX / cell) + 1) * ((spanZ / cell) + 1) > maxCells)
        {
            cell *= 1.25f;
        }

        CellSize = cell;
        MinX = minX;
        MinZ = minZ;
        Width = Math.Max(1, (int)(spanX / cell) + 1);
        Height = Math.Max(1, (int)(spanZ / cell) + 1);
        int cells = Width * Height;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
            _cellCursor = new int[_cellStart.Length];
        }

        Array.Clear(_cellStart, 0, cells + 1);
        float inverse = 1f / cell;
        for (int i = 0; i < n; i++)
        {
            int c = (Clamp((points[i].Y - minZ) * inverse, Height) * Width) + Clamp((points[i].X - minX) * inverse, Width);
            _cellOf[i] = c;
            _cellStart[c + 1]++;
        }

        for (int c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }

        Array.Copy(_cellStart, _cellCursor, cells);
        int[] order = Order;
        Vector2[] sorted = SortedPositions;
        float[] sortedRadii = SortedRadii;
        int[] sortedCells = SortedCells;
        for (int i = 0; i < n; i++)
        {
            int c = _cellOf[i];
            int slot = _cellCursor[c]++;
            order[slot] = i;
            sorted[slot] = points[i];
            sortedRadii[slot] = radii[i];
            sortedCells[slot] = c;
        }
    }

    private static int Clamp(float f, int size)
    {
        if (!(f > 0))
        {
            return 0;
        }

        return f >= size ? size - 1 : (int)f;
    }

    /// <summary>Room for <paramref name="capacity"/> agents however far they spread, so building the grid allocates nothing.</summary>
    public void Reserve(int capacity)
    {
        EnsureItems(capacity);
        int cells = Math.Max(1024, capacity * 8) + 1;
        if (_cellStart.Length < cells)
        {
            _cellStart = new int[cells];
            _cellCursor = new int[cells];
        }
    }

    private void EnsureItems(int n)
    {
        if (Order.Length >= n)
        {
            return;
        }

        int size = Math.Max(n, Order.Length * 2);
        Order = new int[size];
        SortedPositions = new Vector2[size];
        SortedRadii = new float[size];
        SortedCells = new int[size];
        _cellOf = new int[size];
    }
}
