using Brisvane.Engine.Logging;

namespace Brisvane.Engine.Async;

/// <summary>
/// The synchronization context of the game thread: continuations posted from anywhere run in the host's
/// continuation phase of the frame. Work posted while draining runs in the next frame, so "await next frame"
/// really means the next frame. A failing callback (an async void routine) is logged with its stack.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _gate = new();
    private List<(SendOrPostCallback Callback, object? State)> _queue = [];
    private List<(SendOrPostCallback Callback, object? State)> _draining = [];

    public MainThreadContext()
    {
        ThreadId = Environment.CurrentManagedThreadId;
    }

    public int ThreadId { get; private set; }

    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _queue.Count;
            }
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate)
        {
            _queue.Add((d, state));
        }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == ThreadId)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception e)
                {
                    failure = e;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (failure is not null)
        {
            throw new AggregateException(failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs everything posted before this call; returns how many callbacks ran.</summary>
    public int Drain()
    {
        lock (_gate)
        {
            (_queue, _draining) = (_draining, _queue);
        }

        int count = _draining.Count;
        for (int i = 0; i < count; i++)
        {
            (SendOrPostCallback callback, object? state) = _draining[i];
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Unhandled exception in a game routine");
            }
        }

        _draining.Clear();
        return count;
    }

    internal void BindToCurrentThread() => ThreadId = Environment.CurrentManagedThreadId;
}
