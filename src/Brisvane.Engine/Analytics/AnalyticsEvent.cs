namespace Brisvane.Engine.Analytics;

/// <summary>One reported event: its name, its parameters (null when reported without any) and when it was reported (UTC).</summary>
public sealed record AnalyticsEvent(DateTime TimeUtc, string Name, IReadOnlyDictionary<string, object>? Parameters)
{
    /// <summary>The parameter's value, or null when the event has no such parameter.</summary>
    public object? this[string key] => Parameters is not null && Parameters.TryGetValue(key, out object? value) ? value : null;

    /// <summary>Checks a parameter set: non-empty keys, values of type int or string only.</summary>
    internal static void Validate(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameters is null)
        {
            return;
        }

        foreach (KeyValuePair<string, object> pair in parameters)
        {
            if (string.IsNullOrEmpty(pair.Key))
            {
                throw new ArgumentException($"Event '{name}' has a parameter without a name.", nameof(parameters));
            }

            if (pair.Value is not (int or string))
            {
                throw new ArgumentException(
                    $"Parameter '{pair.Key}' of event '{name}' is {pair.Value?.GetType().Name ?? "null"}; only int and string values are sent.",
                    nameof(parameters));
            }
        }
    }
}
