/*
 * Loads ProgressionSO.json through the real AssetLoader, once as shipped and then with one
 * deliberate mistake per case. A bad edit is applied to a parsed copy, written to a temporary
 * content folder and loaded from there, and the resulting message must name the file and the
 * field. Pump drives the host until the asynchronous load ends. LoadShipped is also open to other
 * tests that want the real values.
 */
using System.Text.Json.Nodes;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Save;
using Brisvane.Progression;

namespace Brisvane.Game.Tests.Progression;

/// <summary>The shipped asset through the real loader, and bad edits of it failing with the file and the field.</summary>
public sealed class ProgressionAssetTests : IDisposable
{
    private static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "content", "ProgressionSO.json");

    private readonly GameHost _host = new(new MemoryPreferenceStore(), new SeededRandom(1));
    /// <summary>
    /// The random part of the name gives each test instance its own folder, so cases do not
    /// overwrite one another's file.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brisvane-progression-" + Guid.NewGuid().ToString("N"));
    private readonly string _content;

    public ProgressionAssetTests()
    {
        // The loader names files by their content folder, so the copy lives in one called "content".
        _content = Path.Combine(_root, "content");
        Directory.CreateDirectory(_content);
    }

    /// <summary>
    /// The host is shut down before the folder it may have loaded from is deleted.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_shipped_asset_loads_and_has_a_trait_row_for_every_stat()
    {
        ProgressionSO so = LoadShipped();

        // Runs through the enum itself, so a newly added stat without a row in the asset is
        // covered at once.
        foreach (PlayerStat stat in Enum.GetValues<PlayerStat>())
        {
            Assert.True(so.PlayerUpgradeTraitValue.GetPlayerTraitIncreaseValue(stat) >= 0);
        }

        Assert.True(so.PlayerExperience.amountOfLevelsToIncreaseBaseExp > 0);
    }

    /// <summary>
    /// Each row holds a label for failure messages, the edit to apply, and the texts the error must
    /// contain. The first edit removes by position, so it depends on CritDamage being the fifth row
    /// of the shipped file.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string[]> BadEdits => new()
    {
        {
            "missing trait row",
            json => json["PlayerUpgradeTraitValue"]!["playerTraitValues"]!.AsArray().RemoveAt(4),
            ["PlayerUpgradeTraitValue.playerTraitValues", "CritDamage"]
        },
        {
            "zero levels per base step",
            json => json["PlayerExperience"]!["amountOfLevelsToIncreaseBaseExp"] = 0,
            ["PlayerExperience.amountOfLevelsToIncreaseBaseExp"]
        },
        {
            "text where a number belongs",
            json => json["MonsterHP"]!["baseHP"] = "ten",
            ["MonsterHP.baseHP"]
        },
        {
            "a field left out",
            json => json["MonsterPrice"]!.AsObject().Remove("coefficient"),
            ["MonsterPrice", "coefficient"]
        },
        {
            "a misspelt field",
            json => json["StageSettings"]!["EnemySpawnCooldow"] = 1,
            ["StageSettings", "EnemySpawnCooldow"]
        },
        {
            "a record set to null",
            json => json["BossSettings"] = null,
            ["BossSettings"]
        },
        {
            "an unknown stat",
            json => json["PlayerUpgradeTraitValue"]!["playerTraitValues"]![0]!["Stat"] = "Luck",
            ["PlayerUpgradeTraitValue.playerTraitValues[0].Stat"]
        },
    };

    [Theory]
    [MemberData(nameof(BadEdits))]
    public void A_bad_edit_fails_the_load_naming_the_file_and_the_field(string edit, Action<JsonObject> change, string[] mentioned)
    {
        // Parsed anew for each case, so edits do not add up and the shipped file stays unchanged.
        JsonObject json = JsonNode.Parse(File.ReadAllText(ShippedPath))!.AsObject();
        change(json);
        File.WriteAllText(Path.Combine(_content, "ProgressionSO.json"), json.ToJsonString());
        var loader = new AssetLoader(_host, _content);
        // The type must be registered under its address before LoadAsync can find it.
        loader.RegisterDataAsset<ProgressionSO>(ProgressionSO.Address);

        // Pump blocks until the load ends, so the synchronous Assert.Throws can catch the failure.
        var e = Assert.Throws<AssetLoadException>(() => Pump(loader.LoadAsync<ProgressionSO>(ProgressionSO.Address)));

        Assert.Contains("content/ProgressionSO.json", e.Message, StringComparison.Ordinal);
        foreach (string text in mentioned)
        {
            Assert.True(e.Message.Contains(text, StringComparison.Ordinal), $"{edit}: '{e.Message}' does not mention '{text}'");
        }
    }

    /// <summary>
    /// Takes the host from the caller, so the asset can be loaded into a host that a test already
    /// runs.
    /// </summary>
    internal static ProgressionSO LoadShipped(GameHost host)
    {
        var loader = new AssetLoader(host, Path.GetDirectoryName(ShippedPath));
        loader.RegisterDataAsset<ProgressionSO>(ProgressionSO.Address);
        return Pump(host, loader.LoadAsync<ProgressionSO>(ProgressionSO.Address))!;
    }

    private ProgressionSO LoadShipped() => LoadShipped(_host);

    private T Pump<T>(Task<T> task) => Pump(_host, task);

    /// <summary>Runs frames until the load is done: the file is read off the game thread, so real time passes too.</summary>
    private static T Pump<T>(GameHost host, Task<T> task)
    {
        // The limit is wall-clock time and not a frame count, because the file read does not
        // follow the game's clock.
        DateTime giveUp = DateTime.UtcNow.AddSeconds(10);
        while (!task.IsCompleted)
        {
            Assert.True(DateTime.UtcNow < giveUp, "The load did not finish.");
            host.RunFrame(0.02);
            // Gives the reading thread time to work instead of spinning through frames.
            Thread.Sleep(1);
        }

        // GetResult rethrows the loader's own exception, where Task.Result would wrap it in an
        // AggregateException and Assert.Throws would not match.
        return task.GetAwaiter().GetResult();
    }
}
