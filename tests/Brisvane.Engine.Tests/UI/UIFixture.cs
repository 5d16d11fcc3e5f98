using System.Numerics;
using Brisvane.Engine.UI;

namespace Brisvane.Engine.Tests.UI;

/// <summary>A headless host with one 1080 × 1920 canvas at scale 1, and helpers to build widgets and tap them.</summary>
internal sealed class UIFixture : IDisposable
{
    public const double Dt = 1.0 / 60.0;

    public UIFixture(float screenWidth = 1080, float screenHeight = 1920)
    {
        Host = TestHost.Create();
        UI = UISystem.For(Host);
        UI.SetScreenSize(screenWidth, screenHeight);
        Canvas = AddCanvas("Canvas");
    }

    public GameHost Host { get; }

    public UISystem UI { get; }

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    public Canvas AddCanvas(string name, int sortOrder = 0)
    {
        Canvas canvas = Host.ActiveScene.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A pinned widget with its bottom-left corner at (x, y) of its parent, with an image that catches taps.</summary>
    public static RectTransform Box(RectTransform parent, string name, float x, float y, float w, float h)
    {
        RectTransform r = parent.CreateChild(name);
        r.SetAnchors(Vector2.Zero, Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        r.SceneObject.AddComponent<Image>();
        return r;
    }

    public static Button ButtonAt(RectTransform parent, string name, float x, float y, float w, float h, List<string> clicks)
    {
        Button b = Box(parent, name, x, y, w, h).SceneObject.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Canvas point (y up) to window pixels (y down) for the default canvas.</summary>
    public Vector2 Pixels(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

    public void Press(Vector2 canvasPoint)
    {
        Host.Input.SetPointer(Pixels(canvasPoint), held: true);
        Host.RunFrame(Dt);
    }

    public void Move(Vector2 canvasPoint) => Press(canvasPoint);

    public void Release(Vector2 canvasPoint)
    {
        Host.Input.SetPointer(Pixels(canvasPoint), held: false);
        Host.RunFrame(Dt);
    }

    public void Tap(Vector2 canvasPoint)
    {
        Press(canvasPoint);
        Release(canvasPoint);
    }

    /// <summary>The widget's rectangle in canvas space (its corners' bounds).</summary>
    public static UIRect CanvasRect(RectTransform r)
    {
        UIRect local = r.Rect;
        Matrix3x2 m = r.LocalToCanvas;
        Vector2 a = Vector2.Transform(local.Min, m);
        Vector2 b = Vector2.Transform(local.Max, m);
        Vector2 c = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        Vector2 d = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public void Dispose() => Host.Dispose();
}
