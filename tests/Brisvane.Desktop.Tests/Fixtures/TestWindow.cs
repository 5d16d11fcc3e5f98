using System.Runtime.InteropServices;
using Brisvane.Engine;
using Brisvane.Engine.Save;

namespace Brisvane.Desktop.Tests.Fixtures;

/// <summary>A small window in this process on the tests' display, around a fresh seeded host.</summary>
internal static partial class TestWindow
{
    public static GameHost NewHost() => new(new MemoryPreferenceStore(), new SeededRandom(1));

    public static DesktopApp Open(DisplayServer display, GameHost host)
    {
        Assert.True(display.Display is not null, display.Problem);

        // The native window library reads DISPLAY from the C environment, which .NET's copy does not update.
        Assert.Equal(0, SetEnv("DISPLAY", display.Display!, 1));
        return new DesktopApp(host, new DesktopOptions { WindowWidth = 360, WindowHeight = 640, Audio = false, Msaa = false, Unlimited = true });
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
