using System.Diagnostics;

namespace Brisvane.Desktop.Tests.Fixtures;

/// <summary>
/// An X display for the window tests: the session's own when DISPLAY is set, otherwise a private Xvfb started
/// for the test run (which picks a free display number itself) and stopped afterwards.
/// </summary>
public sealed class DisplayServer : IDisposable
{
    private readonly Process? _xvfb;

    public DisplayServer()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        string? xvfb = FindXvfb();
        if (xvfb is null)
        {
            Problem = "Xvfb is not installed (apt-get install xvfb) and DISPLAY is not set.";
            return;
        }

        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1600x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }

        _xvfb = Process.Start(start)!;
        _xvfb.ErrorDataReceived += static (_, _) => { };
        _xvfb.BeginErrorReadLine();
        Task<string?> line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Problem = "Xvfb did not report a display within 20 s.";
            Dispose();
            return;
        }

        Display = ":" + line.Result.Trim();
    }

    /// <summary>The display to open windows on, or null (see <see cref="Problem"/>).</summary>
    public string? Display { get; }

    public string? Problem { get; }

    /// <summary>Whether a display can be had at all (decided before the tests run).</summary>
    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() is not null;

    public static bool RunningInCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }

        _xvfb?.Dispose();
    }

    private static string? FindXvfb()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}

/// <summary>Window tests share one display and never run at the same time.</summary>
[CollectionDefinition("Display")]
public sealed class DisplayCollection : ICollectionFixture<DisplayServer>
{
}

/// <summary>
/// A fact that needs a display: skipped on a developer machine without Xvfb, but run (and failing) under CI,
/// where a missing Xvfb is a broken setup rather than a reason to skip.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayServer.Available && !DisplayServer.RunningInCi)
        {
            Skip = "No display: install Xvfb (apt-get install xvfb) to run the window tests.";
        }
    }
}
