using System.Globalization;
using System.Text.Json;
using Brisvane.Desktop.Tests.Fixtures;
using Brisvane.Engine.Save;

namespace Brisvane.Desktop.Tests;

/// <summary>
/// The tutorial end to end, as a new player meets it: a headless run on a fresh data folder where the auto-player
/// presses whatever the hand points at. Every feature opens once, in the order of the quests that open them, and
/// the run plays on past the last one.
/// </summary>
public sealed class TutorialRunTests
{
    private static readonly string[] Order =
    [
        "Growth", "Teleport", "Traits", "Summon", "Inventory", "InventorySkill_01", "AutoUseSpell",
        "InventorySkill_02", "InventorySkill_03", "InventorySkill_04",
    ];

    [Fact]
    public async Task A_fresh_autoplayed_game_walks_the_whole_tutorial_and_opens_every_feature_once_in_order()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisvane-tutorial-" + Guid.NewGuid().ToString("N"));
        try
        {
            (int code, string stdout, string stderr) = await GameProcess.Run("--headless", "--autoplay", "--seconds", "1500", "--seed", "3", "--data-dir", dir);
            Assert.True(code == 0, stdout + stderr);

            var opened = new List<string>();
            foreach (string line in File.ReadLines(Path.Combine(dir, "analytics.jsonl")))
            {
                using JsonDocument doc = JsonDocument.Parse(line);
                if (doc.RootElement.GetProperty("name").GetString() == "open_content")
                {
                    opened.Add(doc.RootElement.GetProperty("params").GetProperty("step_index").GetString()!);
                }
            }

            Assert.Equal(Order, opened);

            // Every step was walked to its last button, none dropped half-way.
            string[] lines = stdout.Split('\n', StringSplitOptions.TrimEntries);
            Assert.Equal(Order.Length - 1, lines.Count(static l => l == "[info] Finished"));
            Assert.DoesNotContain(lines, static l => l.Contains("Finished instant", StringComparison.Ordinal));

            using SqlitePreferenceStore store = SqlitePreferenceStore.Open(dir);
            Assert.True(int.Parse(store.GetString("QuestCount", "0"), CultureInfo.InvariantCulture) > 15);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
