using System.Diagnostics;
using System.Runtime.InteropServices;
using Brisvane.Desktop.Text;
using Brisvane.Desktop.Ui;
using Brisvane.Engine;
using Brisvane.Engine.Save;
using Raylib_cs;

namespace Brisvane.Desktop.Tests;

/// <summary>
/// What start-up defers or moves off the main thread still arrives whole: fonts measure the same before their
/// upload as after, every atlas and the icon texture come with mipmaps, the loading scene's text shows, and a
/// taken data folder still ends the program with its message while the window opens beside the session.
/// </summary>
[Collection("Display")]
public sealed partial class StartupTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brisvane-startup-" + Guid.NewGuid().ToString("N"));
    private readonly DisplayServer _display;

    public StartupTests(DisplayServer display)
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
    public unsafe void Fonts_measure_alike_before_and_after_upload_and_every_atlas_is_mipmapped()
    {
        using GameHost host = NewHost();
        using DesktopApp app = OpenApp(host);
        using var fonts = new FontLibrary();
        byte[] text = "Brisvane — Ёж 100% €\0"u8.ToArray();
        (float Size, bool Bold)[] cases = [(12f, false), (30f, false), (30f, true), (150f, true)];

        var before = new System.Numerics.Vector2[cases.Length];
        fixed (byte* p = text)
        {
            for (int i = 0; i < cases.Length; i++)
            {
                before[i] = fonts.Measure(p, cases[i].Size, cases[i].Bold);
                Assert.True(before[i].X > cases[i].Size * 5, $"{cases[i]} measures {before[i]}");
            }

            int defaultTexture = (int)Raylib.GetFontDefault().Texture.Id;
            for (int i = 0; i < cases.Length; i++)
            {
                Font font = fonts.Get(cases[i].Size, cases[i].Bold);
                Assert.NotEqual(defaultTexture, (int)font.Texture.Id);
                Assert.True(font.Texture.Mipmaps > 1, $"{cases[i]}: {font.Texture.Mipmaps} mip level(s)");
                Assert.Equal(before[i], fonts.Measure(p, cases[i].Size, cases[i].Bold));
            }
        }

        // The rest (20-pixel bold, 80-pixel regular) are uploaded one call at a time, then nothing is left.
        var clock = Stopwatch.StartNew();
        while (fonts.UploadNext())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the atlases never all became ready");
            Thread.Sleep(1);
        }

        Assert.True(fonts.Get(20f, true).Texture.Mipmaps > 1);
        Assert.True(fonts.Get(80f, false).Texture.Mipmaps > 1);
    }

    [DisplayFact]
    public unsafe void Icons_are_painted_on_first_use_into_their_cells_with_mipmaps()
    {
        using GameHost host = NewHost();
        using DesktopApp app = OpenApp(host);
        using var icons = new IconAtlas();
        Rectangle coin = icons.Source("coins");
        Assert.False(icons.IsBuilt);

        Texture2D texture = icons.Texture;
        Assert.True(icons.IsBuilt);
        Assert.True(texture.Mipmaps > 1, $"{texture.Mipmaps} mip level(s)");

        Image image = Raylib.LoadImageFromTexture(texture);
        try
        {
            Raylib_cs.Color centre = Raylib.GetImageColor(image, (int)coin.X + (IconAtlas.Cell / 2), (int)coin.Y + (IconAtlas.Cell / 2));
            Raylib_cs.Color corner = Raylib.GetImageColor(image, (int)coin.X + 2, (int)coin.Y + 2);
            Assert.True(centre.A == 255 && centre.R > 150 && centre.B < 100, $"the coin's centre is {centre}");
            Assert.Equal(0, corner.A);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void The_loading_scene_shows_its_title_within_the_first_frames()
    {
        Assert.True(_display.Display is not null, _display.Problem);
        string screenshot = Path.Combine(_folder, "third-frame.png");

        (int exit, string output) = RunGame(["--frames", "3", "--screenshot", screenshot, "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        PngImage image = PngImage.Read(screenshot);
        int white = 0;
        foreach (uint pixel in image.Pixels)
        {
            if (((pixel >> 16) & 0xFF) > 230 && ((pixel >> 8) & 0xFF) > 230 && (pixel & 0xFF) > 230)
            {
                white++;
            }
        }

        Assert.True(white > 500, $"only {white} white pixels: the title is not drawn\n{output}");
    }

    [DisplayFact]
    public void A_data_folder_in_use_ends_the_program_with_code_2_and_its_message()
    {
        Assert.True(_display.Display is not null, _display.Problem);
        string data = Path.Combine(_folder, "data");
        using (SqlitePreferenceStore.Open(data))
        {
            (int exit, string output) = RunGame(["--frames", "5", "--data-dir", data]);

            Assert.True(exit == 2, $"exit code {exit}\n{output}");
            Assert.Contains("Another Brisvane is already running", output, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    private static GameHost NewHost() => new(new MemoryPreferenceStore(), new SeededRandom(1));

    private DesktopApp OpenApp(GameHost host)
    {
        Assert.True(_display.Display is not null, _display.Problem);

        // The native window library reads DISPLAY from the C environment, which .NET's copy does not update.
        Assert.Equal(0, SetEnv("DISPLAY", _display.Display!, 1));
        return new DesktopApp(host, new DesktopOptions { WindowWidth = 360, WindowHeight = 640, Audio = false, Msaa = false, Unlimited = true });
    }

    private (int ExitCode, string Output) RunGame(string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder,
        };
        start.ArgumentList.Add(DesktopBuild.ProgramDll());
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = _display.Display;
        using Process process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not exit within 120 s.");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
