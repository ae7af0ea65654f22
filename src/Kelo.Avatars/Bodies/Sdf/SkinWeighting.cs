using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.Avatars.Bodies.Sdf;

/// <summary>
/// Skin weights and vertex colours from the primitives: each primitive near a vertex gives its bone a share
/// that falls off with how much further it is than the nearest one, the shares are smoothed over the mesh edges
/// (so joints bend as a blend rather than a crease), and the four largest are kept and normalised.
/// </summary>
public static class SkinWeighting
{
    /// <summary>Computes weights and colours for a surface.</summary>
    /// <param name="falloff">Distance (metres) over which a further primitive's share fades.</param>
    /// <param name="smoothing">Passes of neighbour averaging.</param>
    public static (BoneWeight4[] Weights, Color32[] Colors) Compute(
        SdfField weightField, RawSurface surface, int boneCount, float falloff, int smoothing, Func<Vector3, Color32, Color32>? overlay = null)
    {
        var prims = weightField.Primitives;
        int vc = surface.Positions.Length;
        var dense = new float[vc * boneCount];
        var colors = new Color32[vc];
        Parallel.For(0, vc, () => new float[prims.Length], (v, _, dist) =>
        {
            var p = surface.Positions[v];
            float dmin = float.MaxValue;
            int nearest = -1;
            var reach = new Vector3(falloff * 4f);
            for (int i = 0; i < prims.Length; i++)
            {
                ref readonly var pr = ref prims[i];
                if (pr.Bone < 0 || pr.Op != SdfOp.Union || Vector3.Min(p, pr.BoundsMin - reach) != pr.BoundsMin - reach || Vector3.Max(p, pr.BoundsMax + reach) != pr.BoundsMax + reach)
                { dist[i] = float.MaxValue; continue; }
                float d = pr.Distance(p);
                dist[i] = d;
                if (d < dmin) { dmin = d; nearest = i; }
            }
            int row = v * boneCount;
            if (nearest < 0)
            {
                // Far from every primitive (a skirt's hem): the nearest one takes it whole.
                for (int i = 0; i < prims.Length; i++)
                {
                    if (prims[i].Bone < 0 || prims[i].Op != SdfOp.Union) continue;
                    float d = prims[i].Distance(p);
                    if (d < dmin) { dmin = d; nearest = i; }
                }
                if (nearest < 0) { dense[row] = 1; colors[v] = new Color32(255, 255, 255, 255); return dist; }
                dense[row + prims[nearest].Bone] = 1;
                colors[v] = overlay != null ? overlay(p, prims[nearest].Color) : prims[nearest].Color;
                return dist;
            }
            float cut = falloff * 4f;
            var colSum = Vector3.Zero;
            float colWeight = 0;
            for (int i = 0; i < prims.Length; i++)
            {
                float e = dist[i] - dmin;
                if (e > cut) continue;
                float w = MathF.Exp(-e / falloff);
                dense[row + prims[i].Bone] += w;
                // Colours blend over a shorter distance than weights, so lips and brows keep an edge.
                float cw = MathF.Exp(-e * 3f / falloff);
                var pc = prims[i].Color;
                colSum += new Vector3(pc.R, pc.G, pc.B) * cw;
                colWeight += cw;
            }
            colSum /= colWeight;
            var col = new Color32((byte)colSum.X, (byte)colSum.Y, (byte)colSum.Z, 255);
            colors[v] = overlay != null ? overlay(p, col) : col;
            return dist;
        }, _ => { });

        if (smoothing > 0)
        {
            var neighbours = Neighbours(vc, surface.Indices);
            var next = new float[dense.Length];
            for (int pass = 0; pass < smoothing; pass++)
            {
                var src = dense;
                Parallel.For(0, vc, v =>
                {
                    int row = v * boneCount;
                    for (int b = 0; b < boneCount; b++) next[row + b] = 0;
                    var ns = neighbours[v];
                    if (ns.Length == 0) { AddNormalised(src, row, boneCount, next, row, 1f); return; }
                    float share = 0.5f / ns.Length;
                    AddNormalised(src, row, boneCount, next, row, 0.5f);
                    foreach (int n in ns) AddNormalised(src, n * boneCount, boneCount, next, row, share);
                });
                (dense, next) = (next, dense);
            }
        }

        var weights = new BoneWeight4[vc];
        Parallel.For(0, vc, v => weights[v] = TopFour(dense, v * boneCount, boneCount));
        return (weights, colors);
    }

    static void AddNormalised(float[] src, int row, int count, float[] dst, int dstRow, float scale)
    {
        float sum = 0;
        for (int b = 0; b < count; b++) sum += src[row + b];
        if (sum <= 0) return;
        float k = scale / sum;
        for (int b = 0; b < count; b++)
        {
            float w = src[row + b];
            if (w != 0) dst[dstRow + b] += w * k;
        }
    }

    /// <summary>The four largest weights of a row, normalised to sum to one.</summary>
    static BoneWeight4 TopFour(float[] dense, int row, int count)
    {
        Span<int> bi = stackalloc int[4];
        Span<float> bw = stackalloc float[4];
        for (int k = 0; k < 4; k++) { bi[k] = 0; bw[k] = 0; }
        for (int b = 0; b < count; b++)
        {
            float w = dense[row + b];
            if (w <= bw[3]) continue;
            int k = 3;
            while (k > 0 && bw[k - 1] < w) { bw[k] = bw[k - 1]; bi[k] = bi[k - 1]; k--; }
            bw[k] = w; bi[k] = b;
        }
        // Drop tiny shares: they only add shimmer at joints.
        for (int k = 1; k < 4; k++) if (bw[k] < bw[0] * 0.02f) bw[k] = 0;
        float sum = bw[0] + bw[1] + bw[2] + bw[3];
        if (sum <= 0) return new BoneWeight4 { Bone0 = bi[0], Weight0 = 1 };
        return new BoneWeight4
        {
            Bone0 = bi[0], Weight0 = bw[0] / sum,
            Bone1 = bw[1] > 0 ? bi[1] : 0, Weight1 = bw[1] / sum,
            Bone2 = bw[2] > 0 ? bi[2] : 0, Weight2 = bw[2] / sum,
            Bone3 = bw[3] > 0 ? bi[3] : 0, Weight3 = bw[3] / sum,
        };
    }

    /// <summary>Vertex neighbours from triangle edges.</summary>
    public static int[][] Neighbours(int vertexCount, int[] indices)
    {
        const int MaxValence = 24;
        var slots = new int[vertexCount * MaxValence];
        var counts = new int[vertexCount];
        void Link(int a, int b)
        {
            int o = a * MaxValence, n = counts[a];
            for (int k = 0; k < n; k++) if (slots[o + k] == b) return;
            if (n < MaxValence) { slots[o + n] = b; counts[a] = n + 1; }
        }
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            Link(a, b); Link(a, c); Link(b, a); Link(b, c); Link(c, a); Link(c, b);
        }
        var result = new int[vertexCount][];
        for (int i = 0; i < vertexCount; i++) result[i] = new ReadOnlySpan<int>(slots, i * MaxValence, counts[i]).ToArray();
        return result;
    }
}
