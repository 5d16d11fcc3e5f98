using System.Numerics;
using Brisvane.Engine.Rendering;
using Raylib_cs;

namespace Brisvane.Desktop.Rendering;

/// <summary>
/// The scene's programs, all with one light, a sky-tinted ambient, emission, hit flash and distance fog.
/// <see cref="Instanced"/> lights mesh batches per vertex; <see cref="SphereImpostor"/> ray-casts spheres on one
/// quad each, per pixel, writing their true depth; <see cref="PerPixel"/> is the plain lit program of
/// the one-model-per-part baseline; <see cref="Shadow"/> draws blob shadows as a falloff computed from the
/// quad's coordinates; <see cref="Flat"/> draws vertex colours (the sky).
/// Instanced programs read everything per instance from <c>instanceTransform</c>: the model matrix, with the
/// colour in the unused bottom row (x, y, z) and flash·256 + emission (each 0..255) in its last element.
/// </summary>
public sealed unsafe class LitShaders : IDisposable
{
    private const string Lighting = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 eyePos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        vec3 shade(vec3 albedo, vec3 worldPos, vec3 n, float emission, float flash)
        {
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.6 + 0.4 * n.y;
            vec3 lit = albedo * (ambient * sky + lightColor * diffuse);
            vec3 c = mix(lit, albedo, emission);
            c = mix(c, vec3(1.0), flash);
            float fog = clamp((distance(worldPos, eyePos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return mix(c, fogColor, fog);
        }
        """;

    private const string Unpack = """
        void unpack(mat4 m, out mat4 model, out vec3 albedo, out vec2 surface)
        {
            albedo = vec3(m[0][3], m[1][3], m[2][3]);
            float code = m[3][3];
            surface = vec2(mod(code, 256.0), floor(code / 256.0)) / 255.0;
            model = m;
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
        }
        """;

    // Lit per vertex: the meshes are low-poly, and a software rasteriser pays for every fragment instruction.
    private const string InstancedVertex = "#version 330\nin vec3 vertexPosition;\nin vec3 vertexNormal;\nin mat4 instanceTransform;\nuniform mat4 mvp;\nout vec4 fragColor;\n" + Lighting + Unpack + """

        void main()
        {
            mat4 model; vec3 albedo; vec2 surface;
            unpack(instanceTransform, model, albedo, surface);
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 r = mat3(model);
            // Inverse-transpose of rotation·scale without an inverse: divide by the squared axis scales.
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            vec3 n = normalize(r * (vertexNormal / max(s2, vec3(1e-8))));
            fragColor = vec4(shade(albedo, world.xyz, n, surface.x, surface.y), 1.0);
            gl_Position = mvp * world;
        }
        """;

    // One quad per sphere: the square holding its silhouette cone, in the plane through its centre facing the
    // eye. Each corner carries the view ray in world space and in the sphere's own space (both vary linearly
    // over the quad, so interpolating them is exact); the fragment intersects that ray with the unit sphere, so
    // any scale, even an uneven one, comes out exact.
    private const string SphereVertex = "#version 330\nin vec3 vertexPosition;\nin mat4 instanceTransform;\nuniform mat4 mvp;\nuniform vec3 eyePos;\nuniform vec3 cameraUp;\n" + Unpack + """

        flat out mat3 normalMatrix;
        flat out vec3 originLocal;
        flat out vec3 albedo;
        flat out vec2 surface;
        out vec3 rayWorld;
        out vec3 rayLocal;

        void main()
        {
            mat4 model;
            unpack(instanceTransform, model, albedo, surface);
            mat3 a = mat3(model);
            vec3 centre = model[3].xyz;
            mat3 inv = inverse(a);
            normalMatrix = transpose(inv);
            originLocal = inv * (eyePos - centre);
            float radius = 0.5 * sqrt(max(dot(a[0], a[0]), max(dot(a[1], a[1]), dot(a[2], a[2]))));
            vec3 toCentre = centre - eyePos;
            float d2 = dot(toCentre, toCentre);
            float halfSize = radius * sqrt(d2 / max(d2 - radius * radius, 1e-6));
            vec3 f = toCentre * inversesqrt(d2);
            vec3 right = normalize(cross(cameraUp, f));
            vec3 up = cross(f, right);
            vec3 corner = centre + (vertexPosition.x * right + vertexPosition.y * up) * halfSize;
            rayWorld = corner - eyePos;
            rayLocal = inv * rayWorld;
            gl_Position = mvp * vec4(corner, 1.0);
        }
        """;

    private const string SphereFragment = "#version 330\nflat in mat3 normalMatrix;\nflat in vec3 originLocal;\nflat in vec3 albedo;\nflat in vec2 surface;\nin vec3 rayWorld;\nin vec3 rayLocal;\nuniform mat4 mvp;\nout vec4 finalColor;\n" + Lighting + """

        void main()
        {
            vec3 o = originLocal;
            vec3 d = rayLocal;
            float dd = dot(d, d);
            float b = dot(o, d);
            float disc = b * b - dd * (dot(o, o) - 0.25);
            if (disc < 0.0)
            {
                discard;
            }

            float t = (-b - sqrt(disc)) / dd;
            vec3 hit = eyePos + t * rayWorld;
            vec4 clip = mvp * vec4(hit, 1.0);
            gl_FragDepth = clamp(clip.z / clip.w * 0.5 + 0.5, 0.0, 1.0);
            finalColor = vec4(shade(albedo, hit, normalize(normalMatrix * (o + t * d)), surface.x, surface.y), 1.0);
        }
        """;

    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private const string PerPixelVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PerPixelFragment = "#version 330\nin vec3 fragPosition;\nin vec3 fragNormal;\nuniform vec4 colDiffuse;\nuniform float emission;\nuniform float flash;\nout vec4 finalColor;\n" + Lighting + """

        void main()
        {
            finalColor = vec4(shade(colDiffuse.rgb, fragPosition, normalize(fragNormal), emission, flash), 1.0);
        }
        """;

    private const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragOffset;
        out float fragAlpha;
        void main()
        {
            fragOffset = vertexTexCoord;
            fragAlpha = vertexColor.a;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Full darkness out to a tenth of the radius, then a linear fade to nothing at the rim.
    private const string ShadowFragment = """
        #version 330
        in vec2 fragOffset;
        in float fragAlpha;
        out vec4 finalColor;
        void main()
        {
            float fade = clamp((1.0 - length(fragOffset)) / 0.9, 0.0, 1.0);
            finalColor = vec4(0.0, 0.0, 0.0, fragAlpha * fade);
        }
        """;

    private readonly Locations _instancedLocs;
    private readonly Locations _sphereLocs;
    private readonly Locations _perPixelLocs;
    private readonly int _emissionLoc;
    private readonly int _flashLoc;
    private readonly int _cameraUpLoc;

    public LitShaders()
    {
        Instanced = LoadInstanced(InstancedVertex, FlatFragment);
        SphereImpostor = LoadInstanced(SphereVertex, SphereFragment);
        PerPixel = Raylib.LoadShaderFromMemory(PerPixelVertex, PerPixelFragment);
        Flat = Raylib.LoadShaderFromMemory(FlatVertex, FlatFragment);
        Shadow = Raylib.LoadShaderFromMemory(ShadowVertex, ShadowFragment);
        _instancedLocs = new Locations(Instanced);
        _sphereLocs = new Locations(SphereImpostor);
        _perPixelLocs = new Locations(PerPixel);
        _emissionLoc = Raylib.GetShaderLocation(PerPixel, "emission");
        _flashLoc = Raylib.GetShaderLocation(PerPixel, "flash");
        _cameraUpLoc = Raylib.GetShaderLocation(SphereImpostor, "cameraUp");
        InstancedMaterial = MaterialFor(Instanced);
        SphereMaterial = MaterialFor(SphereImpostor);
    }

    public Shader Instanced { get; }

    public Shader SphereImpostor { get; }

    public Shader PerPixel { get; }

    public Shader Flat { get; }

    public Shader Shadow { get; }

    /// <summary>Material for mesh batches drawn with <see cref="Raylib.DrawMeshInstanced(Mesh, Material, Matrix4x4*, int)"/>.</summary>
    public Material InstancedMaterial { get; }

    /// <summary>Material for ray-cast spheres drawn on instanced quads.</summary>
    public Material SphereMaterial { get; }

    /// <summary>True when the programs compiled (a driver without GLSL 3.30 falls back to raylib's default).</summary>
    public bool IsValid
    {
        get
        {
            uint fallback = Rlgl.GetShaderIdDefault();
            return Instanced.Id != fallback && SphereImpostor.Id != fallback && PerPixel.Id != fallback
                && Flat.Id != fallback && Shadow.Id != fallback && _instancedLocs.Light >= 0 && _sphereLocs.Light >= 0;
        }
    }

    /// <summary>Sets every lit program's light, fog and camera for this frame.</summary>
    public void Apply(RenderSettings settings, Vector3 eye, Vector3 cameraUp)
    {
        _instancedLocs.Apply(Instanced, settings, eye);
        _perPixelLocs.Apply(PerPixel, settings, eye);
        _sphereLocs.Apply(SphereImpostor, settings, eye);
        Raylib.SetShaderValue(SphereImpostor, _cameraUpLoc, &cameraUp, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the per-pixel program's emission and hit flash for the next draw.</summary>
    public void SetSurface(float emission, float flash)
    {
        Raylib.SetShaderValue(PerPixel, _emissionLoc, &emission, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(PerPixel, _flashLoc, &flash, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Instanced);
        Raylib.UnloadShader(SphereImpostor);
        Raylib.UnloadShader(PerPixel);
        Raylib.UnloadShader(Flat);
        Raylib.UnloadShader(Shadow);
    }

    private static Shader LoadInstanced(string vertex, string fragment)
    {
        Shader shader = Raylib.LoadShaderFromMemory(vertex, fragment);

        // DrawMeshInstanced feeds the per-instance matrices to the attribute at the model-matrix slot.
        if (shader.Locs != null)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        return shader;
    }

    private static Material MaterialFor(Shader shader)
    {
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    private readonly struct Locations
    {
        public readonly int Light;
        private readonly int _lightColor;
        private readonly int _ambient;
        private readonly int _eye;
        private readonly int _fogColor;
        private readonly int _fogRange;

        public Locations(Shader shader)
        {
            Light = Raylib.GetShaderLocation(shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(shader, "ambient");
            _eye = Raylib.GetShaderLocation(shader, "eyePos");
            _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        }

        public void Apply(Shader shader, RenderSettings s, Vector3 eye)
        {
            Vector3 light = s.LightDirection;
            Vector3 lightColor = ColorConvert.ToVector3(s.LightColor);
            Vector3 ambient = ColorConvert.ToVector3(s.Ambient);
            Vector3 fogColor = ColorConvert.ToVector3(s.FogColor);
            Vector2 fog = s.FogEnd > s.FogStart ? new Vector2(s.FogStart, s.FogEnd) : new Vector2(1e6f, 2e6f);
            Raylib.SetShaderValue(shader, Light, &light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _lightColor, &lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _ambient, &ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _eye, &eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _fogColor, &fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _fogRange, &fog, ShaderUniformDataType.Vec2);
        }
    }
}
