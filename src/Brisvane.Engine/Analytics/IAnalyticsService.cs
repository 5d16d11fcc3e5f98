namespace Brisvane.Engine.Analytics;

/// <summary>
/// The analytics event service: events are buffered as they are reported and delivered on <see cref="SendNow"/>.
/// Parameter values are 32-bit integers or texts. Delivery problems never fail the caller.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Buffers an event with its parameters (values: <see cref="int"/> or <see cref="string"/>).</summary>
    void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters);

    /// <summary>Buffers an event with its parameters, in their order; a service allocates nothing here once warm.</summary>
    void ReportEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters);

    /// <summary>Buffers an event without parameters.</summary>
    void ReportEvent(string name);

    /// <summary>Delivers everything buffered so far.</summary>
    void SendNow();
}
