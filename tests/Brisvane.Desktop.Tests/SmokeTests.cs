/*
 * Runs the built program in its own dotnet process for six seconds and judges it by its exit code,
 * its screenshot and the window size it stored. RunGame starts the process on the fixture's
 * display and returns the exit code with both output streams joined, which the first assertions
 * print on failure. The store is opened after the process has ended, because a running program
 * holds its data folder.
 */
using System.Diagnostics;
using Brisvane.Desktop.Tests.Fixtures;
using Brisvane.Engine.Save;

namespace Brisvane.Desktop.Tests;

/// <summary>Starts the real program in a window, lets it play, and checks the screenshot it saved shows a game.</summary>
[Collection("Display")]
public sealed class SmokeTests : IDisposable
{
    private readonly DisplayServer _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brisvane-smoke-" + Guid.NewGuid().ToString("N"));

    public SmokeTests(DisplayServer display)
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
    public void The_game_runs_six_seconds_in_a_window_and_saves_a_screenshot_with_a_picture()
    {
        Assert.True(_display.Display is not null, _display.Problem);
        string screenshot = Path.Combine(_folder, "last-frame.png");
        // Lies inside the per-test folder, so the program starts without stored preferences and
        // Dispose removes what it wrote.
        string data = Path.Combine(_folder, "data");

        (int exit, string output) = RunGame(["--seconds", "6", "--screenshot", screenshot, "--data-dir", data]);

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.True(File.Exists(screenshot), "no screenshot was written\n" + output);
        PngImage image = PngImage.Read(screenshot);
        Assert.Equal((720, 1280), (image.Width, image.Height));

        // Maps each colour to the number of its pixels; GetValueOrDefault gives 0 for a colour met
        // for the first time.
        var counts = new Dictionary<uint, int>();
        foreach (uint pixel in image.Pixels)
        {
            counts[pixel] = counts.GetValueOrDefault(pixel) + 1;
        }

        int most = counts.Values.Max();
        Assert.True(counts.Count >= 20, $"only {counts.Count} distinct colours: the frame looks blank");
        // A frame of 720 by 1280 has 921,600 pixels, so a single colour may fill at most 829,440
        // of them.
        Assert.True(most <= image.Pixels.Length * 0.9, $"one colour covers {most * 100.0 / image.Pixels.Length:F1} % of the frame");

        // The window's size is remembered for the next start.
        using var store = SqlitePreferenceStore.Open(data);
        Assert.Equal("720", store.GetString("window.width"));
        Assert.Equal("1280", store.GetString("window.height"));
    }

    private (int ExitCode, string Output) RunGame(string[] args)
    {
        string dll = DesktopBuild.ProgramDll();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder,
        };
        start.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Set for the child alone; the test process keeps its own environment.
        start.Environment["DISPLAY"] = _display.Display;
        using Process process = Process.Start(start)!;
        // Both pipes are drained while the program runs. Waiting for the exit first could hang,
        // since a child blocks once a pipe it writes to is full.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not exit within 120 s of a 6 s run.");
        }

        process.WaitForExit();
        // Result blocks until each pipe reaches its end, so the returned text is complete; errors
        // follow all of the standard output rather than being interleaved with it.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
