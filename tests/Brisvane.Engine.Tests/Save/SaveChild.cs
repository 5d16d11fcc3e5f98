using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brisvane.Engine.Tests.Save;

/// <summary>Starts the helper program built beside the tests as a second process.</summary>
internal static class SaveChild
{
    public static Process Start(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Brisvane.Engine.Tests.SaveChild.dll");
        Assert.True(File.Exists(dll), "helper program missing: " + dll);
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(dll);
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return Process.Start(info) ?? throw new InvalidOperationException("could not start " + dll);
    }

    /// <summary>The host of the runtime running these tests, so the child runs on the same one.</summary>
    private static string DotnetHost()
    {
        string name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        string root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        string beside = Path.Combine(root, name);
        if (File.Exists(beside))
        {
            return beside;
        }

        string? fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(fromCli) && File.Exists(fromCli) ? fromCli : name;
    }

    /// <summary>Reads stdout lines until one equals <paramref name="expected"/>; fails with the child's stderr if it ends first.</summary>
    public static async Task WaitForLine(Process child, string expected, CancellationToken cancel)
    {
        while (true)
        {
            string? line = await child.StandardOutput.ReadLineAsync(cancel);
            if (line is null)
            {
                string error = await child.StandardError.ReadToEndAsync(cancel);
                Assert.Fail("helper ended before \"" + expected + "\": " + error);
            }

            if (line == expected)
            {
                return;
            }
        }
    }
}
