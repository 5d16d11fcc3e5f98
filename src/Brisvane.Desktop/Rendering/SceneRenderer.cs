using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Raylib_cs;

namespace Brisvane.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene of a host through its main camera: sky, every mesh and particle batched by shape with
/// instancing, then blob shadows in one textured batch. The camera's view is mirrored against raylib's
/// right-handed default so that +x is to the right looking along +z (the game's convention); culling is flipped
/// to match.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly ShapeMeshes _meshes = new();
    private readonly LitShaders _shaders = new();
    private readonly Matrix4x4[][] _instances = new Matrix4x4[ShapeMeshes.ShapeCount][];
    private readonly int[] _counts = new int[ShapeMeshes.ShapeCount];
    private readonly Texture2D _shadowTexture;
    private Model _singleModel;

    public SceneRenderer()
    {
        for (int i = 0; i < _instances.Length; i++)
        {
            _instances[i] = new Matrix4x4[64];
        }

        Image disc = Raylib.GenImageGradientRadial(64, 64, 0.1f, new Raylib_cs.Color(0, 0, 0, 255), new Raylib_cs.Color(0, 0, 0, 0));
        _shadowTexture = Raylib.LoadTextureFromImage(disc);
        Raylib.UnloadImage(disc);
        Raylib.SetTextureFilter(_shadowTexture, TextureFilter.Bilinear);
        _singleModel = Raylib.LoadModelFromMesh(_meshes[MeshShape.Cube]);
    }

    /// <summary>Draw one <c>DrawModel</c> call per mesh instead of instanced batches (the benchmark's baseline).</summary>
    public bool Naive { get; set; }

    /// <summary>Instances drawn last frame (meshes and particles).</summary>
    public int LastInstanceCount { get; private set; }

    /// <summary>Draw calls issued for meshes last frame.</summary>
    public int LastDrawCalls { get; private set; }

    public bool ShadersValid => _shaders.IsValid;

    /// <summary>Meshes left out last frame because they were outside the camera's view.</summary>
    public int Culled { get; private set; }

    /// <summary>
    /// Draws the scene into the camera's viewport. <paramref name="screen"/> is the window in logical pixels,
    /// <paramref name="renderScale"/> the framebuffer pixels per logical pixel.
    /// </summary>
    public void Draw(RenderRegistry registry, RenderSettings settings, FollowCamera camera, Vector2 screen, float renderScale)
    {
        PixelRect rect = camera.GetPixelRect(screen);
        if (rect.IsEmpty)
        {
            return;
        }

        Raylib.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), ColorConvert.ToRaylib(settings.SkyTop), ColorConvert.ToRaylib(settings.SkyBottom));
        Rlgl.DrawRenderBatchActive();

        int vx = (int)(rect.X * renderScale);
        int vy = (int)((screen.Y - rect.Y - rect.Height) * renderScale);
        Rlgl.Viewport(vx, vy, (int)(rect.Width * renderScale), (int)(rect.Height * renderScale));
        Matrix4x4 view = camera.GetViewMatrix();
        Matrix4x4 projection = camera.GetProjectionMatrix(rect.Width / rect.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        // As BeginMode3D does: only the projection is pushed (rlgl's stack is shared by both modes, and a
        // pushed modelview would turn into its CPU-side transform).
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        _shaders.Apply(settings, camera.EyePosition);
        Gather(registry, new Frustum(view * projection));
        if (Naive)
        {
            DrawNaive(registry);
        }
        else
        {
            DrawInstanced();
        }

        DrawShadows(registry, settings);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, (int)(screen.X * renderScale), (int)(screen.Y * renderScale));
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_shadowTexture);
        _meshes.Dispose();
        _shaders.Dispose();
    }

    /// <summary>Packs a model matrix with colour, emission and flash for the instanced shader (raylib's layout).</summary>
    public static Matrix4x4 Pack(in Matrix4x4 m, Brisvane.Engine.Color c, float emission, float flash)
    {
        float packed = (MathF.Round(MathUtil.Clamp01(flash) * 255f) * 256f) + MathF.Round(MathUtil.Clamp01(emission) * 255f);
        return new Matrix4x4(
            m.M11, m.M21, m.M31, m.M41,
            m.M12, m.M22, m.M32, m.M42,
            m.M13, m.M23, m.M33, m.M43,
            c.R, c.G, c.B, packed);
    }

    private void Gather(RenderRegistry registry, in Frustum frustum)
    {
        Array.Clear(_counts);
        Culled = 0;
        ReadOnlySpan<MeshRenderer> meshes = registry.Meshes.AsSpan();
        for (int i = 0; i < meshes.Length; i++)
        {
            MeshRenderer mesh = meshes[i];
            if (!mesh.Visible)
            {
                continue;
            }

            Matrix4x4 world = mesh.Transform.LocalToWorld;
            if (!frustum.Intersects(world.Translation, BoundingRadius(in world, mesh.Shape)))
            {
                Culled++;
                continue;
            }

            Add((int)mesh.Shape, Pack(in world, mesh.Color, mesh.Emission, mesh.FlashAmount));
        }

        ReadOnlySpan<ParticleEmitter> emitters = registry.Emitters.AsSpan();
        for (int e = 0; e < emitters.Length; e++)
        {
            ParticleEmitter emitter = emitters[e];
            ReadOnlySpan<Particle> particles = emitter.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly Particle p = ref particles[i];
                float size = p.CurrentSize;
                if (size <= 0.001f || !frustum.Intersects(p.Position, size))
                {
                    continue;
                }

                // A tumble from age and slot, so cubes spin without per-particle state.
                Quaternion spin = Quaternion.CreateFromYawPitchRoll((p.Age * 5f) + i, (p.Age * 3f) + (i * 0.7f), 0f);
                Matrix4x4 world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(spin) * Matrix4x4.CreateTranslation(p.Position);
                Add((int)MeshShape.Cube, Pack(in world, p.Color, emitter.Emission, 0f));
            }
        }
    }

    /// <summary>Radius of a sphere around the transformed unit shape (its largest axis scale times the shape's own).</summary>
    private static float BoundingRadius(in Matrix4x4 m, MeshShape shape)
    {
        float sx = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        float sy = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        float sz = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        float scale = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        float local = shape switch
        {
            MeshShape.Cube => 0.87f,
            MeshShape.Sphere or MeshShape.Capsule => 0.5f,
            _ => 0.71f,
        };
        return scale * local;
    }

    private void Add(int shape, in Matrix4x4 packed)
    {
        Matrix4x4[] list = _instances[shape];
        int n = _counts[shape];
        if (n == list.Length)
        {
            Array.Resize(ref _instances[shape], n * 2);
            list = _instances[shape];
        }

        list[n] = packed;
        _counts[shape] = n + 1;
    }

    private void DrawInstanced()
    {
        int total = 0, calls = 0;
        Material material = _shaders.InstancedMaterial;
        for (int s = 0; s < ShapeMeshes.ShapeCount; s++)
        {
            int n = _counts[s];
            if (n == 0)
            {
                continue;
            }

            fixed (Matrix4x4* p = _instances[s])
            {
                Raylib.DrawMeshInstanced(_meshes[(MeshShape)s], material, p, n);
            }

            total += n;
            calls++;
        }

        LastInstanceCount = total;
        LastDrawCalls = calls;
    }

    private void DrawNaive(RenderRegistry registry)
    {
        // One DrawModel per mesh, with the same lighting minus emission and flash.
        int total = 0;
        for (int s = 0; s < ShapeMeshes.ShapeCount; s++)
        {
            int n = _counts[s];
            Matrix4x4[] list = _instances[s];
            _singleModel.Meshes[0] = _meshes[(MeshShape)s];
            for (int i = 0; i < n; i++)
            {
                Matrix4x4 m = list[i];
                var color = new Brisvane.Engine.Color(m.M41, m.M42, m.M43);
                m.M41 = 0;
                m.M42 = 0;
                m.M43 = 0;
                m.M44 = 1;
                _shaders.SetSingleColor(color);
                _singleModel.Materials[0] = _shaders.SingleMaterial;
                _singleModel.Transform = m;
                Raylib.DrawModel(_singleModel, Vector3.Zero, 1f, Raylib_cs.Color.White);
            }

            total += n;
        }

        LastInstanceCount = total;
        LastDrawCalls = total;
    }

    private void DrawShadows(RenderRegistry registry, RenderSettings settings)
    {
        ReadOnlySpan<BlobShadow> shadows = registry.Shadows.AsSpan();
        if (shadows.Length == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_shadowTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        float y = settings.ShadowFloorHeight;
        for (int i = 0; i < shadows.Length; i++)
        {
            BlobShadow shadow = shadows[i];
            Vector3 p = shadow.Transform.Position;

            // Higher objects cast a smaller, fainter shadow.
            float height = MathF.Max(0f, p.Y - y);
            float fade = 1f / (1f + (height * 0.35f));
            float r = shadow.Radius * (0.6f + (0.4f * fade));
            byte alpha = ColorConvert.ToByte(shadow.Opacity * fade);
            if (alpha == 0 || r <= 0f)
            {
                continue;
            }

            Rlgl.Color4ub(255, 255, 255, alpha);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(p.X - r, y, p.Z - r);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(p.X - r, y, p.Z + r);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(p.X + r, y, p.Z + r);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(p.X + r, y, p.Z - r);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
