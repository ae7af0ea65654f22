using System.Numerics;
using Kelo.Engine.Math;

namespace Kelo.Engine.Rendering;

/// <summary>Up to four bone influences of one vertex; the weights add up to 1.</summary>
public struct BoneWeight4
{
    /// <summary>Bone indices into the renderer's bone list.</summary>
    public int Bone0, Bone1, Bone2, Bone3;
    /// <summary>Weights of the four bones.</summary>
    public float Weight0, Weight1, Weight2, Weight3;

    /// <summary>The bone with the largest weight (the first of equals).</summary>
    public readonly int HeaviestBone
    {
        get
        {
            int bone = Bone0;
            float best = Weight0;
            if (Weight1 > best) { bone = Bone1; best = Weight1; }
            if (Weight2 > best) { bone = Bone2; best = Weight2; }
            if (Weight3 > best) bone = Bone3;
            return bone;
        }
    }
}

/// <summary>
/// Triangle geometry the host draws: positions, normals, optional colours and texture coordinates, triangle
/// indices, and for skinned meshes the bone weights and bind poses. Change the arrays, then call
/// <see cref="MarkChanged"/> so the host uploads them again.
/// </summary>
public sealed class Mesh
{
    /// <summary>A name for logs and look-ups.</summary>
    public string Name = "Mesh";
    /// <summary>Vertex positions.</summary>
    public Vector3[] Positions = Array.Empty<Vector3>();
    /// <summary>Vertex normals, one per position.</summary>
    public Vector3[] Normals = Array.Empty<Vector3>();
    /// <summary>
    /// Vertex colours, multiplied with the material colour; null for white. Alpha is how much the material colour
    /// tints the vertex (255 fully, 0 not at all: the white of an eye under the eye colour), not transparency.
    /// </summary>
    public Color32[]? Colors;
    /// <summary>Texture coordinates; null when the mesh has none.</summary>
    public Vector2[]? UVs;
    /// <summary>Triangle corner indices, three per triangle.</summary>
    public int[] Indices = Array.Empty<int>();
    /// <summary>Skin weights, one per vertex, for skinned meshes.</summary>
    public BoneWeight4[]? BoneWeights;
    /// <summary>Per bone, the matrix from mesh space to that bone's space at bind time.</summary>
    public Matrix4x4[]? BindPoses;

    /// <summary>Grows every time the data changes; the host re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>How many vertices there are.</summary>
    public int VertexCount => Positions.Length;

    /// <summary>How many triangles there are.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Tells the host that the arrays changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>
    /// A new mesh sharing this one's vertex and index arrays (not copies) with other bind poses: the same geometry
    /// bound to another skeleton's rest pose. Changing the shared arrays changes both meshes.
    /// </summary>
    public Mesh WithBindPoses(Matrix4x4[]? bindPoses) => new()
    {
        Name = Name,
        Positions = Positions,
        Normals = Normals,
        Colors = Colors,
        UVs = UVs,
        Indices = Indices,
        BoneWeights = BoneWeights,
        BindPoses = bindPoses,
    };

    /// <summary>The axis-aligned box around all positions.</summary>
    public (Vector3 Min, Vector3 Max) ComputeBounds()
    {
        if (Positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Recomputes smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Positions.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : new Vector3(0f, 1f, 0f);
        Normals = n;
        MarkChanged();
    }
}
