namespace Brisvane.Engine.Analytics;

/// <summary>
/// Delivers buffered analytics when the application goes to the background, quits or is torn down, so no
/// event reported late in a session is lost. Lives in the host's persistent scene.
/// </summary>
public sealed class AnalyticsFlusher : Component
{
    private IAnalyticsService? _service;

    /// <summary>Registers <paramref name="service"/> as the host's analytics service and flushes it at pause, quit and teardown.</summary>
    public static AnalyticsFlusher Install(GameHost host, IAnalyticsService service)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(service);
        host.SetService(service);
        AnalyticsFlusher flusher = host.PersistentScene.CreateObject("Analytics").AddComponent<AnalyticsFlusher>();
        flusher._service = service;
        return flusher;
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _service?.SendNow();
        }
    }

    protected internal override void OnApplicationQuit() => _service?.SendNow();

    protected internal override void OnDestroy() => _service?.SendNow();
}
