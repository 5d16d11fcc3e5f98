using System.Numerics;
using Brisvane.Engine.Rendering;
using Raylib_cs;

namespace Brisvane.Desktop.Rendering;

/// <summary>
/// Blob shadows as one batch of floor quads, each shaded as a soft disc by its program from the quad's own
/// coordinates (a texture lookup per pixel is what a software rasteriser would pay most for here). Drawn after
/// the opaque scene with depth test but no depth writes, so a figure's body hides the shadow under it.
/// </summary>
public sealed class ShadowRenderer
{
    private readonly Shader _shader;

    public ShadowRenderer(Shader shader)
    {
        _shader = shader;
    }

    public void Draw(RenderRegistry registry, RenderSettings settings)
    {
        ReadOnlySpan<BlobShadow> shadows = registry.Shadows.AsSpan();
        if (shadows.Length == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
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

            Rlgl.Color4ub(0, 0, 0, alpha);
            Rlgl.TexCoord2f(-1, -1);
            Rlgl.Vertex3f(p.X - r, y, p.Z - r);
            Rlgl.TexCoord2f(-1, 1);
            Rlgl.Vertex3f(p.X - r, y, p.Z + r);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(p.X + r, y, p.Z + r);
            Rlgl.TexCoord2f(1, -1);
            Rlgl.Vertex3f(p.X + r, y, p.Z - r);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
