namespace Kelo.Engine.Core;

/// <summary>
/// The services of one world that belong to layers above the engine (the avatar layer's asset index and current
/// context, the app's save folder, ...), one instance per type. Each world has its own registry, so two worlds in
/// one process never share what is kept here. Calls come from the frame thread and from scene building; the
/// registry takes a lock anyway, because scenes may be built on a worker while the previous one still runs.
/// </summary>
public sealed class WorldServices
{
    readonly Lock _gate = new();
    readonly Dictionary<Type, object> _services = new();

    /// <summary>The service of a type; throws <see cref="MissingServiceException"/> when none was set.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new MissingServiceException(typeof(T));

    /// <summary>The service of a type, or null when none was set.</summary>
    public T? TryGet<T>() where T : class
    {
        lock (_gate) return _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    /// <summary>The service of a type, made by <paramref name="make"/> (once) when none was set yet.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (_gate)
        {
            if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
            var made = make() ?? throw new EngineUsageException($"The maker of the {typeof(T).Name} service returned null.");
            _services[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>Sets (or replaces) the service of a type.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_gate) _services[typeof(T)] = service;
    }

    /// <summary>Whether a service of the type is set.</summary>
    public bool Has<T>() where T : class
    {
        lock (_gate) return _services.ContainsKey(typeof(T));
    }
}
