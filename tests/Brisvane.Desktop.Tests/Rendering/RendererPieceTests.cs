/*
 * Checks mesh building and the choice of detail without opening a window. MeshBuilder.For turns a
 * shape and a side count into positions, normals and triangle indices, which are examined for
 * area, winding, extent and triangle count. ShapeMeshes.LevelFor maps an outline radius in pixels
 * to an index into LevelSides, where level 0 has the most sides.
 */
using System.Numerics;
using Brisvane.Desktop.Rendering;
using Brisvane.Engine.Rendering;

namespace Brisvane.Desktop.Tests.Rendering;

/// <summary>The renderer's window-free pieces: the shapes it builds and the detail it picks.</summary>
public sealed class RendererPieceTests
{
    /// <summary>
    /// Crosses the enum's values with the side counts in LevelSides, so a new shape or level is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<MeshShape, int> ShapesAtEveryLevel()
    {
        var data = new TheoryData<MeshShape, int>();
        foreach (MeshShape shape in Enum.GetValues<MeshShape>())
        {
            foreach (int sides in ShapeMeshes.LevelSides)
            {
                data.Add(shape, sides);
            }
        }

        // Three is the fewest sides a polygon can have, so this adds the coarsest possible cone.
        data.Add(MeshShape.Cone, 3);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAtEveryLevel))]
    public void Built_shapes_have_no_degenerate_triangles_and_face_outwards(MeshShape shape, int sides)
    {
        MeshBuilder b = MeshBuilder.For(shape, sides);
        Assert.Equal(b.Positions.Count, b.Normals.Count);
        Assert.Equal(0, b.Indices.Count % 3);
        Assert.True(b.TriangleCount > 0);
        for (int t = 0; t < b.TriangleCount; t++)
        {
            int i0 = b.Indices[t * 3], i1 = b.Indices[(t * 3) + 1], i2 = b.Indices[(t * 3) + 2];
            Assert.All(new[] { i0, i1, i2 }, i => Assert.InRange(i, 0, b.Positions.Count - 1));
            Vector3 a = b.Positions[i0], c1 = b.Positions[i1], c2 = b.Positions[i2];
            // Its length is twice the triangle's area and its direction follows the winding, so
            // one vector serves both checks.
            Vector3 cross = Vector3.Cross(c1 - a, c2 - a);
            Assert.True(cross.Length() > 1e-5f, $"{shape}/{sides}: triangle {t} ({a}, {c1}, {c2}) has no area");

            // Every shape is convex about the origin (the plane faces up): counter-clockwise from outside means
            // the face normal points away from the centre, and the vertex normals agree with it.
            Vector3 centroid = (a + c1 + c2) / 3f;
            Vector3 outward = shape == MeshShape.Plane ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(cross, outward) > 0f, $"{shape}/{sides}: triangle {t} faces inwards");
            Vector3 normal = Vector3.Normalize(cross);
            foreach (int i in new[] { i0, i1, i2 })
            {
                // A limit of 0.2 lets a vertex normal lean about 78 degrees from the flat face,
                // which leaves room for smooth normals on coarse shapes.
                Assert.True(Vector3.Dot(b.Normals[i], normal) > 0.2f, $"{shape}/{sides}: vertex {i}'s normal disagrees with triangle {t}");
            }
        }
    }

    [Theory]
    [InlineData(MeshShape.Sphere, 0.5f)]
    [InlineData(MeshShape.Cylinder, 0.5f)]
    [InlineData(MeshShape.Capsule, 0.5f)]
    [InlineData(MeshShape.Cube, 0.5f)]
    public void Built_shapes_fill_the_unit_box(MeshShape shape, float half)
    {
        MeshBuilder b = MeshBuilder.For(shape, 16);
        // Starting from the opposite extremes makes the first position replace both.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in b.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        Assert.Equal(half, max.Y, 3);
        Assert.Equal(-half, min.Y, 3);
        // A capsule is half as wide as it is tall, so its radius is 0.25 within a height of 1.
        float round = shape == MeshShape.Capsule ? 0.25f : half;
        // A 16-sided outline may meet an axis at an edge midpoint, where it reaches cos(π/16),
        // about 0.98 of the radius; hence 3% short is allowed but only rounding beyond.
        Assert.InRange(max.X, round * 0.97f, round + 1e-4f);
        Assert.InRange(-min.Z, round * 0.97f, round + 1e-4f);
    }

    [Fact]
    public void More_sides_mean_more_triangles()
    {
        foreach (MeshShape shape in new[] { MeshShape.Sphere, MeshShape.Capsule, MeshShape.Cylinder, MeshShape.Cone })
        {
            // The first level passes against the maximum; each later one needs strictly fewer
            // triangles, which holds LevelSides to an order from most sides to fewest.
            int previous = int.MaxValue;
            foreach (int sides in ShapeMeshes.LevelSides)
            {
                int triangles = MeshBuilder.For(shape, sides).TriangleCount;
                Assert.True(triangles < previous, $"{shape}: {sides} sides give {triangles} triangles, not fewer than the level before");
                previous = triangles;
            }
        }
    }

    [Fact]
    public void Too_few_sides_are_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.For(MeshShape.Sphere, 2));

    [Theory]
    [InlineData(0f, 4)]
    [InlineData(3f, 4)]
    [InlineData(10f, 6)]
    [InlineData(25f, 8)]
    [InlineData(40f, 10)]
    [InlineData(60f, 12)]
    [InlineData(100f, 16)]
    [InlineData(5000f, 16)]
    public void Smaller_outlines_get_fewer_sides(float radiusPixels, int sides) =>
        Assert.Equal(sides, ShapeMeshes.LevelSides[ShapeMeshes.LevelFor(radiusPixels)]);

    [Fact]
    public void Chosen_sides_never_drop_with_size_and_keep_the_outline_within_tolerance()
    {
        int previousSides = 0;
        // Steps of 5% sample small radii closely, where the level changes, and still reach almost
        // 400 quickly.
        for (float r = 0.5f; r < 400f; r *= 1.05f)
        {
            int level = ShapeMeshes.LevelFor(r);
            int sides = ShapeMeshes.LevelSides[level];
            Assert.True(sides >= previousSides, $"radius {r}: {sides} sides after {previousSides}");
            previousSides = sides;
            // Level 0 is exempt because no finer level exists: 16 sides at a radius of 390 leave
            // about 7.5 pixels.
            if (level > 0)
            {
                // How far the polygon's edge midpoints fall inside the circle.
                float gap = r * (1f - MathF.Cos(MathF.PI / sides));
                // For a radius of 25 and 8 sides the gap is 25 × (1 − cos 22.5°), about 1.9
                // pixels.
                Assert.True(gap <= ShapeMeshes.OutlineTolerance + 1e-3f, $"radius {r}: {sides} sides leave {gap} px");
            }
        }
    }
}
