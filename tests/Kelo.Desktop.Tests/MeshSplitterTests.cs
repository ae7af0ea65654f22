/*
 * Checks that splitting a mesh respects the vertex limit and loses no triangle.
 */
using Kelo.Desktop.Rendering;

namespace Kelo.Desktop.Tests;

public class MeshSplitterTests
{
    [Fact]
    public void AMeshThatFitsComesBackWhole()
    {
        var parts = MeshSplitter.Split([0, 1, 2, 2, 1, 3], 4, 65535);
        var (vertices, indices) = Assert.Single(parts);
        Assert.Equal([0, 1, 2, 3], vertices);
        Assert.Equal([0, 1, 2, 2, 1, 3], indices);
    }

    [Fact]
    public void ABigMeshIsCutIntoPartsThatKeepEveryTriangle()
    {
        // A strip of 100 triangles over 102 vertices, cut into parts of at most 10 vertices.
        var source = new List<int>();
        // Neighbouring triangles share two vertices, so a cut has to repeat the shared ones in
        // both parts.
        for (int t = 0; t < 100; t++) source.AddRange([t, t + 1, t + 2]);
        var parts = MeshSplitter.Split(source.ToArray(), 102, 10);

        Assert.True(parts.Count > 1);
        Assert.All(parts, p => Assert.True(p.Vertices.Length <= 10));
        // Each part's indices count into its own vertex list, which holds source vertex numbers;
        // looking them up and joining the parts in order must give the source indices again, in
        // the same order.
        var rebuilt = parts.SelectMany(p => p.Indices.Select(i => p.Vertices[i])).ToArray();
        Assert.Equal(source, rebuilt);
    }
}
