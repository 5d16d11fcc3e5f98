/*
 * Starts the built desktop program as a child process on damaged content and judges it by exit
 * code, output and a screenshot. xUnit creates the class anew for each test, so each gets its own
 * temporary copy of the program, damaged by the constructor and deleted by Dispose. RunGame
 * launches that copy and collects both output streams.
 */
using System.Diagnostics;

namespace Brisvane.Desktop.Tests;

/// <summary>
/// The real program, run from a copy of itself whose gun catalogue lost a field: exit code 1 and one line naming
/// the file, the field and what is wrong, never a stack trace; in a window the curtain shows the same reason
/// instead of the logo.
/// </summary>
[Collection("Display")]
public sealed class BrokenContentRunTests : IDisposable
{
    private const string Broken = """{ "projectileFactory": "ProjectileFactory", "gunTemplates": [ { "GunTemplate": "Guns/DesertEagle", "GunSettings": { "AttackSpeed": 2.5 } } ] }""";
    private const string Reason = "The game failed to start: content/GunFactory.json: field 'gunTemplates[0].GunSettings.Damage' (line 1): is missing.";

    private readonly DisplayServer _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brisvane-broken-run-" + Guid.NewGuid().ToString("N"));
    private readonly string _program;

    public BrokenContentRunTests(DisplayServer display)
    {
        _display = display;
        _program = CopyProgram(Path.Combine(_folder, "app"));
        // Must follow the copy: File.Copy refuses to overwrite, so a broken file written first
        // would make CopyProgram throw.
        File.WriteAllText(Path.Combine(_folder, "app", "content", "GunFactory.json"), Broken);
    }

    public void Dispose()
    {
        try
        {
            // A folder that is still in use raises IOException, and failed cleanup should not fail
            // the test.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Headless_the_run_ends_with_code_1_and_the_reason_as_its_last_line()
    {
        (int exit, string stdout, string stderr) = RunGame(["--headless", "--frames", "600", "--data-dir", Path.Combine(_folder, "data")]);

        // Assert.True instead of Assert.Equal, so that a failure prints the program's own output.
        Assert.True(exit == 1, $"exit code {exit}\n{stdout}{stderr}");
        // Trimming drops a trailing carriage return, and empty lines are removed, so the last
        // entry is the last line with text.
        Assert.Equal(Reason, stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1]);
        Assert.DoesNotContain("   at ", stdout + stderr, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void In_a_window_the_curtain_shows_the_reason_until_the_window_closes()
    {
        // Fails with the display server's explanation when there is no display, as can happen
        // under CI, where this test is not skipped.
        Assert.True(_display.Display is not null, _display.Problem);
        string screenshot = Path.Combine(_folder, "failed-start.png");

        (int exit, string stdout, string stderr) = RunGame(["--seconds", "4", "--screenshot", screenshot, "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(exit == 1, $"exit code {exit}\n{stdout}{stderr}");
        Assert.Contains(Reason, stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stdout + stderr, StringComparison.Ordinal);

        // The title of the reason is drawn in the game's warning red; nothing on the logo curtain is.
        int red = 0;
        foreach (uint pixel in PngImage.Read(screenshot).Pixels)
        {
            uint r = (pixel >> 16) & 0xFF, g = (pixel >> 8) & 0xFF, b = pixel & 0xFF;
            // Pixel 0xF05A5F splits into 240, 90 and 95 and counts; white fails because its green
            // and blue are above the upper bounds.
            if (r > 225 && g is > 65 and < 115 && b is > 70 and < 120)
            {
                red++;
            }
        }

        Assert.True(red > 300, $"only {red} red pixels: the reason is not on screen\n{stderr}");
    }

    /// <summary>The program with its content and native libraries, so its content folder can be broken alone.</summary>
    private static string CopyProgram(string to)
    {
        string dll = DesktopBuild.ProgramDll();
        string from = Path.GetDirectoryName(dll)!;
        Directory.CreateDirectory(to);
        // Takes only the files at the top level; the subfolders needed are copied below.
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (string folder in (string[])["content", "runtimes"])
        {
            string source = Path.Combine(from, folder);
            foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            {
                // The relative path keeps nested folders in place, so a file in runtimes/a/b lands
                // in runtimes/a/b of the copy.
                string target = Path.Combine(to, folder, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        return Path.Combine(to, Path.GetFileName(dll));
    }

    private (int ExitCode, string Stdout, string Stderr) RunGame(string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder,
        };
        start.ArgumentList.Add(_program);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        // A private Xvfb is not in this process's environment, so the child must be told of it;
        // with no display the headless test still runs.
        if (_display.Display is not null)
        {
            start.Environment["DISPLAY"] = _display.Display;
        }

        using Process process = Process.Start(start)!;
        // Both pipes are drained while the program runs: if one filled up unread, the child would
        // block on writing and never exit.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // Ends child processes too, so that none outlives the failed test.
            process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not exit within 120 s.");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
