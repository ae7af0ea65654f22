using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kelo.Engine.Rendering;

/// <summary>
/// How far a skinned mesh's vertices reach from the bones that carry them: per vertex and carrying bone, the
/// length of the vertex in that bone's bind space. A skinned vertex is a weighted mean of its bones' moves, each
/// within reach times the bone's scale of the bone's origin, so the box of a skeleton's bone origins grown by
/// that much holds the whole skin in any pose. Kept per mesh (and dropped with it) until its version or bind
/// poses change; asking again allocates nothing.
/// </summary>
public sealed class SkinBounds
{
    readonly ConditionalWeakTable<Mesh, Entry> _reach = new();

    /// <summary>The mesh's reach in bind space; 0 for a mesh without skin.</summary>
    public float Reach(Mesh mesh)
    {
        bool held = _reach.TryGetValue(mesh, out var e);
        if (held && e!.Version == mesh.Version && ReferenceEquals(e.Bind, mesh.BindPoses)) return e.Reach;
        float reach = Measure(mesh);
        // A mesh rewritten in place (a crowd member's level, say) keeps its entry: only its first measure allocates.
        if (held) (e!.Version, e.Bind, e.Reach) = (mesh.Version, mesh.BindPoses, reach);
        else _reach.AddOrUpdate(mesh, new Entry { Version = mesh.Version, Bind = mesh.BindPoses, Reach = reach });
        return reach;
    }

    /// <summary>The box a renderer's skin lies in this frame, from its skeleton's bone box.</summary>
    public (Vector3 Min, Vector3 Max) Box(Mesh mesh, in BoneBox bones)
    {
        var grow = new Vector3(Reach(mesh) * bones.MaxScale);
        return (bones.Min - grow, bones.Max + grow);
    }

    static float Measure(Mesh mesh)
    {
        var bind = mesh.BindPoses;
        var weights = mesh.BoneWeights;
        if (bind == null || weights == null) return 0f;
        float reach = 0f;
        int n = System.Math.Min(weights.Length, mesh.Positions.Length);
        for (int v = 0; v < n; v++)
        {
            var w = weights[v];
            var p = mesh.Positions[v];
            // The bones skinning blends for this vertex: the first, then each while its weight is above zero.
            reach = MathF.Max(reach, Length(p, bind, w.Bone0));
            if (w.Weight1 <= 0f) continue;
            reach = MathF.Max(reach, Length(p, bind, w.Bone1));
            if (w.Weight2 <= 0f) continue;
            reach = MathF.Max(reach, Length(p, bind, w.Bone2));
            if (w.Weight3 <= 0f) continue;
            reach = MathF.Max(reach, Length(p, bind, w.Bone3));
        }
        return reach;
    }

    static float Length(Vector3 p, Matrix4x4[] bind, int bone) =>
        (uint)bone < (uint)bind.Length ? Vector3.Transform(p, bind[bone]).Length() : 0f;

    sealed class Entry
    {
        public int Version;
        public Matrix4x4[]? Bind;
        public float Reach;
    }
}
