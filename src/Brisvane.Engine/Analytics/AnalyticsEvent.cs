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

    /// <summary>Checks a parameter span: non-empty distinct names, every parameter holding a value.</summary>
    internal static void Validate(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        for (int i = 0; i < parameters.Length; i++)
        {
            ref readonly AnalyticsParameter parameter = ref parameters[i];
            if (!parameter.IsSet || string.IsNullOrEmpty(parameter.Name))
            {
                throw new ArgumentException($"Event '{name}' has a parameter without a name or value.", nameof(parameters));
            }

            for (int j = 0; j < i; j++)
            {
                if (string.Equals(parameters[j].Name, parameter.Name, StringComparison.Ordinal))
                {
                    throw new ArgumentException($"Event '{name}' has parameter '{parameter.Name}' twice.", nameof(parameters));
                }
            }
        }
    }
}
