using System.Numerics;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Tests.Bodies;

static class MeshChecks
{
    /// <summary>No NaN, indices in range, normals unit length, weights of at most four valid bones summing to one, one bind pose per bone.</summary>
    public static void AssertWellFormed(Mesh m, int boneCount)
    {
        Assert.True(m.VertexCount > 0 && m.TriangleCount > 0, $"{m.Name} is empty");
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Colors!.Length);
        Assert.Equal(0, m.Indices.Length % 3);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        for (int v = 0; v < m.VertexCount; v++)
        {
            var p = m.Positions[v];
            Assert.False(float.IsNaN(p.X + p.Y + p.Z) || float.IsInfinity(p.X + p.Y + p.Z), $"{m.Name} vertex {v} is not finite");
            Assert.InRange(m.Normals[v].Length(), 0.99f, 1.01f);
            var w = m.BoneWeights![v];
            Assert.InRange(w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 0.999f, 1.001f);
            foreach (var (b, x) in new[] { (w.Bone0, w.Weight0), (w.Bone1, w.Weight1), (w.Bone2, w.Weight2), (w.Bone3, w.Weight3) })
            {
                Assert.InRange(b, 0, boneCount - 1);
                Assert.InRange(x, 0f, 1f);
            }
        }
        Assert.Equal(boneCount, m.BindPoses!.Length);
    }

    /// <summary>
    /// The share of interior edges, among those with both ends in a region, whose two faces meet at more than
    /// <paramref name="degrees"/>. Edges are matched by vertex index, so a mesh split at a seam counts its seam as open.
    /// </summary>
    public static float SharpEdgeShare(Vector3[] p, int[] idx, float degrees, Func<Vector3, bool> region)
    {
        var first = new Dictionary<long, Vector3>();
        float cos = MathF.Cos(degrees * MathF.PI / 180f);
        int edges = 0, sharp = 0;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var n = Vector3.Normalize(Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]));
            for (int k = 0; k < 3; k++)
            {
                int a = idx[t + k], b = idx[t + (k + 1) % 3];
                if (!region(p[a]) || !region(p[b])) continue;
                long key = a < b ? (long)a << 32 | (uint)b : (long)b << 32 | (uint)a;
                if (first.Remove(key, out var other))
                {
                    edges++;
                    if (Vector3.Dot(n, other) < cos) sharp++;
                }
                else first[key] = n;
            }
        }
        return edges == 0 ? 1f : (float)sharp / edges;
    }
}
