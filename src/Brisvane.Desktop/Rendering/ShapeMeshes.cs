using System.Numerics;
using Brisvane.Engine.Rendering;
using Raylib_cs;

namespace Brisvane.Desktop.Rendering;

/// <summary>The unit shapes uploaded to the GPU once, indexed by <see cref="MeshShape"/>.</summary>
public sealed class ShapeMeshes : IDisposable
{
    public const int ShapeCount = (int)MeshShape.Plane + 1;

    private readonly Mesh[] _meshes = new Mesh[ShapeCount];

    public ShapeMeshes()
    {
        for (int i = 0; i < ShapeCount; i++)
        {
            _meshes[i] = Upload(MeshBuilder.For((MeshShape)i));
        }
    }

    public ref Mesh this[MeshShape shape] => ref _meshes[(int)shape];

    public void Dispose()
    {
        for (int i = 0; i < ShapeCount; i++)
        {
            if (_meshes[i].VaoId != 0)
            {
                Raylib.UnloadMesh(_meshes[i]);
                _meshes[i] = default;
            }
        }
    }

    private static Mesh Upload(MeshBuilder b)
    {
        var mesh = new Mesh(b.Positions.Count, b.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        Span<Vector3> positions = mesh.VerticesAs<Vector3>();
        Span<Vector3> normals = mesh.NormalsAs<Vector3>();
        Span<ushort> indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < b.Positions.Count; i++)
        {
            positions[i] = b.Positions[i];
            normals[i] = b.Normals[i];
        }

        for (int i = 0; i < b.Indices.Count; i++)
        {
            indices[i] = b.Indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
