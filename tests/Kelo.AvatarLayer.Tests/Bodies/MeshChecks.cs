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

    /// <summary>
    /// The middles of the edges, among those with an end in a region, that are not used once each way by two
    /// triangles: the mesh's open edges (cracks and rims), and edges where shells cross or fold onto each other.
    /// </summary>
    public static List<Vector3> OpenEdges(Mesh m, Func<Vector3, bool> region)
    {
        var use = new Dictionary<(int, int), int>();
        var ix = m.Indices;
        for (int t = 0; t + 2 < ix.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var e = (ix[t + k], ix[t + (k + 1) % 3]);
                use[e] = use.GetValueOrDefault(e) + 1;
            }
        var open = new List<Vector3>();
        foreach (var ((a, b), n) in use)
            if ((n != 1 || use.GetValueOrDefault((b, a)) != 1) && (region(m.Positions[a]) || region(m.Positions[b])))
                open.Add((m.Positions[a] + m.Positions[b]) * 0.5f);
        return open;
    }

    /// <summary>
    /// How many of the mesh's triangles a ray from <paramref name="origin"/> along <paramref name="dir"/> crosses,
    /// each point counted once (a ray through an edge or a vertex its triangles share meets the surface once), up
    /// to <paramref name="reach"/> from the origin.
    /// </summary>
    public static int RayHits(Mesh m, Vector3 origin, Vector3 dir, float reach = float.MaxValue)
    {
        var hits = new List<float>();
        for (int t = 0; t + 2 < m.Indices.Length; t += 3)
        {
            Vector3 p0 = m.Positions[m.Indices[t]] - origin, e1 = m.Positions[m.Indices[t + 1]] - origin - p0, e2 = m.Positions[m.Indices[t + 2]] - origin - p0;
            var q = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, q);
            if (MathF.Abs(det) < 1e-14f) continue;
            float u = Vector3.Dot(-p0, q) / det, v = Vector3.Dot(dir, Vector3.Cross(-p0, e1)) / det;
            float at = Vector3.Dot(e2, Vector3.Cross(-p0, e1)) / det;
            // A little slack on the edges, so a ray cannot slip between two triangles.
            if (u >= -1e-4f && v >= -1e-4f && u + v <= 1.0001f && at > 0f && at < reach) hits.Add(at);
        }
        hits.Sort();
        int count = 0;
        for (int i = 0; i < hits.Count; i++)
            if (i == 0 || hits[i] - hits[i - 1] > 1e-5f) count++;
        return count;
    }
}
