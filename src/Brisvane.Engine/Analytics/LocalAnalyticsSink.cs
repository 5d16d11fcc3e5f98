using System.Buffers;
using System.Text;
using System.Text.Json;
using Brisvane.Engine.Logging;
using Microsoft.Win32.SafeHandles;

namespace Brisvane.Engine.Analytics;

/// <summary>
/// Analytics that never leave the machine: each event becomes one JSON line
/// <c>{"time": UTC ISO-8601, "name": ..., "params": {...}}</c>, buffered in memory and appended to
/// <c>analytics.jsonl</c> in the data folder on <see cref="SendNow"/> (and at pause, quit and dispose). When
/// appending would take the file past its size limit it is first renamed to <c>analytics.1.jsonl</c>,
/// replacing the previous one, so the two files together stay bounded. Each event is also logged at debug level.
/// A failing disk keeps the events buffered (up to a bound) and warns once; it never fails the caller.
/// </summary>
/// <remarks>
/// Events are reported from gameplay (level-ups, stage ends), so reporting and sending reuse one JSON writer,
/// one pending byte buffer and one open file handle: once warm they make no garbage. The file stays open, shared
/// for reading, until <see cref="Dispose"/>, a rotation or a write error.
/// </remarks>
public sealed class LocalAnalyticsSink : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";
    public const long DefaultMaxFileBytes = 5L * 1024 * 1024;

    /// <summary>Most events kept while the file cannot be written; the oldest go first.</summary>
    public const int MaxBufferedEvents = 10_000;

    private readonly ArrayBufferWriter<byte> _lineBuffer = new(256);
    private readonly Utf8JsonWriter _json;
    private readonly Func<DateTime> _utcNow;
    private readonly long _maxFileBytes;

    // Unsent lines, each ending in '\n', back to back.
    private byte[] _pending = new byte[1024];
    private int _pendingLength;
    private int _pendingCount;

    private SafeFileHandle? _file;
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
        _json = new Utf8JsonWriter(_lineBuffer);
    }

    public string Directory { get; }

    public string FilePath { get; }

    public string RotatedFilePath { get; }

    /// <summary>Events reported but not yet written.</summary>
    public int PendingCount => _pendingCount;

    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        AnalyticsEvent.Validate(name, parameters);
        BeginLine(name);
        foreach (KeyValuePair<string, object> pair in parameters)
        {
            if (pair.Value is int number)
            {
                _json.WriteNumber(pair.Key, number);
            }
            else
            {
                _json.WriteString(pair.Key, (string)pair.Value);
            }
        }

        EndLine();
    }

    public void ReportEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        AnalyticsEvent.Validate(name, parameters);
        BeginLine(name);
        for (int i = 0; i < parameters.Length; i++)
        {
            ref readonly AnalyticsParameter parameter = ref parameters[i];
            if (parameter.Text is { } text)
            {
                _json.WriteString(parameter.Name, text);
            }
            else
            {
                _json.WriteNumber(parameter.Name, parameter.Number);
            }
        }

        EndLine();
    }

    public void ReportEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        BeginLine(name);
        EndLine();
    }

    public void SendNow()
    {
        if (_pendingCount == 0)
        {
            return;
        }

        try
        {
            SafeFileHandle file = OpenFile();

            // Read each time: another copy of the game may share the file.
            long existing = RandomAccess.GetLength(file);
            if (existing > 0 && existing + _pendingLength > _maxFileBytes)
            {
                CloseFile();
                File.Move(FilePath, RotatedFilePath, overwrite: true);
                file = OpenFile();
                existing = 0;
            }

            RandomAccess.Write(file, _pending.AsSpan(0, _pendingLength), existing);
            _pendingLength = 0;
            _pendingCount = 0;
            _warnedAboutWriting = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A fresh handle on the next try, in case the folder or file was replaced under this one.
            CloseFile();
            if (!_warnedAboutWriting)
            {
                _warnedAboutWriting = true;
                Log.Warning($"Analytics could not be written to {FilePath} ({e.Message}); events stay buffered and are retried on the next send.");
            }
        }
    }

    /// <summary>Writes what is still buffered and closes the file.</summary>
    public void Dispose()
    {
        SendNow();
        CloseFile();
    }

    private SafeFileHandle OpenFile()
    {
        if (_file is null)
        {
            System.IO.Directory.CreateDirectory(Directory);
            _file = File.OpenHandle(FilePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }

        return _file;
    }

    private void CloseFile()
    {
        _file?.Dispose();
        _file = null;
    }

    private void BeginLine(string name)
    {
        DateTime time = _utcNow();
        time = time.Kind switch
        {
            DateTimeKind.Local => time.ToUniversalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(time, DateTimeKind.Utc),
            _ => time,
        };

        _lineBuffer.ResetWrittenCount();
        _json.Reset(_lineBuffer);
        _json.WriteStartObject();
        _json.WriteString("time", time);
        _json.WriteString("name", name);
        _json.WriteStartObject("params");
    }

    private void EndLine()
    {
        _json.WriteEndObject();
        _json.WriteEndObject();
        _json.Flush();

        ReadOnlySpan<byte> written = _lineBuffer.WrittenSpan;
        if (Log.MinimumLevel <= LogLevel.Debug)
        {
            Log.Debug("Analytics event: " + Encoding.UTF8.GetString(written));
        }

        if (_pendingCount >= MaxBufferedEvents)
        {
            DropOldest();
        }

        int needed = _pendingLength + written.Length + 1;
        if (_pending.Length < needed)
        {
            Array.Resize(ref _pending, Math.Max(needed, _pending.Length * 2));
        }

        written.CopyTo(_pending.AsSpan(_pendingLength));
        _pendingLength += written.Length;
        _pending[_pendingLength++] = (byte)'\n';
        _pendingCount++;
    }

    private void DropOldest()
    {
        int end = _pending.AsSpan(0, _pendingLength).IndexOf((byte)'\n') + 1;
        _pending.AsSpan(end, _pendingLength - end).CopyTo(_pending);
        _pendingLength -= end;
        _pendingCount--;
        if (_dropped++ == 0)
        {
            Log.Warning("Analytics buffer is full; the oldest unsent events are dropped.");
        }
    }
}
