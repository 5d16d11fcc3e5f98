/*
 * The constructor takes six inward-facing planes from the matrix once, and Intersects then only
 * compares signed distances with the radius. The test is conservative: a sphere outside near a
 * corner can still pass.
 */
using System.Numerics;

namespace Brisvane.Desktop.Rendering;

/// <summary>The six planes of a view-projection (row-vector convention, OpenGL depth), for culling spheres.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 viewProjection)
    {
        Matrix4x4 m = viewProjection;
        // With row vectors, clip x is the point's dot product with the first column, so -w <= x
        // becomes p·(c4 + c1) >= 0 and x <= w becomes p·(c4 - c1) >= 0.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalise(c4 + c1);
        _right = Normalise(c4 - c1);
        _bottom = Normalise(c4 + c2);
        _top = Normalise(c4 - c2);
        _near = Normalise(c4 + c3);
        _far = Normalise(c4 - c3);
    }

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Distance(_left, centre) >= -radius && Distance(_right, centre) >= -radius &&
        Distance(_bottom, centre) >= -radius && Distance(_top, centre) >= -radius &&
        Distance(_near, centre) >= -radius && Distance(_far, centre) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => (plane.X * p.X) + (plane.Y * p.Y) + (plane.Z * p.Z) + plane.W;

    private static Vector4 Normalise(Vector4 plane)
    {
        float length = MathF.Sqrt((plane.X * plane.X) + (plane.Y * plane.Y) + (plane.Z * plane.Z));
        // A unit normal makes Distance comparable with a radius; a near-zero one is kept as it is
        // to avoid dividing by zero.
        return length > 1e-12f ? plane / length : plane;
    }
}
