using System.Diagnostics;
using System.Runtime;

namespace Brisvane.Bench;

/// <summary>
/// Wall time and methods compiled on this thread, per frame, into room made up front, so recording a frame
/// allocates nothing and costs two clock reads.
/// </summary>
internal sealed class FrameTimes
{
    private readonly long[] _ticks;
    private readonly int[] _compiled;
    private readonly byte[] _collections;
    private long _started;
    private long _compiledBefore;
    private int _collectionsBefore;

    public FrameTimes(int capacity)
    {
        _ticks = new long[capacity];
        _compiled = new int[capacity];
        _collections = new byte[capacity];
    }

    public int Count { get; private set; }

    public void Begin()
    {
        _compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
        _collectionsBefore = GC.CollectionCount(0);
        _started = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        long ended = Stopwatch.GetTimestamp();
        if (Count < _ticks.Length)
        {
            _ticks[Count] = ended - _started;
            _compiled[Count] = (int)(JitInfo.GetCompiledMethodCount(currentThread: true) - _compiledBefore);
            _collections[Count] = (byte)Math.Min(255, GC.CollectionCount(0) - _collectionsBefore);
            Count++;
        }
    }

    public double Microseconds(int frame) => _ticks[frame] * 1e6 / Stopwatch.Frequency;

    /// <summary>Methods this thread compiled during the frame (first use of a method, or a generic instantiation).</summary>
    public int Compiled(int frame) => _compiled[frame];

    /// <summary>Methods this thread compiled during all the frames recorded.</summary>
    public long TotalCompiled
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < Count; i++)
            {
                sum += _compiled[i];
            }

            return sum;
        }
    }

    /// <summary>Garbage collections (of any generation) during the frame.</summary>
    public int Collections(int frame) => _collections[frame];

    public double TotalSeconds
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < Count; i++)
            {
                sum += _ticks[i];
            }

            return (double)sum / Stopwatch.Frequency;
        }
    }

    public double MeanMicroseconds => Count == 0 ? 0 : TotalSeconds * 1e6 / Count;

    /// <summary>The frame time at quantile <paramref name="q"/> (nearest rank), in microseconds; 0 for no frames.</summary>
    public double PercentileMicroseconds(double q)
    {
        if (Count == 0)
        {
            return 0;
        }

        long[] sorted = _ticks[..Count];
        Array.Sort(sorted);
        return sorted[Math.Min(Count - 1, (int)((q * (Count - 1)) + 0.5))] * 1e6 / Stopwatch.Frequency;
    }

    public double MaxMicroseconds => PercentileMicroseconds(1);

    /// <summary>Frames from <paramref name="first"/> on that took longer than <paramref name="microseconds"/>.</summary>
    public int FramesOver(double microseconds, int first = 0)
    {
        long limit = (long)(microseconds * Stopwatch.Frequency / 1e6);
        int over = 0;
        for (int i = first; i < Count; i++)
        {
            if (_ticks[i] > limit)
            {
                over++;
            }
        }

        return over;
    }

    public int FramesCompiling
    {
        get
        {
            int frames = 0;
            for (int i = 0; i < Count; i++)
            {
                if (_compiled[i] > 0)
                {
                    frames++;
                }
            }

            return frames;
        }
    }

    /// <summary>Indices of the <paramref name="count"/> slowest frames, slowest first.</summary>
    public int[] Slowest(int count)
    {
        int[] order = new int[Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        long[] ticks = _ticks;
        Array.Sort(order, (a, b) => ticks[b].CompareTo(ticks[a]));
        return order[..Math.Min(count, order.Length)];
    }
}
