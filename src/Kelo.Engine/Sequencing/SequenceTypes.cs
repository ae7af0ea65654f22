using Kelo.Engine.Core;

namespace Kelo.Engine.Sequencing;

/// <summary>
/// The registry of track, clip and clip-behaviour kinds that stored sequences may contain. Each kind is
/// written to JSON with its id as the "$type" discriminator, so an id, once files use it, must never change.
/// The layers above the engine register their kinds once at start-up; registering the same pair again is
/// harmless, and reusing an id or a type for something else throws.
/// </summary>
public static class SequenceTypes
{
    static readonly object Gate = new();
    static readonly Dictionary<string, Type> ById = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, string> ByType = new();

    /// <summary>Grows with every new registration, so cached serializer options know to rebuild.</summary>
    public static int Version { get; private set; }

    /// <summary>Registers a concrete track, clip or clip-behaviour kind under a stable id.</summary>
    public static void Register<T>(string id) where T : class, new() => Register(typeof(T), id);

    /// <summary>Registers a concrete track, clip or clip-behaviour kind under a stable id.</summary>
    public static void Register(Type type, string id)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(id)) throw new ArgumentException("A type id must not be empty.", nameof(id));
        if (BaseOf(type) == null)
            throw new EngineUsageException($"{type.Name} is not a {nameof(Track)}, {nameof(Clip)} or {nameof(ClipBehaviour)} kind.");
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new EngineUsageException($"{type.Name} must be concrete with a parameterless constructor to be stored.");
        lock (Gate)
        {
            if (ById.TryGetValue(id, out var known))
            {
                if (known == type) return;
                throw new EngineUsageException($"Sequence type id '{id}' is already used by {known.Name}.");
            }
            if (ByType.TryGetValue(type, out var knownId))
                throw new EngineUsageException($"{type.Name} is already registered as '{knownId}'.");
            ById[id] = type;
            ByType[type] = id;
            Version++;
        }
    }

    /// <summary>The id a type was registered under, or null.</summary>
    public static string? IdOf(Type type)
    {
        lock (Gate) return ByType.TryGetValue(type, out var id) ? id : null;
    }

    /// <summary>The registered kinds derived from one of the three bases, with their ids.</summary>
    internal static List<(Type Type, string Id)> DerivedFrom(Type baseType)
    {
        var list = new List<(Type, string)>();
        lock (Gate)
            foreach (var (type, id) in ByType)
                if (type != baseType && baseType.IsAssignableFrom(type)) list.Add((type, id));
        list.Sort((a, b) => string.CompareOrdinal(a.Item2, b.Item2));
        return list;
    }

    /// <summary>Which of the stored bases a type derives from, or null.</summary>
    internal static Type? BaseOf(Type type) =>
        typeof(Track).IsAssignableFrom(type) ? typeof(Track)
        : typeof(Clip).IsAssignableFrom(type) ? typeof(Clip)
        : typeof(ClipBehaviour).IsAssignableFrom(type) ? typeof(ClipBehaviour)
        : null;
}
