using System.Numerics;
using System.Runtime.CompilerServices;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.Crowd;

/// <summary>
/// The very coarse level of detail of a crowd: a skinned mesh turned into one box per bone. Each vertex belongs to
/// its heaviest bone. With bones marked to keep (the limbs and trunk that animation turns), every other bone hands
/// its vertices to its nearest kept ancestor (fingers to the hand, face and neck to the head and chest), so a
/// piece has at most one box per kept bone; without, bones holding less than <see cref="MinShare"/> of the
/// vertices hand them to their parent. Each remaining bone gets the box that bounds its vertices in
/// its own bind frame, weighted wholly to it, coloured with their average colour. A body of thousands of
/// triangles becomes a few hundred, which is what a far avatar needs on a software renderer. Boxes overlap at
/// the joints and an outer layer (a garment) hides what it bounds. Hair and helmets would hide the face that way,
/// so on an open-fronted bone (the head, for every piece but the skin) a piece gets two boxes instead of one: a
/// cap over its top few centimetres and a shell over its back half; what hangs in front of the face below the cap
/// is left out.
/// </summary>
public static class CrowdProxyMeshes
{
    /// <summary>Share of the vertices below which a bone's vertices go to its parent.</summary>
    public const float MinShare = 0.05f;

    static readonly ConditionalWeakTable<Mesh, ProxyBox[]> Cache = new();
    static readonly object Gate = new();

    /// <summary>
    /// The boxes of a mesh, made once per mesh (a mesh belongs to one skeleton, so its parents and kept bones are
    /// always the same); <paramref name="parents"/> gives each bone's parent index (-1 for none), <paramref name="keep"/>
    /// the bones that never hand their vertices up (null: none).
    /// </summary>
    public static ProxyBox[] BoxesOf(Mesh source, int[] parents, bool[]? keep = null, int openBone = -1)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(source, out var boxes)) return boxes;
            boxes = ComputeBoxes(source, parents, keep, openBone);
            Cache.Add(source, boxes);
            return boxes;
        }
    }

    /// <summary>The box proxy of one skinned mesh as a mesh of its own (same bones and bind poses).</summary>
    public static Mesh Build(Mesh source, int[] parents, bool[]? keep = null)
    {
        var boxes = ComputeBoxes(source, parents, keep);
        var m = new MeshLists();
        foreach (var b in boxes) AppendBox(m, b, source.BindPoses![b.Bone], b.Bone, b.Color);
        return m.ToMesh(source.Name + " Proxy", source.BindPoses ?? Array.Empty<Matrix4x4>());
    }

    /// <summary>Thickness of the cap box of an open-fronted piece, in metres (at most a third of the piece's height).</summary>
    public const float CapDepth = 0.045f;

    /// <summary>The boxes of a skinned mesh (see the type's summary); a mesh without weights has none.</summary>
    public static ProxyBox[] ComputeBoxes(Mesh source, int[] parents, bool[]? keep = null, int openBone = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(parents);
        var weights = source.BoneWeights;
        var bind = source.BindPoses;
        if (weights == null || bind == null || source.VertexCount == 0) return Array.Empty<ProxyBox>();
        int bones = bind.Length, n = source.VertexCount;
        var owner = new int[n];
        var count = new int[bones];
        for (int v = 0; v < n; v++)
        {
            var w = weights[v];
            int b = w.Bone0;
            float best = w.Weight0;
            if (w.Weight1 > best) { best = w.Weight1; b = w.Bone1; }
            if (w.Weight2 > best) { best = w.Weight2; b = w.Bone2; }
            if (w.Weight3 > best) b = w.Bone3;
            owner[v] = Math.Clamp(b, 0, bones - 1);
            count[owner[v]]++;
        }
        // Bones are listed parents first, so walking backwards hands small leaves up the chain in one pass.
        var target = new int[bones];
        for (int i = 0; i < bones; i++) target[i] = i;
        int threshold = Math.Max(1, (int)(n * MinShare));
        for (int i = bones - 1; i >= 0; i--)
        {
            int p = i < parents.Length ? parents[i] : -1;
            if (count[i] == 0 || p < 0) continue;
            if (keep != null ? i < keep.Length && keep[i] : count[i] >= threshold) continue;
            count[p] += count[i];
            count[i] = 0;
            target[i] = p;
        }
        for (int i = 0; i < bones; i++)
        {
            int t = target[i];
            while (target[t] != t) t = target[t];
            target[i] = t;
        }

        // The open-fronted bone's vertices go to its cap (group 1) or back shell (group 2), judged in mesh space
        // (+Y up, +Z forward) against that bone's own vertices, or are left out (group 3); the rest are group 0.
        var group = new byte[n];
        if (openBone >= 0 && openBone < bones)
        {
            var lo = new Vector3[bones];
            var hi = new Vector3[bones];
            Array.Fill(lo, new Vector3(float.MaxValue));
            Array.Fill(hi, new Vector3(float.MinValue));
            for (int v = 0; v < n; v++)
            {
                int b = target[owner[v]];
                lo[b] = Vector3.Min(lo[b], source.Positions[v]);
                hi[b] = Vector3.Max(hi[b], source.Positions[v]);
            }
            for (int v = 0; v < n; v++)
            {
                int b = target[owner[v]];
                if (b != openBone) continue;
                var p = source.Positions[v];
                float cap = MathF.Min(CapDepth, (hi[b].Y - lo[b].Y) / 3f);
                group[v] = p.Y >= hi[b].Y - cap ? (byte)1 : p.Z <= (lo[b].Z + hi[b].Z) * 0.5f ? (byte)2 : (byte)3;
            }
        }

        const int Groups = 4;
        var min = new Vector3[bones * Groups];
        var max = new Vector3[bones * Groups];
        var color = new Vector4[bones * Groups];
        Array.Fill(min, new Vector3(float.MaxValue));
        Array.Fill(max, new Vector3(float.MinValue));
        for (int v = 0; v < n; v++)
        {
            if (group[v] == 3) continue; // a strand in front of the face
            int b = target[owner[v]], k = b * Groups + group[v];
            var p = Vector3.Transform(source.Positions[v], bind[b]);
            min[k] = Vector3.Min(min[k], p);
            max[k] = Vector3.Max(max[k], p);
            var c = source.Colors != null ? source.Colors[v] : new Color32(255, 255, 255);
            color[k] += new Vector4(c.R, c.G, c.B, 1f);
        }
        var result = new List<ProxyBox>();
        for (int k = 0; k < bones * Groups; k++)
        {
            if (color[k].W == 0f) continue;
            var avg = color[k] / color[k].W;
            result.Add(new ProxyBox(k / Groups, min[k], max[k], new Color32((byte)avg.X, (byte)avg.Y, (byte)avg.Z)));
        }
        return result.ToArray();
    }

    /// <summary>
    /// Appends a box as eight corners (normals pointing out of the corners, which shades soft but costs a third of
    /// flat faces) and twelve triangles, weighted wholly to <paramref name="boneSlot"/>; <paramref name="bind"/> is
    /// the bind pose of the box's bone (mesh space to bone space).
    /// </summary>
    public static void AppendBox(MeshLists m, ProxyBox box, Matrix4x4 bind, int boneSlot, Color32 color)
    {
        if (!Matrix4x4.Invert(bind, out var toMesh)) return;
        var center = (box.Min + box.Max) * 0.5f;
        var half = Vector3.Max((box.Max - box.Min) * 0.5f, new Vector3(0.004f));
        int start = m.Positions.Count;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            m.Positions.Add(Vector3.Transform(center + corner * half, toMesh));
            m.Normals.Add(Vector3.Normalize(Vector3.TransformNormal(corner, toMesh)));
            m.Colors.Add(color);
            m.Weights.Add(new BoneWeight4 { Bone0 = boneSlot, Weight0 = 1f });
        }
        foreach (int i in BoxIndices) m.Indices.Add(start + i);
    }

    // Corner i has x from bit 0, y from bit 1, z from bit 2; each face wound counter-clockwise seen from outside.
    static readonly int[] BoxIndices =
    {
        1, 3, 7, 1, 7, 5,   0, 4, 6, 0, 6, 2,   // +x, -x
        2, 6, 7, 2, 7, 3,   0, 1, 5, 0, 5, 4,   // +y, -y
        4, 5, 7, 4, 7, 6,   0, 2, 3, 0, 3, 1,   // +z, -z
    };
}

/// <summary>One box of a proxy: the bone it hangs from, its bounds in that bone's bind frame and its colour.</summary>
public readonly record struct ProxyBox(int Bone, Vector3 Min, Vector3 Max, Color32 Color)
{
    /// <summary>Whether this box lies inside another of the same bone (a body part under a garment).</summary>
    public bool IsInside(ProxyBox other) =>
        other.Bone == Bone && Vector3.Max(Min, other.Min) == Min && Vector3.Min(Max, other.Max) == Max;
}

/// <summary>Growing vertex and index lists of a mesh being assembled.</summary>
public sealed class MeshLists
{
    /// <summary>Positions.</summary>
    public readonly List<Vector3> Positions = new();
    /// <summary>Normals.</summary>
    public readonly List<Vector3> Normals = new();
    /// <summary>Vertex colours.</summary>
    public readonly List<Color32> Colors = new();
    /// <summary>Bone weights.</summary>
    public readonly List<BoneWeight4> Weights = new();
    /// <summary>Triangle indices.</summary>
    public readonly List<int> Indices = new();

    /// <summary>The lists as a mesh with the given bind poses.</summary>
    public Mesh ToMesh(string name, Matrix4x4[] bindPoses) => Fill(new Mesh { Name = name }, bindPoses);

    /// <summary>
    /// Puts the lists into an existing mesh and marks it changed, so whoever keeps a copy of it (the renderer's
    /// graphics-card copy) takes the new vertices: a mesh drawn by a renderer is refilled, never swapped.
    /// </summary>
    public Mesh Fill(Mesh mesh, Matrix4x4[] bindPoses)
    {
        mesh.Positions = Positions.ToArray();
        mesh.Normals = Normals.ToArray();
        mesh.Colors = Colors.ToArray();
        mesh.BoneWeights = Weights.ToArray();
        mesh.Indices = Indices.ToArray();
        mesh.BindPoses = bindPoses;
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Empties the lists.</summary>
    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Colors.Clear();
        Weights.Clear();
        Indices.Clear();
    }
}
