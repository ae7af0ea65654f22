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
}
