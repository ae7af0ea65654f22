using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Crowd;

/// <summary>
/// The mesh and bone list of one renderer of a <see cref="CrowdProxyBatch"/>, refilled in place whenever a member
/// joins, leaves or changes its coarse mesh. The arrays only grow (by half again when too small) and keep their
/// length after that, so a walker crossing a distance (which refills its whole chunk) allocates nothing once the
/// chunk has held its largest crowd. A mesh's arrays are its counts, so the unused tail is made harmless:
/// vertices repeat the first vertex (nothing new to skin, no wider bounds), indices are the degenerate triangle
/// (0, 0, 0) that draws no pixel, and bones repeat the first bone with its bind pose. The cost is skinning and
/// uploading that tail, at most a third of the chunk's largest size.
/// </summary>
sealed class CrowdBatchMesh
{
    public CrowdBatchMesh(string name) => Mesh = new Mesh { Name = name, Colors = Array.Empty<Color32>(), BoneWeights = Array.Empty<BoneWeight4>(), BindPoses = Array.Empty<Matrix4x4>() };

    public readonly Mesh Mesh;
    public Transform[] Bones = Array.Empty<Transform>();

    /// <summary>Vertices, triangle corners and bones the members fill (the rest is padding).</summary>
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int BoneCount { get; private set; }

    /// <summary>Concatenates the members' coarse meshes (bone indices shifted per member) and marks the mesh changed.</summary>
    public void Refill(List<CrowdProxyLevel> members)
    {
        int vertices = 0, indices = 0, bones = 0;
        foreach (var m in members)
        {
            if (!Drawn(m)) continue;
            vertices += m.ProxyMesh!.VertexCount;
            indices += m.ProxyMesh.Indices.Length;
            bones += m.ProxyBones!.Length;
        }
        Reserve(vertices, indices, bones);

        var mesh = Mesh;
        int v = 0, ix = 0, b = 0;
        foreach (var m in members)
        {
            if (!Drawn(m)) continue;
            var source = m.ProxyMesh!;
            int n = source.VertexCount;
            source.Positions.CopyTo(mesh.Positions, v);
            source.Normals.CopyTo(mesh.Normals, v);
            source.Colors!.CopyTo(mesh.Colors!, v);
            var weights = source.BoneWeights!;
            for (int k = 0; k < n; k++)
            {
                var w = weights[k];
                w.Bone0 += b;
                w.Bone1 += b;
                w.Bone2 += b;
                w.Bone3 += b;
                mesh.BoneWeights![v + k] = w;
            }
            foreach (int i in source.Indices) mesh.Indices[ix++] = v + i;
            m.ProxyBones!.CopyTo(Bones, b);
            source.BindPoses!.CopyTo(mesh.BindPoses!, b);
            v += n;
            b += m.ProxyBones.Length;
        }
        VertexCount = v;
        IndexCount = ix;
        BoneCount = b;
        Pad();
        mesh.MarkChanged();
    }

    static bool Drawn(CrowdProxyLevel m) =>
        m.ProxyMesh is { BindPoses: not null, BoneWeights: not null, Colors: not null } && m.ProxyBones != null;

    void Reserve(int vertices, int indices, int bones)
    {
        var mesh = Mesh;
        if (vertices > mesh.Positions.Length)
        {
            int size = Grown(mesh.Positions.Length, vertices);
            mesh.Positions = new Vector3[size];
            mesh.Normals = new Vector3[size];
            mesh.Colors = new Color32[size];
            mesh.BoneWeights = new BoneWeight4[size];
        }
        if (indices > mesh.Indices.Length) mesh.Indices = new int[Grown(mesh.Indices.Length / 3, indices / 3) * 3];
        if (bones > Bones.Length)
        {
            int size = Grown(Bones.Length, bones);
            Bones = new Transform[size];
            mesh.BindPoses = new Matrix4x4[size];
        }
    }

    static int Grown(int have, int need) => Math.Max(need, have + have / 2);

    void Pad()
    {
        var mesh = Mesh;
        // With no member at all the renderer is hidden; the old tail stays as it was.
        if (VertexCount == 0 || BoneCount == 0) return;
        Array.Fill(mesh.Positions, mesh.Positions[0], VertexCount, mesh.Positions.Length - VertexCount);
        Array.Fill(mesh.Normals, mesh.Normals[0], VertexCount, mesh.Normals.Length - VertexCount);
        Array.Fill(mesh.Colors!, mesh.Colors![0], VertexCount, mesh.Colors.Length - VertexCount);
        Array.Fill(mesh.BoneWeights!, mesh.BoneWeights![0], VertexCount, mesh.BoneWeights.Length - VertexCount);
        Array.Fill(mesh.Indices, 0, IndexCount, mesh.Indices.Length - IndexCount);
        Array.Fill(Bones, Bones[0], BoneCount, Bones.Length - BoneCount);
        Array.Fill(mesh.BindPoses!, mesh.BindPoses![0], BoneCount, mesh.BindPoses.Length - BoneCount);
    }
}
