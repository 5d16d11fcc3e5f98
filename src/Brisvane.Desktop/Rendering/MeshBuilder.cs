using System.Numerics;
using Brisvane.Engine.Rendering;

namespace Brisvane.Desktop.Rendering;

/// <summary>
/// Builds the unit shapes of <see cref="MeshShape"/> as plain vertex data: low-poly, smooth where round, flat on
/// caps. Triangles wind counter-clockwise seen from outside (right-handed), which the renderer's culling expects.
/// </summary>
public sealed class MeshBuilder
{
    private const int Segments = 8;

    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<ushort> Indices { get; } = [];

    public static MeshBuilder For(MeshShape shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case MeshShape.Cube:
                b.AddBox(new Vector3(0.5f));
                break;
            case MeshShape.Sphere:
                b.AddCapsuleLike(0.5f, 0f, 2);
                break;
            case MeshShape.Capsule:
                b.AddCapsuleLike(0.25f, 0.25f, 2);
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

    private void Triangle(ushort a, ushort b, ushort c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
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
        int start = Positions.Count;
        int rings = ringsPerHalf * 2;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi);
            float ring = MathF.Sin(phi);
            float shift = r <= ringsPerHalf ? halfStraight : -halfStraight;
            AddRing(y, ring, radius, shift);

            // A second equator row when there is a straight part, so its sides stay straight.
            if (halfStraight > 0 && r == ringsPerHalf)
            {
                AddRing(y, ring, radius, -halfStraight);
            }
        }

        int rows = rings + 1 + (halfStraight > 0 ? 1 : 0);
        for (int r = 0; r < rows - 1; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                ushort a = (ushort)(start + (r * (Segments + 1)) + s);
                ushort b = (ushort)(a + Segments + 1);
                Triangle(a, b, (ushort)(a + 1));
                Triangle((ushort)(a + 1), b, (ushort)(b + 1));
            }
        }
    }

    private void AddRing(float y, float ring, float radius, float shift)
    {
        for (int s = 0; s <= Segments; s++)
        {
            float theta = MathF.PI * 2f * s / Segments;
            var n = new Vector3(ring * MathF.Sin(theta), y, ring * MathF.Cos(theta));
            Vertex((n * radius) + new Vector3(0, shift, 0), n);
        }
    }

    /// <summary>Side of a cylinder (or a cone when the top radius is 0) from y −0.5 to +0.5.</summary>
    private void AddTube(float bottomRadius, float topRadius)
    {
        int start = Positions.Count;
        float slope = (bottomRadius - topRadius) / 1f;
        for (int s = 0; s <= Segments; s++)
        {
            float theta = MathF.PI * 2f * s / Segments;
            var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            Vector3 n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            Vertex((dir * bottomRadius) - new Vector3(0, 0.5f, 0), n);
            Vertex((dir * topRadius) + new Vector3(0, 0.5f, 0), n);
        }

        for (int s = 0; s < Segments; s++)
        {
            ushort b0 = (ushort)(start + (s * 2)), t0 = (ushort)(b0 + 1), b1 = (ushort)(b0 + 2), t1 = (ushort)(b0 + 3);
            Triangle(b0, b1, t1);
            Triangle(b0, t1, t0);
        }
    }

    private void AddDisc(float y, float radius, bool up)
    {
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        ushort centre = Vertex(new Vector3(0, y, 0), n);
        int first = Positions.Count;
        for (int s = 0; s <= Segments; s++)
        {
            float theta = MathF.PI * 2f * s / Segments;
            Vertex(new Vector3(MathF.Sin(theta) * radius, y, MathF.Cos(theta) * radius), n);
        }

        for (int s = 0; s < Segments; s++)
        {
            ushort a = (ushort)(first + s), b = (ushort)(first + s + 1);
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
