using Brisvane.Engine;
using Brisvane.Engine.Analytics;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Save;
using Brisvane.HCBrisvaneCore;
using Brisvane.SDK;

namespace Brisvane.App;

/// <summary>
/// Points the game's ambient access points (saved values, analytics) at one host's services, registers the
/// data assets and templates by address, and undoes it all at teardown.
/// </summary>
public static class GameServices
{
    public static void Install(GameHost host, IPreferenceStore store, string? contentRoot = null)
    {
        SavedValues.Store = store;

        IAnalyticsService analytics = host.DataDirectory is { } dir ? new LocalAnalyticsSink(dir) : new RecordingAnalyticsService();
        Analytics.Service = analytics;
        AnalyticsFlusher.Install(host, analytics);

        var assets = new AssetLoader(host, contentRoot);
        host.SetService(assets);
        ContentRegistry.RegisterAll(assets);
    }

    public static void Uninstall()
    {
        if (Analytics.IsConfigured && Analytics.Service is IDisposable disposable)
        {
            disposable.Dispose();
        }

        Analytics.Reset();
        SavedValues.Store = null;
    }
}
