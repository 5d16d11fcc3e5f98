namespace Brisvane.Desktop.Tests.Fixtures;

/// <summary>Finds the desktop program built alongside these tests.</summary>
internal static class DesktopBuild
{
    public static string ProgramDll()
    {
        // The project reference copies the program next to the tests; its runtime config makes it runnable.
        string here = AppContext.BaseDirectory;
        string local = Path.Combine(here, "Brisvane.Desktop.dll");
        if (File.Exists(local) && File.Exists(Path.Combine(here, "Brisvane.Desktop.runtimeconfig.json")))
        {
            return local;
        }

        // Otherwise the program's own output folder: .../bin/Brisvane.Desktop.Tests/<config>/ → .../bin/Brisvane.Desktop/<config>/.
        var dir = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar));
        string config = dir.Name;
        string sibling = Path.Combine(dir.Parent!.Parent!.FullName, "Brisvane.Desktop", config, "Brisvane.Desktop.dll");
        if (File.Exists(sibling))
        {
            return sibling;
        }

        throw new FileNotFoundException($"Brisvane.Desktop.dll was built neither next to the tests ({here}) nor at {sibling}.");
    }
}
