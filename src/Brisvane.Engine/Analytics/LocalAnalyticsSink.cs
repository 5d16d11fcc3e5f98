using System.Buffers;
using System.Text;
using System.Text.Json;
using Brisvane.Engine.Logging;

namespace Brisvane.Engine.Analytics;

/// <summary>
/// Analytics that never leave the machine: each event becomes one JSON line
/// <c>{"time": UTC ISO-8601, "name": ..., "params": {...}}</c>, buffered in memory and appended to
/// <c>analytics.jsonl</c> in the data folder on <see cref="SendNow"/> (and at pause, quit and dispose). When
/// appending would take the file past its size limit it is first renamed to <c>analytics.1.jsonl</c>,
/// replacing the previous one, so the two files together stay bounded. Each event is also logged at debug level.
/// A failing disk keeps the events buffered (up to a bound) and warns once; it never fails the caller.
/// </summary>
public sealed class LocalAnalyticsSink : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";
    public const long DefaultMaxFileBytes = 5L * 1024 * 1024;

    /// <summary>Most events kept while the file cannot be written; the oldest go first.</summary>
    public const int MaxBufferedEvents = 10_000;

    private readonly List<byte[]> _pending = [];
    private readonly ArrayBufferWriter<byte> _lineBuffer = new(256);
    private readonly Func<DateTime> _utcNow;
    private readonly long _maxFileBytes;
    private bool _warnedAboutWriting;
    private int _dropped;

    /// <param name="directory">The data folder; created when missing.</param>
    /// <param name="maxFileBytes">Size the current file may reach before it is rotated.</param>
    /// <param name="utcNow">Clock of the time stamps (tests set one).</param>
    public LocalAnalyticsSink(string directory, long maxFileBytes = DefaultMaxFileBytes, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFileBytes);
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        RotatedFilePath = Path.Combine(directory, RotatedFileName);
        _maxFileBytes = maxFileBytes;
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
    }

    public string Directory { get; }

    public string FilePath { get; }

    public string RotatedFilePath { get; }

    /// <summary>Events reported but not yet written.</summary>
    public int PendingCount => _pending.Count;

    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        AnalyticsEvent.Validate(name, parameters);
        Buffer(name, parameters);
    }

    public void ReportEvent(string name)
    {
        AnalyticsEvent.Validate(name, null);
        Buffer(name, null);
    }

    public void SendNow()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            long batchBytes = 0;
            for (int i = 0; i < _pending.Count; i++)
            {
                batchBytes += _pending[i].Length;
            }

            long existing = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
            if (existing > 0 && existing + batchBytes > _maxFileBytes)
            {
                File.Move(FilePath, RotatedFilePath, overwrite: true);
            }

            using (var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                for (int i = 0; i < _pending.Count; i++)
                {
                    file.Write(_pending[i]);
                }
            }

            _pending.Clear();
            _warnedAboutWriting = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warnedAboutWriting)
            {
                _warnedAboutWriting = true;
                Log.Warning($"Analytics could not be written to {FilePath} ({e.Message}); events stay buffered and are retried on the next send.");
            }
        }
    }

    /// <summary>Writes what is still buffered.</summary>
    public void Dispose() => SendNow();

    private void Buffer(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        DateTime time = _utcNow();
        time = time.Kind switch
        {
            DateTimeKind.Local => time.ToUniversalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(time, DateTimeKind.Utc),
            _ => time,
        };

        _lineBuffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(_lineBuffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time);
            json.WriteString("name", name);
            json.WriteStartObject("params");
            if (parameters is not null)
            {
                foreach (KeyValuePair<string, object> pair in parameters)
                {
                    if (pair.Value is int number)
                    {
                        json.WriteNumber(pair.Key, number);
                    }
                    else
                    {
                        json.WriteString(pair.Key, (string)pair.Value);
                    }
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        ReadOnlySpan<byte> written = _lineBuffer.WrittenSpan;
        var line = new byte[written.Length + 1];
        written.CopyTo(line);
        line[^1] = (byte)'\n';

        if (Log.MinimumLevel <= LogLevel.Debug)
        {
            Log.Debug("Analytics event: " + Encoding.UTF8.GetString(written));
        }

        if (_pending.Count >= MaxBufferedEvents)
        {
            _pending.RemoveAt(0);
            if (_dropped++ == 0)
            {
                Log.Warning("Analytics buffer is full; the oldest unsent events are dropped.");
            }
        }

        _pending.Add(line);
    }
}
