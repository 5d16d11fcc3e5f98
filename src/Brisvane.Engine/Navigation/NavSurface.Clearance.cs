using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// A clearance map baked with the grids: per path-grid cell, how far the cell's centre is at least from every prop
/// and from the floor's edge (capped). Distances change by at most the distance moved, so one lookup proves a point
/// or a short move clear in the open arena, and a straight line is proven clear in a few long strides; only near a
/// prop do the exact tests run.
/// </summary>
public sealed partial class NavSurface
{
    /// <summary>Clearance beyond this is not needed by anything (it is more than the widest agent plus a stride).</summary>
    internal const float ClearanceCap = 6f;

    // Strides shorter than this along a line mean a prop or an edge is close: the exact test takes over.
    private const float MinStride = 0.2f;

    private float[] _clearance = [];
    private float _clearanceInverseCell;
    private float _clearanceCell = 1f;
    private Vector2 _clearanceMin;
    private int _clearanceWidth;
    private int _clearanceHeight;

    /// <summary>
    /// A lower bound of the distance from <paramref name="p"/> to the nearest prop or floor edge (at most
    /// <see cref="ClearanceCap"/>); negative or −∞ where nothing is known (off the grid, or inside a prop).
    /// </summary>
    internal float ClearanceAt(Vector2 p)
    {
        float fx = (p.X - _clearanceMin.X) * _clearanceInverseCell;
        float fz = (p.Y - _clearanceMin.Y) * _clearanceInverseCell;
        if (!(fx >= 0 && fz >= 0 && fx < _clearanceWidth && fz < _clearanceHeight))
        {
            return float.NegativeInfinity;
        }

        int x = (int)fx;
        int z = (int)fz;
        float dx = fx - x - 0.5f;
        float dz = fz - z - 0.5f;
        return _clearance[(z * _clearanceWidth) + x] - (MathF.Sqrt((dx * dx) + (dz * dz)) * _clearanceCell);
    }

    /// <summary>True when the map alone proves every point within <paramref name="reach"/> of <paramref name="p"/> clear of props and on the floor.</summary>
    internal bool IsKnownClear(Vector2 p, float reach)
    {
        float fx = (p.X - _clearanceMin.X) * _clearanceInverseCell;
        float fz = (p.Y - _clearanceMin.Y) * _clearanceInverseCell;
        if (!(fx >= 0 && fz >= 0 && fx < _clearanceWidth && fz < _clearanceHeight))
        {
            return false;
        }

        int x = (int)fx;
        int z = (int)fz;
        float spare = _clearance[(z * _clearanceWidth) + x] - reach;
        if (spare < 0)
        {
            return false;
        }

        // Compared squared, so the common case costs no square root.
        float dx = (fx - x - 0.5f) * _clearanceCell;
        float dz = (fz - z - 0.5f) * _clearanceCell;
        return (dx * dx) + (dz * dz) <= spare * spare;
    }

    /// <summary>
    /// Proves as much of the line from <paramref name="a"/> toward <paramref name="b"/> clear as the map allows, in
    /// strides as long as the clearance; returns where the proof stopped (<paramref name="b"/> when all of it is clear).
    /// </summary>
    internal Vector2 StrideClear(Vector2 a, Vector2 b, float radius, out bool reached)
    {
        Vector2 d = b - a;
        float length = d.Length();
        reached = false;
        if (length < 1e-6f)
        {
            reached = IsKnownClear(a, radius);
            return a;
        }

        Vector2 dir = d / length;
        float t = 0;
        for (int guard = 0; guard < 256; guard++)
        {
            Vector2 q = a + (dir * t);
            float stride = ClearanceAt(q) - radius;
            if (stride >= length - t)
            {
                reached = true;
                return b;
            }

            if (stride < MinStride)
            {
                return q;
            }

            t += stride;
        }

        return a + (dir * t);
    }

    /// <summary>Forgets the map (no floor, or a bake under way): every point is then tested exactly.</summary>
    private void ClearClearance()
    {
        _clearanceWidth = 0;
        _clearanceHeight = 0;
    }

    /// <summary>Fills the map over the floor's bounds in cells of the path grid's size.</summary>
    private void BuildClearance(Vector2 min, Vector2 max)
    {
        ClearClearance();
        float size = _cellSize;
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / size));
        int height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / size));
        int cells = width * height;
        if (_clearance.Length != cells)
        {
            _clearance = new float[cells];
        }

        float inverse = 1f / size;
        for (int cell = 0; cell < cells; cell++)
        {
            // Inside one rectangle by d means d from the floor's edge at least, whatever the other rectangles.
            int cz = cell / width;
            var c = new Vector2(min.X + ((cell - (cz * width) + 0.5f) * size), min.Y + ((cz + 0.5f) * size));
            float inner = float.NegativeInfinity;
            for (int i = 0; i < _floors.Count; i++)
            {
                Rect r = _floors[i];
                float d = MathF.Min(MathF.Min(c.X - r.Min.X, r.Max.X - c.X), MathF.Min(c.Y - r.Min.Y, r.Max.Y - c.Y));
                inner = MathF.Max(inner, d);
            }

            _clearance[cell] = MathF.Min(inner, ClearanceCap);
        }

        // Each prop lowers the cells within the cap of its footprint.
        for (int i = 0; i < _obstacles.Count; i++)
        {
            NavObstacle o = _obstacles[i];
            var reach = new Vector2(ClearanceCap);
            Vector2 lo = o.BoundsMin - reach;
            Vector2 hi = o.BoundsMax + reach;
            int x0 = Math.Max(0, (int)MathF.Floor((lo.X - min.X) * inverse));
            int z0 = Math.Max(0, (int)MathF.Floor((lo.Y - min.Y) * inverse));
            int x1 = Math.Min(width - 1, (int)MathF.Floor((hi.X - min.X) * inverse));
            int z1 = Math.Min(height - 1, (int)MathF.Floor((hi.Y - min.Y) * inverse));
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int cell = (z * width) + x;
                    float d = o.SignedDistance(new Vector2(min.X + ((x + 0.5f) * size), min.Y + ((z + 0.5f) * size)));
                    if (d < _clearance[cell])
                    {
                        _clearance[cell] = d;
                    }
                }
            }
        }

        _clearanceMin = min;
        _clearanceCell = size;
        _clearanceInverseCell = inverse;
        _clearanceWidth = width;
        _clearanceHeight = height;
    }
}
