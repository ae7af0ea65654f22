using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Bodies.Sdf;

/// <summary>
/// Skin weights and vertex colours from the primitives: each primitive near a vertex gives its bone a share
/// that falls off with how much further it is than the nearest one, over the larger of the two primitives' weight
/// reaches (the default falloff where neither sets one), the shares are smoothed over the mesh edges
/// (so joints bend as a blend rather than a crease), and the four largest are kept and normalised.
/// Shares are kept sparse (the eight largest per vertex) so smoothing costs little. Colours are the base colour
/// painted where differently coloured primitives (lips, brows) raise the skin.
/// </summary>
public static class SkinWeighting
{
    const int Keep = 8;

    /// <summary>How far (as a share of the weight falloff) a feature must raise the skin before its colour starts to show.</summary>
    public const float PaintFrom = 0.02f;
    /// <summary>How far (as a share of the weight falloff) a feature must raise the skin to show its colour fully.</summary>
    public const float PaintFull = 0.06f;

    /// <summary>Computes weights and colours for a surface.</summary>
    /// <param name="weightField">The field whose primitives name the bones.</param>
    /// <param name="surface">The meshed surface to weight.</param>
    /// <param name="boneCount">Bones of the skeleton the primitives name.</param>
    /// <param name="falloff">Distance (metres) over which a further primitive's share fades.</param>
    /// <param name="smoothing">Passes of neighbour averaging.</param>
    /// <param name="overlay">Paints a vertex's colour from its position and skin colour, or null for skin alone.</param>
    /// <param name="paintReach">
    /// 0 paints features where they raise the skin (fine grids follow them); above 0, a feature's colour covers the
    /// skin within this distance of its primitives instead, with no darkened grooves. A coarse grid's smoothed
    /// surface runs a few millimetres off the field, which the raise test reads as specks of colour and grooves
    /// all over the face: a grey, stubbly cast.
    /// </param>
    public static (BoneWeight4[] Weights, Color32[] Colors) Compute(
        SdfField weightField, RawSurface surface, int boneCount, float falloff, int smoothing, Func<Vector3, Color32, Color32>? overlay = null,
        float paintReach = 0f)
    {
        var prims = weightField.Primitives;
        var paints = Paints(prims);
        var reach = new float[prims.Length];
        float widest = falloff;
        for (int i = 0; i < prims.Length; i++)
        {
            reach[i] = MathF.Max(falloff, prims[i].WeightReach);
            widest = MathF.Max(widest, reach[i]);
        }
        int vc = surface.Positions.Length;
        var bones = new int[vc * Keep];
        var shares = new float[vc * Keep];
        var colors = new Color32[vc];
        Parallel.For(0, vc, () => (new float[prims.Length], new float[boneCount]), (v, _, scratch) =>
        {
            var (dist, acc) = scratch;
            var p = surface.Positions[v];
            float dmin = float.MaxValue;
            int nearest = -1;
            // Any primitive within four of the widest reaches may count: the nearest one's reach is not known yet.
            var pad = new Vector3(widest * 4f);
            for (int i = 0; i < prims.Length; i++)
            {
                ref readonly var pr = ref prims[i];
                if (pr.Bone < 0 || pr.Op != SdfOp.Union || Vector3.Min(p, pr.BoundsMin - pad) != pr.BoundsMin - pad || Vector3.Max(p, pr.BoundsMax + pad) != pr.BoundsMax + pad)
                { dist[i] = float.MaxValue; continue; }
                float d = pr.Distance(p);
                dist[i] = d;
                if (d < dmin) { dmin = d; nearest = i; }
            }
            int row = v * Keep;
            if (nearest < 0)
            {
                // Far from every primitive (a skirt's hem): the nearest one takes it whole.
                for (int i = 0; i < prims.Length; i++)
                {
                    if (prims[i].Bone < 0 || prims[i].Op != SdfOp.Union) continue;
                    float d = prims[i].Distance(p);
                    if (d < dmin) { dmin = d; nearest = i; }
                }
                var only = nearest < 0 || paints.Length == 0 ? new Color32(255, 255, 255, 255) : paints[0];
                bones[row] = nearest < 0 ? 0 : prims[nearest].Bone;
                shares[row] = 1;
                colors[v] = overlay != null ? overlay(p, only) : only;
                return scratch;
            }
            float nearestReach = reach[nearest];
            var normal = v < surface.Normals.Length ? surface.Normals[v] : Vector3.Zero;
            for (int i = 0; i < prims.Length; i++)
            {
                float e = dist[i] - dmin;
                float r = MathF.Max(reach[i], nearestReach);
                // A wide reach spreads a region over the skin round it, never through the body: the belly must
                // not pull the back with it. A primitive that lies behind the skin here and further than its reach
                // falls back to the default, eased in both ways so the weights stay smooth over the skin.
                if (r > falloff && i != nearest)
                {
                    float t = Behind(prims[i], p, normal) * SmoothStep(0.5f * r, 1.5f * r, e);
                    r += (falloff - r) * t;
                }
                if (e > r * 4f) continue;
                float share = MathF.Exp(-e / r);
                if (prims[i].LentBone >= 0 && prims[i].LentShare > 0)
                {
                    acc[prims[i].LentBone] += share * prims[i].LentShare;
                    share *= 1f - prims[i].LentShare;
                }
                acc[prims[i].Bone] += share;
            }
            var col = paintReach > 0 ? PaintNear(prims, paints, p, paintReach) : Paint(weightField, paints, p, falloff);
            colors[v] = overlay != null ? overlay(p, col) : col;
            // Move the accumulated shares into the sparse row and clear the scratch.
            for (int i = 0; i < prims.Length; i++)
            {
                foreach (int b in (ReadOnlySpan<int>)[prims[i].Bone, prims[i].LentBone])
                {
                    if (b < 0 || acc[b] == 0) continue;
                    Insert(bones, shares, row, b, acc[b]);
                    acc[b] = 0;
                }
            }
            Normalise(shares, row);
            return scratch;
        }, _ => { });

        if (smoothing > 0)
        {
            var neighbours = Neighbours(vc, surface.Indices);
            var nb = new int[bones.Length];
            var ns = new float[shares.Length];
            for (int pass = 0; pass < smoothing; pass++)
            {
                var sb = bones; var ss = shares;
                Parallel.For(0, vc, () => (new int[64], new float[64]), (v, _, acc) =>
                {
                    var (ids, ws) = acc;
                    int count = 0;
                    void Gather(int u, float k)
                    {
                        for (int j = 0; j < Keep; j++)
                        {
                            float w = ss[u * Keep + j];
                            if (w <= 0) break;
                            int b = sb[u * Keep + j];
                            int at = 0;
                            while (at < count && ids[at] != b) at++;
                            if (at == count)
                            {
                                if (count == ids.Length) continue;
                                ids[count] = b; ws[count] = 0; count++;
                            }
                            ws[at] += w * k;
                        }
                    }
                    var list = neighbours[v];
                    Gather(v, list.Length == 0 ? 1f : 0.5f);
                    foreach (int u in list) Gather(u, 0.5f / list.Length);
                    int row = v * Keep;
                    for (int j = 0; j < Keep; j++) { nb[row + j] = 0; ns[row + j] = 0; }
                    for (int i = 0; i < count; i++) Insert(nb, ns, row, ids[i], ws[i]);
                    Normalise(ns, row);
                    return acc;
                }, _ => { });
                (bones, nb) = (nb, bones);
                (shares, ns) = (ns, shares);
            }
        }

        var weights = new BoneWeight4[vc];
        Parallel.For(0, vc, v => weights[v] = TopFour(bones, shares, v * Keep));
        return (weights, colors);
    }

    /// <summary>
    /// How far a primitive's middle (its centre, or the nearest point of a capsule's axis) lies behind the skin at a
    /// point: 0 beside or in front, rising to 1 straight behind.
    /// </summary>
    static float Behind(in SdfPrimitive pr, Vector3 p, Vector3 normal)
    {
        var middle = pr.A;
        if (pr.Kind == SdfKind.Capsule)
        {
            var ab = pr.B - pr.A;
            float len2 = Vector3.Dot(ab, ab);
            if (len2 > 0) middle = pr.A + ab * System.Math.Clamp(Vector3.Dot(p - pr.A, ab) / len2, 0f, 1f);
        }
        var to = middle - p;
        float d = to.Length();
        return d > 0 ? SmoothStep(-0.5f, -0.9f, Vector3.Dot(to, normal) / d) : 0f;
    }

    static float SmoothStep(float from, float to, float x)
    {
        float t = System.Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The base colour (the first union primitive's) followed by every other colour the primitives carry.</summary>
    static Color32[] Paints(SdfPrimitive[] prims)
    {
        var list = new List<Color32>();
        foreach (var pr in prims)
            if (pr.Op == SdfOp.Union && !list.Contains(pr.Color)) list.Add(pr.Color);
        return list.ToArray();
    }

    /// <summary>
    /// The colour of the skin at a point: the base colour, painted with another colour where the primitives of
    /// that colour raise the surface (the field without them is further out than with them). A small feature on a
    /// widely blended mass is then painted only where it stands out, not over the whole blend zone it is nearest to.
    /// </summary>
    static Color32 Paint(SdfField field, Color32[] paints, Vector3 p, float falloff)
    {
        if (paints.Length == 0) return new Color32(255, 255, 255, 255);
        var col = new Vector3(paints[0].R, paints[0].G, paints[0].B);
        if (paints.Length == 1) return paints[0];
        float here = float.NaN, carved = 0;
        var prims = field.Primitives;
        for (int c = 1; c < paints.Length; c++)
        {
            bool near = false;
            foreach (ref readonly var pr in prims.AsSpan())
                if (pr.Op == SdfOp.Union && pr.Color == paints[c] && pr.InBounds(p)) { near = true; break; }
            if (!near) continue;
            if (float.IsNaN(here)) here = field.EvaluateUncarved(p, null);
            float raise = field.EvaluateUncarved(p, paints[c]) - here;
            float t = System.Math.Clamp((raise - PaintFrom * falloff) / ((PaintFull - PaintFrom) * falloff), 0f, 1f);
            t = t * t * (3f - 2f * t);
            var pc = new Vector3(paints[c].R, paints[c].G, paints[c].B);
            col += (pc - col) * t;
            // Grooves cut into a painted feature (the lips' parting) darken with their depth.
            // (Smoothing leaves every rounded feature a little inside its field, hence the depth it must pass first.)
            if (t > 0) carved = MathF.Max(carved, t * System.Math.Clamp((-here - PaintFull * falloff) / (PaintFull * falloff), 0f, 1f));
        }
        col *= 1f - 0.35f * carved;
        return new Color32((byte)MathF.Round(col.X), (byte)MathF.Round(col.Y), (byte)MathF.Round(col.Z), 255);
    }

    /// <summary>The base colour, painted with each other colour within <paramref name="reach"/> of that colour's primitives.</summary>
    static Color32 PaintNear(SdfPrimitive[] prims, Color32[] paints, Vector3 p, float reach)
    {
        if (paints.Length == 0) return new Color32(255, 255, 255, 255);
        var col = new Vector3(paints[0].R, paints[0].G, paints[0].B);
        for (int c = 1; c < paints.Length; c++)
        {
            float d = float.MaxValue;
            foreach (ref readonly var pr in prims.AsSpan())
                if (pr.Op == SdfOp.Union && pr.Color == paints[c] && pr.InBounds(p)) d = MathF.Min(d, pr.Distance(p));
            if (d == float.MaxValue) continue;
            float t = System.Math.Clamp(1f - d / reach, 0f, 1f);
            t = t * t * (3f - 2f * t);
            col += (new Vector3(paints[c].R, paints[c].G, paints[c].B) - col) * t;
        }
        return new Color32((byte)MathF.Round(col.X), (byte)MathF.Round(col.Y), (byte)MathF.Round(col.Z), 255);
    }

    /// <summary>Puts a share into a row kept sorted from largest to smallest, dropping the smallest when full.</summary>
    static void Insert(int[] bones, float[] shares, int row, int bone, float w)
    {
        if (w <= shares[row + Keep - 1]) return;
        int k = Keep - 1;
        while (k > 0 && shares[row + k - 1] < w)
        {
            shares[row + k] = shares[row + k - 1];
            bones[row + k] = bones[row + k - 1];
            k--;
        }
        shares[row + k] = w;
        bones[row + k] = bone;
    }

    static void Normalise(float[] shares, int row)
    {
        float sum = 0;
        for (int j = 0; j < Keep; j++) sum += shares[row + j];
        if (sum <= 0) return;
        for (int j = 0; j < Keep; j++) shares[row + j] /= sum;
    }

    /// <summary>The four largest shares of a row, normalised to sum to one.</summary>
    static BoneWeight4 TopFour(int[] bones, float[] shares, int row)
    {
        Span<float> w = stackalloc float[4];
        for (int k = 0; k < 4; k++) w[k] = shares[row + k];
        // Drop tiny shares: they only add shimmer at joints.
        for (int k = 1; k < 4; k++) if (w[k] < w[0] * 0.02f) w[k] = 0;
        float sum = w[0] + w[1] + w[2] + w[3];
        if (sum <= 0) return new BoneWeight4 { Bone0 = bones[row], Weight0 = 1 };
        return new BoneWeight4
        {
            Bone0 = bones[row],
            Weight0 = w[0] / sum,
            Bone1 = w[1] > 0 ? bones[row + 1] : 0,
            Weight1 = w[1] / sum,
            Bone2 = w[2] > 0 ? bones[row + 2] : 0,
            Weight2 = w[2] / sum,
            Bone3 = w[3] > 0 ? bones[row + 3] : 0,
            Weight3 = w[3] / sum,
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
