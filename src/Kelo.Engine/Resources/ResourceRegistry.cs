namespace Kelo.Engine.Resources;

/// <summary>Assets by path (materials, meshes, textures, data): the host and scenes fill it, behaviours load from it.</summary>
public sealed class ResourceRegistry
{
    readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) an asset under a path.</summary>
    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        _assets[path] = asset;
    }

    /// <summary>The asset at a path when it is of the type, else null.</summary>
    public T? Load<T>(string path) where T : class => _assets.TryGetValue(path, out var a) ? a as T : null;

    /// <summary>Whether a path holds an asset.</summary>
    public bool Contains(string path) => _assets.ContainsKey(path);

    /// <summary>Every registered path.</summary>
    public IEnumerable<string> Paths => _assets.Keys;
}
