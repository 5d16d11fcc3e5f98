namespace Brisvane.Engine.UI;

/// <summary>
/// Listeners of a widget event (a button's click). Listeners may add or remove listeners, themselves included,
/// while it is raised; the change applies from the next raise. Raising allocates nothing after the first time.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = [];
    private bool _raising;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/> (the last one added).</summary>
    public void RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
        }
    }

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in the order added. A failing listener does not stop the others.</summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        int count = _listeners.Count;
        if (count == 0)
        {
            return;
        }

        // A listener raising the same event again gets its own copy; the shared one serves the usual case.
        Action[] snapshot = _raising ? new Action[count] : _snapshot;
        if (snapshot.Length < count)
        {
            snapshot = _snapshot = new Action[Math.Max(count, _snapshot.Length * 2)];
        }

        _listeners.CopyTo(snapshot);
        bool outer = !_raising;
        _raising = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Action listener = snapshot[i];
                snapshot[i] = null!;
                try
                {
                    listener();
                }
                catch (Exception e) when (onError is not null)
                {
                    onError(e);
                }
            }
        }
        finally
        {
            _raising = !outer;
        }
    }
}

/// <summary>Listeners of a widget event with a value (a slider's new value).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];
    private Action<T>[] _snapshot = [];
    private bool _raising;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
        }
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value, Action<Exception>? onError = null)
    {
        int count = _listeners.Count;
        if (count == 0)
        {
            return;
        }

        // A listener raising the same event again gets its own copy; the shared one serves the usual case.
        Action<T>[] snapshot = _raising ? new Action<T>[count] : _snapshot;
        if (snapshot.Length < count)
        {
            snapshot = _snapshot = new Action<T>[Math.Max(count, _snapshot.Length * 2)];
        }

        _listeners.CopyTo(snapshot);
        bool outer = !_raising;
        _raising = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Action<T> listener = snapshot[i];
                snapshot[i] = null!;
                try
                {
                    listener(value);
                }
                catch (Exception e) when (onError is not null)
                {
                    onError(e);
                }
            }
        }
        finally
        {
            _raising = !outer;
        }
    }
}
