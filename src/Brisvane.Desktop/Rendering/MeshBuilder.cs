using System.Numerics;
using Brisvane.Engine.Rendering;

namespace Brisvane.Desktop.Rendering;

/// <summary>
/// Builds the unit shapes of <see cref="MeshShape"/> as plain vertex data: low-poly, smooth where round, flat on
/// caps, with <c>sides</c> segments around round shapes. Triangles wind counter-clockwise seen from outside
/// (right-handed), which the renderer's culling expects. Poles are single vertices, so no triangle is degenerate:
/// a software rasteriser pays for every triangle it is given, even one it ends up culling.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>Segments around round shapes when no level of detail is asked for.</summary>
    public const int DefaultSides = 8;

    private readonly int _sides;

    private MeshBuilder(int sides)
    {
        _sides = sides;
    }

    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<ushort> Indices { get; } = [];

    public int TriangleCount => Indices.Count / 3;

    public static MeshBuilder For(MeshShape shape, int sides = DefaultSides)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var b = new MeshBuilder(sides);

        // Rings from pole to equator grow with the sides, so round shapes stay round from above as well.
        int ringsPerHalf = Math.Max(2, sides / 4);
        switch (shape)
        {
            case MeshShape.Cube:
                b.AddBox(new Vector3(0.5f));
                break;
            case MeshShape.Sphere:
                b.AddCapsuleLike(0.5f, 0f, ringsPerHalf);
                break;
            case MeshShape.Capsule:
                b.AddCapsuleLike(0.25f, 0.25f, ringsPerHalf);
                break;
            case MeshShape.Cylinder:
                b.AddTube(0.5f, 0.5f);
                b.AddDisc(0.5f, 0.5f, up: true);
                b.AddDisc(-0.5f, 0.5f, up: false);
                break;
            case MeshShape.Cone:
                b.AddTube(0.5f, 0f);
                b.AddDisc(-0.5f, 0.5f, up: false);
                break;
            case MeshShape.Plane:
                b.AddQuad(new Vector3(-0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f), Vector3.UnitY);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown mesh shape.");
        }

        return b;
    }

    private ushort Vertex(Vector3 position, Vector3 normal)
    {
        Positions.Add(position);
        Normals.Add(normal);
        return (ushort)(Positions.Count - 1);
    }

    /// <summary>Quad a-b-c-d, counter-clockwise seen from the side <paramref name="normal"/> points to.</summary>
    private void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        Vector3 cross = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(cross, normal) < 0)
        {
            (b, d) = (d, b);
        }

        ushort i0 = Vertex(a, normal), i1 = Vertex(b, normal), i2 = Vertex(c, normal), i3 = Vertex(d, normal);
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
    }

    private void Triangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    private void AddBox(Vector3 h)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * sign;
                Vector3 u = axis switch { 0 => Vector3.UnitY, 1 => Vector3.UnitZ, _ => Vector3.UnitX };
                Vector3 v = Vector3.Cross(n, u);
                Vector3 centre = n * h;
                Vector3 du = u * h, dv = v * h;
                AddQuad(centre - du - dv, centre + du - dv, centre + du + dv, centre - du + dv, n);
            }
        }
    }

    /// <summary>A sphere of <paramref name="radius"/> split at the equator and pulled apart by 2×<paramref name="halfStraight"/>.</summary>
    private void AddCapsuleLike(float radius, float halfStraight, int ringsPerHalf)
    {
        int rings = ringsPerHalf * 2;
        int top = Vertex(new Vector3(0, radius + halfStraight, 0), Vector3.UnitY);
        int firstRing = Positions.Count;
        int ringCount = 0;
        for (int r = 1; r < rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi);
            float ring = MathF.Sin(phi);
            float shift = r <= ringsPerHalf ? halfStraight : -halfStraight;
            AddRing(y, ring, radius, shift);
            ringCount++;

            // A second equator row when there is a straight part, so its sides stay straight.
            if (halfStraight > 0 && r == ringsPerHalf)
            {
                AddRing(y, ring, radius, -halfStraight);
                ringCount++;
            }
        }

        int bottom = Vertex(new Vector3(0, -radius - halfStraight, 0), -Vector3.UnitY);
        int stride = _sides + 1;
        int lastRing = firstRing + ((ringCount - 1) * stride);
        for (int s = 0; s < _sides; s++)
        {
            Triangle(top, firstRing + s, firstRing + s + 1);
            Triangle(lastRing + s + 1, lastRing + s, bottom);
        }

        for (int r = 0; r < ringCount - 1; r++)
        {
            for (int s = 0; s < _sides; s++)
            {
                int a = firstRing + (r * stride) + s;
                int b = a + stride;
                Triangle(a, b, a + 1);
                Triangle(a + 1, b, b + 1);
            }
        }
    }

    private void AddRing(float y, float ring, float radius, float shift)
    {
        for (int s = 0; s <= _sides; s++)
        {
            float theta = MathF.PI * 2f * s / _sides;
            var n = new Vector3(ring * MathF.Sin(theta), y, ring * MathF.Cos(theta));
            Vertex((n * radius) + new Vector3(0, shift, 0), n);
        }
    }

    /// <summary>Side of a cylinder (or a cone when the top radius is 0) from y −0.5 to +0.5.</summary>
    private void AddTube(float bottomRadius, float topRadius)
    {
        int start = Positions.Count;
        float slope = (bottomRadius - topRadius) / 1f;
        for (int s = 0; s <= _sides; s++)
        {
            float theta = MathF.PI * 2f * s / _sides;
            var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            Vector3 n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            Vertex((dir * bottomRadius) - new Vector3(0, 0.5f, 0), n);
            Vertex((dir * topRadius) + new Vector3(0, 0.5f, 0), n);
        }

        for (int s = 0; s < _sides; s++)
        {
            int b0 = start + (s * 2), t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            Triangle(b0, b1, t1);

            // A cone's tip is a point: its second triangle per side would have no area.
            if (topRadius > 0f)
            {
                Triangle(b0, t1, t0);
            }
        }
    }

    private void AddDisc(float y, float radius, bool up)
    {
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = Vertex(new Vector3(0, y, 0), n);
        int first = Positions.Count;
        for (int s = 0; s <= _sides; s++)
        {
            float theta = MathF.PI * 2f * s / _sides;
            Vertex(new Vector3(MathF.Sin(theta) * radius, y, MathF.Cos(theta) * radius), n);
        }

        for (int s = 0; s < _sides; s++)
        {
            int a = first + s, b = first + s + 1;
            if (up)
            {
                Triangle(centre, a, b);
            }
            else
            {
                Triangle(centre, b, a);
            }
        }
    }
}
