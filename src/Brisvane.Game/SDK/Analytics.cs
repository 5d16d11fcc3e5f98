using Brisvane.Engine.Analytics;
using Brisvane.Engine.Logging;

namespace Brisvane.SDK;

/// <summary>
/// The analytics service the game reports to. Host setup sets it (the local JSON-lines sink on the desktop);
/// tests set a recording service. Unset, events are dropped with one warning, so a game without analytics
/// still plays.
/// </summary>
public static class Analytics
{
    private static IAnalyticsService _dropping = new DroppingService();
    private static IAnalyticsService? _service;

    public static IAnalyticsService Service
    {
        get => _service ?? _dropping;
        set => _service = value;
    }

    /// <summary>True when a real service was set.</summary>
    public static bool IsConfigured => _service is not null;

    /// <summary>Back to no service (tests, session teardown); the next dropped event warns again.</summary>
    public static void Reset()
    {
        _service = null;
        _dropping = new DroppingService();
    }

    private sealed class DroppingService : IAnalyticsService
    {
        private bool _warned;

        public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters) => Drop(name);

        public void ReportEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters) => Drop(name);

        public void ReportEvent(string name) => Drop(name);

        public void SendNow()
        {
        }

        private void Drop(string name)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"No analytics service is set; '{name}' and later events are dropped.");
            }
        }
    }
}
