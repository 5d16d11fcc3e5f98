/*
 * Damages one JSON content file at a time and checks that the resulting AssetLoadException says
 * what is wrong and where. Every test that damages a file works on its own temporary copy of the
 * content folder, edited by Break and deleted in a finally block. Start-up files are tested by
 * running a whole session until its start routine fails; ParticleFactory is loaded directly
 * through Load, on a session that is opened but not started. One more test loads the undamaged
 * files, so a failure there points at the shipped data and not at the damage.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Brisvane.App;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Logging;
using Brisvane.SceneManagment;
using Xunit.Abstractions;

namespace Brisvane.Game.Tests.App;

/// <summary>
/// Each row breaks one thing in a copy of the shipped content and starts the game on it as the program does.
/// The start must stop with one line naming the file, the field and the bad value: no other exception, no stack
/// trace in the log, and no start that plays on with a wrong number.
/// </summary>
[Collection("Statics")]
public sealed class BrokenContentTests(ITestOutputHelper output)
{
    /// <summary>
    /// <paramref name="at"/> is the field to edit (null: the whole file); <paramref name="json"/> is what goes there
    /// (null removes the field, or deletes the file). The message must name <paramref name="field"/> (unless empty)
    /// and contain <paramref name="shown"/>.
    /// </summary>
    [Theory]
    [InlineData("BiomeFactory", "biomeLocations", "[]", "biomeLocations", "empty")]
    [InlineData("BiomeFactory", "biomeLocations[1].BiomeType", "\"Swamp\"", "biomeLocations[1].BiomeType", "\"Swamp\"")]
    [InlineData("BiomeFactory", "biomeLocations[0].biomeReference", "\"Arenas/Moon\"", "biomeLocations[0].biomeReference", "'Arenas/Moon'")]
    [InlineData("BiomeFactory", "biomeLocations[0].biomeReference", null, "biomeLocations[0].biomeReference", "missing")]
    [InlineData("BiomeFactory", "biomeLocations[2]", null, "biomeLocations", "ParkAutumn")]
    [InlineData("EnemyFactory", "biomeEnemies[0].FatZombie", "\"Enemies/Swamp/Fat\"", "biomeEnemies[0].FatZombie", "'Enemies/Swamp/Fat'")]
    [InlineData("EnemyFactory", "runner", "\"Enemies/Sprinter\"", "runner", "'Enemies/Sprinter'")]
    [InlineData("EnemyFactory", "biomeEnemies[1].BiomeType", "7", "biomeEnemies[1].BiomeType", "7")]
    [InlineData("EnemyFactory", "biomeEnemies[2]", null, "biomeEnemies", "ParkAutumn")]
    [InlineData("EnemyFactory", "bomber", null, "bomber", "missing")]
    [InlineData("EnemyFactoryTemplates", "Runner.Speed", "-1", "Runner.Speed", "-1")]
    [InlineData("EnemyFactoryTemplates", "Fat.Radius", "\"wide\"", "Fat.Radius", "\"wide\"")]
    [InlineData("EnemyFactoryTemplates", "Spawner.xBoundaries", "[15, -15]", "Spawner.xBoundaries", "15")]
    [InlineData("EnemyFactoryTemplates", "Boss.Clip.HitTime", "5", "Boss.Clip.HitTime", "5")]
    [InlineData("EnemyFactoryTemplates", "Common.HPBarWidth", "1e39", "Common.HPBarWidth", "1e39")]
    [InlineData("GunFactory", "gunTemplates[0].GunSettings.Damage", null, "gunTemplates[0].GunSettings.Damage", "missing")]
    [InlineData("GunFactory", "gunTemplates[1].GunTemplate", "\"Guns/Bazooka\"", "gunTemplates[1].GunTemplate", "'Guns/Bazooka'")]
    [InlineData("GunFactory", "gunTemplates", "[]", "gunTemplates", "empty")]
    [InlineData("GunFactory", "gunTemplates[2].GunSettings.AttackSpeed", "-1", "gunTemplates[2].GunSettings.AttackSpeed", "-1")]
    [InlineData("GunFactory", "gunTemplates[3].GunSettings.Damage", "\"lots\"", "gunTemplates[3].GunSettings.Damage", "\"lots\"")]
    [InlineData("GunFactory", "projectileFactory", "\"Projectiles/Bullet\"", "projectileFactory", "'Projectiles/Bullet'")]
    [InlineData("GunFactory", null, null, "", "file not found")]
    [InlineData("GunFactory", "gunTemplates[0]", "null", "gunTemplates[0]", "is null")]
    [InlineData("TutorialSO", "TutorialSteps[0].QuestID", "-1", "TutorialSteps[0].QuestID", "-1")]
    [InlineData("TutorialSO", "TutorialSteps[1].lockedContentType", "\"Growth\"", "TutorialSteps[1].lockedContentType", "Growth")]
    [InlineData("TutorialSO", "TutorialSteps[2]", null, "TutorialSteps", "Traits")]
    [InlineData("TutorialSO", "TutorialSteps[0].TutorialButtonsIDS[0]", "\"Jump\"", "TutorialSteps[0].TutorialButtonsIDS[0]", "\"Jump\"")]
    [InlineData("TutorialSO", "TutorialSteps[3].lockedContentType", "\"None\"", "TutorialSteps[3].lockedContentType", "None")]
    [InlineData("TutorialSO", null, null, "", "file not found")]
    [InlineData("PlayerDefaultStats", "health", "-10", "health", "-10")]
    [InlineData("PlayerDefaultStats", "damage", "\"ten\"", "damage", "\"ten\"")]
    [InlineData("PlayerDefaultStats", "criticalHitRate", null, "criticalHitRate", "missing")]
    [InlineData("PlayerDefaultStats", "defaultMovementSpeed", "1e39", "defaultMovementSpeed", "1e39")]
    [InlineData("PlayerDefaultStats", "baseSpellCooldownPercent", "-50", "baseSpellCooldownPercent", "-50")]
    [InlineData("PlayerFactory", "playerReference", "\"Heroes/Knight\"", "playerReference", "'Heroes/Knight'")]
    [InlineData("PlayerFactory", "steeringSettingsReference", "\"GunFactory\"", "steeringSettingsReference", "'GunFactory'")]
    [InlineData("PlayerSteeringSettings", "delayBetweenMovementMin", "3", "delayBetweenMovementMin", "3")]
    [InlineData("PlayerSteeringSettings", "dangerRange", "-1", "dangerRange", "-1")]
    [InlineData("PlayerSteeringSettings", "dangerRange", "\"3\"", "dangerRange", "\"3\" is not a number")]
    [InlineData("PlayerSteeringSettings", null, null, "", "file not found")]
    [InlineData("ProgressionSO", "MonsterHP.baseHP", "-10", "MonsterHP.baseHP", "-10")]
    [InlineData("ProgressionSO", "MonsterPrice.baseCoin", "-5", "MonsterPrice.baseCoin", "-5")]
    [InlineData("ProgressionSO", "MonsterExperience.baseExp", "-20", "MonsterExperience.baseExp", "-20")]
    [InlineData("ProgressionSO", "PlayerUpgradeCostValues.baseStatPrice", "-50", "PlayerUpgradeCostValues.baseStatPrice", "-50")]
    [InlineData("ProgressionSO", "PlayerUpgradeCostValues.coefficient", "1e39", "PlayerUpgradeCostValues.coefficient", "1e39")]
    [InlineData("ProgressionSO", "StageSettings.MaxEnemyAmountForCompleteStage", "5", "StageSettings.MaxEnemyAmountForCompleteStage", "5")]
    [InlineData("ProgressionSO", "PlayerUpgradeTraitValue.playerTraitValues[2].Stat", "\"Luck\"", "PlayerUpgradeTraitValue.playerTraitValues[2].Stat", "\"Luck\"")]
    [InlineData("ProgressionSO", "PlayerExperience.coefficientIncrease", "-1", "PlayerExperience.coefficientIncrease", "-1")]
    [InlineData("ProgressionSO", "BossSettings.ATKMultiplier", "-2", "BossSettings.ATKMultiplier", "-2")]
    [InlineData("ProgressionSO", "StageSettings.EnemySpawnCooldown", "1e9", "StageSettings.EnemySpawnCooldown", "1E+09")]
    [InlineData("ProgressionSO", null, "{ \"PlayerExperience\": { \"baseExp\": 60,", "", "line 1")]
    [InlineData("ProjectileFactory", "projectiles[0].template", "\"Projectiles/Laser\"", "projectiles[0].template", "'Projectiles/Laser'")]
    [InlineData("ProjectileFactory", "projectiles[2].damageRadius", "-3", "projectiles[2].damageRadius", "-3")]
    [InlineData("ProjectileFactory", "projectiles[1].moveSpeed", "\"fast\"", "projectiles[1].moveSpeed", "\"fast\"")]
    [InlineData("ProjectileFactory", "projectiles", "[]", "projectiles", "empty")]
    [InlineData("QuestFactory", "questInfos[0].Type", "\"DefeatDragon\"", "questInfos[0].Type", "\"DefeatDragon\"")]
    [InlineData("QuestFactory", "questInfos[1].Value", "-3", "questInfos[1].Value", "-3")]
    [InlineData("QuestFactory", "questInfos[7].EnemyType", "\"Ghost\"", "questInfos[7].EnemyType", "\"Ghost\"")]
    [InlineData("QuestFactory", "questInfos[2].Biome", "0", "questInfos[2].Biome", "0")]
    [InlineData("QuestFactory", "RewardForQuest.HardValueAmount", "-300", "RewardForQuest.HardValueAmount", "-300")]
    [InlineData("QuestFactory", "questInfos", "[]", "questInfos", "empty")]
    [InlineData("QuestFactory", "questInfos[0].Cout", "10", "questInfos[0].Cout", "is not a field of DefeatAnyEnemyInfo")]
    public void A_broken_file_stops_the_start_with_one_line_naming_the_file_the_field_and_the_value(
        string file, string? at, string? json, string field, string shown)
    {
        // A fresh copy for each row keeps the shipped files untouched and stops one row's damage
        // from reaching the next.
        string root = CopyShippedContent();
        try
        {
            // The folder must be called "content", because the message is later expected to start
            // with "content/" and the file name.
            string content = Path.Combine(root, "content");
            Break(Path.Combine(content, file + ".json"), at, json);
            using CapturingLogSink log = CapturingLogSink.Capture();
            using GameSession session = SessionHarness.Open(contentRoot: content);
            // The failure is not expected to surface from these two calls. It is kept in the start
            // routine's task, which is examined below.
            session.Start();
            session.RunUntilStarted();

            Task routine = session.StartRoutine!;
            // Completion is checked first because IsCompletedSuccessfully is also false for a task
            // that is still running, so a start that hangs would pass the next check. Exception is
            // only set once the task has faulted.
            Assert.True(routine.IsCompleted, "the start routine never ended");
            Assert.False(routine.IsCompletedSuccessfully, "the game started on the broken file");
            // A task wraps its failure in an AggregateException. GetBaseException strips that
            // wrapper and stops at the first exception of another kind, so an AssetLoadException
            // with an inner exception of its own is still the one returned.
            Exception failure = routine.Exception!.GetBaseException();
            Assert.True(failure is AssetLoadException, $"crash: {failure}");
            string message = failure.Message;
            // The forward slash is part of the expected text on every platform, although the path
            // on disk is built with Path.Combine.
            Assert.True(message.StartsWith($"content/{file}.json", StringComparison.Ordinal), $"does not start with the file: {message}");
            // The quotes make the match exact: 'biomeLocations' is not satisfied by
            // 'biomeLocations[2]'. So the row that removes biomeLocations[2] expects the list to
            // be named, as the element is gone and ParkAutumn is missing from the whole list. Rows
            // that damage the whole file pass an empty field and skip this check.
            Assert.True(field.Length == 0 || message.Contains($"field '{field}'", StringComparison.Ordinal), $"does not name the field: {message}");
            // The text is compared literally, so a row must give the value as the message prints
            // it. The 1e39 rows expect the JSON text unchanged, while the 1e9 row for
            // EnemySpawnCooldown expects 1E+09.
            Assert.True(message.Contains(shown, StringComparison.Ordinal), $"does not show '{shown}': {message}");
            Assert.DoesNotContain('\n', message);
            // .NET begins each stack frame with three spaces and "at", so this text in a log line
            // means that a stack trace was printed.
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("   at ", StringComparison.Ordinal));

            // The window shows the same line on the curtain, which stays up.
            LoadingCurtain curtain = session.Director.Bootstrap!.loadingCurtain!;
            Assert.Equal(message, curtain.ErrorMessage);
            Assert.Equal(message, curtain.errorText!.Value);
            Assert.True(curtain.errorPanel!.ActiveInHierarchy, "the reason is not shown");
            // An exact 1 shows that the curtain has not begun to fade out.
            Assert.Equal(1f, curtain.Alpha);
            output.WriteLine(message);
        }
        finally
        {
            // The session and the log sink are declared inside the try block, so both are disposed
            // before the folder they worked on is deleted.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Every shipped data file the game registers loads and passes its checks, addresses included.</summary>
    [Fact]
    public void Every_shipped_data_file_loads()
    {
        using GameSession session = SessionHarness.Open();
        // The session is opened for its host and asset loader only; the start routine is not run.
        AssetLoader assets = session.Host.GetService<AssetLoader>();
        foreach (string file in Directory.GetFiles(AssetLoader.DefaultContentRoot, "*.json"))
        {
            string address = Path.GetFileNameWithoutExtension(file);
            // A JSON file whose name is not a registered address is skipped without failing, so
            // this test covers registered files only.
            if (assets.IsRegistered(address))
            {
                Assert.NotNull(Load(session, assets, address));
            }
        }
    }

    /// <summary>The particle factory is read when the spells first need it, not by the start: its own load fails alike.</summary>
    [Theory]
    [InlineData("novaParticle", "\"Effects/Sparkle\"", "novaParticle", "'Effects/Sparkle'")]
    [InlineData("dangerZoneLine", null, "dangerZoneLine", "missing")]
    [InlineData("poofParticle", "\"ProgressionSO\"", "poofParticle", "'ProgressionSO' is a data asset")]
    public void A_file_read_after_the_start_fails_its_own_load_alike(string at, string? json, string field, string shown)
    {
        string root = CopyShippedContent();
        try
        {
            string content = Path.Combine(root, "content");
            Break(Path.Combine(content, "ParticleFactory.json"), at, json);
            using GameSession session = SessionHarness.Open(contentRoot: content);

            // Assert.Throws accepts this exact type only, not an AggregateException around it, so
            // it depends on Load rethrowing the loader's own exception.
            var e = Assert.Throws<AssetLoadException>(() => Load(session, session.Host.GetService<AssetLoader>(), "ParticleFactory"));
            // Stricter than the start-up test: the field has to follow directly after the file
            // name.
            Assert.StartsWith($"content/ParticleFactory.json: field '{field}'", e.Message, StringComparison.Ordinal);
            Assert.Contains(shown, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Loads as the game does: from a routine on the game thread.</summary>
    private static object? Load(GameSession session, AssetLoader assets, string address)
    {
        // Filled in by the lambda below when its await finishes, so it must not be read before the
        // task has completed.
        object? loaded = null;
        Task load = session.Host.Run(async () => loaded = await assets.LoadAsync(address));
        // Frames are run by hand so that the routine can move on. The limit of 100 turns a load
        // that never ends into a failed assertion, not a hung test run.
        for (int i = 0; i < 100 && !load.IsCompleted; i++)
        {
            session.RunFrames(1);
        }

        Assert.True(load.IsCompleted, $"{address} never loaded");
        // Rethrows a failed load as the exception itself, where Wait or Result would wrap it in an
        // AggregateException.
        load.GetAwaiter().GetResult();
        return loaded;
    }

    /// <summary>A folder holding a copy of the shipped content in a "content" folder, as messages name it.</summary>
    private static string CopyShippedContent()
    {
        // The GUID gives each call its own folder, so copies cannot collide with one another or
        // with leftovers of an aborted run. The caller has to delete the returned root.
        string root = Path.Combine(Path.GetTempPath(), "brisvane-broken-" + Guid.NewGuid().ToString("N"));
        string content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        // Only JSON files directly in the content root are copied; subfolders are not searched.
        foreach (string shipped in Directory.GetFiles(AssetLoader.DefaultContentRoot, "*.json"))
        {
            File.Copy(shipped, Path.Combine(content, Path.GetFileName(shipped)));
        }

        return root;
    }

    /// <summary>
    /// Edits the file at path in place. Without at, the whole file is deleted or replaced by json
    /// as raw text, which need not be valid JSON: one row writes an object that is cut off. With
    /// at, the file is parsed, the one node is removed or replaced, and the result is written back.
    /// </summary>
    private static void Break(string path, string? at, string? json)
    {
        if (at is null)
        {
            if (json is null)
            {
                File.Delete(path);
            }
            else
            {
                File.WriteAllText(path, json);
            }

            return;
        }

        // Comments and trailing commas would make the default parser throw. Skipped comments are
        // lost when the file is written back.
        var read = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        JsonNode root = JsonNode.Parse(File.ReadAllText(path), documentOptions: read)!;
        // Puts a dot before each bracket so that one split separates names from indexes:
        // "biomeLocations[1].BiomeType" becomes the steps "biomeLocations", "[1]" and "BiomeType".
        // A path has to start with a name, since a leading bracket would produce an empty first
        // step.
        string[] steps = at.Replace("[", ".[", StringComparison.Ordinal).Split('.');
        JsonNode parent = root;
        // Stops one step early, because a node is removed or replaced through its parent. All
        // steps before the last must exist in the file, or the walk ends in a null reference.
        for (int i = 0; i < steps.Length - 1; i++)
        {
            parent = steps[i].StartsWith('[') ? parent[Index(steps[i])]! : parent[steps[i]]!;
        }

        string last = steps[^1];
        if (last.StartsWith('['))
        {
            JsonArray array = parent.AsArray();
            if (json is null)
            {
                // Later elements move down by one, so the array gets shorter. That differs from
                // passing the text "null", which keeps the slot and stores a JSON null in it.
                array.RemoveAt(Index(last));
            }
            else
            {
                // Parsing the text "null" returns a null reference, which the array writes out as
                // a JSON null; the gunTemplates[0] row relies on this.
                array[Index(last)] = JsonNode.Parse(json);
            }
        }
        else if (json is null)
        {
            // Remove does nothing if the name is absent, so a misspelled row leaves the data
            // unchanged and then fails because the game starts.
            parent.AsObject().Remove(last);
        }
        else
        {
            // Replaces the field, or adds it if the object has none, which is how the unknown
            // field Cout gets into a quest. Numbers keep their original text, so 1e39 reaches the
            // file as written.
            parent[last] = JsonNode.Parse(json);
        }

        File.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// Cuts off the two brackets before parsing: "[12]" has length 4, so the two characters from
    /// position 1 give 12.
    /// </summary>
    private static int Index(string step) => int.Parse(step.AsSpan(1, step.Length - 2), System.Globalization.CultureInfo.InvariantCulture);
}
