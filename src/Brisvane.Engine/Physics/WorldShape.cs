using System.Numerics;

namespace Brisvane.Engine.Physics;

/// <summary>
/// A collider in world space: every point within <see cref="Radius"/> of the segment A–B
/// (a sphere when A == B). Spheres and capsules share one overlap test this way.
/// </summary>
internal struct WorldShape
{
    public Vector3 A;
    public Vector3 B;
    public float Radius;

    public readonly Vector2 BoundsMin => new(MathF.Min(A.X, B.X) - Radius, MathF.Min(A.Z, B.Z) - Radius);

    public readonly Vector2 BoundsMax => new(MathF.Max(A.X, B.X) + Radius, MathF.Max(A.Z, B.Z) + Radius);

    /// <summary>Half the larger x–z extent of the bounds, for sorting small and large colliders.</summary>
    public readonly float FlatExtent => (0.5f * MathF.Max(MathF.Abs(A.X - B.X), MathF.Abs(A.Z - B.Z))) + Radius;

    public readonly Vector2 FlatCenter => new((A.X + B.X) * 0.5f, (A.Z + B.Z) * 0.5f);

    /// <summary>Touching counts as overlapping.</summary>
    public readonly bool Overlaps(in WorldShape other)
    {
        float reach = Radius + other.Radius;
        return ShapeMath.SegmentSegmentDistanceSquared(A, B, other.A, other.B) <= reach * reach;
    }

    public readonly bool OverlapsSphere(Vector3 center, float radius)
    {
        float reach = Radius + radius;
        return ShapeMath.PointSegmentDistanceSquared(center, A, B) <= reach * reach;
    }
}

internal static class ShapeMath
{
    public static float PointSegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared <= 1e-12f)
        {
            return Vector3.DistanceSquared(p, a);
        }

        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector3.DistanceSquared(p, a + (ab * t));
    }

    /// <summary>Squared distance between segments p1–q1 and p2–q2 (either may be a point).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        const float Eps = 1e-12f;
        float s, t;
        if (a <= Eps && e <= Eps)
        {
            return r.LengthSquared();
        }

        if (a <= Eps)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                s = denom > Eps ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }
}
