/*
 * Runs the game twice on one data folder and checks that the first-start and first-engagement
 * events are recorded a single time. The flags in the preference store carry over from the first
 * session to the second.
 */
using System.Text.Json;
using Brisvane.App;
using Brisvane.Engine.Save;

namespace Brisvane.Game.Tests.App;

[Collection("Statics")]
public sealed class HeadlessRunTests
{
    [Fact]
    public void First_start_and_first_engagement_are_sent_once_per_data_folder()
    {
        string dir = SessionHarness.TempDir();
        try
        {
            for (int run = 0; run < 2; run++)
            {
                using GameSession session = SessionHarness.Open(dataDir: dir);
                session.Start();
                session.RunFrames(600);
                Assert.True(session.StartRoutine!.IsCompletedSuccessfully, session.StartRoutine.Exception?.ToString());
            }

            // Opened only after both sessions are disposed, so it reads what they left on disk.
            using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir))
            {
                Assert.Equal("false", store.GetString("first_start"));
                Assert.Equal("false", store.GetString("first_engagement"));
            }

            string[] names = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"))
                .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!)
                .ToArray();
            // The log holds one JSON object per line and is counted over both runs, so a repeat in
            // the second would give 2.
            Assert.Equal(1, names.Count(n => n == "first_start"));
            Assert.Equal(1, names.Count(n => n == "first_engagement"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
