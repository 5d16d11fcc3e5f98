using System.Text.Json.Serialization;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Logging;

namespace Brisvane.Progression.Biome;

/// <summary>Builds a biome's arena from its template; keeps the live arena so the next build replaces it.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class BiomeFactory : IValidatable, IAssetReferences
{
    /// <summary>Address of the shipped asset (content/BiomeFactory.json).</summary>
    public const string Address = "BiomeFactory";

    [JsonRequired]
    public List<BiomeLocation> biomeLocations = [];

    /// <summary>The live arena, or none.</summary>
    [JsonIgnore]
    public SceneObject? currentBiome;

    /// <summary>The loader the arenas come from; set by whoever owns the factory before the first build.</summary>
    [JsonIgnore]
    public AssetLoader? Loader { get; set; }

    public void Validate()
    {
        AssetChecks.NotEmpty(nameof(biomeLocations), biomeLocations, "every biome needs its arena");
        for (int i = 0; i < biomeLocations.Count; i++)
        {
            string field = $"{nameof(biomeLocations)}[{i}]";
            BiomeLocation location = biomeLocations[i] ?? throw new AssetFieldException(field, "is null; each entry needs a BiomeType and a biomeReference.");
            AssetChecks.Address($"{field}.{nameof(BiomeLocation.biomeReference)}", location.biomeReference);
        }

        // The biomes take turns: one without an arena would be fought on an empty floor.
        foreach (BiomeType type in Enum.GetValues<BiomeType>())
        {
            if (!biomeLocations.Exists(location => location.BiomeType == type))
            {
                throw new AssetFieldException(nameof(biomeLocations), $"has no arena for {type}; every biome needs one.");
            }
        }
    }

    public IEnumerable<AssetReference> References()
    {
        for (int i = 0; i < biomeLocations.Count; i++)
        {
            yield return AssetReference.Template($"{nameof(biomeLocations)}[{i}].{nameof(BiomeLocation.biomeReference)}", biomeLocations[i].biomeReference);
        }
    }

    /// <summary>Destroys the live arena and builds every entry of the type, in list order.</summary>
    public async Task CreateBiome(BiomeType type)
    {
        AssetLoader loader = Loader ?? throw new InvalidOperationException("The biome factory has no asset loader.");
        if (currentBiome is not null && !currentBiome.IsDestroyed)
        {
            currentBiome.Destroy();
        }

        for (int i = 0; i < biomeLocations.Count; i++)
        {
            BiomeLocation location = biomeLocations[i];
            if (location.BiomeType != type)
            {
                continue;
            }

            try
            {
                currentBiome = await loader.InstantiateAsync(location.biomeReference);
            }
            catch (Exception e) when (e is AssetLoadException or InvalidOperationException)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to instantiate biome of type {0}", type));
                Log.Debug(e.Message);
            }
        }
    }
}
