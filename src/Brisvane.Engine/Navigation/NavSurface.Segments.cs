using System.Numerics;
using Brisvane.Engine.Physics;

namespace Brisvane.Engine.Navigation;

/// <summary>Straight-line tests: can an agent walk from here to there without touching a prop or leaving the floor.</summary>
public sealed partial class NavSurface
{
    /// <summary>True when an agent of <paramref name="radius"/> can slide straight from a to b without touching a prop or leaving the floor.</summary>
    internal bool IsSegmentClear(Vector2 a, Vector2 b, float radius)
    {
        // The open stretch is proven clear from the clearance map; only the rest, near a prop or an edge, is tested exactly.
        Vector2 from = StrideClear(a, b, radius, out bool reached);
        return reached || IsSegmentClearExact(from, b, radius);
    }

    /// <summary>As <see cref="IsSegmentClear"/>, from the floor and the props alone (no clearance map).</summary>
    internal bool IsSegmentClearExact(Vector2 a, Vector2 b, float radius)
    {
        float clearance = radius - Tolerance;
        if (!IsOnFloor(a, clearance) || !IsOnFloor(b, clearance))
        {
            return false;
        }

        if (_floors.Count > 1)
        {
            // The union of rectangles is not convex: walk the line.
            float length = Vector2.Distance(a, b);
            int samples = (int)(length / (_cellSize * 0.5f)) + 1;
            for (int i = 1; i < samples; i++)
            {
                if (!IsOnFloor(Vector2.Lerp(a, b, i / (float)samples), clearance))
                {
                    return false;
                }
            }
        }

        if (_obstacles.Count == 0)
        {
            return true;
        }

        int stamp = NextStamp();
        if (radius > _bucketMargin)
        {
            GatherObstacles(Vector2.Min(a, b) - new Vector2(radius), Vector2.Max(a, b) + new Vector2(radius));
            for (int i = 0; i < _nearby.Count; i++)
            {
                if (_obstacles[_nearby[i]].SegmentHits(a, b, clearance))
                {
                    return false;
                }
            }

            return true;
        }

        return !SegmentMeetsBucketedObstacle(a, b, clearance, stamp);
    }

    /// <summary>Walks the buckets the segment crosses (grid traversal) and tests each prop in them once.</summary>
    private bool SegmentMeetsBucketedObstacle(Vector2 a, Vector2 b, float clearance, int stamp)
    {
        CellGrid g = _obstacleGrid;
        float cs = g.CellSize;

        // Only the part of the segment over the grid can meet a prop.
        var gridMin = new Vector2(g.MinX, g.MinZ);
        var gridMax = new Vector2(g.MinX + (g.Width * cs), g.MinZ + (g.Height * cs));
        if (!ClipToBox(a, b, gridMin, gridMax, out Vector2 from, out Vector2 to))
        {
            return false;
        }

        float gx = from.X - g.MinX;
        float gz = from.Y - g.MinZ;
        float dx = to.X - from.X;
        float dz = to.Y - from.Y;
        int x = g.CellX(from.X);
        int z = g.CellZ(from.Y);
        int endX = g.CellX(to.X);
        int endZ = g.CellZ(to.Y);
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tMaxX = stepX == 0 ? float.MaxValue : (((x + (stepX > 0 ? 1 : 0)) * cs) - gx) / dx;
        float tMaxZ = stepZ == 0 ? float.MaxValue : (((z + (stepZ > 0 ? 1 : 0)) * cs) - gz) / dz;
        float tDeltaX = stepX == 0 ? float.MaxValue : cs / MathF.Abs(dx);
        float tDeltaZ = stepZ == 0 ? float.MaxValue : cs / MathF.Abs(dz);
        int guard = g.Width + g.Height + 2;
        while (true)
        {
            ReadOnlySpan<int> cell = g.Cell(x, z);
            for (int i = 0; i < cell.Length; i++)
            {
                int o = cell[i];
                if (_obstacleStamps[o] == stamp)
                {
                    continue;
                }

                _obstacleStamps[o] = stamp;
                if (_obstacles[o].SegmentHits(a, b, clearance))
                {
                    return true;
                }
            }

            if ((x == endX && z == endZ) || --guard < 0)
            {
                return false;
            }

            // Cells outside the grid are clamped into its edge, so stop once a step would leave it.
            if (tMaxX < tMaxZ)
            {
                if (tMaxX > 1)
                {
                    return false;
                }

                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                if (tMaxZ > 1)
                {
                    return false;
                }

                z += stepZ;
                tMaxZ += tDeltaZ;
            }

            if ((uint)x >= (uint)g.Width || (uint)z >= (uint)g.Height)
            {
                return false;
            }
        }
    }

    private static bool ClipToBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max, out Vector2 from, out Vector2 to)
    {
        float t0 = 0, t1 = 1;
        Vector2 d = b - a;
        from = a;
        to = b;
        if (!ClipSlab(a.X, d.X, min.X, max.X, ref t0, ref t1) || !ClipSlab(a.Y, d.Y, min.Y, max.Y, ref t0, ref t1))
        {
            return false;
        }

        from = a + (d * t0);
        to = a + (d * t1);
        return true;
    }

    private static bool ClipSlab(float start, float delta, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(delta) < 1e-12f)
        {
            return start >= min && start <= max;
        }

        float ta = (min - start) / delta;
        float tb = (max - start) / delta;
        if (ta > tb)
        {
            (ta, tb) = (tb, ta);
        }

        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }
}
