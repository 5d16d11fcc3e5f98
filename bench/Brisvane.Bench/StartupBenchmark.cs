/*
 * Compares two kinds of child process by the first-frame time each one prints. Run starts an
 * empty-window child and a game child in turn, Measure launches a child and picks its report line
 * from the output, and the medians and their difference are printed. EmptyWindow is the code that
 * runs inside the first kind of child.
 */
using System.Diagnostics;
using System.Globalization;
using Brisvane.Desktop.Platform;
using Raylib_cs;

namespace Brisvane.Bench;

/// <summary>
/// Process start to first drawn frame: the game (loading scene) against an empty Raylib window, each started
/// as a fresh process several times; medians compared. Run under Xvfb.
/// </summary>
internal static class StartupBenchmark
{
    public static int Run(string[] args)
    {
        int runs = 5;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--runs")
            {
                runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        string benchDll = typeof(StartupBenchmark).Assembly.Location;
        // The game is found through the assembly that holds StartupReport, so moving that type
        // elsewhere changes which program gets measured.
        string gameDll = typeof(StartupReport).Assembly.Location;
        var empty = new List<double>();
        var game = new List<double>();
        // The two kinds take turns, so a slow spell of the machine weighs on both lists.
        for (int i = 0; i < runs; i++)
        {
            empty.Add(Measure(benchDll, "empty-window"));
            // A new folder name for each run, so no game start finds data left by the one before.
            string data = Path.Combine(Path.GetTempPath(), "brisvane-startup-" + Guid.NewGuid().ToString("N"));
            try
            {
                game.Add(Measure(gameDll, $"--frames 1 --data-dir \"{data}\""));
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }

        double e = Median(empty);
        double g = Median(game);
        Console.WriteLine(FormattableString.Invariant($"runs={runs} empty_window_ms={e:F1} game_first_frame_ms={g:F1} difference_ms={g - e:F1}"));
        return 0;
    }

    /// <summary>The child: an empty window, one cleared frame, then the report.</summary>
    public static int EmptyWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(720, 1280, "empty");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        // Measure already sets this for its children; setting it here covers a start by hand too.
        Environment.SetEnvironmentVariable(StartupReport.Variable, "1");
        StartupReport.FirstFrameDrawn();
        Raylib.CloseWindow();
        return 0;
    }

    private static double Measure(string dll, string arguments)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment[StartupReport.Variable] = "1";
        using Process process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        // Other output is passed over; "first_frame_ms=412.5" returns 412.5.
        foreach (string line in output.Split('\n'))
        {
            if (line.StartsWith("first_frame_ms=", StringComparison.Ordinal))
            {
                return double.Parse(line["first_frame_ms=".Length..], CultureInfo.InvariantCulture);
            }
        }

        // A child without a report ends the whole benchmark, with its output in the message.
        throw new InvalidOperationException($"No first-frame report from {Path.GetFileName(dll)} {arguments}:\n{output}");
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper middle for an even count: 10, 20, 30,
    /// 40 gives 30. An empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
