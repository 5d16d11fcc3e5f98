using System.Numerics;
using System.Runtime.InteropServices;
using Brisvane.Desktop.Tests.Fixtures;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.Save;
using Color = Brisvane.Engine.Color;

namespace Brisvane.Desktop.Tests.Rendering;

/// <summary>
/// Draws a tiny known scene through the real renderer in this process and reads the pixels back: instanced
/// meshes appear (a driver quirk can make instanced draws silently draw nothing), on the correct side of the
/// screen, in their colours, and the one-draw-per-mesh path draws the same picture.
/// </summary>
[Collection("Display")]
public sealed partial class RenderCheckTests : IDisposable
{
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
        Assert.True(_display.Display is not null, _display.Problem);

        // The native window library reads DISPLAY from the C environment, which .NET's copy does not update.
        Assert.Equal(0, SetEnv("DISPLAY", _display.Display!, 1));

        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        RenderSettings settings = RenderSettings.For(host);
        settings.SkyTop = Color.Black;
        settings.SkyBottom = Color.Black;
        settings.FogEnd = settings.FogStart; // no fog: self-lit shapes show their exact colour
        SceneObject focus = host.ActiveScene.CreateObject("focus");
        host.ActiveScene.CreateObject("camera").AddComponent<FollowCamera>().Target = focus.Transform;
        AddShape(host, MeshShape.Cube, new Vector3(3, 0.5f, 0), new Color(1, 0, 0));
        AddShape(host, MeshShape.Sphere, new Vector3(-3, 0.5f, 0), new Color(0, 0, 1));
        AddShape(host, MeshShape.Capsule, new Vector3(0, 0.5f, 4), new Color(0, 1, 0));

        using var app = new DesktopApp(host, new DesktopOptions { WindowWidth = 360, WindowHeight = 640, Audio = false, Msaa = false, Unlimited = true });
        app.RunFrame();
        string instancedPath = Path.Combine(_folder, "instanced.png");
        Assert.True(app.DrawAndSave(instancedPath));
        Assert.Equal(3, app.Scene.LastInstanceCount);
        Assert.Equal(3, app.Scene.LastDrawCalls);
        app.Scene.Naive = true;
        string naivePath = Path.Combine(_folder, "naive.png");
        Assert.True(app.DrawAndSave(naivePath));
        Assert.Equal(3, app.Scene.LastDrawCalls);

        PngImage instanced = PngImage.Read(instancedPath);
        Census(instanced, out Census red, out Census blue, out Census green);
        Assert.True(red.Count > 200, $"red cube: {red.Count} pixels");
        Assert.True(blue.Count > 200, $"blue sphere: {blue.Count} pixels");
        Assert.True(green.Count > 100, $"green capsule: {green.Count} pixels");
        Assert.True(red.MeanX > instanced.Width * 0.6f, "+x is drawn on the right");
        Assert.True(blue.MeanX < instanced.Width * 0.4f, "−x is drawn on the left");
        Assert.True(green.MeanY < instanced.Height * 0.45f && MathF.Abs(green.MeanX - (instanced.Width / 2f)) < 20, "+z is drawn up the screen");

        // The naive path lights without emission, so compare where the shapes are, not their exact colour.
        PngImage naive = PngImage.Read(naivePath);
        int instancedLit = CountNotBlack(instanced), naiveLit = CountNotBlack(naive);
        Assert.InRange(naiveLit, instancedLit * 0.9, instancedLit * 1.1);
    }

    private static void AddShape(GameHost host, MeshShape shape, Vector3 position, Color color)
    {
        SceneObject obj = host.ActiveScene.CreateObject(shape.ToString());
        obj.Transform.Position = position;
        obj.AddComponent(new MeshRenderer { Shape = shape, Color = color, Emission = 1f });
    }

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
            if (((p >> 16) & 0xFF) + ((p >> 8) & 0xFF) + (p & 0xFF) > 60)
            {
                n++;
            }
        }

        return n;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

internal sealed class Census
{
    private long _sumX, _sumY;

    public int Count { get; private set; }

    public float MeanX => Count == 0 ? float.NaN : _sumX / (float)Count;

    public float MeanY => Count == 0 ? float.NaN : _sumY / (float)Count;

    public void Add(int x, int y)
    {
        Count++;
        _sumX += x;
        _sumY += y;
    }
}
