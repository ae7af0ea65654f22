using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Crowd;

/// <summary>
/// Draws the merged coarse meshes of every far crowd avatar of a world as a few skinned meshes: each member brings
/// its mesh and the bones it hangs from, and the batch concatenates them (bone indices shifted per member), up to
/// <see cref="MembersPerRenderer"/> avatars a renderer. Few renderers instead of one per avatar save the per-draw
/// cost, which on a software renderer is worth a few hundred triangles; more than one lets the skinning spread
/// over the cores. A member keeps its renderer while it stays, so a member joining, leaving or changing its clothes
/// remakes only its own renderer's mesh, after every late update, in arrays it keeps (see <see cref="CrowdBatchMesh"/>), so
/// neither a steady frame nor a walker crossing a distance allocates.
/// </summary>
public sealed class CrowdProxyBatch : IWorldSystem
{
    /// <summary>Avatars drawn by one renderer of the batch.</summary>
    public const int MembersPerRenderer = 24;

    readonly List<Chunk> _chunks = new();
    bool _dirty;

    /// <summary>The world's batch, registering one (after the late update) if there is none yet.</summary>
    public static CrowdProxyBatch For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var batch = world.GetSystem<CrowdProxyBatch>();
        if (batch != null) return batch;
        batch = new CrowdProxyBatch();
        world.AddSystem(FrameStage.LateUpdate, batch);
        return batch;
    }

    /// <summary>How many avatars the batch draws.</summary>
    public int MemberCount
    {
        get
        {
            int n = 0;
            foreach (var c in _chunks) n += c.Members.Count;
            return n;
        }
    }

    /// <summary>The batch's renderers (hidden while their chunk is empty).</summary>
    public IEnumerable<SkinnedRenderer> Renderers => _chunks.Where(c => c.Renderer != null).Select(c => c.Renderer!);

    internal void Join(CrowdProxyLevel member)
    {
        foreach (var c in _chunks)
            if (c.Members.Contains(member)) { c.Dirty = _dirty = true; return; }
        var chunk = _chunks.Find(c => c.Members.Count < MembersPerRenderer);
        if (chunk == null) _chunks.Add(chunk = new Chunk(_chunks.Count));
        chunk.Members.Add(member);
        chunk.Dirty = _dirty = true;
    }

    internal void Leave(CrowdProxyLevel member)
    {
        foreach (var c in _chunks)
            if (c.Members.Remove(member)) { c.Dirty = _dirty = true; return; }
    }

    internal void Changed(CrowdProxyLevel member)
    {
        foreach (var c in _chunks)
            if (c.Members.Contains(member)) { c.Dirty = _dirty = true; return; }
    }

    /// <inheritdoc />
    public void Run(World world)
    {
        if (!_dirty) return;
        _dirty = false;
        foreach (var chunk in _chunks)
        {
            if (!chunk.Dirty) continue;
            chunk.Dirty = false;
            chunk.Members.RemoveAll(m => m.IsDestroyed);
            if (chunk.Renderer == null || chunk.Renderer.IsDestroyed || chunk.Renderer.SceneObject.IsDestroyed)
            {
                var obj = world.CreateObject("Crowd Proxy Batch " + chunk.Index);
                chunk.Renderer = obj.AddComponent<SkinnedRenderer>();
                chunk.Renderer.Material = new Material("Crowd Proxy");
            }
            // The same mesh object refilled, so the renderer's graphics-card copy follows its version.
            chunk.Mesh.Refill(chunk.Members);
            world.Services.TryGet<CrowdFrameTrace>()?.CountBatch();
            chunk.Renderer.Bones = chunk.Mesh.Bones;
            chunk.Renderer.Mesh = chunk.Mesh.Mesh;
            chunk.Renderer.Visible = chunk.Mesh.VertexCount > 0;
        }
    }

    sealed class Chunk
    {
        public Chunk(int index)
        {
            Index = index;
            Mesh = new CrowdBatchMesh("Crowd Proxies " + index);
        }

        public readonly int Index;
        public readonly List<CrowdProxyLevel> Members = new();
        public readonly CrowdBatchMesh Mesh;
        public SkinnedRenderer? Renderer;
        public bool Dirty;
    }
}
