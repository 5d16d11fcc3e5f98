using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// A path-finding grid over the floor: one flag per cell, set where a standard agent's centre fits at the cell
/// centre, and the moves allowed from each cell (a diagonal only when both straight cells beside it are free,
/// so routes never clip a prop's corner).
/// </summary>
internal sealed class NavGrid
{
    private const int MaxCells = 1 << 24;

    private byte[] _walkable = [];
    private byte[] _moves = [];

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float MinX { get; private set; }

    public float MinZ { get; private set; }

    public float CellSize { get; private set; } = 1f;

    public int CellCount => Width * Height;

    /// <summary>Bit k set when move k of <see cref="GridNeighbours"/> is allowed from the cell.</summary>
    public byte[] MoveMasks => _moves;

    public bool IsWalkable(int cell) => _walkable[cell] != 0;

    public bool IsWalkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height && _walkable[(z * Width) + x] != 0;

    public void Build(Vector2 min, Vector2 max, float cellSize, Func<Vector2, bool> isClear)
    {
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        int height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        if ((long)width * height > MaxCells)
        {
            throw new InvalidOperationException($"The floor is too large for {cellSize} m cells ({width} x {height}); use larger cells.");
        }

        Width = width;
        Height = height;
        MinX = min.X;
        MinZ = min.Y;
        CellSize = cellSize;
        int cells = width * height;
        if (_walkable.Length != cells)
        {
            _walkable = new byte[cells];
            _moves = new byte[cells];
        }

        for (int cell = 0; cell < cells; cell++)
        {
            _walkable[cell] = isClear(CellCenter(cell)) ? (byte)1 : (byte)0;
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

    public void Clear()
    {
        Width = 0;
        Height = 0;
    }

    /// <summary>The cell under a point, clamped into the grid.</summary>
    public int CellOf(Vector2 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - MinX) / CellSize), 0, Width - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Y - MinZ) / CellSize), 0, Height - 1);
        return (z * Width) + x;
    }

    public Vector2 CellCenter(int cell)
    {
        int z = cell / Width;
        int x = cell - (z * Width);
        return new Vector2(MinX + ((x + 0.5f) * CellSize), MinZ + ((z + 0.5f) * CellSize));
    }

    /// <summary>Nearest walkable cell to <paramref name="cell"/> within a few rings, or −1.</summary>
    public int NearestWalkableCell(int cell, int maxRings)
    {
        if (_walkable[cell] != 0)
        {
            return cell;
        }

        int cz = cell / Width;
        int cx = cell - (cz * Width);
        for (int ring = 1; ring <= maxRings; ring++)
        {
            int best = -1;
            int bestDistance = int.MaxValue;
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                bool edgeRow = z == cz - ring || z == cz + ring;
                for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * ring)
                {
                    if (IsWalkable(x, z))
                    {
                        int d = ((x - cx) * (x - cx)) + ((z - cz) * (z - cz));
                        if (d < bestDistance)
                        {
                            bestDistance = d;
                            best = (z * Width) + x;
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
}
