using System.Numerics;
using System.Text;
using Brisvane.Desktop.Rendering;
using Brisvane.Desktop.Text;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Raylib_cs;
using EngineColor = Brisvane.Engine.Color;
using UiImage = Brisvane.Engine.UI.Image;
using UiText = Brisvane.Engine.UI.Text;

namespace Brisvane.Desktop.UI;

/// <summary>
/// Draws the widget tree over the scene in the UI system's draw order: panels as (rounded, outlined) rectangles
/// with horizontal, vertical or radial fills, code-drawn icons, and text lines in the game's font.
/// </summary>
public sealed unsafe class WidgetRenderer : IDisposable
{
    private const int RadialSteps = 48;

    private readonly FontLibrary _fonts;
    private readonly IconAtlas _icons = new();
    private byte[] _utf8 = new byte[256];
    private readonly List<UIDrawItem> _items = [];
    private readonly Vector2[] _fan = new Vector2[RadialSteps + 6];
    private bool _warming = true;
    private int _prepared;

    public WidgetRenderer(FontLibrary fonts)
    {
        _fonts = fonts;
        Measurer = new FontTextMeasurer(fonts);
    }

    public FontTextMeasurer Measurer { get; }

    public IconAtlas Icons => _icons;

    /// <summary>Widgets drawn last frame.</summary>
    public int LastItemCount { get; private set; }

    /// <summary>Gives the UI system the window size and the real text measurer; call before the host's frame.</summary>
    public void Prepare(GameHost host, Vector2 screen)
    {
        if (_warming && _prepared++ > 0)
        {
            WarmOneStep();
        }

        if (host.TryGetService(out UISystem? ui))
        {
            ui!.SetScreenSize(screen.X, screen.Y);
            if (!ReferenceEquals(ui.TextMeasurer, Measurer))
            {
                ui.TextMeasurer = Measurer;
            }
        }
    }

    public void Draw(GameHost host)
    {
        LastItemCount = 0;
        if (!host.TryGetService(out UISystem? ui))
        {
            return;
        }

        ui!.CollectDrawItems(_items);
        LastItemCount = _items.Count;

        // A widget turned half about x or y is drawn mirrored, so its quads wind the other way: they must not be culled.
        // What the 3D pass queued is drawn first, still culled; that pass turns culling on again at its start.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _items.Count; i++)
        {
            UIDrawItem item = _items[i];
            switch (item.Graphic)
            {
                case UiImage image:
                    DrawImage(in item, image);
                    break;
                case UiText text:
                    DrawText(in item, text);
                    break;
            }
        }
    }

    public void Dispose() => _icons.Dispose();

    /// <summary>
    /// From the second frame on, one piece of start-up work per frame until none is left: a font atlas upload,
    /// then the icon texture. The first frame needs neither unless it shows them, and then it makes them itself.
    /// </summary>
    private void WarmOneStep()
    {
        if (_fonts.UploadNext())
        {
            return;
        }

        _icons.EnsureBuilt();
        _warming = false;
    }

    private static Raylib_cs.Color ToColor(EngineColor c) => ColorConvert.ToRaylib(c);

    private void DrawImage(in UIDrawItem item, UiImage image)
    {
        EngineColor color = item.Apply(image.Color);
        if (color.A <= 0.002f || item.ScreenSize.X < 0.5f || item.ScreenSize.Y < 0.5f)
        {
            return;
        }

        bool filled = image.FillMethod != FillMethod.None;
        if (filled && image.FillAmount <= 0f)
        {
            return;
        }

        if (image.Icon is { Length: > 0 } icon)
        {
            DrawIcon(in item, image, icon, color);
            return;
        }

        if (filled && image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            DrawRadial(in item, image, color);
            return;
        }

        UIRect local = filled ? image.FilledRect(item.LocalRect) : item.LocalRect;
        if (item.Rotation != 0f)
        {
            // Turned panels: a plain turned rectangle about the pivot.
            Vector2 size = new(local.Width / item.LocalRect.Width * item.ScreenSize.X, local.Height / item.LocalRect.Height * item.ScreenSize.Y);
            Vector2 offset = item.Origin - new Vector2((local.X - item.LocalRect.X) / item.LocalRect.Width * item.ScreenSize.X, (item.LocalRect.YMax - local.YMax) / item.LocalRect.Height * item.ScreenSize.Y);
            Raylib.DrawRectanglePro(new Rectangle(item.ScreenPivot, size), offset, item.Rotation, ToColor(color));
            return;
        }

        Rectangle rect = ScreenBounds(in item, local);
        float radius = image.CornerRadius * item.PixelScale;
        float outline = image.OutlineWidth * item.PixelScale;
        if (radius >= 0.5f)
        {
            float roundness = MathF.Min(1f, radius * 2f / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)));
            Raylib.DrawRectangleRounded(rect, roundness, 8, ToColor(color));
            if (outline >= 0.5f)
            {
                Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, outline, ToColor(item.Apply(image.OutlineColor)));
            }
        }
        else
        {
            Raylib.DrawRectangleRec(rect, ToColor(color));
            if (outline >= 0.5f)
            {
                Raylib.DrawRectangleLinesEx(rect, outline, ToColor(item.Apply(image.OutlineColor)));
            }
        }
    }

    private void DrawIcon(in UIDrawItem item, UiImage image, string icon, EngineColor color)
    {
        Rectangle source = _icons.Source(icon);
        Vector2 size = item.ScreenSize;
        Vector2 origin = item.Origin;
        if (image.PreserveAspect)
        {
            // Square icons sit centred in their rectangle.
            float side = MathF.Min(size.X, size.Y);
            origin -= (size - new Vector2(side)) * 0.5f;
            size = new Vector2(side);
        }

        if (image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && image.FillAmount < 1f)
        {
            float f = image.FillAmount;
            if (image.FillMethod == FillMethod.Horizontal)
            {
                float cut = size.X * (1f - f);
                if (image.FillFromEnd)
                {
                    origin.X -= cut;
                    source.X += source.Width * (1f - f);
                }

                source.Width *= f;
                size.X -= cut;
            }
            else
            {
                // Vertical fills grow from the bottom; the source is stored upside down (negative height).
                float cut = size.Y * (1f - f);
                if (!image.FillFromEnd)
                {
                    origin.Y -= cut;
                    source.Y += -source.Height * (1f - f);
                }

                source.Height *= f;
                size.Y -= cut;
            }
        }

        if (item.FlipY)
        {
            source.Y += source.Height;
            source.Height = -source.Height;
        }

        Raylib.DrawTexturePro(_icons.Texture, source, new Rectangle(item.ScreenPivot, size), origin, item.Rotation, ToColor(color));
    }

    private void DrawRadial(in UIDrawItem item, UiImage image, EngineColor color)
    {
        // A pie from twelve o'clock cut to the rectangle: rays to its edge every few degrees and at each corner.
        UIRect r = item.LocalRect;
        Vector2 centre = new(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float sweep = image.FillAmount * MathF.PI * 2f;
        float sign = image.FillClockwise ? -1f : 1f; // clockwise on screen is negative in the widget's y-up space
        int n = 0;
        _fan[n++] = Vector2.Transform(centre, item.LocalToScreen);
        for (int i = 0; i <= RadialSteps; i++)
        {
            float angle = (MathF.PI * 0.5f) + (sign * sweep * i / RadialSteps);
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            float t = MathF.Min(MathF.Abs(d.X) > 1e-5f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-5f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            _fan[n++] = Vector2.Transform(centre + (d * t), item.LocalToScreen);
        }

        // DrawTriangleFan wants counter-clockwise points on screen; reverse a clockwise sweep.
        if (image.FillClockwise)
        {
            Array.Reverse(_fan, 1, n - 1);
        }

        fixed (Vector2* p = _fan)
        {
            Raylib.DrawTriangleFan(p, n, ToColor(color));
        }
    }

    private void DrawText(in UIDrawItem item, UiText text)
    {
        if (item.Alpha * text.Color.A <= 0.002f)
        {
            return;
        }

        TextLayout layout = text.GetLayout(item.LocalRect.Size);
        float size = layout.FontSize * item.PixelScale;
        if (size < 2f)
        {
            return;
        }

        float lead = (layout.LineHeight - layout.FontSize) * 0.5f;
        IReadOnlyList<TextLine> lines = layout.Lines;
        IReadOnlyList<TextSegment> segments = layout.Segments;
        for (int l = 0; l < lines.Count; l++)
        {
            TextLine line = lines[l];
            for (int s = line.FirstSegment; s < line.FirstSegment + line.SegmentCount; s++)
            {
                TextSegment segment = segments[s];
                if (segment.Length == 0)
                {
                    continue;
                }

                Vector2 position = item.ToScreen(new Vector2(segment.X, line.Y + lead));
                Raylib_cs.Color color = ToColor(item.Apply(text.ColorOf(segment.Color)));
                Font font = _fonts.Get(size, segment.Bold);
                fixed (byte* utf8 = Utf8(layout.TextOf(segment)))
                {
                    if (item.Rotation == 0f)
                    {
                        Raylib.DrawTextEx(font, (sbyte*)utf8, position, size, 0f, color);
                    }
                    else
                    {
                        Raylib.DrawTextPro(font, (sbyte*)utf8, position, Vector2.Zero, item.Rotation, size, 0f, color);
                    }
                }
            }
        }
    }

    /// <summary>
    /// The zero-terminated UTF-8 of a segment in a buffer reused for every segment: a few hundred characters a frame
    /// cost less to encode than a cache of copies costs to keep, and a label that changes makes no garbage.
    /// </summary>
    private byte[] Utf8(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        _utf8[Encoding.UTF8.GetBytes(text, _utf8)] = 0;
        return _utf8;
    }

    private static Rectangle ScreenBounds(in UIDrawItem item, UIRect local)
    {
        Vector2 a = Vector2.Transform(new Vector2(local.X, local.Y), item.LocalToScreen);
        Vector2 b = Vector2.Transform(new Vector2(local.XMax, local.YMax), item.LocalToScreen);
        Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
        return new Rectangle(min, max - min);
    }
}
