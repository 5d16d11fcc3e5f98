using System.Diagnostics;
using System.Globalization;

namespace Brisvane.Desktop.Platform;

/// <summary>
/// With BRISVANE_STARTUP_REPORT set, prints how long the process took from its start to its first drawn frame
/// (the startup benchmark reads it). Costs nothing otherwise.
/// </summary>
public static class StartupReport
{
    public const string Variable = "BRISVANE_STARTUP_REPORT";

    public static void FirstFrameDrawn()
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 })
        {
            return;
        }

        double ms = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        Console.WriteLine("first_frame_ms=" + ms.ToString("F1", CultureInfo.InvariantCulture));
    }
}
