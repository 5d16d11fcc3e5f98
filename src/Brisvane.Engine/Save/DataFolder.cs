namespace Brisvane.Engine.Save;

/// <summary>Where the game keeps its save, backups, log and analytics file by default.</summary>
public static class DataFolder
{
    /// <summary>
    /// <c>$XDG_DATA_HOME/brisvane</c> or <c>~/.local/share/brisvane</c> on Linux and the BSDs; the
    /// local application data folder (<c>Brisvane</c>) elsewhere.
    /// </summary>
    public static string Default()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // The XDG rules say a relative value is invalid and must be ignored.
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, "brisvane");
            }

            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "brisvane");
        }

        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(local, "Brisvane");
    }
}
