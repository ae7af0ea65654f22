namespace Kelo.Desktop.Rendering;

/// <summary>
/// Cuts a triangle list into parts of at most a given number of vertices, so that each part can use 16-bit
/// indices. Pure arithmetic on the index list; no graphics calls.
/// </summary>
public static class MeshSplitter
{
    /// <summary>
    /// Returns the parts: per part, the source vertex of each part vertex, and the part's triangle indices into
    /// those. A mesh that fits comes back whole, its vertices in their order (unused ones included).
    /// </summary>
    public static List<(int[] Vertices, int[] Indices)> Split(int[] indices, int vertexCount, int maxVertices)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), "A part must hold at least one triangle.");
        var parts = new List<(int[], int[])>();
        if (vertexCount <= maxVertices)
        {
            var all = new int[vertexCount];
            for (int i = 0; i < vertexCount; i++) all[i] = i;
            parts.Add((all, (int[])indices.Clone()));
            return parts;
        }
        var local = new int[vertexCount];
        var stamp = new int[vertexCount];
        int part = 1;
        var verts = new List<int>();
        var tris = new List<int>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (stamp[indices[t + k]] != part) fresh++;
            if (verts.Count + fresh > maxVertices)
            {
                parts.Add((verts.ToArray(), tris.ToArray()));
                verts.Clear();
                tris.Clear();
                part++;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (stamp[v] != part)
                {
                    stamp[v] = part;
                    local[v] = verts.Count;
                    verts.Add(v);
                }
                tris.Add(local[v]);
            }
        }
        if (tris.Count > 0) parts.Add((verts.ToArray(), tris.ToArray()));
        return parts;
    }
}
