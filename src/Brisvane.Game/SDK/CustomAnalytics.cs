using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.SDK;

/// <summary>
/// Starts the outside services (attribution, social network) once per run and keeps itself alive across
/// scene loads. The desktop build has neither service: it says so once and analytics stay local.
/// </summary>
public sealed class CustomAnalytics : Component
{
    public const string NotConfiguredMessage = "Attribution and social-network services are not configured on the desktop; analytics stay on this machine.";

    /// <summary>Attribution service developer key, set by the authors (unused on the desktop).</summary>
    public string devKey = "";

    /// <summary>Attribution service application id, set by the authors (unused on the desktop).</summary>
    public string appID = "";

    static CustomAnalytics()
    {
        StaticReset.Register(static () =>
        {
            if (!StaticReset.OutlivesScenes(Analytics))
            {
                Analytics = null;
            }
        });
    }

    /// <summary>The first instance.</summary>
    public static CustomAnalytics? Analytics { get; private set; }

    protected override void Awake()
    {
        bool registered = false;
        if (Analytics is null || Analytics.IsDestroyed)
        {
            Analytics = this;
            registered = true;
        }
        else
        {
            SceneObject.Destroy();
        }

        if (registered)
        {
            // Where the attribution service would start tracking and the social SDK would initialise.
            Log.Info(NotConfiguredMessage);
        }

        if (!SceneObject.IsDestroyPending)
        {
            SceneObject.DontDestroyOnLoad();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Analytics, this))
        {
            Analytics = null;
        }
    }

    /// <summary>The social SDK's callback when it shows its own screens (game hidden) or hides them again.</summary>
    internal void OnSocialScreensChanged(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;
}
