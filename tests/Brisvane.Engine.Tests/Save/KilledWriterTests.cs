using System.Diagnostics;
using System.Globalization;
using Brisvane.Engine.Save;
using Microsoft.Data.Sqlite;

namespace Brisvane.Engine.Tests.Save;

public class KilledWriterTests
{
    private const int KeysPerFrame = 10;
    private static readonly string Filler = new('x', 50); // as the helper writes it

    [Fact]
    public async Task A_writer_killed_mid_frame_leaves_a_readable_store_with_every_committed_frame_and_no_partial_one()
    {
        using var dir = new TempFolder();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        long committed = 0;

        // Several kills on the same file: each run continues from where the last one's save ended.
        foreach (int frames in new[] { 300, 700, 450 })
        {
            long reported = await RunAndKill(dir, committed + frames, timeout.Token);

            // The store opens the file as the kill left it (WAL and all) before anything else touches it.
            using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir.Path);
            Assert.Null(store.RecoveryMessage);
            Assert.Equal("ok", QuickCheck(store.FilePath));
            long k = long.Parse(store.GetString("k", "0"), CultureInfo.InvariantCulture);
            Assert.True(k >= reported, $"frame {reported} was reported committed but the save ends at {k}");

            long total = 0;
            for (long frame = 1; frame <= k; frame++)
            {
                total += frame;
                string f = frame.ToString(CultureInfo.InvariantCulture);
                for (int n = 0; n < KeysPerFrame; n++)
                {
                    Assert.Equal(f + Filler, store.GetString("f" + f + "-" + n.ToString(CultureInfo.InvariantCulture), "missing"));
                }
            }

            Assert.Equal(total.ToString(CultureInfo.InvariantCulture), store.GetString("total"));
            string next = (k + 1).ToString(CultureInfo.InvariantCulture);
            for (int n = 0; n < KeysPerFrame; n++)
            {
                Assert.False(store.HasKey("f" + next + "-" + n.ToString(CultureInfo.InvariantCulture)));
            }

            committed = k;
        }
    }

    // Starts the helper writing frames, SIGKILLs it once it reports frame `killAfter`, and returns
    // the last frame it reported as committed.
    private static async Task<long> RunAndKill(TempFolder dir, long killAfter, CancellationToken cancel)
    {
        using Process child = SaveChild.Start("frames", dir.Path, KeysPerFrame.ToString(CultureInfo.InvariantCulture));
        long reported = 0;
        while (reported < killAfter)
        {
            string? line = await child.StandardOutput.ReadLineAsync(cancel);
            if (line is null)
            {
                Assert.Fail("helper ended early: " + await child.StandardError.ReadToEndAsync(cancel));
            }

            reported = long.Parse(line, CultureInfo.InvariantCulture);
        }

        child.Kill();
        await child.WaitForExitAsync(cancel);
        Assert.NotEqual(0, child.ExitCode);

        // Frames it reported after we decided to kill still count; a cut last line does not.
        string rest = await child.StandardOutput.ReadToEndAsync(cancel);
        int end = rest.LastIndexOf('\n');
        foreach (string line in rest[..Math.Max(end, 0)].Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            reported = long.Parse(line, CultureInfo.InvariantCulture);
        }

        return reported;
    }

    private static string? QuickCheck(string path)
    {
        using var connection = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        return command.ExecuteScalar() as string;
    }
}
