namespace Engine;

/// <summary>
/// A list of listeners called in the order they were added, like a button's click event. Listeners added or
/// removed while it is raised take effect from the next raise; a listener that throws is logged and the rest
/// still run.
/// </summary>
public class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _changed;
    private int _raising;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
            _changed = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke()
    {
        var snapshot = TakeSnapshot();
        _raising++;
        try
        {
            foreach (var listener in snapshot)
            {
                try
                {
                    listener();
                }
                catch (Exception ex)
                {
                    Log.Error($"UiEvent: a listener threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                }
            }
        }
        finally
        {
            _raising--;
        }
    }

    /// <summary>
    /// The listeners as of this raise. A window shown again adds back the listener it took away, so the list keeps
    /// its length and its copy is refreshed in place, unless a raise is going through that copy.
    /// </summary>
    private Action[] TakeSnapshot()
    {
        if (_changed)
        {
            if (_raising == 0 && _snapshot.Length == _listeners.Count)
                _listeners.CopyTo(_snapshot);
            else
                _snapshot = _listeners.ToArray();
            _changed = false;
        }
        return _snapshot;
    }
}

/// <summary>A <see cref="UiEvent"/> that passes an argument.</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _changed;
    private int _raising;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener))
            _changed = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T argument)
    {
        var snapshot = TakeSnapshot();
        _raising++;
        try
        {
            foreach (var listener in snapshot)
            {
                try
                {
                    listener(argument);
                }
                catch (Exception ex)
                {
                    Log.Error($"UiEvent: a listener threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                }
            }
        }
        finally
        {
            _raising--;
        }
    }

    /// <summary>
    /// The listeners as of this raise. A window shown again adds back the listener it took away, so the list keeps
    /// its length and its copy is refreshed in place, unless a raise is going through that copy.
    /// </summary>
    private Action<T>[] TakeSnapshot()
    {
        if (_changed)
        {
            if (_raising == 0 && _snapshot.Length == _listeners.Count)
                _listeners.CopyTo(_snapshot);
            else
                _snapshot = _listeners.ToArray();
            _changed = false;
        }
        return _snapshot;
    }
}
