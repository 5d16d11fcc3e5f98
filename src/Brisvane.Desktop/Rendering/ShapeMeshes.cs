using System.Numerics;
using Brisvane.Engine.Rendering;
using Raylib_cs;

namespace Brisvane.Desktop.Rendering;

/// <summary>
/// The unit shapes of <see cref="MeshShape"/> at several levels of detail, uploaded once, and the quad that
/// impostors are drawn on. Round shapes get as many sides as their size on screen needs for the outline to stay
/// within <see cref="OutlineTolerance"/> pixels of a true circle; cubes and planes have one level.
/// </summary>
public sealed class ShapeMeshes : IDisposable
{
    public const int ShapeCount = (int)MeshShape.Plane + 1;

    /// <summary>
    /// How far, in pixels, a polygon's outline may fall inside the circle it stands for: about what eight
    /// sides showed on an ordinary figure in the game's view, so nothing looks coarser than it used to.
    /// </summary>
    public const float OutlineTolerance = 2.2f;

    /// <summary>Sides per level, most detailed first.</summary>
    public static readonly int[] LevelSides = [16, 12, 10, 8, 6, 4];

    // Largest on-screen radius (pixels) each level serves, from the tolerance: r·(1 − cos(π/n)) ≤ tolerance.
    private static readonly float[] LevelMaxRadius = BuildMaxRadius();

    private readonly Mesh[,] _meshes = new Mesh[ShapeCount, LevelSides.Length];

    public ShapeMeshes()
    {
        for (int s = 0; s < ShapeCount; s++)
        {
            var shape = (MeshShape)s;
            for (int level = 0; level < LevelSides.Length; level++)
            {
                bool own = IsRound(shape) || level == 0;
                _meshes[s, level] = own ? Upload(MeshBuilder.For(shape, LevelSides[level])) : _meshes[s, 0];
            }
        }

        Quad = UploadQuad();
    }

    /// <summary>Corners (±1, ±1, 0): the impostor program places them around each shape on screen.</summary>
    public Mesh Quad { get; private set; }

    public static int LevelCount => LevelSides.Length;

    public Mesh MeshOf(MeshShape shape, int level) => _meshes[(int)shape, level];

    public void Dispose()
    {
        for (int s = 0; s < ShapeCount; s++)
        {
            for (int level = 0; level < LevelSides.Length; level++)
            {
                bool own = IsRound((MeshShape)s) || level == 0;
                if (own && _meshes[s, level].VaoId != 0)
                {
                    Raylib.UnloadMesh(_meshes[s, level]);
                }

                _meshes[s, level] = default;
            }
        }

        if (Quad.VaoId != 0)
        {
            Raylib.UnloadMesh(Quad);
            Quad = default;
        }
    }

    public static bool IsRound(MeshShape shape) => shape is not (MeshShape.Cube or MeshShape.Plane);

    /// <summary>The coarsest level whose outline stays within tolerance for a round outline of this many pixels.</summary>
    public static int LevelFor(float radiusPixels)
    {
        for (int level = LevelMaxRadius.Length - 1; level > 0; level--)
        {
            if (radiusPixels <= LevelMaxRadius[level])
            {
                return level;
            }
        }

        return 0;
    }

    /// <summary>Radius of the shape's round cross-section in its unit form (what the outline follows).</summary>
    public static float RoundRadius(MeshShape shape) => shape == MeshShape.Capsule ? 0.25f : 0.5f;

    /// <summary>Uploads built vertex data as a static mesh (the baseline's capsule uses it too).</summary>
    public static Mesh Upload(MeshBuilder b)
    {
        var mesh = new Mesh(b.Positions.Count, b.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        b.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        b.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        b.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Mesh UploadQuad()
    {
        var mesh = new Mesh(4, 2);
        mesh.AllocVertices();
        mesh.AllocIndices();
        Span<Vector3> corners = mesh.VerticesAs<Vector3>();
        corners[0] = new Vector3(-1, -1, 0);
        corners[1] = new Vector3(1, -1, 0);
        corners[2] = new Vector3(1, 1, 0);
        corners[3] = new Vector3(-1, 1, 0);
        // Clockwise: the scene pass culls the other way round (its view is mirrored), and these are already on screen.
        ReadOnlySpan<ushort> indices = [0, 2, 1, 0, 3, 2];
        indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static float[] BuildMaxRadius()
    {
        var radius = new float[LevelSides.Length];
        for (int i = 0; i < radius.Length; i++)
        {
            radius[i] = OutlineTolerance / (1f - MathF.Cos(MathF.PI / LevelSides[i]));
        }

        return radius;
    }
}
