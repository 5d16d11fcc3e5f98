using System.Numerics;
using Brisvane.Engine.Rendering;
using Raylib_cs;

namespace Brisvane.Desktop.Rendering;

/// <summary>
/// The straightforward way to draw the scene's meshes, kept as the render benchmark's baseline: a raylib
/// <see cref="Model"/> per shape from raylib's own generators at 16 sides, lit per pixel,
/// and one <see cref="Raylib.DrawModel"/> per mesh with its colour as the tint. Raylib has no capsule generator,
/// so the capsule is built at the same detail as the generated sphere.
/// </summary>
public sealed unsafe class PerPartRenderer : IDisposable
{
    private const int Sides = 16;

    private readonly Model[] _models = new Model[ShapeMeshes.ShapeCount];

    // The generators put cylinders and cones on y = 0; the unit shapes are centred on their mid-height.
    private readonly Matrix4x4[] _origin = new Matrix4x4[ShapeMeshes.ShapeCount];
    private readonly LitShaders _shaders;

    public PerPartRenderer(LitShaders shaders)
    {
        _shaders = shaders;
        Load(MeshShape.Cube, Raylib.GenMeshCube(1f, 1f, 1f), 0f);
        Load(MeshShape.Sphere, Raylib.GenMeshSphere(0.5f, Sides, Sides), 0f);
        Load(MeshShape.Cylinder, Raylib.GenMeshCylinder(0.5f, 1f, Sides), -0.5f);
        Load(MeshShape.Capsule, ShapeMeshes.Upload(MeshBuilder.For(MeshShape.Capsule, Sides)), 0f);
        Load(MeshShape.Cone, Raylib.GenMeshCone(0.5f, 1f, Sides), -0.5f);
        Load(MeshShape.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1), 0f);
    }

    /// <summary>Draws each listed mesh with its own call; returns the number of calls.</summary>
    public int Draw(ReadOnlySpan<MeshInstance> meshes)
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            ref readonly MeshInstance m = ref meshes[i];
            ref Model model = ref _models[(int)m.Shape];
            _shaders.SetSurface(m.Emission, m.Flash);

            // raylib's matrices are column-vector, the engine's row-vector: the same numbers transposed.
            model.Transform = Matrix4x4.Transpose(_origin[(int)m.Shape] * m.World);
            Raylib.DrawModel(model, Vector3.Zero, 1f, ColorConvert.ToRaylib(m.Color));
        }

        return meshes.Length;
    }

    public void Dispose()
    {
        for (int i = 0; i < _models.Length; i++)
        {
            if (_models[i].MeshCount > 0)
            {
                Raylib.UnloadModel(_models[i]);
                _models[i] = default;
            }
        }
    }

    private void Load(MeshShape shape, Mesh mesh, float originY)
    {
        Model model = Raylib.LoadModelFromMesh(mesh);
        model.Materials[0].Shader = _shaders.PerPixel;
        _models[(int)shape] = model;
        _origin[(int)shape] = Matrix4x4.CreateTranslation(0f, originY, 0f);
    }
}
