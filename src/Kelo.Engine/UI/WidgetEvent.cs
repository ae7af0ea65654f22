using Kelo.Engine.Core;

namespace Kelo.Engine.UI;

/// <summary>
/// A widget's event without an argument (a click). Listeners are kept in a copy-on-write array, so raising allocates
/// nothing and a listener may add or remove listeners while the event runs (the change applies from the next raise).
/// A listener that throws is logged as one error line and the others still run.
/// </summary>
public sealed class WidgetEvent
{
    readonly string _owner;
    Action[] _listeners = [];

    /// <summary>Creates an event; <paramref name="owner"/> names it in error lines.</summary>
    public WidgetEvent(string owner) => _owner = owner;

    /// <summary>How many listeners are subscribed.</summary>
    public int ListenerCount => _listeners.Length;

    /// <summary>Subscribes a listener; the same one twice is called twice.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last subscription of an equal listener; an unknown one is ignored.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i >= 0) _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener in subscription order.</summary>
    public void Invoke()
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception ex) { Log.Error($"{_owner}: a listener threw: {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}

/// <summary>A widget's event with one argument (a new value); same rules as <see cref="WidgetEvent"/>.</summary>
public sealed class WidgetEvent<T>
{
    readonly string _owner;
    Action<T>[] _listeners = [];

    /// <summary>Creates an event; <paramref name="owner"/> names it in error lines.</summary>
    public WidgetEvent(string owner) => _owner = owner;

    /// <summary>How many listeners are subscribed.</summary>
    public int ListenerCount => _listeners.Length;

    /// <summary>Subscribes a listener; the same one twice is called twice.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last subscription of an equal listener; an unknown one is ignored.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i >= 0) _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener in subscription order with the value.</summary>
    public void Invoke(T value)
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception ex) { Log.Error($"{_owner}: a listener threw: {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
