using System.Numerics;
using Kelo.Avatars.Components;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Crowd;

/// <summary>
/// Draws an avatar as one skinned mesh of box proxies (<see cref="CrowdProxyMeshes"/>) when its
/// <see cref="AvatarLevelOfDetail"/> is at <see cref="proxyLevel"/> or coarser; finer levels are the avatar's own.
/// The proxy merges every piece (body, hair, garments) with its tint baked into the vertex colours and is skinned
/// to the few bones its boxes use, so a far avatar costs one renderer of some twenty bone matrices instead of six
/// renderers of the whole skeleton. Runs in late update, after the level and the builds of the frame, and
/// remakes the proxy only when a build replaced the avatar's pieces, so a steady frame allocates nothing.
/// </summary>
public sealed class CrowdProxyLevel : Behaviour
{
    /// <summary>The first level drawn with the proxy.</summary>
    public int proxyLevel = 3;

    AvatarComponent? _avatar;
    AvatarLevelOfDetail? _lod;
    SkinnedMeshRenderer? _proxy;
    bool _applied;
    int _proxyBuild = -1, _seenBuild = -1;
    int[]? _parents;
    bool[]? _keep;

    /// <summary>Whether the proxy is drawn now.</summary>
    public bool IsProxy => _applied;

    /// <summary>The proxy renderer, once made.</summary>
    public SkinnedMeshRenderer? ProxyRenderer => _proxy;

    /// <inheritdoc />
    protected override void Start()
    {
        _avatar = GetComponent<AvatarComponent>();
        _lod = GetComponent<AvatarLevelOfDetail>();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_avatar == null || _lod == null || !_avatar.IsCreated) return;
        bool want = _lod.CurrentLevel >= proxyLevel;
        // A build may have replaced the pieces (and added renderers, which start visible): remake and re-hide.
        int build = _avatar.BuildCount;
        if (want && _proxyBuild != build)
        {
            MakeProxy();
            _proxyBuild = build;
        }
        bool rebuilt = _seenBuild != build;
        _seenBuild = build;
        if (want == _applied && !rebuilt) return;
        _applied = want && _proxy != null;
        foreach (var r in _avatar.Renderers) r.Visible = !_applied;
        if (_proxy != null) _proxy.Visible = _applied;
    }

    void MakeProxy()
    {
        var avatar = _avatar!;
        Transform[]? bones = null;
        Matrix4x4[]? bind = null;
        var boxes = new List<(ProxyBox Box, ColorF Tint, int Piece)>();
        int piece = 0;
        foreach (var r in avatar.Renderers)
        {
            piece++;
            if (r.Mesh?.BindPoses == null) continue;
            bones ??= r.Bones;
            bind ??= r.Mesh.BindPoses;
            _parents ??= ParentsOf(r.Bones);
            _keep ??= HumanoidBones(r.Bones, avatar);
            var tint = r.Material?.Color ?? ColorF.White;
            foreach (var b in CrowdProxyMeshes.BoxesOf(r.Mesh, _parents, _keep)) boxes.Add((b, tint, piece));
        }
        if (bones == null || bind == null || boxes.Count == 0) return;

        var m = new MeshLists();
        var used = new Dictionary<int, int>();
        foreach (var (box, tint, owner) in boxes)
        {
            // A box inside another piece's box of the same bone (skin under a sleeve, hair under a helmet) is never seen.
            if (boxes.Exists(o => o.Piece != owner && box.IsInside(o.Box))) continue;
            if (!used.TryGetValue(box.Bone, out var slot)) used[box.Bone] = slot = used.Count;
            var c = box.Color.ToColorF() * tint;
            CrowdProxyMeshes.AppendBox(m, box, bind[box.Bone], slot, new ColorF(c.R, c.G, c.B, 1f).ToColor32());
        }
        var subsetBones = new Transform[used.Count];
        var subsetBind = new Matrix4x4[used.Count];
        foreach (var (bone, slot) in used)
        {
            subsetBones[slot] = bones[bone];
            subsetBind[slot] = bind[bone];
        }
        if (_proxy == null)
        {
            var obj = World!.CreateObject("Crowd Proxy", Transform);
            _proxy = obj.AddComponent<SkinnedMeshRenderer>();
            _proxy.Material = new Material("Crowd Proxy");
        }
        _proxy.Bones = subsetBones;
        _proxy.Mesh = m.ToMesh(SceneObject.Name + " Proxy", subsetBind);
        _applied = false; // shown (and the avatar's own hidden) by the caller
    }

    // The bones of the race's humanoid map: the ones animation turns.
    static bool[] HumanoidBones(Transform[] bones, AvatarComponent avatar)
    {
        var names = new HashSet<string>(avatar.ActiveRace?.HumanoidBones.Values ?? Enumerable.Empty<string>(), StringComparer.Ordinal);
        var keep = new bool[bones.Length];
        for (int i = 0; i < bones.Length; i++) keep[i] = bones[i] != null && names.Contains(bones[i].SceneObject.Name);
        return keep;
    }

    static int[] ParentsOf(Transform[] bones)
    {
        var index = new Dictionary<Transform, int>(bones.Length);
        for (int i = 0; i < bones.Length; i++) if (bones[i] != null) index.TryAdd(bones[i], i);
        var parents = new int[bones.Length];
        for (int i = 0; i < bones.Length; i++)
            parents[i] = bones[i]?.Parent is { } p && index.TryGetValue(p, out var j) ? j : -1;
        return parents;
    }
}
