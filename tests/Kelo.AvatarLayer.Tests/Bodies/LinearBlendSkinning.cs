/*
 * Turns a skeleton definition and optional per-bone overrides into world matrices, then moves a
 * mesh's vertices and normals by them on the CPU. Pose comes first; its array, indexed like the
 * skeleton's bones, is what Skin takes as boneWorld. Both return new arrays and leave the mesh and
 * skeleton as they were.
 */
using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Tests.Bodies;

/// <summary>Poses a skeleton template (local rotation and scale overrides) and skins meshes to it, for tests and previews.</summary>
static class LinearBlendSkinning
{
    public static Matrix4x4[] Pose(SkeletonDefinition s, IReadOnlyDictionary<string, Quaternion>? rotations = null, IReadOnlyDictionary<string, Vector3>? scales = null)
    {
        var world = new Matrix4x4[s.Bones.Count];
        for (int i = 0; i < world.Length; i++)
        {
            var b = s.Bones[i];
            // An override replaces the bone's local rotation; it is not added to it.
            var r = rotations != null && rotations.TryGetValue(b.Name, out var q) ? q : b.LocalRotation;
            var sc = scales != null && scales.TryGetValue(b.Name, out var v) ? v : Vector3.One;
            var local = Matrix4x4.CreateScale(sc) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(b.LocalPosition);
            // Row vectors: the local transform applies first, then the parent's. A parent must
            // precede its children, or they multiply by a matrix still all zero.
            world[i] = b.Parent == null ? local : local * world[s.IndexOf(b.Parent)];
        }
        return world;
    }

    public static (Vector3[] P, Vector3[] N) Skin(Mesh mesh, Matrix4x4[] boneWorld)
    {
        var bind = mesh.BindPoses!;
        var skin = new Matrix4x4[boneWorld.Length];
        // The bind pose takes a vertex into the bone's space and the posed matrix takes it out
        // again, so both arrays must share one bone order.
        for (int i = 0; i < skin.Length; i++) skin[i] = bind[i] * boneWorld[i];
        var p = new Vector3[mesh.VertexCount];
        var n = new Vector3[mesh.VertexCount];
        var w = mesh.BoneWeights!;
        for (int v = 0; v < p.Length; v++)
        {
            var bw = w[v];
            var m = skin[bw.Bone0] * bw.Weight0;
            if (bw.Weight1 > 0) m += skin[bw.Bone1] * bw.Weight1;
            if (bw.Weight2 > 0) m += skin[bw.Bone2] * bw.Weight2;
            if (bw.Weight3 > 0) m += skin[bw.Bone3] * bw.Weight3;
            p[v] = Vector3.Transform(mesh.Positions[v], m);
            var nn = Vector3.TransformNormal(mesh.Normals[v], m);
            // A blend that flattens the normal to nearly nothing would normalise to NaN, so it
            // points up instead.
            n[v] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : new Vector3(0f, 1f, 0f);
        }
        return (p, n);
    }
}
