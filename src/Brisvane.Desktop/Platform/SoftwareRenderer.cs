/*
 * Estimates from the environment, the device folder and the process list whether OpenGL will run
 * on the CPU, for choices that must be made before a window exists. Likely runs the cheap checks
 * first and scans the processes only when they settle nothing. IsSoftwareName needs no guess, but
 * it does need the renderer name, which only a live OpenGL context can report.
 */
namespace Brisvane.Desktop.Platform;

/// <summary>Guesses, before a window exists, whether OpenGL will be the CPU rasteriser (virtual displays, CI).</summary>
internal static class SoftwareRenderer
{
    /// <summary>
    /// Nothing is cached: each read may walk the whole of /proc, so keep it out of per-frame code.
    /// </summary>
    public static bool Likely
    {
        get
        {
            if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true")
            {
                return true;
            }

            if (!OperatingSystem.IsLinux())
            {
                return false;
            }

            // No GPU device nodes, or an X server without GPU access (a virtual frame buffer), means software GL.
            return !Directory.Exists("/dev/dri") || IsVirtualDisplay();
        }
    }

    /// <summary>Whether an OpenGL renderer name (GL_RENDERER) is one of Mesa's or Microsoft's CPU rasterisers.</summary>
    public static bool IsSoftwareName(string? renderer) =>
        !string.IsNullOrEmpty(renderer) &&
        (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    private static bool IsVirtualDisplay()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        // An X display must be named and no Wayland session present before a running Xvfb is taken
        // as a sign of software rendering.
        if (string.IsNullOrEmpty(display) || Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 })
        {
            return false;
        }

        try
        {
            foreach (string dir in Directory.EnumerateDirectories("/proc"))
            {
                string cmdline = Path.Combine(dir, "cmdline");
                // /proc also holds folders that are not processes; those without a cmdline are
                // passed over.
                if (!File.Exists(cmdline))
                {
                    continue;
                }

                string text;
                try
                {
                    // A process can end between the existence check and this read, so a failure
                    // skips that process and the scan goes on.
                    text = File.ReadAllText(cmdline);
                }
                catch (IOException)
                {
                    continue;
                }
                catch (UnauthorizedAccessException)
                {
                    continue;
                }

                // Arguments in cmdline are separated by NUL characters, so "/usr/bin/Xvfb\0:99\0"
                // gives "/usr/bin/Xvfb". Kernel threads have an empty cmdline and match nothing.
                int end = text.IndexOf('\0');
                string exe = end >= 0 ? text[..end] : text;
                if (exe.EndsWith("Xvfb", StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        // Also reached when /proc can't be listed, which counts as no virtual display.
        return false;
    }
}
