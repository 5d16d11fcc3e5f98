using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Brisvane.Engine.Save;

/// <summary>
/// An in-memory store for tests and headless runs. It keeps the same pending/committed split as the SQLite store,
/// so a test can see what a restart would keep (<see cref="Committed"/>) and how many commits a frame cost. Text set
/// from characters is copied into buffers the store keeps, so steady saving allocates nothing.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, TextChars> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextChars> _committed = new(StringComparer.Ordinal);

    public MemoryPreferenceStore()
    {
        Committed = new CommittedView(_committed);
    }

    /// <summary>A store that starts with <paramref name="saved"/> already on "disk", as after a restart.</summary>
    public MemoryPreferenceStore(IEnumerable<KeyValuePair<string, string>> saved)
        : this()
    {
        ArgumentNullException.ThrowIfNull(saved);
        foreach (KeyValuePair<string, string> pair in saved)
        {
            _values[pair.Key] = TextChars.WithRoom(pair.Value);
            _committed[pair.Key] = TextChars.WithRoom(pair.Value);
        }
    }

    /// <summary>Transactions committed so far (a frame with changes, write-now, pause or quit with changes).</summary>
    public int Commits { get; private set; }

    /// <summary>How often the store was asked to make its contents durable (write-now, pause, quit).</summary>
    public int DurableWrites { get; private set; }

    /// <summary>Keys changed since the last commit.</summary>
    public int PendingCount => _pending.Count;

    public bool IsClosed { get; private set; }

    /// <summary>What a restart would find (a live view); pass it to the constructor to simulate one.</summary>
    public IReadOnlyDictionary<string, string> Committed { get; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out TextChars? value) ? value.Value : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out TextChars? entry))
        {
            entry.Set(value);
        }
        else
        {
            _values[key] = TextChars.WithRoom(value);
        }

        MarkPending(key);
    }

    public void SetText(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out TextChars? entry))
        {
            entry.Set(value);
        }
        else
        {
            _values[key] = TextChars.WithRoom(new string(value));
        }

        MarkPending(key);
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

    private void MarkPending(string key)
    {
        if (!IsClosed)
        {
            _pending.Add(key);
        }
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

        foreach (string key in _pending)
        {
            TextChars value = _values[key];
            if (_committed.TryGetValue(key, out TextChars? committed))
            {
                committed.CopyFrom(value);
            }
            else
            {
                _committed[key] = TextChars.WithRoom(value.Value);
            }
        }

        _pending.Clear();
        Commits++;
    }

    /// <summary>The committed entries as strings, made when read.</summary>
    private sealed class CommittedView(Dictionary<string, TextChars> entries) : IReadOnlyDictionary<string, string>
    {
        public int Count => entries.Count;

        public IEnumerable<string> Keys => entries.Keys;

        public IEnumerable<string> Values
        {
            get
            {
                foreach (TextChars value in entries.Values)
                {
                    yield return value.Value;
                }
            }
        }

        public string this[string key] => entries[key].Value;

        public bool ContainsKey(string key) => entries.ContainsKey(key);

        public bool TryGetValue(string key, [MaybeNullWhen(false)] out string value)
        {
            if (entries.TryGetValue(key, out TextChars? entry))
            {
                value = entry.Value;
                return true;
            }

            value = null;
            return false;
        }

        public IEnumerator<KeyValuePair<string, string>> GetEnumerator()
        {
            foreach (KeyValuePair<string, TextChars> pair in entries)
            {
                yield return new KeyValuePair<string, string>(pair.Key, pair.Value.Value);
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
