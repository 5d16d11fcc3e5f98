using System.Numerics;
using System.Text.Json.Serialization;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Logging;

namespace Brisvane.Enemys;

/// <summary>
/// Knows where each biome's enemy templates live, loads and releases them, and makes enemies. Instances are
/// pooled per template: an enemy that leaves play is hidden and handed out again by the next spawn of its kind,
/// because building a figure creates a dozen objects and spawns come every second. Releasing a biome's templates
/// destroys their pooled instances with them.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class EnemyFactory : IValidatable, IAssetReferences
{
    /// <summary>Address of the shipped asset (content/EnemyFactory.json).</summary>
    public const string Address = "EnemyFactory";

    [JsonRequired]
    public List<BiomeEnemies> biomeEnemies = [];

    /// <summary>Address of the runner template, the same in every biome.</summary>
    [JsonRequired]
    public string runner = "";

    /// <summary>Address of the bomber template, the same in every biome.</summary>
    [JsonRequired]
    public string bomber = "";

    private BiomeEnemies? _currentBiomeEnemies;
    private EnemyTemplate? _runner;
    private EnemyTemplate? _bomber;
    private Task? _sharedLoad;

    /// <summary>The loader the templates come from; set by the spawner before first use.</summary>
    [JsonIgnore]
    public AssetLoader? Loader { get; set; }

    [JsonIgnore]
    public BiomeEnemies? CurrentBiomeEnemies => _currentBiomeEnemies;

    public void Validate()
    {
        if (biomeEnemies.Count == 0)
        {
            throw new AssetFieldException(nameof(biomeEnemies), "needs one record per biome.");
        }

        for (int i = 0; i < biomeEnemies.Count; i++)
        {
            string field = $"{nameof(biomeEnemies)}[{i}]";
            (biomeEnemies[i] ?? throw new AssetFieldException(field, "is null.")).Validate(field);
        }

        // A biome without a record would have no enemies to spawn.
        foreach (BiomeType type in Enum.GetValues<BiomeType>())
        {
            if (!biomeEnemies.Exists(record => record.BiomeType == type))
            {
                throw new AssetFieldException(nameof(biomeEnemies), $"has no record for {type}; every biome needs one.");
            }
        }

        if (string.IsNullOrWhiteSpace(runner))
        {
            throw new AssetFieldException(nameof(runner), "is empty.");
        }

        if (string.IsNullOrWhiteSpace(bomber))
        {
            throw new AssetFieldException(nameof(bomber), "is empty.");
        }
    }

    public IEnumerable<AssetReference> References()
    {
        for (int i = 0; i < biomeEnemies.Count; i++)
        {
            string field = $"{nameof(biomeEnemies)}[{i}]";
            yield return AssetReference.Template(field + "." + nameof(BiomeEnemies.CommonZombie), biomeEnemies[i].CommonZombie);
            yield return AssetReference.Template(field + "." + nameof(BiomeEnemies.FatZombie), biomeEnemies[i].FatZombie);
            yield return AssetReference.Template(field + "." + nameof(BiomeEnemies.Boss), biomeEnemies[i].Boss);
        }

        yield return AssetReference.Template(nameof(runner), runner);
        yield return AssetReference.Template(nameof(bomber), bomber);
    }

    /// <summary>Every record releases its cached templates and no record is current.</summary>
    public void ReleaseAssets()
    {
        for (int i = 0; i < biomeEnemies.Count; i++)
        {
            _ = biomeEnemies[i].UnloadEnemies();
        }

        _currentBiomeEnemies = null;
    }

    /// <summary>Makes a biome's templates current; the biome already current is neither unloaded nor reloaded.</summary>
    public async Task SetCurrentEnemies(BiomeType type)
    {
        AssetLoader loader = RequireLoader();
        if (_currentBiomeEnemies is not null)
        {
            if (_currentBiomeEnemies.BiomeType == type)
            {
                return;
            }

            await _currentBiomeEnemies.UnloadEnemies();
        }

        await LoadSharedTemplates(loader);
        for (int i = 0; i < biomeEnemies.Count; i++)
        {
            BiomeEnemies record = biomeEnemies[i];
            if (record.BiomeType != type)
            {
                continue;
            }

            _currentBiomeEnemies = record;
            record.Loader = loader;
            await record.LoadAllEnemiesAsync();
            return;
        }
    }

    /// <summary>A new enemy of a kind at a position with no rotation, or none when its template is missing.</summary>
    public async Task<Enemy?> CreateEnemy(EnemyType type, Vector3 position)
    {
        BiomeEnemies current = _currentBiomeEnemies ?? throw new ArgumentException("Current enemies not set");
        EnemyTemplate? template = type switch
        {
            EnemyType.Common => await current.GetCommonZombie(),
            EnemyType.Fat => await current.GetFatZombie(),
            EnemyType.Bomb => _bomber,
            EnemyType.Runner => _runner,
            EnemyType.Boss => await current.GetBoss(),
            _ => null,
        };
        return template?.Create(position);
    }

    /// <summary>
    /// <see cref="CreateEnemy"/> without waiting, for a kind whose template is loaded (true, with the enemy or none
    /// when it is missing). False when the template still has to load: the caller goes through <see cref="CreateEnemy"/>.
    /// </summary>
    public bool TryCreateEnemyNow(EnemyType type, Vector3 position, out Enemy? enemy)
    {
        BiomeEnemies current = _currentBiomeEnemies ?? throw new ArgumentException("Current enemies not set");
        EnemyTemplate? template;
        switch (type)
        {
            case EnemyType.Common:
            case EnemyType.Fat:
            case EnemyType.Boss:
                template = current.Cached(type);
                if (template is null)
                {
                    enemy = null;
                    return false;
                }

                break;
            case EnemyType.Bomb:
                template = _bomber;
                break;
            case EnemyType.Runner:
                template = _runner;
                break;
            default:
                template = null;
                break;
        }

        enemy = template?.Create(position);
        return true;
    }

    /// <summary>Keeps at least <paramref name="count"/> instances of a kind of the current biome, building resting ones as needed.</summary>
    public void Reserve(EnemyType type, int count) => TemplateOf(type)?.Reserve(count);

    /// <summary>Pooled instances per kind of the current biome (tests and the debug overlay read it).</summary>
    public int PooledCount(EnemyType type) => TemplateOf(type)?.PooledCount ?? 0;

    /// <summary>Instances of a kind of the current biome, in play or pooled.</summary>
    public int InstanceCount(EnemyType type) => TemplateOf(type)?.InstanceCount ?? 0;

    private EnemyTemplate? TemplateOf(EnemyType type) => type switch
    {
        EnemyType.Bomb => _bomber,
        EnemyType.Runner => _runner,
        _ => _currentBiomeEnemies?.Cached(type),
    };

    private Task LoadSharedTemplates(AssetLoader loader)
    {
        // The runner and the bomber are shared by every biome: loaded once and kept.
        return _sharedLoad ??= Load();

        async Task Load()
        {
            Task<EnemyTemplate?> runnerLoad = EnemyTemplate.LoadAsync(loader, runner);
            Task<EnemyTemplate?> bomberLoad = EnemyTemplate.LoadAsync(loader, bomber);
            _runner = await runnerLoad;
            _bomber = await bomberLoad;
            if (_runner is null || _bomber is null)
            {
                Log.Error(BiomeEnemies.MissingComponentMessage);
            }
        }
    }

    private AssetLoader RequireLoader() =>
        Loader ?? throw new InvalidOperationException("The enemy factory has no asset loader: the spawner sets it before use.");
}
