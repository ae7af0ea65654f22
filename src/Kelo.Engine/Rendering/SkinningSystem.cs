using Kelo.Engine.Core;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Rendering;

/// <summary>
/// Skins every visible skinned renderer of a world once per frame; the host calls <see cref="Run"/> after the
/// world's step and before drawing. Bone matrices are computed on the calling thread (transforms cache their
/// matrices lazily and are not safe to read from several threads), once per skeleton: renderers over the same
/// bones and bind poses share one palette (<see cref="BonePalettes"/>). The vertices are then spread over the
/// cores when there is enough work to pay for it. The serial path allocates nothing after the first frame;
/// the parallel path allocates the few hundred bytes the task library needs per loop.
/// </summary>
public sealed class SkinningSystem : IWorldSystem
{
    readonly List<SkinnedRenderer> _ready = new();
    readonly HashSet<SkinnedRenderer> _reported = new();
    readonly Action<int> _skinOne;

    /// <summary>Creates a system.</summary>
    public SkinningSystem() => _skinOne = i => SkinSafely(_ready[i]);

    /// <summary>
    /// The camera's view this frame, or null to keep every renderer. Renderers whose skin lies wholly outside
    /// it are marked <see cref="SkinnedRenderer.Culled"/> and neither skinned nor drawn.
    /// </summary>
    public ViewFrustum? View { get; set; }

    /// <summary>How far skinned meshes reach from their bones, for the boxes culling tests.</summary>
    public SkinBounds Bounds { get; } = new();

    /// <summary>The frame's bone matrices, one palette per skeleton shared by its renderers.</summary>
    public BonePalettes Palettes { get; } = new();

    /// <summary>When false only the bone matrices are computed (the GPU skins the vertices).</summary>
    public bool SkinVertices { get; set; } = true;

    /// <summary>Spread over the cores from this many renderers on.</summary>
    public int ParallelRendererThreshold { get; set; } = 3;

    /// <summary>...and this many vertices in total.</summary>
    public int ParallelVertexThreshold { get; set; } = 20_000;

    /// <summary>How many renderers the last run skinned.</summary>
    public int LastRendererCount => _ready.Count;

    /// <summary>How many vertices the last run skinned.</summary>
    public int LastVertexCount { get; private set; }

    /// <summary>Skins the world's active, enabled, visible skinned renderers.</summary>
    public void Run(World world)
    {
        Palettes.BeginFrame();
        _ready.Clear();
        int vertices = 0;
        // Most of a crowd's renderers are hidden (its far members draw as pictures or in batches): the flags go
        // before the activity check, which walks the parents.
        foreach (var r in world.AllOf<SkinnedRenderer>())
        {
            if (!r.Enabled || !r.Visible || r.IsDestroyed || !r.SceneObject.ActiveInHierarchy) continue;
            r.SkinBox = null;
            try
            {
                if (!Skinning.Prepare(r)) continue;
                var shared = Palettes.Get(r.Bones, r.Mesh!.BindPoses!, out var bones);
                if (shared != null)
                {
                    r.SharePalette(shared);
                    r.SkinBox = Bounds.Box(r.Mesh!, bones);
                }
                else Skinning.ComputeBoneMatrices(r);
                // Only renderers with a whole skeleton have a box; the others are always kept.
                r.Culled = r.SkinBox is { } box && View is { } view && !view.MayContain(box.Min, box.Max);
                if (r.Culled) continue;
            }
            catch (EngineUsageException ex)
            {
                // A badly set-up renderer is reported once, not every frame.
                Report(r, ex);
                continue;
            }
            _ready.Add(r);
            vertices += r.Mesh!.VertexCount;
        }
        LastVertexCount = vertices;
        Palettes.EndFrame();
        if (!SkinVertices) return;
        if (_ready.Count >= ParallelRendererThreshold && vertices >= ParallelVertexThreshold)
            WorkerPool.Shared.For(_ready.Count, _skinOne);
        else
            for (int i = 0; i < _ready.Count; i++) SkinSafely(_ready[i]);
    }

    void SkinSafely(SkinnedRenderer r)
    {
        try { Skinning.SkinVertices(r); }
        catch (EngineUsageException ex) { Report(r, ex); }
    }

    void Report(SkinnedRenderer r, EngineUsageException ex)
    {
        bool first;
        lock (_reported) first = _reported.Add(r);
        if (first) Log.Error(ex.Message);
    }
}
