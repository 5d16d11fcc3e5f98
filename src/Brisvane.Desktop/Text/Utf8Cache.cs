using System.Text;

namespace Brisvane.Desktop.Text;

/// <summary>
/// Zero-terminated UTF-8 copies of the strings drawn each frame, made once per distinct string and dropped after
/// a while unused, so drawing text converts nothing per frame.
/// </summary>
public sealed class Utf8Cache
{
    private const int KeepFrames = 300;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _stale = new(256);
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>The zero-terminated bytes of <paramref name="text"/>.</summary>
    public byte[] Get(string text)
    {
        if (_entries.TryGetValue(text, out Entry? entry))
        {
            entry.LastUsed = _frame;
            return entry.Bytes;
        }

        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _entries[text] = new Entry(bytes) { LastUsed = _frame };
        return bytes;
    }

    /// <summary>Advances the frame count and, now and then, forgets strings not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % KeepFrames != 0)
        {
            return;
        }

        foreach (KeyValuePair<string, Entry> pair in _entries)
        {
            if (_frame - pair.Value.LastUsed > KeepFrames)
            {
                _stale.Add(pair.Key);
            }
        }

        for (int i = 0; i < _stale.Count; i++)
        {
            _entries.Remove(_stale[i]);
        }

        _stale.Clear();
    }

    private sealed class Entry(byte[] bytes)
    {
        public byte[] Bytes { get; } = bytes;

        public long LastUsed { get; set; }
    }
}
