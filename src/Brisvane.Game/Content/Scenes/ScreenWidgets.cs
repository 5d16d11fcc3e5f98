using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;

namespace Brisvane.Content.Scenes;

/// <summary>The look shared by the loading scene, the curtain and the screens, and small widget-making helpers.</summary>
internal static class ScreenWidgets
{
    public static readonly Color NightTop = Color.FromHex("#232F66");
    public static readonly Color NightBottom = Color.FromHex("#090B1C");
    public static readonly Color Accent = Color.FromHex("#FFB62E");
    public static readonly Color AccentLight = Color.FromHex("#FFE08A");
    public static readonly Color Ink = Color.FromHex("#1B1328");
    public static readonly Color Glass = Color.FromHex("#0D1130").WithAlpha(0.78f);
    public static readonly Color GlassEdge = Color.FromHex("#FFFFFF").WithAlpha(0.16f);
    public static readonly Color Muted = Color.White.WithAlpha(0.62f);
    public static readonly Color Off = Color.FromHex("#FF5A5F");

    /// <summary>The empty part of a progress bar on a panel.</summary>
    public static readonly Color BarBack = Color.Black.WithAlpha(0.45f);

    public static Canvas Canvas(Scene scene, string name, int sortOrder)
    {
        Canvas canvas = scene.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child widget filling its parent.</summary>
    public static RectTransform Full(Transform parent, string name, float inset = 0f)
    {
        RectTransform rect = Child(parent, name);
        rect.Stretch(inset);
        return rect;
    }

    /// <summary>A child widget of <paramref name="size"/> whose pivot sits at <paramref name="anchor"/> + <paramref name="offset"/>.</summary>
    public static RectTransform Pinned(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        RectTransform rect = Child(parent, name);
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    /// <summary>A band along one edge: anchored across the parent's width at <paramref name="y"/> (0 bottom, 1 top).</summary>
    public static RectTransform Band(Transform parent, string name, float y, float height)
    {
        RectTransform rect = Child(parent, name);
        rect.SetAnchors(new Vector2(0f, y), new Vector2(1f, y));
        rect.Pivot = new Vector2(0.5f, y);
        rect.SizeDelta = new Vector2(0f, height);
        return rect;
    }

    public static Image Paint(RectTransform rect, Color color, float cornerRadius = 0f, bool catchesTaps = false)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = catchesTaps;
        return image;
    }

    public static Image Outline(this Image image, float width, Color color)
    {
        image.OutlineWidth = width;
        image.OutlineColor = color;
        return image;
    }

    /// <summary>A shape with no children: a rounded rectangle (a circle when the radius is half its size).</summary>
    public static Image Shape(Transform parent, string name, Vector2 size, Vector2 offset, Color color, float cornerRadius = 0f, float degrees = 0f)
    {
        RectTransform rect = Pinned(parent, name, new Vector2(0.5f), size, offset);
        if (degrees != 0f)
        {
            rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        }

        return Paint(rect, color, cornerRadius);
    }

    public static Text Label(RectTransform rect, string value, float fontSize, Color color, bool bold = false, Alignment alignment = Alignment.Center)
    {
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        text.Wrap = false;
        return text;
    }

    /// <summary>A bold headline with a soft drop shadow under it.</summary>
    public static Text Headline(Transform parent, string value, float fontSize, Color color)
    {
        Label(Full(parent, "Shadow"), value, fontSize, Color.Black.WithAlpha(0.45f), bold: true).RectTransform.AnchoredPosition = new Vector2(0f, -fontSize * 0.06f);
        return Label(Full(parent, "Text"), value, fontSize, color, bold: true);
    }

    /// <summary>A vertical gradient over the parent, drawn as horizontal bands (the last one catches taps when asked).</summary>
    public static RectTransform Gradient(Transform parent, string name, Color top, Color bottom, int bands = 32, bool catchesTaps = false)
    {
        RectTransform root = Full(parent, name);
        if (catchesTaps)
        {
            Paint(root, Color.Clear, catchesTaps: true);
        }

        // Opaque bands overlap by a hair so no seam shows at any window size; see-through ones must not, or
        // the overlaps would show as darker lines.
        float overlap = top.A >= 1f && bottom.A >= 1f ? 2f : 0f;
        for (int i = 0; i < bands; i++)
        {
            RectTransform band = Child(root.Transform, "Band");
            band.SetAnchors(new Vector2(0f, 1f - ((i + 1f) / bands)), new Vector2(1f, 1f - (i / (float)bands)));
            band.SizeDelta = new Vector2(0f, overlap);
            Paint(band, Color.Lerp(top, bottom, (i + 0.5f) / bands));
        }

        return root;
    }

    /// <summary>A soft round glow: stacked discs, each a little smaller and adding a little light.</summary>
    public static RectTransform Glow(Transform parent, string name, Vector2 offset, float diameter, Color color, int layers = 7)
    {
        RectTransform root = Pinned(parent, name, new Vector2(0.5f), new Vector2(diameter), offset);
        float layerAlpha = color.A / layers;
        for (int i = 0; i < layers; i++)
        {
            float d = diameter * (1f - (0.75f * i / layers));
            Shape(root.Transform, "Layer", new Vector2(d), Vector2.Zero, color.WithAlpha(layerAlpha), d / 2f);
        }

        return root;
    }

    /// <summary>A big rounded button with a bold caption; pressing shrinks it a little.</summary>
    public static Button PillButton(RectTransform rect, string caption, float fontSize, Color fill, Color textColor)
    {
        float radius = MathF.Min(rect.SizeDelta.X, rect.SizeDelta.Y) / 2f;
        Paint(rect, fill, radius, catchesTaps: true).Outline(5f, Color.White.WithAlpha(0.35f));
        Button button = rect.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.94f;
        Label(Full(rect.Transform, "Caption"), caption, fontSize, textColor, bold: true);
        return button;
    }

    private static RectTransform Child(Transform parent, string name)
    {
        SceneObject obj = parent.SceneObject.Scene.CreateObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }
}
