using Kelo.Engine.Rendering;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// One part of a skinned mesh cut to fit a shader: the source vertex of each part vertex, the part's triangles
/// (indices into its vertices), its bone palette (the source bone of each part bone) and the part's weights,
/// whose bone ids index the palette.
/// </summary>
public sealed record BonePart(int[] Vertices, int[] Indices, int[] Palette, BoneWeight4[] Weights);

/// <summary>
/// Cuts a skinned triangle list into parts that each use at most a given number of bones and vertices, so a
/// vertex shader with a fixed bone array and 16-bit indices can draw a mesh of any size: the crowd's batches
/// carry several hundred bones. Triangles are taken in order and a part is closed when the next triangle's new
/// bones or vertices would not fit: one pass, and near the fewest parts for meshes built member after member,
/// each on its own bones (a member may still straddle two parts). A vertex used by two parts is copied into
/// both. Pure arithmetic; no graphics calls.
/// </summary>
public static class BonePaletteSplitter
{
    /// <summary>The most bones one triangle can reach: four per corner.</summary>
    public const int BonesPerTriangle = 12;

    /// <summary>
    /// Returns the parts. A vertex uses the bones CPU skinning blends for it (the first always, the next ones
    /// while their weights are above zero), and its part weights say exactly that, so the shader and the CPU
    /// give the same skin. Throws <see cref="InvalidOperationException"/> when a used bone is not below
    /// <paramref name="boneCount"/> or an index is not a vertex: such a mesh cannot be drawn.
    /// </summary>
    public static List<BonePart> Split(int[] indices, BoneWeight4[] weights, int boneCount, int maxVertices, int maxBones)
    {
        ArgumentNullException.ThrowIfNull(indices);
        ArgumentNullException.ThrowIfNull(weights);
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), "A part must hold at least one triangle.");
        if (maxBones < BonesPerTriangle) throw new ArgumentOutOfRangeException(nameof(maxBones), $"A part must hold the {BonesPerTriangle} bones one triangle can use.");

        var parts = new List<BonePart>();
        var vertexStamp = new int[weights.Length];
        var vertexLocal = new int[weights.Length];
        var boneStamp = new int[Math.Max(boneCount, 0)];
        var boneLocal = new int[boneStamp.Length];
        var vertices = new List<int>();
        var triangles = new List<int>();
        var palette = new List<int>();
        Span<int> used = stackalloc int[BonesPerTriangle];
        int part = 1;

        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int freshVertices = 0, usedCount = 0;
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if ((uint)v >= (uint)weights.Length) throw new InvalidOperationException($"Triangle {t / 3} points at vertex {v}, past the {weights.Length} vertices.");
                if (vertexStamp[v] != part && !Repeats(indices, t, k)) freshVertices++;
                usedCount = AddBones(weights[v], v, boneCount, used, usedCount);
            }
            int freshBones = 0;
            for (int i = 0; i < usedCount; i++) if (boneStamp[used[i]] != part) freshBones++;

            if (vertices.Count + freshVertices > maxVertices || palette.Count + freshBones > maxBones)
            {
                parts.Add(Close(vertices, triangles, palette, weights, boneLocal));
                part++;
            }
            for (int i = 0; i < usedCount; i++)
            {
                int b = used[i];
                if (boneStamp[b] == part) continue;
                boneStamp[b] = part;
                boneLocal[b] = palette.Count;
                palette.Add(b);
            }
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (vertexStamp[v] != part)
                {
                    vertexStamp[v] = part;
                    vertexLocal[v] = vertices.Count;
                    vertices.Add(v);
                }
                triangles.Add(vertexLocal[v]);
            }
        }
        if (triangles.Count > 0) parts.Add(Close(vertices, triangles, palette, weights, boneLocal));
        return parts;
    }

    // Whether corner k of triangle t repeats an earlier corner of it (a degenerate triangle), so it is not new twice.
    static bool Repeats(int[] indices, int t, int k)
    {
        for (int j = 0; j < k; j++) if (indices[t + j] == indices[t + k]) return true;
        return false;
    }

    // Adds the vertex's used bones to the triangle's list, each once.
    static int AddBones(in BoneWeight4 w, int vertex, int boneCount, Span<int> used, int count)
    {
        count = AddBone(w.Bone0, vertex, boneCount, used, count);
        int n = Influences(w);
        if (n > 1) count = AddBone(w.Bone1, vertex, boneCount, used, count);
        if (n > 2) count = AddBone(w.Bone2, vertex, boneCount, used, count);
        if (n > 3) count = AddBone(w.Bone3, vertex, boneCount, used, count);
        return count;
    }

    // How many of the four bones CPU skinning blends: it stops at the first weight that is not above zero.
    static int Influences(in BoneWeight4 w) => w.Weight1 <= 0f ? 1 : w.Weight2 <= 0f ? 2 : w.Weight3 <= 0f ? 3 : 4;

    static int AddBone(int bone, int vertex, int boneCount, Span<int> used, int count)
    {
        if ((uint)bone >= (uint)boneCount) throw new InvalidOperationException($"Vertex {vertex} is weighted to bone {bone}, past the {boneCount} bones.");
        for (int i = 0; i < count; i++) if (used[i] == bone) return count;
        used[count] = bone;
        return count + 1;
    }

    static BonePart Close(List<int> vertices, List<int> triangles, List<int> palette, BoneWeight4[] weights, int[] boneLocal)
    {
        var partWeights = new BoneWeight4[vertices.Count];
        for (int i = 0; i < vertices.Count; i++)
        {
            var w = weights[vertices[i]];
            int n = Influences(w);
            // The shader blends all four; the bones CPU skinning leaves out weigh nothing and point at the part's first.
            // A lone bone is taken whole, as the CPU takes it.
            partWeights[i] = new BoneWeight4
            {
                Bone0 = boneLocal[w.Bone0], Weight0 = n == 1 ? 1f : w.Weight0,
                Bone1 = n > 1 ? boneLocal[w.Bone1] : 0, Weight1 = n > 1 ? w.Weight1 : 0f,
                Bone2 = n > 2 ? boneLocal[w.Bone2] : 0, Weight2 = n > 2 ? w.Weight2 : 0f,
                Bone3 = n > 3 ? boneLocal[w.Bone3] : 0, Weight3 = n > 3 ? w.Weight3 : 0f,
            };
        }
        var part = new BonePart(vertices.ToArray(), triangles.ToArray(), palette.ToArray(), partWeights);
        vertices.Clear();
        triangles.Clear();
        palette.Clear();
        return part;
    }
}
