using System.Text.Json;
using System.Text.Json.Serialization;
using Brisvane.Enemys;
using Brisvane.Engine.Assets;

namespace Brisvane.Content;

/// <summary>
/// The tunable numbers of the enemy and spawner templates (content/EnemyFactoryTemplates.json): what the authors
/// would set on each template in the editor.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class EnemyTemplateSettings
{
    public const string FileName = "EnemyFactoryTemplates.json";

    [JsonRequired]
    public EnemyKindSettings Common { get; set; } = new();

    [JsonRequired]
    public EnemyKindSettings Fat { get; set; } = new();

    [JsonRequired]
    public EnemyKindSettings Bomb { get; set; } = new();

    [JsonRequired]
    public EnemyKindSettings Runner { get; set; } = new();

    [JsonRequired]
    public EnemyKindSettings Boss { get; set; } = new();

    [JsonRequired]
    public SpawnerSettings Spawner { get; set; } = new();

    public EnemyKindSettings For(EnemyType type) => type switch
    {
        EnemyType.Common => Common,
        EnemyType.Fat => Fat,
        EnemyType.Bomb => Bomb,
        EnemyType.Runner => Runner,
        EnemyType.Boss => Boss,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>
    /// Starts <see cref="Load"/> on a worker thread. The value waits for it if it is still running, and throws
    /// its error (every time it is asked) if it failed.
    /// </summary>
    public static Lazy<EnemyTemplateSettings> LoadInBackground(string contentRoot)
    {
        var settings = new Lazy<EnemyTemplateSettings>(() => Load(contentRoot), LazyThreadSafetyMode.ExecutionAndPublication);
        ThreadPool.UnsafeQueueUserWorkItem(
            static lazy =>
            {
                try
                {
                    _ = lazy.Value;
                }
                catch (Exception)
                {
                    // Kept by the lazy value and thrown to the template build that asks for it.
                }
            },
            settings,
            preferLocal: false);
        return settings;
    }

    /// <summary>Reads and checks the settings file; the error names the file and the field.</summary>
    public static EnemyTemplateSettings Load(string contentRoot)
    {
        string path = Path.Combine(contentRoot, FileName);
        string shown = "content/" + FileName;
        EnemyTemplateSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<EnemyTemplateSettings>(File.ReadAllBytes(path), ContentJson.Options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(FileName, shown, null, $"{shown}: cannot be read: {e.Message}", e);
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(FileName, shown, e.Path, $"{shown}: field '{e.Path}': {e.Message}", e);
        }

        if (settings is null)
        {
            throw new AssetLoadException(FileName, shown, null, $"{shown}: holds null.");
        }

        foreach (EnemyType type in Enum.GetValues<EnemyType>())
        {
            settings.For(type).Validate(shown, type.ToString());
        }

        return settings;
    }
}

/// <summary>One kind's agent, reach, size, clip and gait.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class EnemyKindSettings
{
    /// <summary>Top walking speed, metres per second (the runner is fast, the fat one slow).</summary>
    public float Speed { get; set; } = 2.5f;

    public float Acceleration { get; set; } = 14f;

    public float AngularSpeed { get; set; } = 540f;

    /// <summary>Body radius kept from props and other units.</summary>
    public float Radius { get; set; } = 0.45f;

    /// <summary>Distance at which the unit stops and attacks.</summary>
    public float AttackRadius { get; set; } = Enemy.DefaultAttackRadius;

    /// <summary>Uniform size of the figure.</summary>
    public float Scale { get; set; } = 1f;

    public float HPBarHeight { get; set; } = 2.3f;

    public float HPBarWidth { get; set; } = 1f;

    public AttackClip Clip { get; set; } = new();

    public EnemyGait Gait { get; set; } = new();

    internal void Validate(string file, string kind)
    {
        Check(Speed > 0, nameof(Speed));
        Check(Acceleration > 0, nameof(Acceleration));
        Check(AngularSpeed > 0, nameof(AngularSpeed));
        Check(Radius > 0, nameof(Radius));
        Check(AttackRadius > 0, nameof(AttackRadius));
        Check(Scale > 0, nameof(Scale));
        Check(Clip.Length > 0 && Clip.HitTime >= 0 && Clip.HitTime <= Clip.Length, "Clip");

        void Check(bool ok, string field)
        {
            if (!ok)
            {
                throw new AssetLoadException(FileName, file, $"{kind}.{field}", $"{file}: field '{kind}.{field}' is out of range.");
            }
        }
    }

    private const string FileName = EnemyTemplateSettings.FileName;
}

/// <summary>The spawner template's editor fields.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SpawnerSettings
{
    public float[] xBoundaries { get; set; } = [-15f, 15f];

    public float[] zBoundaries { get; set; } = [-13f, 19f];
}
