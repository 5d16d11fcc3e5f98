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

    /// <summary>Reads and checks the settings file; the error names the file, the field and the value.</summary>
    public static EnemyTemplateSettings Load(string contentRoot)
    {
        string path = Path.Combine(contentRoot, FileName);
        string shown = "content/" + FileName;
        EnemyTemplateSettings? settings;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(FileName, shown, null, $"{shown}: cannot be read: {e.Message}", e);
        }

        try
        {
            settings = JsonSerializer.Deserialize<EnemyTemplateSettings>(bytes, ContentJson.Options);
        }
        catch (JsonException e)
        {
            string message = ContentJsonFault.Message(shown, e, bytes, typeof(EnemyTemplateSettings), out string? field);
            throw new AssetLoadException(FileName, shown, field, message, e);
        }

        if (settings is null)
        {
            throw new AssetLoadException(FileName, shown, null, $"{shown}: holds null.");
        }

        try
        {
            foreach (EnemyType type in Enum.GetValues<EnemyType>())
            {
                settings.For(type).Validate(type.ToString());
            }

            settings.Spawner.Validate(nameof(Spawner));
        }
        catch (AssetFieldException e)
        {
            throw new AssetLoadException(FileName, shown, e.Field, $"{shown}: {e.Message}", e);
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

    internal void Validate(string kind)
    {
        AssetChecks.Above($"{kind}.{nameof(Speed)}", Speed, 0f);
        AssetChecks.Above($"{kind}.{nameof(Acceleration)}", Acceleration, 0f);
        AssetChecks.Above($"{kind}.{nameof(AngularSpeed)}", AngularSpeed, 0f);
        AssetChecks.Above($"{kind}.{nameof(Radius)}", Radius, 0f);
        AssetChecks.Above($"{kind}.{nameof(AttackRadius)}", AttackRadius, 0f);
        AssetChecks.Above($"{kind}.{nameof(Scale)}", Scale, 0f);
        AssetChecks.Above($"{kind}.{nameof(HPBarHeight)}", HPBarHeight, 0f);
        AssetChecks.Above($"{kind}.{nameof(HPBarWidth)}", HPBarWidth, 0f);
        AssetChecks.Above($"{kind}.Clip.Length", Clip.Length, 0f);
        AssetChecks.AtLeast($"{kind}.Clip.HitTime", Clip.HitTime, 0f);

        // A hit timed after the clip's end would never land.
        AssetChecks.NotAbove($"{kind}.Clip.HitTime", Clip.HitTime, $"{kind}.Clip.Length", Clip.Length);
        AssetChecks.AtLeast($"{kind}.Gait.StepsPerMetre", Gait.StepsPerMetre, 0f);
        AssetChecks.AtLeast($"{kind}.Gait.BobHeight", Gait.BobHeight, 0f);
        AssetChecks.Finite($"{kind}.Gait.ArmSwing", Gait.ArmSwing);
        AssetChecks.Finite($"{kind}.Gait.LegSwing", Gait.LegSwing);
        AssetChecks.Finite($"{kind}.Gait.ArmsForward", Gait.ArmsForward);
        AssetChecks.Finite($"{kind}.Gait.Sway", Gait.Sway);
        AssetChecks.Finite($"{kind}.Gait.Lean", Gait.Lean);
        AssetChecks.Above($"{kind}.Gait.FullStrideSpeed", Gait.FullStrideSpeed, 0f);
    }
}

/// <summary>The spawner template's editor fields.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SpawnerSettings
{
    public float[] xBoundaries { get; set; } = [-15f, 15f];

    public float[] zBoundaries { get; set; } = [-13f, 19f];

    internal void Validate(string name)
    {
        CheckRange($"{name}.{nameof(xBoundaries)}", xBoundaries);
        CheckRange($"{name}.{nameof(zBoundaries)}", zBoundaries);
    }

    /// <summary>A [min, max] pair: enemies appear on the edges of the rectangle the two pairs span.</summary>
    private static void CheckRange(string field, float[] range)
    {
        if (range.Length != 2)
        {
            throw new AssetFieldException(field, $"holds {range.Length} numbers; it needs two, [min, max].");
        }

        AssetChecks.Finite(field, range[0]);
        AssetChecks.Finite(field, range[1]);
        if (!(range[0] < range[1]))
        {
            throw new AssetFieldException(field, $"[{AssetChecks.Show(range[0])}, {AssetChecks.Show(range[1])}] has its min not below its max.");
        }
    }
}
