/*
 * Starts the built program for a few frames in its own process and checks two outcomes of
 * start-up. One run saves a screenshot, whose near-white pixels stand for the title; the other
 * meets a data folder that the test process itself holds open. Both go through RunGame, which
 * passes the fixture's display to the child and returns its exit code and joined output.
 */
using System.Diagnostics;
using Brisvane.Desktop.Tests.Fixtures;
using Brisvane.Engine.Save;

namespace Brisvane.Desktop.Tests;

/// <summary>
/// The real program's start-up, with the window opening beside the session: the loading scene's text shows, and
/// a taken data folder still ends the program with its message. (The fonts and icons it defers have their own tests.)
/// </summary>
[Collection("Display")]
public sealed class StartupTests : IDisposable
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
    public void The_loading_scene_shows_its_title_within_the_first_frames()
    {
        Assert.True(_display.Display is not null, _display.Problem);
        // The run ends after three frames, so the picture shows what is on screen by then and a
        // title that appears later fails the test.
        string screenshot = Path.Combine(_folder, "third-frame.png");

        (int exit, string output) = RunGame(["--frames", "3", "--screenshot", screenshot, "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        PngImage image = PngImage.Read(screenshot);
        int white = 0;
        foreach (uint pixel in image.Pixels)
        {
            // Takes the three colour bytes apart and asks each to exceed 230, so 0xF0F0F0 (240
            // each) counts as white while 0xE6E6E6 (230 each) and a bright but tinted pixel do
            // not.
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
        // The store stays open for the whole run, so the child finds the folder taken. It is
        // closed before Dispose deletes the folder.
        using (SqlitePreferenceStore.Open(data))
        {
            (int exit, string output) = RunGame(["--frames", "5", "--data-dir", data]);

            // Code 2 together with the message shows a deliberate refusal; the check for the
            // runtime's own crash text rules out an exception that merely carries the same
            // message.
            Assert.True(exit == 2, $"exit code {exit}\n{output}");
            Assert.Contains("Another Brisvane is already running", output, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        }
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
        // Reading starts before the wait, because a child that fills an unread pipe would block
        // and never exit.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // Ends the child's descendants too, so that none of them lives on holding the display
            // or files in the test folder.
            process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not exit within 120 s.");
        }

        process.WaitForExit();
        // Waits for both readers to reach the end of their pipes, so the failure messages above
        // show the full output.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
