/*
 * Checks that a recorded save database can be read, resumed from and rewritten without changing a
 * byte, and that damaged entries fall back one by one. Each test gets its own copy of the fixture
 * in a temporary folder. It reads the raw rows over a separate SQLite connection, lets the store
 * or a whole game session use the file, closes that, and reads the rows again. Because Rows and
 * Text bypass the game's own reading code, a mistake in that code cannot hide itself.
 * SavedValues.Store is static, so Dispose clears it before the folder is deleted.
 */
using Brisvane.App;
using Brisvane.Counters;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Save;
using Brisvane.Game.Tests.App;
using Brisvane.HCBrisvaneCore;
using Brisvane.Progression.LevelUp;
using Microsoft.Data.Sqlite;

namespace Brisvane.Game.Tests.HCBrisvaneCore;

/// <summary>
/// A save the game wrote itself: <c>Brisvane.Desktop --headless --seconds 120 --seed 3</c> on an empty data folder,
/// closed cleanly (its WAL checkpointed into the file). Players' saves look like this one, so whatever the saved
/// values' text code becomes, it must read every entry and write each one back to exactly the characters it found.
/// </summary>
[Collection("Statics")]
public sealed class TwoMinuteSaveTests : IDisposable
{
    /// <summary>
    /// Looked up beside the test binaries, so the database has to be copied to the build output
    /// along with them.
    /// </summary>
    private static readonly string FixturePath = Path.Combine(AppContext.BaseDirectory, "HCBrisvaneCore", "Fixtures", "two-minute-save.db");

    /// <summary>Every entry of the save, as the game reads it back.</summary>
    private static readonly (string Key, object Value)[] Saved =
    [
        ("StageNumber", 6),
        ("StageCount", 2),
        ("StageCompletedCount", 6),
        ("IsRepeatingStage", false),
        ("PlayerLevel", 6),
        ("PlayerCurrentExperience", 71.40014f),
        ("Biome_level", 0),
        ("Biome_type", BiomeType.ParkGreen),
        ("CounterSoftValue value", 2790f),
        ("CounterTraitValue value", 30f),
        ("CounterSummonCard value", 5f),
        ("CounterHardValue value", 0f),
        ("Level", 0),
        ("Total_Level", 0),
        ("Sound", true),
        ("Music", true),
        ("vibration", true),
        ("first_start", false),
        ("first_engagement", false),
        ("statSave +Health", 0),
        ("statSave +Attack", 0),
        ("statSave +CritChance", 0),
        ("statSave +CritDamage", 0),
        ("traitSave +Health", 0),
        ("traitSave +Attack", 0),
        ("traitSave +RegenHP", 0),
        ("traitSave +CritChance", 0),
        ("traitSave +CritDamage", 0),
        ("traitSave +SpellCooldown", 0),
        ("traitSave +MovementSpeed", 0),
    ];

    /// <summary>
    /// Made anew for each test, as xUnit creates one instance of the class per test; the fixture
    /// itself is never opened.
    /// </summary>
    private readonly string _dir = SessionHarness.TempDir();

    public TwoMinuteSaveTests()
    {
        // The copy takes the store's own file name, because the store and the session are given
        // only the folder.
        File.Copy(FixturePath, Path.Combine(_dir, SqlitePreferenceStore.SaveFileName));
    }

    public void Dispose()
    {
        SavedValues.Store = null;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Every_entry_loads_as_the_game_reads_it_and_saves_back_to_the_same_bytes()
    {
        Dictionary<string, byte[]> before = Rows(_dir);
        // Both key lists must match exactly, so an entry in the database without a row in Saved
        // fails here instead of going untested. Sorting both sides takes row order out of the
        // comparison.
        Assert.Equal(Saved.Select(s => s.Key).Order(StringComparer.Ordinal), before.Keys.Order(StringComparer.Ordinal));

        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(_dir))
        {
            // SavableValue takes only a key and a default, so the static store has to be set
            // before the first Resave.
            SavedValues.Store = store;
            using CapturingLogSink log = CapturingLogSink.Capture();
            // The runtime type of each expected value picks the SavableValue type. A boxed
            // BiomeType does not match the int case, so the enum gets its own. For StageNumber the
            // default is 7 against a saved 6, so a fallback would return 7 and fail the comparison
            // below.
            foreach ((string key, object value) in Saved)
            {
                // Made with a default unlike the saved value, so a value that fell back to its default shows.
                object loaded = value switch
                {
                    int v => Resave(key, v + 1),
                    float v => Resave(key, v + 1f),
                    bool v => Resave(key, !v),
                    BiomeType v => Resave(key, v == BiomeType.ParkAutumn ? BiomeType.Parking : BiomeType.ParkAutumn),
                    _ => throw new ArgumentException("no case for " + value.GetType()),
                };

                // The key is compared along with the value only so that a failure names the entry.
                Assert.Equal((key, value), (key, loaded));
                // By now Resave has written the value back, so this compares the newly produced
                // text with the text found in the file.
                Assert.Equal((key, Text(before[key])), (key, store.GetString(key)));
            }

            Assert.Equal(0, log.Count(LogLevel.Error, ""));
            // The quit call and the disposal at the end of this block both come before the file is
            // read again, so the rows in after are what the store left on disk.
            store.OnApplicationQuit();
        }

        Dictionary<string, byte[]> after = Rows(_dir);
        // AssertSameBytes looks only at the keys in before, so added rows have to be ruled out
        // separately.
        Assert.Equal(before.Keys.Order(StringComparer.Ordinal), after.Keys.Order(StringComparer.Ordinal));
        AssertSameBytes(before, after);
    }

    [Fact]
    public void The_game_starts_from_the_saved_progress_and_leaves_the_save_as_it_was()
    {
        Dictionary<string, byte[]> before = Rows(_dir);

        using (GameSession session = SessionHarness.Open(dataDir: _dir))
        {
            session.Start();
            session.RunUntilStarted();
            // The start routine keeps its exception to itself, so it is checked here and its text
            // becomes the failure message.
            Assert.True(session.StartRoutine!.IsCompletedSuccessfully, session.StartRoutine.Exception?.ToString());

            var bootstrap = session.Director.Bootstrap!;
            var stage = bootstrap.StageProgression!;
            // The expected values come from the entries StageNumber 6, StageCompletedCount 6,
            // StageCount 2 and IsRepeatingStage false; the 2 shows up as StageForBoss.
            Assert.Equal((6, 6, 2, false), (stage.StageNumber, stage.StageCompletedCount, stage.StageForBoss, stage.IsRepeatingStage));
            Assert.Equal((BiomeType.ParkGreen, 0), (bootstrap.BiomeController!.BiomeType, bootstrap.BiomeController.BiomeLevel));
            Assert.Equal((6, 71.40014f), (LevelUpSystem.Instance!.Level, LevelUpSystem.Instance.CurrentExperience));
            CountersController counters = CountersController.Instance!;
            Assert.Equal(2790f, counters.GetCounterByType(ResourceType.SoftValue).GetFloatValue());
            Assert.Equal(30f, counters.GetCounterByType(ResourceType.TraitValue).GetFloatValue());
            Assert.Equal(0, bootstrap.StatsUpgradeSystem!.GetStatLevel(PlayerStat.Attack));
            Assert.Equal(0, bootstrap.TraitUpgradeSystem!.GetTraitLevel(PlayerStat.MovementSpeed));
        }

        Dictionary<string, byte[]> after = Rows(_dir);
        AssertSameBytes(before, after);
        // A ".corrupt" key would mean that a good entry had been taken for a damaged one.
        Assert.DoesNotContain(after.Keys, key => key.EndsWith(".corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public void Damaged_entries_start_again_from_their_defaults_and_the_rest_of_the_progress_is_kept()
    {
        // One bad text per kind of value, as a hand edit or a damaged disk might leave them.
        (string Key, string Text)[] damaged =
        [
            ("StageNumber", "six"),
            ("PlayerCurrentExperience", "NaN"),
            ("Biome_type", "9"),
            ("Sound", "1"),
        ];
        // The damage is written before the session opens the file, so the game meets it while
        // loading.
        Execute(_dir, "UPDATE prefs SET value = $text WHERE key = $key", damaged);
        using CapturingLogSink log = CapturingLogSink.Capture();

        using (GameSession session = SessionHarness.Open(dataDir: _dir))
        {
            session.Start();
            session.RunUntilStarted();
            Assert.True(session.StartRoutine!.IsCompletedSuccessfully, session.StartRoutine.Exception?.ToString());

            var bootstrap = session.Director.Bootstrap!;
            // Only the damaged half falls back: StageNumber restarts at 0 while
            // StageCompletedCount, stored under its own key, keeps its 6. The level and experience
            // below split the same way.
            Assert.Equal((0, 6), (bootstrap.StageProgression!.StageNumber, bootstrap.StageProgression.StageCompletedCount));
            Assert.Equal((6, 0f), (LevelUpSystem.Instance!.Level, LevelUpSystem.Instance.CurrentExperience));
            // ParkGreen is both the saved biome and the default, so this line alone cannot tell
            // them apart; the stored text changing from "9" to "0" further down does.
            Assert.Equal(BiomeType.ParkGreen, bootstrap.BiomeController!.BiomeType);
            Assert.Equal(2790f, CountersController.Instance!.GetCounterByType(ResourceType.SoftValue).GetFloatValue());
        }

        Dictionary<string, byte[]> after = Rows(_dir);
        // The unreadable text is kept word for word under the key with ".corrupt" added, so
        // replacing the entry loses nothing.
        Assert.All(damaged, d => Assert.Equal((d.Key, d.Text), (d.Key, Text(after[d.Key + ".corrupt"]))));
        // The original keys now hold the defaults in the store's text form: whole numbers and the
        // enum as digits, the float as "0.0", the switch as "true".
        Assert.Equal(("0", "0.0", "0", "true"), (Text(after["StageNumber"]), Text(after["PlayerCurrentExperience"]), Text(after["Biome_type"]), Text(after["Sound"])));
        // One error per damaged key, not one per read; the quotes keep a key from matching inside
        // a longer one.
        Assert.All(damaged, d => Assert.Equal(1, log.Count(LogLevel.Error, $"'{d.Key}'")));
    }

    /// <summary>
    /// Loads the entry through a new SavableValue, assigns the value to itself to send it through
    /// the writing code, and returns what it then holds. If loading fell back, the result is
    /// otherDefault, which the caller picks to differ from the saved value.
    /// </summary>
    private static T Resave<T>(string key, T otherDefault)
    {
        var saved = new SavableValue<T>(key, otherDefault);
        saved.Value = saved.Value;
        return saved.Value;
    }

    /// <summary>
    /// Compares as hex, with the key beside it, so a failure shows which entry differs and in which
    /// bytes. Rows found only in after are not looked at.
    /// </summary>
    private static void AssertSameBytes(Dictionary<string, byte[]> before, Dictionary<string, byte[]> after) =>
        Assert.All(before, row => Assert.Equal((row.Key, Convert.ToHexString(row.Value)), (row.Key, Convert.ToHexString(after.GetValueOrDefault(row.Key, [])))));

    private static string Text(byte[] utf8) => System.Text.Encoding.UTF8.GetString(utf8);

    private static void Execute(string dir, string sql, (string Key, string Text)[] rows)
    {
        using SqliteConnection db = Connect(dir, SqliteOpenMode.ReadWrite);
        foreach ((string key, string text) in rows)
        {
            using SqliteCommand command = db.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$key", key);
            command.Parameters.AddWithValue("$text", text);
            // Exactly one row must change; a misspelt key would update none, and the test would go
            // on with an undamaged save.
            Assert.Equal(1, command.ExecuteNonQuery());
        }
    }

    /// <summary>The save's rows as stored bytes, read straight from the file.</summary>
    private static Dictionary<string, byte[]> Rows(string dir)
    {
        var rows = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        using SqliteConnection db = Connect(dir, SqliteOpenMode.ReadOnly);
        using SqliteCommand select = db.CreateCommand();
        // The cast returns the stored bytes instead of a decoded string, so even a difference that
        // decoding would smooth over is seen.
        select.CommandText = "SELECT key, CAST(value AS BLOB) FROM prefs";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            // Add throws on a repeated key, so two rows for one entry cannot silently become one.
            rows.Add(reader.GetString(0), (byte[])reader.GetValue(1));
        }

        return rows;
    }

    private static SqliteConnection Connect(string dir, SqliteOpenMode mode)
    {
        // With pooling off, disposing the connection really closes the file. A pooled one could
        // keep it open while the game uses it or Dispose deletes the folder.
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dir, SqlitePreferenceStore.SaveFileName),
            Mode = mode,
            Pooling = false,
        }.ToString());
        db.Open();
        return db;
    }
}
