using System.Numerics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Crowd;

/// <summary>
/// Draws the proxies of every far crowd avatar of a world as a few skinned meshes: each member brings its boxes
/// and the bones they hang from, and the batch concatenates them (bone indices shifted per member), up to
/// <see cref="MembersPerRenderer"/> avatars a renderer. Few renderers instead of one per avatar save the per-draw
/// cost, which on a software renderer outweighs a few hundred triangles; more than one lets the skinning spread
/// over the cores. The meshes are remade, after every late update, only in a frame in which a member joined, left
/// or changed its boxes; a steady frame allocates nothing.
/// </summary>
public sealed class CrowdProxyBatch : IWorldSystem
{
    /// <summary>Avatars drawn by one renderer of the batch.</summary>
    public const int MembersPerRenderer = 24;

    readonly List<CrowdProxyLevel> _members = new();
    readonly MeshLists _lists = new();
    readonly List<SkinnedMeshRenderer> _renderers = new();
    readonly List<Mesh> _meshes = new();
    readonly List<Transform> _bones = new();
    readonly List<Matrix4x4> _bind = new();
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
    public int MemberCount => _members.Count;

    /// <summary>The batch's renderers (some may be hidden when the far crowd shrank).</summary>
    public IReadOnlyList<SkinnedMeshRenderer> Renderers => _renderers;

    internal void Join(CrowdProxyLevel member)
    {
        if (!_members.Contains(member)) _members.Add(member);
        _dirty = true;
    }

    internal void Leave(CrowdProxyLevel member)
    {
        if (_members.Remove(member)) _dirty = true;
    }

    internal void Changed() => _dirty = true;

    /// <inheritdoc />
    public void Run(World world)
    {
        if (!_dirty) return;
        _dirty = false;
        _members.RemoveAll(m => m.IsDestroyed);
        _renderers.RemoveAll(r => r.IsDestroyed || r.SceneObject.IsDestroyed);
        int chunks = (_members.Count + MembersPerRenderer - 1) / MembersPerRenderer;
        while (_renderers.Count < chunks)
        {
            var obj = world.CreateObject("Crowd Proxy Batch " + _renderers.Count);
            var renderer = obj.AddComponent<SkinnedMeshRenderer>();
            renderer.Material = new Material("Crowd Proxy");
            _renderers.Add(renderer);
        }
        while (_meshes.Count < _renderers.Count) _meshes.Add(new Mesh { Name = "Crowd Proxies " + _meshes.Count });
        for (int c = 0; c < _renderers.Count; c++)
        {
            if (c >= chunks)
            {
                _renderers[c].Visible = false;
                continue;
            }
            Fill(c * MembersPerRenderer, Math.Min(_members.Count, (c + 1) * MembersPerRenderer));
            var renderer = _renderers[c];
            // The same mesh object refilled, so the renderer's graphics-card copy follows its version.
            _lists.Fill(_meshes[c], _bind.ToArray());
            renderer.Bones = _bones.ToArray();
            renderer.Mesh = _meshes[c];
            renderer.Visible = _lists.Positions.Count > 0;
        }
    }

    void Fill(int from, int to)
    {
        _lists.Clear();
        _bones.Clear();
        _bind.Clear();
        for (int k = from; k < to; k++)
        {
            var m = _members[k];
            var mesh = m.ProxyMesh;
            var memberBones = m.ProxyBones;
            if (mesh?.BindPoses == null || memberBones == null) continue;
            int vertexStart = _lists.Positions.Count, boneStart = _bones.Count;
            _lists.Positions.AddRange(mesh.Positions);
            _lists.Normals.AddRange(mesh.Normals);
            _lists.Colors.AddRange(mesh.Colors!);
            foreach (var w in mesh.BoneWeights!) _lists.Weights.Add(new BoneWeight4 { Bone0 = w.Bone0 + boneStart, Weight0 = 1f });
            foreach (int i in mesh.Indices) _lists.Indices.Add(vertexStart + i);
            _bones.AddRange(memberBones);
            _bind.AddRange(mesh.BindPoses);
        }
    }
}
