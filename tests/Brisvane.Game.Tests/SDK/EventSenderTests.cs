/*
 * Checks the analytics events that EventSender produces, down to the exact text a
 * LocalAnalyticsSink writes to disk. The constructor installs a sink on the static
 * Analytics.Service, writing to a temporary folder that belongs to the one test, and Dispose takes
 * both away again. The table-driven test turns a short text command into one sender call and reads
 * the file back. The other two tests use a sink with a fixed clock to compare whole lines and
 * count allocations, and no service at all to count warnings.
 */
using System.Text.Json;
using Brisvane.Engine.Analytics;
using Brisvane.Engine.Logging;
using Brisvane.SDK;

namespace Brisvane.Game.Tests.SDK;

[Collection("Statics")]
public sealed class EventSenderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the Guid gives every case
    /// an empty folder and a file that can hold only its own event.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brisvane-events-" + Guid.NewGuid().ToString("N"));
    private readonly LocalAnalyticsSink _sink;

    public EventSenderTests()
    {
        _sink = new LocalAnalyticsSink(_dir);
        // An EventSender built without arguments reaches the sink through this static, so it must
        // be set before a test creates its sender.
        Analytics.Service = _sink;
    }

    public void Dispose()
    {
        // The sink may hold its file open, and an open file can block the folder's deletion, so it
        // is closed first.
        _sink.Dispose();
        Analytics.Reset();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// The first word of a call picks the method and the rest are its arguments: "stat Health 2"
    /// becomes StatUpgrade(PlayerStat.Health, 2) and must write {"hp":2}. The "stat 42 1" row
    /// passes a number that has no name in the enum, to reach the not_found parameter.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // call, event name, its parameters as JSON
        { "summon 1", "summon_button", """{"one_summon":1}""" },
        { "summon 10", "summon_button", """{"ten_summon":10}""" },
        { "summon 5", "summon_button", """{"non_countable_summon":5}""" },
        { "stat Health 2", "stats_upgrade", """{"hp":2}""" },
        { "stat Attack 4", "stats_upgrade", """{"atk":4}""" },
        { "stat RegenHP 1", "stats_upgrade", """{"hp_regen":1}""" },
        { "stat CritChance 7", "stats_upgrade", """{"crit_chance":7}""" },
        { "stat CritDamage 8", "stats_upgrade", """{"crit_damage":8}""" },
        { "stat SpellCooldown 9", "stats_upgrade", """{"cooldown":9}""" },
        { "stat 42 1", "stats_upgrade", """{"not_found":1}""" },
        { "trait MovementSpeed 3", "traits_upgrade", """{"speed":3}""" },
        { "trait Health 1", "traits_upgrade", """{"hp":1}""" },
        { "win 4", "complete_stage", """{"stage_number":4,"result":"win"}""" },
        { "lose 12", "complete_stage", """{"stage_number":12,"result":"lose"}""" },
        { "open InventorySkill_03", "open_content", """{"step_index":"InventorySkill_03"}""" },
        { "open AutoUseSpell", "open_content", """{"step_index":"AutoUseSpell"}""" },
        { "open None", "open_content", """{"step_index":"None"}""" },
        { "level 5", "player_level", """{"player_level":5}""" },
        { "equip Grenade", "equip_skill", """{"skill_name":"Grenade"}""" },
        { "upgrade Lightning", "upgrade_skill", """{"skill_name":"Lightning"}""" },
        { "quest 2", "quest_done", """{"quest_done":2}""" },
        { "first start", "first_start", "{}" },
        { "first engagement", "first_engagement", "{}" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_call_sends_its_event_at_once_with_exact_parameters(string call, string name, string parameters)
    {
        var sender = new EventSender();
        string[] w = call.Split(' ');
        switch (w[0])
        {
            case "summon": sender.SummonCard(int.Parse(w[1])); break;
            // Enum.Parse accepts numeric text as well as names, so "42" becomes an undefined
            // PlayerStat here instead of throwing.
            case "stat": sender.StatUpgrade(Enum.Parse<PlayerStat>(w[1]), int.Parse(w[2])); break;
            case "trait": sender.TraitUpgrade(Enum.Parse<PlayerStat>(w[1]), int.Parse(w[2])); break;
            case "win": sender.CompleteStage(int.Parse(w[1]), "win"); break;
            case "lose": sender.CompleteStage(int.Parse(w[1]), "lose"); break;
            case "open": sender.OpenContent(Enum.Parse<LockedContentType>(w[1])); break;
            case "level": sender.PlayerLevelUpgrade(int.Parse(w[1])); break;
            case "equip": sender.EquipSkill(Enum.Parse<SpellType>(w[1])); break;
            case "upgrade": sender.UpgradeSpell(Enum.Parse<SpellType>(w[1])); break;
            case "quest": sender.QuestDone(int.Parse(w[1])); break;
            case "first": if (w[1] == "start") { sender.FirstStart(); } else { sender.FirstEngagement(); } break;
            // A mistyped command in the table fails the case here, rather than later as a missing
            // line in the file.
            default: throw new ArgumentException(call);
        }

        // No explicit send: the call itself must have delivered the event to the file.
        string text = Assert.Single(ReadShared(_sink.FilePath).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using JsonDocument document = JsonDocument.Parse(text);
        JsonElement line = document.RootElement;
        Assert.Equal(name, line.GetProperty("name").GetString());
        // The raw text is compared, so parameter order, spacing and number format count too, not
        // just the values.
        Assert.Equal(parameters, line.GetProperty("params").GetRawText());
    }

    [Fact]
    public void Repeated_events_allocate_nothing_once_warm_and_keep_their_exact_lines()
    {
        // With a frozen clock every line carries the same time, so whole lines can be compared;
        // the 500 ms appear as "26.5" in the expected text.
        var clock = new DateTime(2026, 3, 14, 15, 9, 26, 500, DateTimeKind.Utc);
        string dir = Path.Combine(_dir, "warm");
        // The folder lies inside _dir, so Dispose deletes it as well, after this sink has been
        // closed at the end of the test.
        using var sink = new LocalAnalyticsSink(dir, utcNow: () => clock);
        var sender = new EventSender(sink);

        // Each round sends eight events that differ in name, parameter count and value type,
        // including a negative number and an event with no parameters.
        void SendAll()
        {
            sender.CompleteStage(12, "lose");
            sender.PlayerLevelUpgrade(7);
            sender.StatUpgrade(PlayerStat.CritDamage, 3);
            sender.SummonCard(10);
            sender.EquipSkill(SpellType.Grenade);
            sender.OpenContent(LockedContentType.AutoUseSpell);
            sender.QuestDone(-4);
            sender.FirstStart();
        }

        const int rounds = 50;
        // The first round is left out of the measurement, since first calls may allocate for
        // one-time setup.
        SendAll();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < rounds; i++)
        {
            SendAll();
        }

        // The total is taken before the expected strings are built and the file is read, because
        // both allocate on this thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        string[] round =
        [
            """{"time":"2026-03-14T15:09:26.5Z","name":"complete_stage","params":{"stage_number":12,"result":"lose"}}""",
            """{"time":"2026-03-14T15:09:26.5Z","name":"player_level","params":{"player_level":7}}""",
            """{"time":"2026-03-14T15:09:26.5Z","name":"stats_upgrade","params":{"crit_damage":3}}""",
            """{"time":"2026-03-14T15:09:26.5Z","name":"summon_button","params":{"ten_summon":10}}""",
            """{"time":"2026-03-14T15:09:26.5Z","name":"equip_skill","params":{"skill_name":"Grenade"}}""",
            """{"time":"2026-03-14T15:09:26.5Z","name":"open_content","params":{"step_index":"AutoUseSpell"}}""",
            """{"time":"2026-03-14T15:09:26.5Z","name":"quest_done","params":{"quest_done":-4}}""",
            """{"time":"2026-03-14T15:09:26.5Z","name":"first_start","params":{}}""",
        ];
        // The warm-up round is in the file too, so 50 + 1 = 51 rounds of 8 lines are expected, 408
        // lines in all, each ending in a newline.
        string expected = string.Concat(Enumerable.Repeat(string.Join("\n", round) + "\n", rounds + 1));
        Assert.Equal(expected, ReadShared(sink.FilePath));
        // Checked after the content, so a run that allocated nothing because it wrote nothing
        // fails on the line before.
        Assert.Equal(0, allocated);
    }

    /// <summary>Reads a file the sink may still hold open for writing.</summary>
    private static string ReadShared(string path)
    {
        // The share mode must allow the writer that is already open; a plain read share would be
        // refused on Windows while the sink holds the file for writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void Without_a_service_events_are_dropped_with_one_warning()
    {
        // Undoes the constructor's setup, so the sender finds no service.
        Analytics.Reset();
        using CapturingLogSink log = CapturingLogSink.Capture();
        var sender = new EventSender();

        sender.QuestDone(1);
        sender.QuestDone(2);

        // Two events were dropped, yet the warning may be logged only once.
        Assert.Equal(1, log.Count(LogLevel.Warning, "No analytics service"));
    }
}
