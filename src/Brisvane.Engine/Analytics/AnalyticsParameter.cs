namespace Brisvane.Engine.Analytics;

/// <summary>
/// One named event parameter holding a 32-bit integer or a text, without boxing: events are reported as a span
/// of these so that sending one makes no garbage.
/// </summary>
public readonly struct AnalyticsParameter
{
    private readonly int _number;
    private readonly string? _text;
    private readonly bool _isSet;

    public AnalyticsParameter(string name, int value)
    {
        Name = name;
        _number = value;
        _isSet = true;
    }

    /// <param name="value">Reported as it is; keep it a string that already exists (a constant, an enum name) to allocate nothing.</param>
    public AnalyticsParameter(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Name = name;
        _text = value;
        _isSet = true;
    }

    public string Name { get; }

    public bool IsText => _text is not null;

    /// <summary>The integer value; 0 for a text parameter.</summary>
    public int Number => _number;

    /// <summary>The text value, or null for an integer parameter.</summary>
    public string? Text => _text;

    /// <summary>The value as <see cref="int"/> or <see cref="string"/> (boxes an integer).</summary>
    public object Value => _text ?? (object)_number;

    /// <summary>False for <c>default</c>, which carries no value.</summary>
    internal bool IsSet => _isSet;

    /// <summary>The parameters of a dictionary (values: int or string), in its order.</summary>
    public static AnalyticsParameter[] FromDictionary(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        AnalyticsEvent.Validate(eventName, parameters);
        var result = new AnalyticsParameter[parameters.Count];
        int i = 0;
        foreach (KeyValuePair<string, object> pair in parameters)
        {
            result[i++] = pair.Value is int number ? new AnalyticsParameter(pair.Key, number) : new AnalyticsParameter(pair.Key, (string)pair.Value);
        }

        return result;
    }
}
