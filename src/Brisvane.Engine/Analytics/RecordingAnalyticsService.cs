using System.Collections;

namespace Brisvane.Engine.Analytics;

/// <summary>
/// Keeps every event in memory, for tests and sessions without a data folder: what was reported, and what had
/// been sent when. Events are kept as plain values in room reserved up front, so reporting makes no garbage until
/// that room is outgrown; an <see cref="AnalyticsEvent"/> is made for each when <see cref="Events"/> is read.
/// </summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    private readonly List<Recorded> _recorded;
    private readonly List<AnalyticsParameter> _parameters;
    private readonly EventList _events;

    /// <param name="capacity">
    /// Events kept before the store first grows: room for a long headless run at a benchmark's pace (a stage
    /// completed every few seconds), so its events make no garbage.
    /// </param>
    public RecordingAnalyticsService(int capacity = 4096)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _recorded = new List<Recorded>(capacity);
        _parameters = new List<AnalyticsParameter>(capacity * 2);
        _events = new EventList(this);
    }

    /// <summary>Every event reported, in order.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>How many of <see cref="Events"/> had been delivered by the last <see cref="SendNow"/>.</summary>
    public int SentCount { get; private set; }

    public int SendCalls { get; private set; }

    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        AnalyticsEvent.Validate(name, parameters);
        int first = _parameters.Count;
        foreach (KeyValuePair<string, object> pair in parameters)
        {
            _parameters.Add(pair.Value is int number ? new AnalyticsParameter(pair.Key, number) : new AnalyticsParameter(pair.Key, (string)pair.Value));
        }

        _recorded.Add(new Recorded(DateTime.UtcNow, name, first, parameters.Count, HasParameters: true));
    }

    public void ReportEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        AnalyticsEvent.Validate(name, parameters);
        int first = _parameters.Count;
        foreach (AnalyticsParameter parameter in parameters)
        {
            _parameters.Add(parameter);
        }

        _recorded.Add(new Recorded(DateTime.UtcNow, name, first, parameters.Length, HasParameters: true));
    }

    public void ReportEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _recorded.Add(new Recorded(DateTime.UtcNow, name, _parameters.Count, 0, HasParameters: false));
    }

    public void SendNow()
    {
        SendCalls++;
        SentCount = _recorded.Count;
    }

    /// <summary>Events with the given name, in order.</summary>
    public List<AnalyticsEvent> Named(string name)
    {
        var named = new List<AnalyticsEvent>();
        for (int i = 0; i < _recorded.Count; i++)
        {
            if (string.Equals(_recorded[i].Name, name, StringComparison.Ordinal))
            {
                named.Add(_events[i]);
            }
        }

        return named;
    }

    public void Clear()
    {
        _recorded.Clear();
        _parameters.Clear();
        _events.Clear();
        SentCount = 0;
        SendCalls = 0;
    }

    private AnalyticsEvent Make(int index)
    {
        Recorded r = _recorded[index];
        if (!r.HasParameters)
        {
            return new AnalyticsEvent(r.TimeUtc, r.Name, null);
        }

        var parameters = new Dictionary<string, object>(r.Count);
        for (int i = r.First; i < r.First + r.Count; i++)
        {
            parameters[_parameters[i].Name] = _parameters[i].Value;
        }

        return new AnalyticsEvent(r.TimeUtc, r.Name, parameters);
    }

    private readonly record struct Recorded(DateTime TimeUtc, string Name, int First, int Count, bool HasParameters);

    /// <summary>The recorded events as <see cref="AnalyticsEvent"/>s, each made on its first read and kept.</summary>
    private sealed class EventList(RecordingAnalyticsService owner) : IReadOnlyList<AnalyticsEvent>
    {
        private readonly List<AnalyticsEvent> _made = [];

        public int Count => owner._recorded.Count;

        public AnalyticsEvent this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
                for (int i = _made.Count; i <= index; i++)
                {
                    _made.Add(owner.Make(i));
                }

                return _made[index];
            }
        }

        public void Clear() => _made.Clear();

        public IEnumerator<AnalyticsEvent> GetEnumerator()
        {
            for (int i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
