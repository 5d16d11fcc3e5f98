using System.Numerics;
using Brisvane.Engine.Rendering;
using Raylib_cs;

namespace Brisvane.Desktop.Rendering;

/// <summary>
/// The scene's lighting: one directional light, a sky-tinted ambient, emission, hit flash and distance fog.
/// The instanced variant reads everything per instance from <c>instanceTransform</c>: the model matrix, with the
/// colour in the unused bottom row (x, y, z) and flash·256 + emission (each 0..255) in its last element.
/// </summary>
public sealed unsafe class LitShaders : IDisposable
{
    // Lighting runs per vertex: the shapes are low-poly, and software rasterisers (virtual displays, CI) pay
    // for every fragment instruction on every pixel of a full-window floor.
    private const string Common = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 eyePos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec3 fragColor;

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

        vec3 worldNormal(mat3 r, vec3 n)
        {
            // Inverse-transpose of rotation·scale without an inverse: divide by the squared axis scales.
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            return normalize(r * (n / max(s2, vec3(1e-8))));
        }
        """;

    private const string InstancedVertex = "#version 330\nin vec3 vertexPosition;\nin vec3 vertexNormal;\nin mat4 instanceTransform;\nuniform mat4 mvp;\n" + Common + """

        void main()
        {
            mat4 m = instanceTransform;
            vec3 albedo = vec3(m[0][3], m[1][3], m[2][3]);
            float code = m[3][3];
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            float flash = floor(code / 256.0) / 255.0;
            float emission = mod(code, 256.0) / 255.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragColor = shade(albedo, world.xyz, worldNormal(mat3(m), vertexNormal), emission, flash);
            gl_Position = mvp * world;
        }
        """;

    private const string SingleVertex = "#version 330\nin vec3 vertexPosition;\nin vec3 vertexNormal;\nuniform mat4 mvp;\nuniform mat4 matModel;\nuniform vec4 colDiffuse;\n" + Common + """

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragColor = shade(colDiffuse.rgb, world.xyz, worldNormal(mat3(matModel), vertexNormal), 0.0, 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor, 1.0); }
        """;

    private readonly Locations _instancedLocs;
    private readonly Locations _singleLocs;

    public LitShaders()
    {
        Instanced = Raylib.LoadShaderFromMemory(InstancedVertex, Fragment);
        // DrawMeshInstanced feeds the per-instance matrices to the attribute at the model-matrix slot.
        if (Instanced.Locs != null)
        {
            Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
        }

        Single = Raylib.LoadShaderFromMemory(SingleVertex, Fragment);
        if (Single.Locs != null)
        {
            Single.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Single, "matModel");
        }
        _instancedLocs = new Locations(Instanced);
        _singleLocs = new Locations(Single);
        Material instanced = Raylib.LoadMaterialDefault();
        instanced.Shader = Instanced;
        InstancedMaterial = instanced;
        Material single = Raylib.LoadMaterialDefault();
        single.Shader = Single;
        SingleMaterial = single;
    }

    public Shader Instanced { get; }

    public Shader Single { get; }

    /// <summary>Material for <see cref="Raylib.DrawMeshInstanced(Mesh, Material, Matrix4x4*, int)"/>.</summary>
    public Material InstancedMaterial { get; }

    /// <summary>Material for one-call-per-mesh drawing (the benchmark's baseline).</summary>
    public Material SingleMaterial { get; private set; }

    /// <summary>True when both programs compiled (a driver without GLSL 3.30 falls back to raylib's default).</summary>
    public bool IsValid => Instanced.Locs != null && Instanced.Id != Rlgl.GetShaderIdDefault() && _instancedLocs.Light >= 0;

    public void SetSingleColor(Brisvane.Engine.Color color)
    {
        Material m = SingleMaterial;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConvert.ToRaylib(color);
        SingleMaterial = m;
    }

    /// <summary>Sets the light, fog and eye uniforms of both programs for this frame.</summary>
    public void Apply(RenderSettings settings, Vector3 eye)
    {
        _instancedLocs.Apply(Instanced, settings, eye);
        _singleLocs.Apply(Single, settings, eye);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Instanced);
        Raylib.UnloadShader(Single);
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
