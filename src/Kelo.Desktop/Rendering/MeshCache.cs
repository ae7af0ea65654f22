using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using EngineMesh = Kelo.Engine.Rendering.Mesh;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// Keeps the graphics-card copies of engine meshes: one per mesh for plain and GPU-skinned drawing, one per
/// renderer for CPU skinning (each renderer's skinned vertices differ). A mesh whose version changed is uploaded
/// again; copies no scene has drawn for a while are freed, so switching scenes does not leak.
/// </summary>
public sealed class MeshCache : IDisposable
{
    const int FramesBeforeFree = 120;
    readonly Dictionary<EngineMesh, GpuMesh> _static = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineMesh, GpuMesh> _boned = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SkinnedRenderer, GpuMesh> _perRenderer = new(ReferenceEqualityComparer.Instance);
    readonly List<object> _stale = new();
    // Meshes that could not be uploaded, with the version that failed: tried again only once they change.
    readonly Dictionary<EngineMesh, int> _failed = new(ReferenceEqualityComparer.Instance);
    int _frame;

    /// <summary>How many copies are on the card.</summary>
    public int Count => _static.Count + _boned.Count + _perRenderer.Count;

    /// <summary>The copy of a mesh drawn as it is, or null when it cannot be uploaded.</summary>
    public GpuMesh? Static(EngineMesh mesh) => Get(_static, mesh, mesh, dynamic: false, bones: false);

    /// <summary>The copy of a mesh with bone ids and weights for GPU skinning.</summary>
    public GpuMesh? Boned(EngineMesh mesh) => Get(_boned, mesh, mesh, dynamic: false, bones: true);

    /// <summary>The renderer's own copy whose vertices CPU skinning replaces each frame.</summary>
    public GpuMesh? PerRenderer(SkinnedRenderer renderer) => Get(_perRenderer, renderer, renderer.Mesh!, dynamic: true, bones: false);

    GpuMesh? Get<TKey>(Dictionary<TKey, GpuMesh> map, TKey key, EngineMesh mesh, bool dynamic, bool bones) where TKey : notnull
    {
        if (map.TryGetValue(key, out var gpu))
        {
            if (gpu.Version == mesh.Version && ReferenceEquals(gpu.Source, mesh)) { gpu.LastUsedFrame = _frame; return gpu; }
            gpu.Dispose();
            map.Remove(key);
        }
        if (mesh.VertexCount == 0 || mesh.Indices.Length < 3) return null;
        if (_failed.TryGetValue(mesh, out int failedVersion) && failedVersion == mesh.Version) return null;
        try
        {
            gpu = new GpuMesh(mesh, dynamic, bones) { LastUsedFrame = _frame };
        }
        catch (InvalidOperationException ex)
        {
            // Once per mesh version, so a broken mesh does not flood the console every frame.
            _failed[mesh] = mesh.Version;
            Log.Warning($"Mesh '{mesh.Name}' is not drawn: {ex.Message}");
            return null;
        }
        _failed.Remove(mesh);
        map[key] = gpu;
        return gpu;
    }

    /// <summary>Ends a frame: every so often frees the copies not drawn lately.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % FramesBeforeFree != 0) return;
        Sweep(_static);
        Sweep(_boned);
        Sweep(_perRenderer);
    }

    void Sweep<TKey>(Dictionary<TKey, GpuMesh> map) where TKey : notnull
    {
        _stale.Clear();
        foreach (var kv in map) if (_frame - kv.Value.LastUsedFrame > FramesBeforeFree) _stale.Add(kv.Key);
        foreach (var k in _stale)
        {
            var key = (TKey)k;
            map[key].Dispose();
            map.Remove(key);
        }
    }

    /// <summary>Frees every copy.</summary>
    public void Dispose()
    {
        foreach (var g in _static.Values) g.Dispose();
        foreach (var g in _boned.Values) g.Dispose();
        foreach (var g in _perRenderer.Values) g.Dispose();
        _static.Clear(); _boned.Clear(); _perRenderer.Clear(); _failed.Clear();
    }
}
