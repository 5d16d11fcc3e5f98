/*
 * Checks that the default data folder on Linux follows XDG_DATA_HOME when that is an absolute
 * path, and otherwise falls back to a folder under the user's home.
 */
using Brisvane.Engine.Save;

namespace Brisvane.Engine.Tests.Save;

// Changes the process environment.
[Collection("Statics")]
public class DataFolderTests
{
    [Theory]
    [InlineData("/tmp/xdg-data", "/tmp/xdg-data/brisvane")]
    [InlineData("relative/xdg", null)]
    [InlineData("", null)]
    public void On_Linux_the_default_follows_XDG_DATA_HOME_when_it_is_absolute(string xdg, string? expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string? before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Null removes the variable, so the empty case tests it as unset.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg.Length == 0 ? null : xdg);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "brisvane"), DataFolder.Default());
        }
        finally
        {
            // The variable is shared by the whole process, so it is restored even when the assert
            // fails.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }
}
