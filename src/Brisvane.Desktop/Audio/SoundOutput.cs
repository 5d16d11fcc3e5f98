namespace Brisvane.Desktop.Audio;

/// <summary>
/// Whether opening an audio device is worth trying. On Linux a machine with no sound card and no sound server
/// (CI, containers) is known silent up front, which spares a page of driver complaints on the console.
/// </summary>
internal static class SoundOutput
{
    public static bool MayExist
    {
        get
        {
            if (!OperatingSystem.IsLinux())
            {
                return true;
            }

            if (Directory.Exists("/dev/snd") || Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 })
            {
                return true;
            }

            string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            return runtime is { Length: > 0 } &&
                (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
        }
    }
}
