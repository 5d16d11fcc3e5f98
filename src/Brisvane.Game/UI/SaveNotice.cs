using Brisvane.Engine;
using Brisvane.Engine.Save;
using Brisvane.Engine.UI;

namespace Brisvane.UI;

/// <summary>
/// A banner above the game that tells the player about their save: for a while after a damaged save was restored,
/// and for as long as saving fails (a full disk), so that progress is never lost without a word.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>Seconds the restore notice stays up.</summary>
    public const float RecoverySeconds = 8f;

    public SceneObject? root;
    public Text? message;

    private IPreferenceStore? _store;
    private string? _shown;
    private float _recoveryLeft;

    /// <summary>The text on screen now; null when hidden.</summary>
    public string? Shown => _shown;

    protected override void Start()
    {
        _store = Host.Prefs;
        _recoveryLeft = _store.RecoveryMessage is null ? 0f : RecoverySeconds;
        root?.SetActive(false);
        Refresh();
    }

    protected override void Update()
    {
        if (_recoveryLeft > 0f)
        {
            _recoveryLeft -= Time.UnscaledDeltaTime;
        }

        Refresh();
    }

    // The save's trouble outranks the restore note: it is what the player must act on.
    private void Refresh()
    {
        string? wanted = _store?.SaveProblem ?? (_recoveryLeft > 0f ? _store?.RecoveryMessage : null);
        if (ReferenceEquals(wanted, _shown))
        {
            return;
        }

        _shown = wanted;
        if (message is not null && wanted is not null)
        {
            message.Value = wanted;
        }

        root?.SetActive(wanted is not null);
    }
}
