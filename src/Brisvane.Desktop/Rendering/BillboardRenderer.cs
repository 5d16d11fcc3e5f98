/*
 * Draw goes through the registry's bars first and its texts second, so a text lands over a bar
 * where the two overlap. Each item is anchored at its transform's position plus an offset, and the
 * camera gives both the window point and the pixels per metre there; an item is skipped when
 * either is unusable. The font library comes from the caller, and Dispose leaves it alone.
 */
using System.Numerics;
using Brisvane.Desktop.Text;
using Brisvane.Engine.Rendering;
using Raylib_cs;

namespace Brisvane.Desktop.Rendering;

/// <summary>
/// Health bars and floating texts: projected to the window and drawn flat, sized by their distance, on top of
/// the 3D scene (they are meant to stay readable, so nothing hides them).
/// </summary>
public sealed unsafe class BillboardRenderer : IDisposable
{
    private readonly FontLibrary _fonts;

    public BillboardRenderer(FontLibrary fonts)
    {
        _fonts = fonts;
    }

    public void Draw(RenderRegistry registry, FollowCamera camera, Vector2 screen)
    {
        ReadOnlySpan<WorldBar> bars = registry.Bars.AsSpan();
        for (int i = 0; i < bars.Length; i++)
        {
            DrawBar(bars[i], camera, screen);
        }

        ReadOnlySpan<WorldText> texts = registry.Texts.AsSpan();
        for (int i = 0; i < texts.Length; i++)
        {
            DrawText(texts[i], camera, screen);
        }
    }

    public void Dispose()
    {
    }

    private static void DrawBar(WorldBar bar, FollowCamera camera, Vector2 screen)
    {
        if (!bar.Visible)
        {
            return;
        }

        Vector3 anchor = bar.Transform.Position + bar.Offset;
        float ppm = camera.PixelsPerMetre(anchor, screen);
        if (ppm <= 0f || !camera.WorldToScreen(anchor, screen, out Vector2 centre))
        {
            return;
        }

        // The minimums keep a distant bar visible: at 10 pixels per metre, a bar of 1 by 0.1 would
        // come to 10 by 1 pixels and is drawn 10 by 3.
        float w = MathF.Max(4f, bar.Size.X * ppm);
        float h = MathF.Max(3f, bar.Size.Y * ppm);
        var back = new Rectangle(centre.X - (w * 0.5f), centre.Y - (h * 0.5f), w, h);
        Raylib.DrawRectangleRec(back, ColorConvert.ToRaylib(bar.BackColor));
        // The border is at least one pixel on each side, and the fill is a fraction of what
        // remains: a 40 by 6 bar with Fill 0.5 gets an inset of 1 and a fill of 19 pixels.
        float inset = MathF.Max(1f, h * 0.15f);
        float fillWidth = (w - (inset * 2f)) * bar.Fill;
        if (fillWidth > 0.5f)
        {
            Raylib.DrawRectangleRec(new Rectangle(back.X + inset, back.Y + inset, fillWidth, h - (inset * 2f)), ColorConvert.ToRaylib(bar.FillColor));
        }
    }

    private void DrawText(WorldText text, FollowCamera camera, Vector2 screen)
    {
        if (!text.Visible || text.Utf8.Length == 0 || text.Color.A <= 0.004f)
        {
            return;
        }

        Vector3 anchor = text.Transform.Position + text.Offset;
        float ppm = camera.PixelsPerMetre(anchor, screen);
        if (ppm <= 0f || !camera.WorldToScreen(anchor, screen, out Vector2 centre))
        {
            return;
        }

        float size = MathF.Max(6f, text.Size * ppm);
        // Pinned so that the garbage collector can't move the buffer while the font calls use its
        // raw address.
        fixed (byte* utf8 = text.Utf8Buffer)
        {
            Vector2 extent = _fonts.Measure(utf8, size, text.Bold);
            Vector2 topLeft = centre - (extent * 0.5f);
            float outline = text.Outline * size;
            if (outline >= 0.5f)
            {
                // Eight copies at 45-degree steps form the outline, drawn first so that the text
                // covers their middle. Passing the text's alpha makes both fade together.
                Raylib_cs.Color oc = ColorConvert.ToRaylib(text.OutlineColor, text.Color.A);
                for (int k = 0; k < 8; k++)
                {
                    float angle = k * MathF.PI / 4f;
                    _fonts.Draw(utf8, topLeft + new Vector2(MathF.Cos(angle) * outline, MathF.Sin(angle) * outline), size, text.Bold, oc);
                }
            }

            _fonts.Draw(utf8, topLeft, size, text.Bold, ColorConvert.ToRaylib(text.Color));
        }
    }
}
