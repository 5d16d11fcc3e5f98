using System.Text.Json.Serialization;
using Brisvane.Engine;
using Brisvane.Engine.Assets;

namespace Brisvane.Player;

/// <summary>
/// Makes heroes from the hero template (data asset, content/PlayerFactory.json). The template is loaded for each
/// hero and released as soon as the hero exists; the steering settings the template refers to are loaded once.
/// </summary>
public sealed class PlayerFactory : IValidatable, IAssetReferences
{
    private AssetLoader? _loader;
    private PlayerSteeringSettings? _steeringSettings;

    /// <summary>Address of the hero template.</summary>
    [JsonRequired]
    public string playerReference = "Player";

    /// <summary>Address of the steering settings every hero is made with.</summary>
    [JsonRequired]
    public string steeringSettingsReference = "PlayerSteeringSettings";

    /// <summary>The loader heroes are made with; set once by the scene's set-up.</summary>
    [JsonIgnore]
    public AssetLoader? Loader
    {
        get => _loader;
        set => _loader = value;
    }

    public void Validate()
    {
        AssetChecks.Address(nameof(playerReference), playerReference);
        AssetChecks.Address(nameof(steeringSettingsReference), steeringSettingsReference);
    }

    public IEnumerable<AssetReference> References() =>
    [
        AssetReference.Template(nameof(playerReference), playerReference),
        AssetReference.Data<PlayerSteeringSettings>(nameof(steeringSettingsReference), steeringSettingsReference),
    ];

    /// <summary>Completes with the new hero's controller; a failed load ends with the failure.</summary>
    public Task<PlayerController> CreatePlayer() =>
        CreatePlayer(_loader ?? throw new InvalidOperationException("The player factory has no asset loader; set Loader first."));

    public async Task<PlayerController> CreatePlayer(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loader ??= loader;
        _steeringSettings ??= await loader.LoadAsync<PlayerSteeringSettings>(steeringSettingsReference)
            ?? throw new AssetLoadException(steeringSettingsReference, loader.ShownPath(steeringSettingsReference), null, $"'{steeringSettingsReference}' is not steering settings.");

        TemplateHandle template = await loader.LoadTemplateAsync(playerReference);
        SceneObject hero;
        try
        {
            hero = loader.Instantiate(template);
        }
        finally
        {
            loader.Release(template);
        }

        PlayerController controller = hero.GetComponent<PlayerController>()
            ?? throw new InvalidOperationException($"The template '{playerReference}' has no {nameof(PlayerController)}.");
        controller.PlayerSteeringSettings ??= _steeringSettings;
        return controller;
    }
}
