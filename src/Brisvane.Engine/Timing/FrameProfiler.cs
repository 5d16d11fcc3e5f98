using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Brisvane.Engine.Timing;

/// <summary>
/// Where frame time goes: Stopwatch ticks per frame section, per engine system, per component type's update,
/// fixed update and late update, and per marker a system sets up for its own stages. Off by default; while off
/// every record is one branch. Recording allocates nothing once each section has been seen.
/// </summary>
public sealed class FrameProfiler
{
    private readonly List<string> _names = [];
    private readonly List<int> _parents = [];
    private readonly Dictionary<string, int> _byName = [];
    private long[] _ticks = new long[64];
    private long[] _calls = new long[64];
    private int[][] _componentMarkers = new int[3][];
    private long _frames;
    private long _frameTicks;
    private long _frameStarted;
    public FrameProfiler()
    {
        for (int i = 0; i < _componentMarkers.Length; i++)
        {
            _componentMarkers[i] = [];
        }

        Frame = Marker("Frame");
    }

    /// <summary>Recording on; turning it on or off keeps what was recorded (see <see cref="Reset"/>).</summary>
    public bool Enabled { get; set; }

    /// <summary>Frames recorded since the last reset.</summary>
    public long Frames => _frames;

    /// <summary>The whole frame; every other top-level marker is a part of it.</summary>
    public int Frame { get; }

    /// <summary>The id of a named section, made on first use (call it at setup, not per frame).</summary>
    /// <param name="parent">
    /// A section this one is a part of, for the table's indentation; −1 for none. A section first made without a
    /// parent takes the one given later (a system may name its stages before the host names the system).
    /// </param>
    public int Marker(string name, int parent = -1)
    {
        if (_byName.TryGetValue(name, out int id))
        {
            if (_parents[id] < 0 && parent >= 0 && parent != id)
            {
                _parents[id] = parent;
            }

            return id;
        }

        id = _names.Count;
        _names.Add(name);
        _parents.Add(parent);
        _byName[name] = id;
        if (id >= _ticks.Length)
        {
            Array.Resize(ref _ticks, _ticks.Length * 2);
            Array.Resize(ref _calls, _calls.Length * 2);
        }

        return id;
    }

    /// <summary>A timestamp to pass to <see cref="Stop"/>; 0 while off.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long Start() => Enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Adds the time since <paramref name="started"/> (from <see cref="Start"/>) to a marker.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Stop(int marker, long started)
    {
        if (!Enabled || started == 0)
        {
            return;
        }

        _ticks[marker] += Stopwatch.GetTimestamp() - started;
        _calls[marker]++;
    }

    /// <summary>Total microseconds recorded for a marker since the last reset.</summary>
    public double TotalMicroseconds(int marker) => marker < _names.Count ? _ticks[marker] * 1e6 / Stopwatch.Frequency : 0;

    /// <summary>Times the marker was stopped since the last reset.</summary>
    public long Calls(int marker) => marker < _names.Count ? _calls[marker] : 0;

    /// <summary>Forgets everything recorded; markers keep their ids.</summary>
    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_calls);
        _frames = 0;
        _frameTicks = 0;
    }

    /// <summary>
    /// A table of every section that took time: microseconds per frame, calls per frame and share of the frame,
    /// parts under the section they belong to, largest first.
    /// </summary>
    public string Report()
    {
        var text = new StringBuilder();
        double frames = Math.Max(1, _frames);
        double frameUs = _frameTicks * 1e6 / Stopwatch.Frequency / frames;
        text.AppendLine(CultureInfo.InvariantCulture, $"{"section",-58} {"us/frame",10} {"calls/frame",12} {"share",7}");
        AppendChildren(text, -1, 0, frames, frameUs);
        text.AppendLine(CultureInfo.InvariantCulture, $"(reading the clock costs about {TimerCostNanoseconds():F0} ns; each timed call carries about that much in its row and its parents)");
        return text.ToString();
    }

    internal void BeginFrame() => _frameStarted = Start();

    internal void EndFrame()
    {
        if (!Enabled || _frameStarted == 0)
        {
            return;
        }

        long elapsed = Stopwatch.GetTimestamp() - _frameStarted;
        _ticks[Frame] += elapsed;
        _calls[Frame]++;
        _frameTicks += elapsed;
        _frames++;
    }

    /// <summary>The marker of one component type's per-frame method (0 update, 1 fixed update, 2 late update).</summary>
    internal int ComponentMarker(int typeSlot, int method, int parent)
    {
        int[] markers = _componentMarkers[method];
        if (typeSlot >= markers.Length)
        {
            int old = markers.Length;
            Array.Resize(ref _componentMarkers[method], Math.Max(typeSlot + 1, old * 2));
            markers = _componentMarkers[method];
            Array.Fill(markers, -1, old, markers.Length - old);
        }

        int marker = markers[typeSlot];
        if (marker < 0)
        {
            string kind = method switch { 0 => "Update", 1 => "FixedUpdate", _ => "LateUpdate" };
            marker = Marker($"{ComponentCallbackCache.NameOf(typeSlot)}.{kind}", parent);
            markers[typeSlot] = marker;
        }

        return marker;
    }

    private static double TimerCostNanoseconds()
    {
        const int Reads = 2000;
        long sink = 0;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Reads; i++)
        {
            sink += Stopwatch.GetTimestamp();
        }

        long elapsed = Stopwatch.GetTimestamp() - start;
        return sink == 0 ? 0 : elapsed * 1e9 / Stopwatch.Frequency / Reads;
    }

    private void AppendChildren(StringBuilder text, int parent, int depth, double frames, double frameUs)
    {
        var children = new List<int>();
        for (int i = 0; i < _names.Count; i++)
        {
            if (_parents[i] == parent && _calls[i] > 0)
            {
                children.Add(i);
            }
        }

        children.Sort((a, b) => _ticks[b].CompareTo(_ticks[a]));
        foreach (int i in children)
        {
            double us = _ticks[i] * 1e6 / Stopwatch.Frequency / frames;
            string name = new string(' ', depth * 2) + _names[i];
            double share = frameUs > 0 ? us / frameUs * 100 : 0;
            text.AppendLine(CultureInfo.InvariantCulture, $"{name,-58} {us,10:F2} {_calls[i] / frames,12:F2} {share,6:F1}%");
            AppendChildren(text, i, depth + 1, frames, frameUs);
        }
    }
}
