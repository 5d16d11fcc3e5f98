namespace Brisvane.Engine.Analytics;

/// <summary>Keeps every event in memory, for tests: what was reported, and what had been sent when.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    private readonly List<AnalyticsEvent> _events = [];

    /// <summary>Every event reported, in order.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>How many of <see cref="Events"/> had been delivered by the last <see cref="SendNow"/>.</summary>
    public int SentCount { get; private set; }

    public int SendCalls { get; private set; }

    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        AnalyticsEvent.Validate(name, parameters);
        _events.Add(new AnalyticsEvent(DateTime.UtcNow, name, new Dictionary<string, object>(parameters)));
    }

    public void ReportEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        AnalyticsEvent.Validate(name, parameters);
        var copy = new Dictionary<string, object>(parameters.Length);
        foreach (AnalyticsParameter parameter in parameters)
        {
            copy[parameter.Name] = parameter.Value;
        }

        _events.Add(new AnalyticsEvent(DateTime.UtcNow, name, copy));
    }

    public void ReportEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _events.Add(new AnalyticsEvent(DateTime.UtcNow, name, null));
    }

    public void SendNow()
    {
        SendCalls++;
        SentCount = _events.Count;
    }

    /// <summary>Events with the given name, in order.</summary>
    public List<AnalyticsEvent> Named(string name) => _events.FindAll(e => e.Name == name);

    public void Clear()
    {
        _events.Clear();
        SentCount = 0;
        SendCalls = 0;
    }
}
