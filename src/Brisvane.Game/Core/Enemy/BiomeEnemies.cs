/*
 * Holds the addresses of a biome's common, fat and boss enemies and turns them into templates on
 * demand. The addresses come from JSON, and Validate rejects blank ones. LoadAllEnemiesAsync fills
 * the three cache fields together, while each getter fills only its own; both need Loader set
 * first. Cached reads the same fields without loading, and UnloadEnemies empties them so that a
 * later request loads again.
 */
using System.Text.Json.Serialization;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Logging;

namespace Brisvane.Enemys;

/// <summary>One biome's three enemy templates, loaded by address and cached until the biome changes.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class BiomeEnemies
{
    public const string MissingComponentMessage = "One or more enemies do not have an Enemy component.";

    [JsonRequired]
    public BiomeType BiomeType;

    [JsonRequired]
    public string CommonZombie = "";

    [JsonRequired]
    public string FatZombie = "";

    [JsonRequired]
    public string Boss = "";

    /// <summary>
    /// Null means either not loaded yet or a load that found no template; the getters try again in
    /// both cases.
    /// </summary>
    private EnemyTemplate? _commonZombie;
    private EnemyTemplate? _fatZombie;
    private EnemyTemplate? _boss;

    [JsonIgnore]
    internal AssetLoader? Loader { get; set; }

    /// <summary>
    /// One cached template is enough, so true does not promise that all three are present.
    /// </summary>
    [JsonIgnore]
    public bool IsLoaded => _commonZombie is not null || _fatZombie is not null || _boss is not null;

    /// <summary>Starts the three loads before waiting on any, then caches them in the same order.</summary>
    public async Task LoadAllEnemiesAsync()
    {
        AssetLoader loader = RequireLoader();
        Task<EnemyTemplate?> common = EnemyTemplate.LoadAsync(loader, CommonZombie);
        Task<EnemyTemplate?> fat = EnemyTemplate.LoadAsync(loader, FatZombie);
        Task<EnemyTemplate?> boss = EnemyTemplate.LoadAsync(loader, Boss);
        // If an await throws, the fields after it keep their old values while those before it are
        // already set.
        _commonZombie = await common;
        _fatZombie = await fat;
        _boss = await boss;
        if (_commonZombie is null || _fatZombie is null || _boss is null)
        {
            // A missing template is logged rather than thrown, so the ones that did load stay
            // usable.
            Log.Error(MissingComponentMessage);
        }
    }

    public async Task<EnemyTemplate?> GetCommonZombie() => _commonZombie ??= await EnemyTemplate.LoadAsync(RequireLoader(), CommonZombie);

    public async Task<EnemyTemplate?> GetFatZombie() => _fatZombie ??= await EnemyTemplate.LoadAsync(RequireLoader(), FatZombie);

    public async Task<EnemyTemplate?> GetBoss() => _boss ??= await EnemyTemplate.LoadAsync(RequireLoader(), Boss);

    /// <summary>Releases each cached template (and its pooled instances) and clears the cache. Completes at once.</summary>
    public Task UnloadEnemies()
    {
        _commonZombie?.Release();
        _commonZombie = null;
        _fatZombie?.Release();
        _fatZombie = null;
        _boss?.Release();
        _boss = null;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Never starts a load: a kind without its own field here, such as Runner, gives null, as does
    /// an empty slot.
    /// </summary>
    internal EnemyTemplate? Cached(EnemyType type) => type switch
    {
        EnemyType.Common => _commonZombie,
        EnemyType.Fat => _fatZombie,
        EnemyType.Boss => _boss,
        _ => null,
    };

    /// <summary>
    /// Stops at the first blank address and puts the caller's prefix before its name: "biomes[0]"
    /// with a blank FatZombie reports "biomes[0].FatZombie".
    /// </summary>
    internal void Validate(string field)
    {
        if (string.IsNullOrWhiteSpace(CommonZombie))
        {
            throw new AssetFieldException($"{field}.{nameof(CommonZombie)}", "is empty.");
        }

        if (string.IsNullOrWhiteSpace(FatZombie))
        {
            throw new AssetFieldException($"{field}.{nameof(FatZombie)}", "is empty.");
        }

        if (string.IsNullOrWhiteSpace(Boss))
        {
            throw new AssetFieldException($"{field}.{nameof(Boss)}", "is empty.");
        }
    }

    private AssetLoader RequireLoader() =>
        Loader ?? throw new InvalidOperationException("The biome's enemies have no asset loader: the factory sets it before loading.");
}
