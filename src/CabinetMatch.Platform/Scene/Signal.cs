namespace CabinetMatch.Platform.Scene;

/// <summary>A list of handlers called in order, for button clicks and widget changes.</summary>
public sealed class Signal
{
    private readonly List<Action> _handlers = new();

    /// <summary>Number of handlers.</summary>
    public int Count => _handlers.Count;
    /// <summary>Adds a handler (the same one may be added twice).</summary>
    public void AddListener(Action handler) => _handlers.Add(handler);
    /// <summary>Removes one registration of a handler.</summary>
    public void RemoveListener(Action handler) => _handlers.Remove(handler);
    /// <summary>Removes every handler.</summary>
    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>Calls every handler; a handler that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        for (var i = 0; i < _handlers.Count; i++)
        {
            try { _handlers[i](); }
            catch (Exception e) { Log.Failure($"handler failed: {e.GetType().Name}: {e.Message}"); Log.Debug(e.ToString()); }
        }
    }
}

/// <summary>A list of handlers taking one value (slider value, scroll position).</summary>
public sealed class Signal<T>
{
    private readonly List<Action<T>> _handlers = new();

    /// <summary>Number of handlers.</summary>
    public int Count => _handlers.Count;
    /// <summary>Adds a handler (the same one may be added twice).</summary>
    public void AddListener(Action<T> handler) => _handlers.Add(handler);
    /// <summary>Removes one registration of a handler.</summary>
    public void RemoveListener(Action<T> handler) => _handlers.Remove(handler);
    /// <summary>Removes every handler.</summary>
    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>Calls every handler with the value; a handler that throws is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        for (var i = 0; i < _handlers.Count; i++)
        {
            try { _handlers[i](value); }
            catch (Exception e) { Log.Failure($"handler failed: {e.GetType().Name}: {e.Message}"); Log.Debug(e.ToString()); }
        }
    }
}
