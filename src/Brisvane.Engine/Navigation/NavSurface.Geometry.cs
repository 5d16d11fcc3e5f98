using System.Numerics;
using Brisvane.Engine.Physics;

namespace Brisvane.Engine.Navigation;

/// <summary>Exact tests against the floor and the props, for agents of any radius.</summary>
public sealed partial class NavSurface
{
    // Points pushed out to exactly the clearance must count as clear despite rounding.
    private const float Tolerance = 1e-3f;

    private static readonly Vector2[] RimDirections = BuildRim();

    private readonly List<int> _nearby = [];
    private int[] _obstacleStamps = [];
    private int _stamp;

    /// <summary>On the floor and at least <paramref name="radius"/> from every prop.</summary>
    internal bool IsClearAt(Vector2 p, float radius) => IsOnFloor(p, radius) && !HitsObstacle(p, radius - Tolerance);

    /// <summary>
    /// Moves a point out of props and back onto the floor for an agent of <paramref name="radius"/>. Between props
    /// set too close together the result may still be blocked; callers check with <see cref="IsClearAt"/>.
    /// </summary>
    internal Vector2 Resolve(Vector2 p, float radius) => Resolve(p, radius, out _);

    /// <summary>As <see cref="Resolve(Vector2, float)"/>; <paramref name="clear"/> tells whether the result is known to be clear.</summary>
    internal Vector2 Resolve(Vector2 p, float radius, out bool clear)
    {
        clear = false;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            bool moved = false;
            if (radius <= _bucketMargin)
            {
                ReadOnlySpan<int> cell = ObstaclesAt(p);
                for (int i = 0; i < cell.Length; i++)
                {
                    NavObstacle o = _obstacles[cell[i]];
                    if (o.SignedDistance(p) < radius - (Tolerance * 0.5f))
                    {
                        p = o.PushOut(p, radius);
                        moved = true;
                    }
                }
            }
            else
            {
                GatherObstacles(p - new Vector2(radius), p + new Vector2(radius));
                for (int i = 0; i < _nearby.Count; i++)
                {
                    NavObstacle o = _obstacles[_nearby[i]];
                    if (o.SignedDistance(p) < radius - (Tolerance * 0.5f))
                    {
                        p = o.PushOut(p, radius);
                        moved = true;
                    }
                }
            }

            if (!IsOnFloor(p, radius))
            {
                p = ClampToFloor(p, radius);
                moved = true;
            }

            if (!moved)
            {
                clear = true;
                break;
            }
        }

        return p;
    }

    /// <summary>
    /// A clear spot for an agent of <paramref name="radius"/> at or near <paramref name="p"/> (within <paramref name="reach"/>).
    /// </summary>
    internal bool TryPlace(Vector2 p, float radius, float reach, out Vector2 placed)
    {
        placed = Resolve(p, radius, out bool clear);
        if ((clear || IsClearAt(placed, radius)) && Vector2.Distance(p, placed) <= reach)
        {
            return true;
        }

        if (FindNearestWalkable(p, reach, out Vector2 found))
        {
            placed = Resolve(found, radius, out clear);
            if (clear || IsClearAt(placed, radius))
            {
                return true;
            }
        }

        placed = p;
        return false;
    }

    /// <summary>The walkable point nearest to a destination (within <paramref name="reach"/>), for routing to it.</summary>
    internal bool ProjectGoal(Vector2 p, float reach, out Vector2 goal)
    {
        goal = p;
        return !IsEmpty && FindNearestWalkable(p, reach, out goal);
    }

    /// <summary>True when an agent of <paramref name="radius"/> can slide straight from a to b without touching a prop or leaving the floor.</summary>
    internal bool IsSegmentClear(Vector2 a, Vector2 b, float radius)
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

    private bool IsOnFloor(Vector2 p, float radius)
    {
        for (int i = 0; i < _floors.Count; i++)
        {
            if (_floors[i].Contains(p, radius))
            {
                return true;
            }
        }

        if (_floors.Count < 2 || !InAnyFloor(p))
        {
            return false;
        }

        // Near a seam between rectangles: the agent's rim must be on the floor all round.
        for (int i = 0; i < RimDirections.Length; i++)
        {
            if (!InAnyFloor(p + (RimDirections[i] * radius)))
            {
                return false;
            }
        }

        return true;
    }

    private bool InAnyFloor(Vector2 p)
    {
        for (int i = 0; i < _floors.Count; i++)
        {
            if (_floors[i].Contains(p, 0))
            {
                return true;
            }
        }

        return false;
    }

    private Vector2 ClampToFloor(Vector2 p, float radius)
    {
        Vector2 best = p;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _floors.Count; i++)
        {
            Vector2 q = _floors[i].Clamp(p, radius);
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = q;
            }
        }

        return best;
    }

    private bool HitsObstacle(Vector2 p, float clearance)
    {
        if (_obstacles.Count == 0)
        {
            return false;
        }

        if (clearance <= _bucketMargin)
        {
            ReadOnlySpan<int> cell = ObstaclesAt(p);
            for (int i = 0; i < cell.Length; i++)
            {
                if (_obstacles[cell[i]].SignedDistance(p) < clearance)
                {
                    return true;
                }
            }

            return false;
        }

        GatherObstacles(p - new Vector2(clearance), p + new Vector2(clearance));
        for (int i = 0; i < _nearby.Count; i++)
        {
            if (_obstacles[_nearby[i]].SignedDistance(p) < clearance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Obstacles whose footprint (plus the bucket margin) covers the point's bucket.</summary>
    private ReadOnlySpan<int> ObstaclesAt(Vector2 p) =>
        _obstacleGrid.ItemCount == 0 ? default : _obstacleGrid.Cell(_obstacleGrid.CellX(p.X), _obstacleGrid.CellZ(p.Y));

    private void GatherObstacles(Vector2 min, Vector2 max)
    {
        _nearby.Clear();
        if (_obstacleGrid.ItemCount == 0)
        {
            return;
        }

        int stamp = NextStamp();
        _obstacleGrid.GetRange(min, max, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                ReadOnlySpan<int> cell = _obstacleGrid.Cell(x, z);
                for (int i = 0; i < cell.Length; i++)
                {
                    int o = cell[i];
                    if (_obstacleStamps[o] != stamp)
                    {
                        _obstacleStamps[o] = stamp;
                        _nearby.Add(o);
                    }
                }
            }
        }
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

    private int NextStamp()
    {
        if (_obstacleStamps.Length < _obstacles.Count)
        {
            _obstacleStamps = new int[Math.Max(_obstacles.Count, 16)];
            _stamp = 0;
        }

        if (_stamp == int.MaxValue)
        {
            Array.Clear(_obstacleStamps);
            _stamp = 0;
        }

        return ++_stamp;
    }

    private static Vector2[] BuildRim()
    {
        var rim = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4f;
            rim[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        return rim;
    }
}
