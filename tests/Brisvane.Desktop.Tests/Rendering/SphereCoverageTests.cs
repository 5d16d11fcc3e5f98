/*
 * Draws one blue sphere on a black sky twice through the same DesktopApp, first on the path the
 * app picks itself and then with RayCastSpheres off, and compares the two saved PNGs pixel by
 * pixel. It counts the exactly blue pixels in each picture and the pixels where the two disagree.
 * The display comes from the shared fixture, and its name must be in the process environment
 * before DesktopApp is created. The pictures go to a folder made per test instance, which Dispose
 * removes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Brisvane.Desktop.Rendering;
using Brisvane.Desktop.Tests.Fixtures;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.Save;
using Color = Brisvane.Engine.Color;

namespace Brisvane.Desktop.Tests.Rendering;

/// <summary>A ray-cast sphere and the most detailed meshed sphere cover the same pixels, so swapping one for the other does not show.</summary>
[Collection("Display")]
public sealed partial class SphereCoverageTests : IDisposable
{
    /// <summary>
    /// The sphere's Color(0, 0, 1) as a packed pixel. Pixels are compared for equality, so an edge
    /// pixel blended with the black sky counts as not covered.
    /// </summary>
    private const uint Blue = 0x0000FF;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brisvane-sphere-" + Guid.NewGuid().ToString("N"));
    private readonly DisplayServer _display;

    public SphereCoverageTests(DisplayServer display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException does not fail the test; other
        // exceptions still surface.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayFact]
    public void Ray_cast_and_sixteen_sided_spheres_cover_about_the_same_pixels()
    {
        Assert.True(_display.Display is not null, _display.Problem);
        // Native code reads the C environment, which .NET's own Environment.SetEnvironmentVariable
        // leaves unchanged on Unix, so setenv is called directly. The 1 overwrites an existing
        // value, and a result of 0 means success.
        Assert.Equal(0, SetEnv("DISPLAY", _display.Display!, 1));

        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        RenderSettings settings = RenderSettings.For(host);
        settings.SkyTop = Color.Black;
        settings.SkyBottom = Color.Black;
        settings.FogEnd = settings.FogStart;
        SceneObject sphere = host.ActiveScene.CreateObject("sphere");
        sphere.Transform.Position = new Vector3(0, 0.5f, 0);
        sphere.Transform.LocalScale = new Vector3(4f);
        sphere.AddComponent(new MeshRenderer { Shape = MeshShape.Sphere, Color = new Color(0, 0, 1), Emission = 1f });
        host.ActiveScene.CreateObject("camera").AddComponent<FollowCamera>().Target = sphere.Transform;

        using var app = new DesktopApp(host, new DesktopOptions { WindowWidth = 360, WindowHeight = 640, Audio = false, Msaa = false, Unlimited = true });
        app.RunFrame();
        string rayCastPath = Path.Combine(_folder, "ray-cast.png");
        Assert.True(app.DrawAndSave(rayCastPath));
        // The ray-cast path is expected exactly when the driver is software and not multisampled.
        // On other drivers the impostor count must differ from 1, and the pixel comparison below
        // still runs.
        bool rayCast = app.Scene.LastImpostorCount == 1;
        Assert.Equal(rayCast, GlDriver.IsSoftware && !GlDriver.IsMultisampled);

        app.Scene.RayCastSpheres = false;
        string meshedPath = Path.Combine(_folder, "meshed.png");
        Assert.True(app.DrawAndSave(meshedPath));
        Assert.Equal(0, app.Scene.LastImpostorCount);
        // The count equals that of the first detail level alone, which shows that the sphere was
        // meshed at that level and that nothing else added triangles.
        Assert.Equal(MeshBuilder.For(MeshShape.Sphere, ShapeMeshes.LevelSides[0]).TriangleCount, app.Scene.LastTriangleCount);

        PngImage first = PngImage.Read(rayCastPath), meshed = PngImage.Read(meshedPath);
        int firstCount = 0, meshedCount = 0, differing = 0;
        for (int y = 0; y < first.Height; y++)
        {
            for (int x = 0; x < first.Width; x++)
            {
                bool a = first[x, y] == Blue, b = meshed[x, y] == Blue;
                firstCount += a ? 1 : 0;
                meshedCount += b ? 1 : 0;
                differing += a != b ? 1 : 0;
            }
        }

        // Without this floor two empty pictures would pass, because 0 lies within 0 to 0 and no
        // pixel differs.
        Assert.True(firstCount > 10_000, $"the sphere covers only {firstCount} pixels: too small to judge its outline");

        // A polygon inscribed in the outline covers a little less than the circle, never more.
        Assert.InRange(meshedCount, firstCount * 0.95, firstCount * 1.01);
        // Similar totals could hide a shifted outline, so disagreeing pixels are limited as well:
        // with 40,000 blue pixels in the first picture, at most 2,000 may differ.
        Assert.True(differing <= firstCount * 0.05, $"{differing} of {firstCount} pixels differ");
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
