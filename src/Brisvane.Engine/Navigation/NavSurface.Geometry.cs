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
    internal bool IsClearAt(Vector2 p, float radius) => IsKnownClear(p, radius) || IsClearAtExact(p, radius);

    /// <summary>As <see cref="IsClearAt"/>, from the floor and the props alone (no clearance map).</summary>
    internal bool IsClearAtExact(Vector2 p, float radius) => IsOnFloor(p, radius) && !HitsObstacle(p, radius - Tolerance);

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
