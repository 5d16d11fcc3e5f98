using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Brisvane.Engine.Async;

/// <summary>
/// One background thread that runs one job at a time beside the game thread: the game thread starts a job, goes on
/// with its frame, and joins it later. Jobs must touch only what they were handed.
/// Waking a sleeping thread costs the game thread a system call and the job its head start, so after a job the
/// thread keeps watching for the next one for a moment (jobs that come every frame or two never find it asleep),
/// then sleeps, and after a few idle seconds ends; lanes of hosts that are simply dropped (tests) leave nothing
/// running. Starting and joining allocate nothing.
/// </summary>
public sealed class WorkerLane
{
    private static readonly long WatchTicks = Stopwatch.Frequency / 1000;

    private readonly object _gate = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly ManualResetEventSlim _done = new(false, spinCount: 1);
    private readonly string _name;
    private readonly int _idleMilliseconds;
    private Action? _job;
    private bool _alive;
    private bool _busy;
    private int _pending;
    private int _sleeping;
    private volatile bool _finished;
    private Exception? _failure;

    public WorkerLane(string name, int idleMilliseconds = 3000)
    {
        _name = name;
        _idleMilliseconds = idleMilliseconds;
    }

    /// <summary>True between <see cref="Start"/> and <see cref="Join"/>.</summary>
    public bool Busy => _busy;

    /// <summary>Runs <paramref name="job"/> on the lane's thread; pass a cached delegate so nothing is allocated.</summary>
    public void Start(Action job)
    {
        if (_busy)
        {
            throw new InvalidOperationException($"{_name}: a job is already running; join it first.");
        }

        _busy = true;
        _job = job;
        _failure = null;
        _finished = false;
        _done.Reset();
        lock (_gate)
        {
            if (!_alive)
            {
                _alive = true;
                new Thread(Loop) { IsBackground = true, Name = _name }.Start();
            }

            // Inside the lock: a thread that has just timed out either sees this job or has already left.
            Interlocked.Exchange(ref _pending, 1);
            if (Interlocked.CompareExchange(ref _sleeping, 0, 1) == 1)
            {
                _wake.Release();
            }
        }
    }

    /// <summary>Waits for the running job; a failure inside it is thrown here, on the caller's thread.</summary>
    public void Join()
    {
        if (!_busy)
        {
            return;
        }

        // A job joined soon after it started is usually nearly done: watch for it before sleeping on it.
        if (!WatchForFinish(WatchTicks))
        {
            _done.Wait();
        }

        Finish();
    }

    /// <summary>
    /// Joins the running job if it finishes within <paramref name="patience"/> (watched, never slept on); false when
    /// it is still running, and it stays started. With nothing running, true at once.
    /// </summary>
    public bool TryJoin(TimeSpan patience)
    {
        if (!_busy)
        {
            return true;
        }

        if (!WatchForFinish((long)(patience.TotalSeconds * Stopwatch.Frequency)))
        {
            return false;
        }

        _done.Wait();
        Finish();
        return true;
    }

    private bool WatchForFinish(long ticks)
    {
        long until = Stopwatch.GetTimestamp() + ticks;
        var spin = default(SpinWait);
        while (!_finished)
        {
            if (Stopwatch.GetTimestamp() >= until)
            {
                return false;
            }

            spin.SpinOnce(sleep1Threshold: -1);
        }

        return true;
    }

    private void Finish()
    {
        _busy = false;
        _job = null;
        if (_failure is { } failure)
        {
            _failure = null;
            ExceptionDispatchInfo.Throw(failure);
        }
    }

    private void Loop()
    {
        while (true)
        {
            if (!WatchForJob())
            {
                Interlocked.Exchange(ref _sleeping, 1);
                if (Volatile.Read(ref _pending) == 0 && !_wake.Wait(_idleMilliseconds))
                {
                    lock (_gate)
                    {
                        if (Volatile.Read(ref _pending) == 0)
                        {
                            _alive = false;
                            _sleeping = 0;
                            return;
                        }
                    }
                }

                Interlocked.Exchange(ref _sleeping, 0);

                // Woken without a job (a wake meant for one already taken): watch again.
                if (Volatile.Read(ref _pending) == 0)
                {
                    continue;
                }
            }

            Volatile.Write(ref _pending, 0);
            try
            {
                _job!();
            }
            catch (Exception e)
            {
                _failure = e;
            }
            finally
            {
                _finished = true;
                _done.Set();
            }
        }
    }

    private bool WatchForJob()
    {
        // A plain spin, not one that yields: yielding lets the scheduler move the thread off the core whose cache
        // holds the job's data.
        long until = Stopwatch.GetTimestamp() + WatchTicks;
        while (Volatile.Read(ref _pending) == 0)
        {
            if (Stopwatch.GetTimestamp() >= until)
            {
                return false;
            }

            Thread.SpinWait(16);
        }

        return true;
    }
}
