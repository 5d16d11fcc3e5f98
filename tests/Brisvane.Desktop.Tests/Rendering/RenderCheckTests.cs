/*
 * Renders small scenes through DesktopApp on the tests' display, saves the pictures as PNG files
 * and judges them by counting pixels. Each test builds its scene on a fresh host, opens a window
 * around it and runs a frame before capturing. PngImage then decodes the file, and Census gathers
 * the count and mean position of each colour. Black sky, no fog and full emission are what let
 * shapes be found by exact colour.
 */
using System.Numerics;
using Brisvane.Desktop.Tests.Fixtures;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Color = Brisvane.Engine.Color;

namespace Brisvane.Desktop.Tests.Rendering;

/// <summary>
/// Draws a tiny known scene through the real renderer in this process and reads the pixels back: instanced
/// meshes appear (a driver quirk can make instanced draws silently draw nothing), on the correct side of the
/// screen, in their colours, and the one-draw-per-mesh path draws the same picture; figures left out of view
/// are only those of which nothing shows.
/// </summary>
[Collection("Display")]
public sealed class RenderCheckTests : IDisposable
{
    /// <summary>
    /// Packed like PngImage's pixels; Census matches them exactly, so a blended or shaded pixel is
    /// not counted.
    /// </summary>
    private const uint Red = 0xFF0000, Blue = 0x0000FF, Green = 0x00FF00;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brisvane-render-" + Guid.NewGuid().ToString("N"));
    private readonly DisplayServer _display;

    public RenderCheckTests(DisplayServer display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // Cleanup is best effort: an IOException leaves temporary files behind instead of failing
        // a test.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayFact]
    public void Instanced_and_one_by_one_drawing_show_the_shapes_where_the_camera_sees_them()
    {
        using GameHost host = TestWindow.NewHost();
        RenderSettings settings = RenderSettings.For(host);
        // A black sky keeps the background out of both the colour counts and CountNotBlack.
        settings.SkyTop = Color.Black;
        settings.SkyBottom = Color.Black;
        settings.FogEnd = settings.FogStart; // no fog: self-lit shapes show their exact colour
        SceneObject focus = host.ActiveScene.CreateObject("focus");
        host.ActiveScene.CreateObject("camera").AddComponent<FollowCamera>().Target = focus.Transform;
        // One colour each at +x, −x and +z lets a mirrored or flipped picture be told from a
        // correct one.
        AddShape(host, MeshShape.Cube, new Vector3(3, 0.5f, 0), new Color(1, 0, 0));
        AddShape(host, MeshShape.Sphere, new Vector3(-3, 0.5f, 0), new Color(0, 0, 1));
        AddShape(host, MeshShape.Capsule, new Vector3(0, 0.5f, 4), new Color(0, 1, 0));

        using DesktopApp app = TestWindow.Open(_display, host);
        app.RunFrame();
        string instancedPath = Path.Combine(_folder, "instanced.png");
        Assert.True(app.DrawAndSave(instancedPath));
        // Three different meshes with one instance each still need three draws, so the instanced
        // and one-by-one paths report the same number of calls here.
        Assert.Equal(3, app.Scene.LastInstanceCount);
        Assert.Equal(3, app.Scene.LastDrawCalls);
        // RunFrame is not called between the two captures, so the scene stays put and only the
        // drawing path differs.
        app.Scene.Naive = true;
        string naivePath = Path.Combine(_folder, "naive.png");
        Assert.True(app.DrawAndSave(naivePath));
        Assert.Equal(3, app.Scene.LastDrawCalls);

        PngImage instanced = PngImage.Read(instancedPath);
        Census(instanced, out Census red, out Census blue, out Census green);
        Assert.True(red.Count > 200, $"red cube: {red.Count} pixels");
        Assert.True(blue.Count > 200, $"blue sphere: {blue.Count} pixels");
        Assert.True(green.Count > 100, $"green capsule: {green.Count} pixels");
        // The limits leave a gap around the middle: at a width of 360, red must average beyond
        // column 216 and blue before column 144.
        Assert.True(red.MeanX > instanced.Width * 0.6f, "+x is drawn on the right");
        Assert.True(blue.MeanX < instanced.Width * 0.4f, "−x is drawn on the left");
        // Rows count downwards from the top, so higher on the screen means a smaller mean: below
        // 288 at a height of 640.
        Assert.True(green.MeanY < instanced.Height * 0.45f && MathF.Abs(green.MeanX - (instanced.Width / 2f)) < 20, "+z is drawn up the screen");

        // The naive path lights without emission, so compare where the shapes are, not their exact colour.
        PngImage naive = PngImage.Read(naivePath);
        int instancedLit = CountNotBlack(instanced), naiveLit = CountNotBlack(naive);
        Assert.InRange(naiveLit, instancedLit * 0.9, instancedLit * 1.1);
    }

    [DisplayFact]
    public void Figures_out_of_view_are_left_out_and_drawn_again_once_they_walk_in()
    {
        using GameHost host = TestWindow.NewHost();
        RenderSettings settings = RenderSettings.For(host);
        settings.SkyTop = Color.Black;
        settings.SkyBottom = Color.Black;
        settings.FogEnd = settings.FogStart;
        SceneObject focus = host.ActiveScene.CreateObject("focus");
        FollowCamera camera = host.ActiveScene.CreateObject("camera").AddComponent<FollowCamera>();
        camera.Target = focus.Transform;

        // A three-part figure far off to the left, and one standing just off the left edge with an arm reaching into view.
        Transform far = AddFigure(host, new Vector3(-40f, 0f, 0f), new Color(1, 0, 0), parts: 3, reach: 1f);
        // With a reach of 6 the arm spans x from −9 to −3, so judging visibility by the root's
        // position alone would wrongly drop it.
        Transform reaching = AddFigure(host, new Vector3(-9f, 0f, 0f), new Color(0, 1, 0), parts: 1, reach: 6f);

        using DesktopApp app = TestWindow.Open(_display, host);
        var screen = new Vector2(360, 640);
        // Several frames are tried so that a figure dropped only after the first one is caught
        // too.
        for (int frame = 0; frame < 3; frame++)
        {
            app.RunFrame();
            // Guards the setup: were the root on screen, a visible arm would prove nothing about
            // culling.
            Assert.True(camera.WorldToScreen(reaching.Position, screen, out Vector2 root) && root.X < 0, $"the reaching figure's root is at {root}, not off the left edge");
            // The one instance is the reaching arm; the far figure's three parts must not be
            // submitted.
            Assert.Equal(1, app.Scene.LastInstanceCount);
            Census(Capture(app, $"reaching{frame}.png"), out _, out _, out Census arm);
            Assert.True(arm.Count > 100, $"frame {frame}: the arm shows {arm.Count} pixels");
        }

        far.Position = Vector3.Zero;
        app.RunFrame();
        // Three parts of the figure now at the origin plus the arm; a stale visibility result
        // would leave the count at 1.
        Assert.Equal(4, app.Scene.LastInstanceCount);
        Census(Capture(app, "walked-in.png"), out Census body, out _, out _);
        Assert.True(body.Count > 200, $"the figure that walked in shows {body.Count} pixels");
    }

    /// <summary>A root with parts hung from a pivot, as the game's figures are: a long thin arm reaching +x, then blocks on top.</summary>
    private static Transform AddFigure(GameHost host, Vector3 position, Color color, int parts, float reach)
    {
        Scene scene = host.ActiveScene;
        SceneObject root = scene.CreateObject("figure");
        root.Transform.Position = position;
        // The pivot puts a level between root and meshes, so moving the root has to carry through
        // two parents to reach the drawn parts.
        SceneObject pivot = scene.CreateObject("pivot", root.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        for (int i = 0; i < parts; i++)
        {
            SceneObject part = scene.CreateObject("part", pivot.Transform);
            // The arm's centre is shifted by half its length so that it starts at the pivot: a
            // reach of 6 covers local x from 0 to 6. Later parts stack at heights 1, 2 and so on.
            part.Transform.LocalPosition = i == 0 ? new Vector3(reach * 0.5f, 0f, 0f) : new Vector3(0f, i, 0f);
            part.Transform.LocalScale = i == 0 ? new Vector3(reach, 0.3f, 0.3f) : new Vector3(0.8f);
            part.AddComponent(new MeshRenderer { Shape = MeshShape.Cube, Color = color, Emission = 1f });
        }

        return root.Transform;
    }

    private PngImage Capture(DesktopApp app, string name)
    {
        string path = Path.Combine(_folder, name);
        Assert.True(app.DrawAndSave(path));
        return PngImage.Read(path);
    }

    private static void AddShape(GameHost host, MeshShape shape, Vector3 position, Color color)
    {
        SceneObject obj = host.ActiveScene.CreateObject(shape.ToString());
        obj.Transform.Position = position;
        obj.AddComponent(new MeshRenderer { Shape = shape, Color = color, Emission = 1f });
    }

    /// <summary>
    /// Visits each pixel once; a colour matching none of the three, background included, is left
    /// uncounted.
    /// </summary>
    private static void Census(PngImage image, out Census red, out Census blue, out Census green)
    {
        red = new Census();
        blue = new Census();
        green = new Census();
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                switch (image[x, y])
                {
                    case Red:
                        red.Add(x, y);
                        break;
                    case Blue:
                        blue.Add(x, y);
                        break;
                    case Green:
                        green.Add(x, y);
                        break;
                }
            }
        }
    }

    private static int CountNotBlack(PngImage image)
    {
        int n = 0;
        foreach (uint p in image.Pixels)
        {
            // The three channels add up to at most 765 and must pass 60, so near-black is ignored:
            // 0x141414 sums to exactly 60 and does not count.
            if (((p >> 16) & 0xFF) + ((p >> 8) & 0xFF) + (p & 0xFF) > 60)
            {
                n++;
            }
        }

        return n;
    }
}

/// <summary>
/// Keeps a running count and coordinate sums for one colour, so mean positions need no list of
/// pixels.
/// </summary>
internal sealed class Census
{
    /// <summary>
    /// Long because a coordinate is added for each matching pixel, and such sums outgrow an int far
    /// sooner than the count does.
    /// </summary>
    private long _sumX, _sumY;

    public int Count { get; private set; }

    /// <summary>
    /// NaN makes the position comparisons in the tests false, so a shape that was not drawn cannot
    /// pass as one sitting at column 0.
    /// </summary>
    public float MeanX => Count == 0 ? float.NaN : _sumX / (float)Count;

    public float MeanY => Count == 0 ? float.NaN : _sumY / (float)Count;

    public void Add(int x, int y)
    {
        Count++;
        _sumX += x;
        _sumY += y;
    }
}
