using System.Numerics;

namespace Kelo.AvatarLayer.Bodies.Sdf;

/// <summary>
/// Halves the edge length of a meshed surface inside a box (the face, where lips, lids and nostrils are smaller
/// than the grid step) and puts the new vertices back on the field's surface. Triangles that straddle the box
/// edge are split only along their split edges, so the mesh stays closed with no T-junctions.
/// </summary>
public static class SurfaceRefinement
{
    /// <summary>Splits every triangle whose centre lies in the box into four, projecting the new vertices onto the surface.</summary>
    public static void Refine(RawSurface surface, SdfField field, Vector3 boxMin, Vector3 boxMax, float step)
    {
        var pos = new List<Vector3>(surface.Positions);
        var nrm = new List<Vector3>(surface.Normals);
        var idx = surface.Indices;
        var marked = new HashSet<long>();
        static long Key(int a, int b) => a < b ? (long)a << 32 | (uint)b : (long)b << 32 | (uint)a;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var c = (pos[idx[t]] + pos[idx[t + 1]] + pos[idx[t + 2]]) / 3f;
            if (Vector3.Min(c, boxMin) != boxMin || Vector3.Max(c, boxMax) != boxMax) continue;
            marked.Add(Key(idx[t], idx[t + 1]));
            marked.Add(Key(idx[t + 1], idx[t + 2]));
            marked.Add(Key(idx[t + 2], idx[t]));
        }
        if (marked.Count == 0) return;
        // Midpoints are numbered in triangle order (so the result does not depend on threads), then projected in parallel.
        var mids = new Dictionary<long, int>();
        var ends = new List<(int A, int B)>();
        int Mid(int a, int b)
        {
            long key = Key(a, b);
            if (!marked.Contains(key)) return -1;
            if (mids.TryGetValue(key, out int m)) return m;
            m = pos.Count + ends.Count;
            ends.Add((a, b));
            mids[key] = m;
            return m;
        }
        var tris = new List<int>(idx.Length + marked.Count * 6);
        void Tri(int a, int b, int c) { tris.Add(a); tris.Add(b); tris.Add(c); }
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
            int split = (ab >= 0 ? 1 : 0) + (bc >= 0 ? 1 : 0) + (ca >= 0 ? 1 : 0);
            switch (split)
            {
                case 0: Tri(a, b, c); break;
                case 3: Tri(a, ab, ca); Tri(ab, b, bc); Tri(ca, bc, c); Tri(ab, bc, ca); break;
                case 1:
                    if (ab >= 0) { Tri(a, ab, c); Tri(ab, b, c); }
                    else if (bc >= 0) { Tri(b, bc, a); Tri(bc, c, a); }
                    else { Tri(c, ca, b); Tri(ca, a, b); }
                    break;
                default:
                    // Two split edges: turn the triangle so the unsplit one is the last (c to a).
                    if (ca < 0) Two(a, b, c, ab, bc);
                    else if (ab < 0) Two(b, c, a, bc, ca);
                    else Two(c, a, b, ca, ab);
                    break;
            }
        }
        void Two(int a, int b, int c, int ab, int bc) { Tri(ab, b, bc); Tri(a, ab, bc); Tri(a, bc, c); }
        int old = pos.Count;
        var positions = new Vector3[old + ends.Count];
        var normals = new Vector3[old + ends.Count];
        pos.CopyTo(positions);
        nrm.CopyTo(normals);
        Parallel.For(0, ends.Count, () => new int[field.Primitives.Length], (i, _, cands) =>
        {
            (positions[old + i], normals[old + i]) = OntoSurface(field, (positions[ends[i].A] + positions[ends[i].B]) * 0.5f, step, cands);
            return cands;
        }, _ => { });
        surface.Positions = positions;
        surface.Normals = normals;
        surface.Indices = tris.ToArray();
    }

    // Two Newton steps along the gradient bring a midpoint onto the surface it cut across (one further away than
    // a grid step is left where it is: the nearest surface is then not the one it was meshed from).
    static (Vector3 Position, Vector3 Normal) OntoSurface(SdfField field, Vector3 p, float step, int[] cands)
    {
        var prims = field.Primitives;
        var reach = new Vector3(step * 2);
        int n = 0;
        for (int k = 0; k < prims.Length; k++)
            if (Vector3.Min(p, prims[k].BoundsMin - reach) == prims[k].BoundsMin - reach && Vector3.Max(p, prims[k].BoundsMax + reach) == prims[k].BoundsMax + reach)
                cands[n++] = k;
        var span = new ReadOnlySpan<int>(cands, 0, n);
        var g = field.Normal(p, step * 0.25f, span);
        for (int it = 0; it < 2; it++)
        {
            float d = field.Evaluate(p, span);
            if (MathF.Abs(d) > step) break;
            if (it > 0) g = field.Normal(p, step * 0.25f, span);
            p -= g * d;
        }
        return (p, g);
    }
}
