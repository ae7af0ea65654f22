namespace Kelo.AvatarLayer.Building;

/// <summary>
/// A list of handlers that take the avatar data. Subscribing copies the list; raising reads a stored array and
/// allocates nothing, and a handler may subscribe or unsubscribe while the event is raised (that takes effect at
/// the next raise). A handler that throws is logged and the others still run.
/// </summary>
public sealed class AvatarEvent
{
    Action<AvatarData>[] _handlers = Array.Empty<Action<AvatarData>>();

    /// <summary>How many handlers there are.</summary>
    public int Count => _handlers.Length;

    /// <summary>Adds a handler (the same one twice is called twice).</summary>
    public void AddListener(Action<AvatarData> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action<AvatarData>[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    /// <summary>Removes the last added instance of a handler, if present.</summary>
    public void RemoveListener(Action<AvatarData> handler)
    {
        int i = Array.LastIndexOf(_handlers, handler);
        if (i < 0) return;
        var next = new Action<AvatarData>[_handlers.Length - 1];
        Array.Copy(_handlers, 0, next, 0, i);
        Array.Copy(_handlers, i + 1, next, i, _handlers.Length - i - 1);
        _handlers = next;
    }

    /// <summary>Removes every handler.</summary>
    public void RemoveAllListeners() => _handlers = Array.Empty<Action<AvatarData>>();

    /// <summary>Calls every handler in order.</summary>
    public void Invoke(AvatarData data)
    {
        var handlers = _handlers;
        for (int i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](data); }
            catch (Exception ex) { Kelo.Engine.Core.Log.Error($"Avatar event handler on '{data.SceneObject?.Name}' threw: {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
