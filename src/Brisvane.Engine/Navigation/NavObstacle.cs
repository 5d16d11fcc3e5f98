using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// A prop's footprint on the floor: a circle, or a box turned about the vertical axis. Distances are measured
/// in the x–z plane (a <see cref="Vector2"/> holds x and z); an agent of radius r keeps r away from it.
/// </summary>
internal readonly struct NavObstacle
{
    public readonly Vector2 Center;
    public readonly float Radius;
    public readonly Vector2 HalfSize;
    public readonly float Cos;
    public readonly float Sin;
    public readonly bool IsBox;

    private NavObstacle(Vector2 center, float radius, Vector2 halfSize, float yawRadians, bool isBox)
    {
        Center = center;
        Radius = radius;
        HalfSize = halfSize;
        Cos = MathF.Cos(yawRadians);
        Sin = MathF.Sin(yawRadians);
        IsBox = isBox;
    }

    public Vector2 BoundsMin => Center - Extent;

    public Vector2 BoundsMax => Center + Extent;

    private Vector2 Extent => IsBox
        ? new Vector2((MathF.Abs(Cos) * HalfSize.X) + (MathF.Abs(Sin) * HalfSize.Y), (MathF.Abs(Sin) * HalfSize.X) + (MathF.Abs(Cos) * HalfSize.Y))
        : new Vector2(Radius);

    public static NavObstacle Circle(Vector2 center, float radius) => new(center, radius, default, 0, isBox: false);

    public static NavObstacle Box(Vector2 center, Vector2 halfSize, float yawRadians) => new(center, 0, halfSize, yawRadians, isBox: true);

    /// <summary>Distance from the footprint's edge: negative inside.</summary>
    public float SignedDistance(Vector2 p)
    {
        if (!IsBox)
        {
            return Vector2.Distance(p, Center) - Radius;
        }

        Vector2 q = ToLocal(p);
        float ox = MathF.Abs(q.X) - HalfSize.X;
        float oz = MathF.Abs(q.Y) - HalfSize.Y;
        if (ox <= 0 && oz <= 0)
        {
            return MathF.Max(ox, oz);
        }

        float cx = MathF.Max(ox, 0);
        float cz = MathF.Max(oz, 0);
        return MathF.Sqrt((cx * cx) + (cz * cz));
    }

    /// <summary>Moves a point that is closer than <paramref name="clearance"/> out to exactly that distance.</summary>
    public Vector2 PushOut(Vector2 p, float clearance)
    {
        if (!IsBox)
        {
            Vector2 d = p - Center;
            float length = d.Length();
            Vector2 n = length > 1e-6f ? d / length : new Vector2(1, 0);
            return Center + (n * (Radius + clearance));
        }

        Vector2 q = ToLocal(p);
        float hx = HalfSize.X;
        float hz = HalfSize.Y;
        var closest = new Vector2(Math.Clamp(q.X, -hx, hx), Math.Clamp(q.Y, -hz, hz));
        Vector2 away = q - closest;
        float distance = away.Length();
        if (distance > 1e-6f)
        {
            q = closest + (away * (clearance / distance));
        }
        else if (hx - MathF.Abs(q.X) < hz - MathF.Abs(q.Y))
        {
            // Inside: leave through the nearest face.
            q.X = (q.X < 0 ? -1 : 1) * (hx + clearance);
        }
        else
        {
            q.Y = (q.Y < 0 ? -1 : 1) * (hz + clearance);
        }

        return ToWorld(q);
    }

    /// <summary>True when the segment passes closer than <paramref name="clearance"/> to the footprint.</summary>
    public bool SegmentHits(Vector2 a, Vector2 b, float clearance)
    {
        if (!IsBox)
        {
            float reach = Radius + clearance;
            return PointSegmentDistanceSquared(Center, a, b) < reach * reach;
        }

        Vector2 la = ToLocal(a);
        Vector2 lb = ToLocal(b);
        var h = HalfSize;
        if (SegmentCrossesBox(la, lb, h))
        {
            return true;
        }

        float c2 = clearance * clearance;
        if (BoxDistanceSquared(la, h) < c2 || BoxDistanceSquared(lb, h) < c2)
        {
            return true;
        }

        return PointSegmentDistanceSquared(new Vector2(h.X, h.Y), la, lb) < c2
            || PointSegmentDistanceSquared(new Vector2(-h.X, h.Y), la, lb) < c2
            || PointSegmentDistanceSquared(new Vector2(h.X, -h.Y), la, lb) < c2
            || PointSegmentDistanceSquared(new Vector2(-h.X, -h.Y), la, lb) < c2;
    }

    public static float PointSegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float l2 = ab.LengthSquared();
        float t = l2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + (ab * t));
    }

    // Local x axis is the box's right (cos, −sin), local z its forward (sin, cos), as a yaw turns +z.
    private Vector2 ToLocal(Vector2 p)
    {
        Vector2 d = p - Center;
        return new Vector2((d.X * Cos) - (d.Y * Sin), (d.X * Sin) + (d.Y * Cos));
    }

    private Vector2 ToWorld(Vector2 q) => Center + new Vector2((q.X * Cos) + (q.Y * Sin), (-q.X * Sin) + (q.Y * Cos));

    private static float BoxDistanceSquared(Vector2 q, Vector2 h)
    {
        float dx = MathF.Max(MathF.Abs(q.X) - h.X, 0);
        float dz = MathF.Max(MathF.Abs(q.Y) - h.Y, 0);
        return (dx * dx) + (dz * dz);
    }

    private static bool SegmentCrossesBox(Vector2 a, Vector2 b, Vector2 h)
    {
        // Slab clipping of a + t (b − a), t in [0, 1], against the box.
        float t0 = 0, t1 = 1;
        Vector2 d = b - a;
        return Clip(-d.X, a.X + h.X, ref t0, ref t1) && Clip(d.X, h.X - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y + h.Y, ref t0, ref t1) && Clip(d.Y, h.Y - a.Y, ref t0, ref t1);
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-12f)
        {
            return q >= 0;
        }

        float r = q / p;
        if (p < 0)
        {
            if (r > t1)
            {
                return false;
            }

            t0 = MathF.Max(t0, r);
        }
        else
        {
            if (r < t0)
            {
                return false;
            }

            t1 = MathF.Min(t1, r);
        }

        return true;
    }
}
