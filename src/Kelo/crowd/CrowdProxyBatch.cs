using System.Numerics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Crowd;

/// <summary>
/// Draws the proxies of every far crowd avatar of a world as one skinned mesh: each member brings its boxes and
/// the bones they hang from, and the batch concatenates them (bone indices shifted per member). One renderer
/// instead of one per avatar saves the per-draw cost, which on a software renderer outweighs a few hundred
/// triangles. The mesh is remade, after every late update, only in a frame in which a member joined, left or
/// changed its boxes; a steady frame allocates nothing.
/// </summary>
public sealed class CrowdProxyBatch : IWorldSystem
{
    readonly List<CrowdProxyLevel> _members = new();
    readonly MeshLists _lists = new();
    SkinnedMeshRenderer? _renderer;
    readonly Mesh _mesh = new() { Name = "Crowd Proxies" };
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

    /// <summary>The batch's renderer, once it has drawn something.</summary>
    public SkinnedMeshRenderer? Renderer => _renderer;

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
        if (_renderer == null || _renderer.IsDestroyed)
        {
            var obj = world.CreateObject("Crowd Proxy Batch");
            _renderer = obj.AddComponent<SkinnedMeshRenderer>();
            _renderer.Material = new Material("Crowd Proxy");
        }
        _lists.Clear();
        var bones = new List<Transform>();
        var bind = new List<Matrix4x4>();
        foreach (var m in _members)
        {
            var mesh = m.ProxyMesh;
            var memberBones = m.ProxyBones;
            if (mesh?.BindPoses == null || memberBones == null) continue;
            int vertexStart = _lists.Positions.Count, boneStart = bones.Count;
            _lists.Positions.AddRange(mesh.Positions);
            _lists.Normals.AddRange(mesh.Normals);
            _lists.Colors.AddRange(mesh.Colors!);
            foreach (var w in mesh.BoneWeights!) _lists.Weights.Add(new BoneWeight4 { Bone0 = w.Bone0 + boneStart, Weight0 = 1f });
            foreach (int i in mesh.Indices) _lists.Indices.Add(vertexStart + i);
            bones.AddRange(memberBones);
            bind.AddRange(mesh.BindPoses);
        }
        _lists.Fill(_mesh, bind.ToArray());
        _renderer.Bones = bones.ToArray();
        _renderer.Mesh = _mesh;
        _renderer.Visible = _lists.Positions.Count > 0;
    }
}
