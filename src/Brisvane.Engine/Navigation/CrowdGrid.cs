using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// Agents gathered, then sorted by the cell of a grid over their own bounds (one counting-sort pass), with their
/// slots, positions and radii copied in that order. With cells as wide as the farthest pair reach, an agent's
/// neighbours are in its own cell, the next one in its row and three of the row above or in the mirror of those;
/// in row order each of those is one contiguous run, so a neighbour pass reads memory in order and meets each pair once.
/// </summary>
internal sealed class CrowdGrid
{
    private int[] _cellStart = [];
    private int[] _cellCursor = [];
    private int[] _cellOf = [];

    public int Count { get; private set; }

    /// <summary>The widest radius gathered.</summary>
    public float MaxRadius { get; private set; }

    // As gathered.
    public int[] Slots { get; private set; } = [];

    public Vector2[] Positions { get; private set; } = [];

    public float[] Radii { get; private set; } = [];

    // Sorted by cell.
    public int[] SortedSlots { get; private set; } = [];

    public Vector2[] SortedPositions { get; private set; } = [];

    public float[] SortedRadii { get; private set; } = [];

    public int[] SortedCells { get; private set; } = [];

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float CellSize { get; private set; }

    public float MinX { get; private set; }

    public float MinZ { get; private set; }

    public int CellStart(int cell) => _cellStart[cell];

    public int CellEnd(int cell) => _cellStart[cell + 1];

    /// <summary>Cells (clamped to the grid) that a box overlaps.</summary>
    public void CellRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        float inverse = 1f / CellSize;
        x0 = Clamp((min.X - MinX) * inverse, Width);
        z0 = Clamp((min.Y - MinZ) * inverse, Height);
        x1 = Clamp((max.X - MinX) * inverse, Width);
        z1 = Clamp((max.Y - MinZ) * inverse, Height);
    }

    public void Clear()
    {
        Count = 0;
        MaxRadius = 0;
    }

    public void Add(int slot, Vector2 position, float radius)
    {
        Slots[Count] = slot;
        Positions[Count] = position;
        Radii[Count] = radius;
        MaxRadius = MathF.Max(MaxRadius, radius);
        Count++;
    }

    /// <summary>
    /// Sorts what was gathered into cells as wide as two of the widest plus <paramref name="padding"/>; wider when the
    /// agents spread so far that the table would grow past a few cells per agent.
    /// </summary>
    public void Build(float padding)
    {
        int n = Count;

        // Bounds of the finite points (a stray non-finite one lands in an edge cell).
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = Positions[i];
            minX = p.X < minX ? p.X : minX;
            maxX = p.X > maxX ? p.X : maxX;
            minZ = p.Y < minZ ? p.Y : minZ;
            maxZ = p.Y > maxZ ? p.Y : maxZ;
        }

        if (!(minX <= maxX) || !(minZ <= maxZ))
        {
            minX = maxX = minZ = maxZ = 0;
        }

        float cell = MathF.Max((2 * MaxRadius) + padding, 1e-3f);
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
            int c = (Clamp((Positions[i].Y - minZ) * inverse, Height) * Width) + Clamp((Positions[i].X - minX) * inverse, Width);
            _cellOf[i] = c;
            _cellStart[c + 1]++;
        }

        for (int c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }

        Array.Copy(_cellStart, _cellCursor, cells);
        for (int i = 0; i < n; i++)
        {
            int c = _cellOf[i];
            int sorted = _cellCursor[c]++;
            SortedSlots[sorted] = Slots[i];
            SortedPositions[sorted] = Positions[i];
            SortedRadii[sorted] = Radii[i];
            SortedCells[sorted] = c;
        }
    }

    /// <summary>Room for <paramref name="capacity"/> agents however far they spread, so gathering and sorting allocate nothing.</summary>
    public void Reserve(int capacity)
    {
        if (Slots.Length < capacity)
        {
            Slots = new int[capacity];
            Positions = new Vector2[capacity];
            Radii = new float[capacity];
            SortedSlots = new int[capacity];
            SortedPositions = new Vector2[capacity];
            SortedRadii = new float[capacity];
            SortedCells = new int[capacity];
            _cellOf = new int[capacity];
        }

        int cells = Math.Max(1024, capacity * 8) + 1;
        if (_cellStart.Length < cells)
        {
            _cellStart = new int[cells];
            _cellCursor = new int[cells];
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
}
