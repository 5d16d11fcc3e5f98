using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Raylib_cs;

namespace Brisvane.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene of a host through its main camera. On a CPU rasteriser spheres (every figure's head) are
/// ray-cast on one quad each, exact in outline, light and depth; the other meshes go in instanced batches by shape and level of
/// detail, near to far, the ground first; then the sky behind what was drawn, then blob shadows. The camera's view
/// is mirrored against raylib's right-handed default so that +x is to the right looking along +z (the game's
/// convention); culling is flipped to match.
/// </summary>
/// <remarks>
/// On a CPU rasteriser each triangle costs set-up and binning on the drawing thread while pixels are filled by
/// all cores, so the renderer trades triangles for pixels where that pays: a head is two triangles rather than
/// fifty. The queued work is handed to the rasteriser after a few large groups, so their pixels are filled while
/// the next group is binned (see <see cref="GroupOf"/>). Capsules stay meshes: a body covers so many pixels
/// that ray-casting it costs the raster threads more than it saves.
/// </remarks>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    // Depth of the sky quad in normalised device coordinates: behind anything inside the far clip plane.
    private const float SkyDepth = 0.999999f;

    private readonly ShapeMeshes _shapes = new();
    private readonly LitShaders _shaders = new();
    private readonly PerPartRenderer _perPart;
    private readonly ShadowRenderer _shadows;
    private readonly RootSpheres _roots = new();
    // Room for a full arena from the start (its crowd passes 256 parts within a minute of play), so the
    // lists are not regrown, and the frame does not allocate, as the first waves come in.
    private const int InitialCapacity = 1024;

    private MeshInstance[] _items = new MeshInstance[InitialCapacity];
    private long[] _keys = new long[InitialCapacity];
    private int[] _order = new int[InitialCapacity];
    private Matrix4x4[] _packed = new Matrix4x4[InitialCapacity];
    private int _count;

    public SceneRenderer()
    {
        _perPart = new PerPartRenderer(_shaders);
        _shadows = new ShadowRenderer(_shaders.Shadow);
    }

    /// <summary>Draw one <c>DrawModel</c> call per mesh with raylib's generated shapes (the benchmark's baseline).</summary>
    public bool Naive { get; set; }

    /// <summary>Meshes drawn last frame (scene meshes and particles).</summary>
    public int LastInstanceCount { get; private set; }

    /// <summary>Draw calls issued for meshes last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Spheres ray-cast last frame rather than meshed.</summary>
    public int LastImpostorCount { get; private set; }

    /// <summary>Triangles submitted for meshes last frame.</summary>
    public int LastTriangleCount { get; private set; }

    public bool ShadersValid => _shaders.IsValid;

    /// <summary>Spheres may be ray-cast where that pays (off: always meshed, for comparing the two).</summary>
    public bool RayCastSpheres { get; set; } = true;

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

        Rlgl.DrawRenderBatchActive();
        int vx = (int)(rect.X * renderScale);
        int vy = (int)((screen.Y - rect.Y - rect.Height) * renderScale);
        Rlgl.Viewport(vx, vy, (int)(rect.Width * renderScale), (int)(rect.Height * renderScale));
        Matrix4x4 view = camera.GetViewMatrix();
        Matrix4x4 projection = camera.GetProjectionMatrix(rect.Width / rect.Height);
        Matrix4x4 viewProjection = view * projection;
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

        Vector3 eye = camera.EyePosition;
        _shaders.Apply(settings, eye, new Vector3(view.M12, view.M22, view.M32));
        var lens = new Lens(eye, new Vector3(view.M13, view.M23, view.M33), rect.Height * renderScale * 0.5f * projection.M22, camera.NearClip);
        // Ray-casting pays only where triangles are dear (a CPU rasteriser), and its outlines are cut per pixel,
        // which multisampling would leave the only jagged edges in the picture.
        bool software = GlDriver.IsSoftware;
        Gather(registry, new Frustum(viewProjection), in lens, impostors: !Naive && RayCastSpheres && software && !GlDriver.IsMultisampled);
        if (Naive)
        {
            LastDrawCalls = _perPart.Draw(_items.AsSpan(0, _count));
            LastTriangleCount = 0;
            LastImpostorCount = 0;
        }
        else
        {
            DrawBatches(flush: software);
        }

        LastInstanceCount = _count;
        DrawSky(settings, in view);
        _shadows.Draw(registry, settings);

        Rlgl.DrawRenderBatchActive();
        if (software)
        {
            // The small shapes, sky and shadows are filled while the interface is being submitted, not after it.
            GlDriver.Flush();
        }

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
        _perPart.Dispose();
        _shapes.Dispose();
        _shaders.Dispose();
    }

    /// <summary>Packs a model matrix with colour, emission and flash for the instanced programs (raylib's layout).</summary>
    public static Matrix4x4 Pack(in Matrix4x4 m, Brisvane.Engine.Color c, float emission, float flash)
    {
        float packed = (MathF.Round(MathUtil.Clamp01(flash) * 255f) * 256f) + MathF.Round(MathUtil.Clamp01(emission) * 255f);
        return new Matrix4x4(
            m.M11, m.M21, m.M31, m.M41,
            m.M12, m.M22, m.M32, m.M42,
            m.M13, m.M23, m.M33, m.M43,
            c.R, c.G, c.B, packed);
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

    /// <summary>
    /// How a round shape is drawn: a sphere is ray-cast when its whole bounding box is well in front of the lens;
    /// anything else round is meshed with as many sides as its outline needs on screen.
    /// </summary>
    private static int LevelFor(in Matrix4x4 m, MeshShape shape, float depth, in Lens lens, bool impostors)
    {
        if (!ShapeMeshes.IsRound(shape))
        {
            return 0;
        }

        float sx = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        float sy = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        float sz = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        if (impostors && shape == MeshShape.Sphere && depth - (0.5f * MathF.Sqrt(sx + sy + sz)) > lens.NearClip * 2f)
        {
            return MeshInstance.Impostor;
        }

        float radius = ShapeMeshes.RoundRadius(shape) * MathF.Sqrt(MathF.Max(sx, sz));
        return ShapeMeshes.LevelFor(radius * lens.PixelsAtUnitDepth / MathF.Max(depth, 0.01f));
    }

    /// <summary>
    /// Batch of a mesh: by shape and level of detail, in drawing order. The ground and its decals go first: they
    /// cover most of the view, and filling them while the figures are still being submitted costs less than the
    /// hidden ground pixels a late floor would skip. Impostors write their own depth, so nothing is saved by
    /// drawing them late.
    /// </summary>
    private static int BucketOf(MeshShape shape, int level)
    {
        if (level == MeshInstance.Impostor)
        {
            return ShapeMeshes.LevelCount;
        }

        int rank = shape switch
        {
            MeshShape.Plane => 0,
            MeshShape.Capsule => 2,
            MeshShape.Sphere => 3,
            MeshShape.Cube => 4,
            MeshShape.Cylinder => 5,
            _ => 6,
        };
        return (rank * ShapeMeshes.LevelCount) + level;
    }

    /// <summary>
    /// Batches whose last one hands the queued work to the rasteriser. A flush starts a rasteriser job (~0.4 ms,
    /// run one after another), so only the three large groups end in one; the small shapes go with the sky and
    /// shadows, handed over at the end of the 3D pass. Flushing after every batch cost ~2 ms a frame in a crowd.
    /// </summary>
    private static FlushGroup GroupOf(in MeshInstance item) =>
        item.Level == MeshInstance.Impostor ? FlushGroup.Heads
        : item.Shape switch
        {
            MeshShape.Plane => FlushGroup.Ground,
            MeshShape.Capsule => FlushGroup.Bodies,
            _ => FlushGroup.None,
        };

    private void Gather(RenderRegistry registry, in Frustum frustum, in Lens lens, bool impostors)
    {
        _count = 0;
        Culled = 0;
        _roots.BeginFrame();
        ReadOnlySpan<MeshRenderer> meshes = registry.Meshes.AsSpan();
        for (int i = 0; i < meshes.Length; i++)
        {
            MeshRenderer mesh = meshes[i];
            if (!mesh.Visible)
            {
                continue;
            }

            // Most of a crowd is off screen: its figures are left out whole, before their parts are posed.
            if (_roots.IsOutside(mesh.Transform, in frustum))
            {
                Culled++;
                continue;
            }

            Matrix4x4 world = mesh.Transform.LocalToWorld;
            float radius = BoundingRadius(in world, mesh.Shape);
            _roots.Grow(world.Translation, radius);
            if (!frustum.Intersects(world.Translation, radius))
            {
                Culled++;
                continue;
            }

            float depth = Vector3.Dot(world.Translation - lens.Eye, lens.Forward);
            Add(in world, mesh.Shape, mesh.Color, mesh.Emission, mesh.FlashAmount, depth, LevelFor(in world, mesh.Shape, depth, in lens, impostors));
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
                Add(in world, MeshShape.Cube, p.Color, emitter.Emission, 0f, Vector3.Dot(p.Position - lens.Eye, lens.Forward), 0);
            }
        }
    }

    private void Add(in Matrix4x4 world, MeshShape shape, Brisvane.Engine.Color color, float emission, float flash, float depth, int level)
    {
        if (_count == _items.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _items, size);
            Array.Resize(ref _keys, size);
            Array.Resize(ref _order, size);
            Array.Resize(ref _packed, size);
        }

        ref MeshInstance item = ref _items[_count];
        item.World = world;
        item.Color = color;
        item.Emission = emission;
        item.Flash = flash;
        item.Shape = shape;
        item.Level = level;

        // By batch, then near to far within it, so the depth test turns hidden pixels away before they are shaded.
        long near = (long)(Math.Clamp(depth, 0f, 60_000f) * 1024f);
        _keys[_count] = ((long)BucketOf(shape, level) << 32) | near;
        _order[_count] = _count;
        _count++;
    }

    private void DrawBatches(bool flush)
    {
        Array.Sort(_keys, _order, 0, _count);
        for (int k = 0; k < _count; k++)
        {
            ref readonly MeshInstance item = ref _items[_order[k]];
            _packed[k] = Pack(in item.World, item.Color, item.Emission, item.Flash);
        }

        int calls = 0, triangles = 0, impostors = 0;
        for (int start = 0; start < _count;)
        {
            long bucket = _keys[start] >> 32;
            int end = start + 1;
            while (end < _count && _keys[end] >> 32 == bucket)
            {
                end++;
            }

            ref readonly MeshInstance first = ref _items[_order[start]];
            int n = end - start;
            Mesh mesh;
            Material material;
            bool impostor = first.Level == MeshInstance.Impostor;
            if (impostor)
            {
                mesh = _shapes.Quad;
                material = _shaders.SphereMaterial;
                impostors += n;

                // Whichever way the quad winds, it faces the eye.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
            }
            else
            {
                mesh = _shapes.MeshOf(first.Shape, first.Level);
                material = _shaders.InstancedMaterial;
            }

            fixed (Matrix4x4* p = &_packed[start])
            {
                Raylib.DrawMeshInstanced(mesh, material, p, n);
            }

            if (impostor)
            {
                Rlgl.EnableBackfaceCulling();
            }

            FlushGroup group = GroupOf(in first);
            if (flush && group != FlushGroup.None && (end == _count || GroupOf(in _items[_order[end]]) != group))
            {
                GlDriver.Flush();
            }

            triangles += mesh.TriangleCount * n;
            calls++;
            start = end;
        }

        LastDrawCalls = calls;
        LastTriangleCount = triangles;
        LastImpostorCount = impostors;
    }

    /// <summary>
    /// The sky gradient as a quad just inside the far plane, drawn after the opaque scene: pixels already
    /// covered fail the depth test, so the software rasteriser fills only the sky that shows.
    /// </summary>
    private void DrawSky(RenderSettings settings, in Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_shaders.Flat);
        Raylib_cs.Color top = ColorConvert.ToRaylib(settings.SkyTop), bottom = ColorConvert.ToRaylib(settings.SkyBottom);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(-1f, 1f, SkyDepth);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
        Rlgl.Vertex3f(-1f, -1f, SkyDepth);
        Rlgl.Vertex3f(1f, -1f, SkyDepth);
        Rlgl.Vertex3f(1f, -1f, SkyDepth);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, SkyDepth);
        Rlgl.Vertex3f(-1f, 1f, SkyDepth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Matrix4x4 v = view;
        Rlgl.MultMatrixf((float*)&v);
    }

    private enum FlushGroup
    {
        None,
        Ground,
        Heads,
        Bodies,
    }

    /// <summary>What level-of-detail choices need from the camera this frame.</summary>
    private readonly record struct Lens(Vector3 Eye, Vector3 Forward, float PixelsAtUnitDepth, float NearClip);
}
