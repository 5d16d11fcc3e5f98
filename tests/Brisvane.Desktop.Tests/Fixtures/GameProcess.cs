/*
 * Starts the built program under the dotnet host as a child process and hands its exit code and
 * both output streams to the calling test.
 */
using System.Diagnostics;

namespace Brisvane.Desktop.Tests.Fixtures;

/// <summary>Runs the real desktop program with arguments and collects what it printed.</summary>
internal static class GameProcess
{
    public static async Task<(int Code, string Stdout, string Stderr)> Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(DesktopBuild.ProgramDll());
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using Process process = Process.Start(start)!;
        // Started before standard output is awaited so that both pipes drain together; a child
        // blocked on a full error pipe would never close its output.
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        string stdout = await process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not exit");
        return (process.ExitCode, stdout, await stderr);
    }
}
