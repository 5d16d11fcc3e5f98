/*
 * Checks that a data folder can be held by one store at a time, both inside one process and
 * between two. The cross-process test plays both sides: first a helper process holds the folder
 * and this one is refused, then the roles are swapped.
 */
using Brisvane.Engine.Save;

namespace Brisvane.Engine.Tests.Save;

public class DataFolderLockTests
{
    [Fact]
    public void A_second_open_of_the_same_folder_fails_until_the_first_quits()
    {
        using var dir = new TempFolder();
        SqlitePreferenceStore first = SqlitePreferenceStore.Open(dir.Path);

        // Another spelling of the same folder is the same folder.
        var e = Assert.Throws<DataFolderInUseException>(() => SqlitePreferenceStore.Open(dir.Path + Path.DirectorySeparatorChar + "."));
        Assert.Contains("Another Brisvane is already running", e.Message, StringComparison.Ordinal);
        Assert.Contains(dir.Path, e.Message, StringComparison.Ordinal);

        // Quitting gives up the folder, so the open below succeeds even though the first store
        // object still exists.
        first.OnApplicationQuit();
        using SqlitePreferenceStore second = SqlitePreferenceStore.Open(dir.Path);
        Assert.Null(second.RecoveryMessage);
    }

    [Fact]
    public async Task The_lock_holds_across_processes()
    {
        using var dir = new TempFolder();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));

        using (System.Diagnostics.Process holder = SaveChild.Start("hold", dir.Path))
        {
            // Without this wait, the open below could run before the helper has taken the folder.
            await SaveChild.WaitForLine(holder, "ready", timeout.Token);
            Assert.Throws<DataFolderInUseException>(() => SqlitePreferenceStore.Open(dir.Path));
            // Closing its input tells the helper to finish; waiting for its exit ensures the
            // folder is free for the next open.
            holder.StandardInput.Close();
            await holder.WaitForExitAsync(timeout.Token);
            Assert.Equal(0, holder.ExitCode);
        }

        using SqlitePreferenceStore mine = SqlitePreferenceStore.Open(dir.Path);
        using System.Diagnostics.Process refused = SaveChild.Start("hold", dir.Path);
        // Reading to the end before waiting for the exit keeps a full error pipe from blocking the
        // helper.
        string error = await refused.StandardError.ReadToEndAsync(timeout.Token);
        await refused.WaitForExitAsync(timeout.Token);
        Assert.Equal(3, refused.ExitCode);
        Assert.Contains("Another Brisvane is already running", error, StringComparison.Ordinal);
    }
}
