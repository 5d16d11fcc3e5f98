namespace Brisvane.Engine.Save;

/// <summary>
/// An in-memory store for tests. It keeps the same pending/committed split as the SQLite store, so a
/// test can see what a restart would keep (<see cref="Committed"/>) and how many commits a frame cost.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _pending = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _committed = new(StringComparer.Ordinal);

    public MemoryPreferenceStore()
    {
    }

    /// <summary>A store that starts with <paramref name="saved"/> already on "disk", as after a restart.</summary>
    public MemoryPreferenceStore(IEnumerable<KeyValuePair<string, string>> saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        foreach (KeyValuePair<string, string> pair in saved)
        {
            _values[pair.Key] = pair.Value;
            _committed[pair.Key] = pair.Value;
        }
    }

    /// <summary>Transactions committed so far (a frame with changes, write-now, pause or quit with changes).</summary>
    public int Commits { get; private set; }

    /// <summary>How often the store was asked to make its contents durable (write-now, pause, quit).</summary>
    public int DurableWrites { get; private set; }

    /// <summary>Keys changed since the last commit.</summary>
    public int PendingCount => _pending.Count;

    public bool IsClosed { get; private set; }

    /// <summary>What a restart would find; pass it to the constructor to simulate one.</summary>
    public IReadOnlyDictionary<string, string> Committed => _committed;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out string? value) ? value : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
        if (!IsClosed)
        {
            _pending[key] = value;
        }
    }

    public void EndFrame() => Commit();

    public void WriteNow() => CommitDurably();

    public void OnApplicationPause() => CommitDurably();

    public void OnApplicationQuit()
    {
        if (IsClosed)
        {
            return;
        }

        CommitDurably();
        IsClosed = true;
    }

    private void CommitDurably()
    {
        if (IsClosed)
        {
            return;
        }

        Commit();
        DurableWrites++;
    }

    private void Commit()
    {
        if (_pending.Count == 0 || IsClosed)
        {
            return;
        }

        foreach (KeyValuePair<string, string> pair in _pending)
        {
            _committed[pair.Key] = pair.Value;
        }

        _pending.Clear();
        Commits++;
    }
}
