using System.Numerics;

namespace Kelo.AvatarLayer.Bodies.Sdf;

/// <summary>
/// Straightens the edges where a garment is cut (hems, cuffs, necklines). Surface nets put one vertex per grid
/// cell, so along the sharp crease between a garment's shell and a cutting plane or carved shape the vertices
/// fall anywhere in their cells and the hem reads as torn. Each vertex within reach of a cut is moved onto it,
/// and each one that is then also within reach of the shell onto the shell along the cut, so the crease's
/// vertices lie on both and the hem runs as a clean line. Garments only: the body has no cuts.
/// </summary>
public static class CutSnapping
{
    const int Rounds = 3;

    /// <summary>Moves vertices within <paramref name="reach"/> of the field's cuts onto them, in place.</summary>
    public static void Apply(RawSurface surface, SdfField field, float reach)
    {
        var prims = field.Primitives;
        var cuts = new List<int>();
        for (int i = 0; i < prims.Length; i++) if (prims[i].Op != SdfOp.Union) cuts.Add(i);
        if (cuts.Count == 0) return;
        var pos = surface.Positions;
        Parallel.For(0, pos.Length, v =>
        {
            var p = pos[v];
            for (int round = 0; round < Rounds; round++)
            {
                int cut = -1;
                float best = reach;
                foreach (int i in cuts)
                {
                    bool plane = prims[i].Kind is SdfKind.Plane or SdfKind.MirroredPlane;
                    if (!plane && !prims[i].InBounds(p)) continue;
                    float d = MathF.Abs(prims[i].Distance(p));
                    if (d < best && !Covered(prims, i, p, reach)) { best = d; cut = i; }
                }
                if (cut < 0) break;
                var c = prims[cut];
                var g = Gradient(q => c.Distance(q), p, reach * 0.1f);
                p -= g * c.Distance(p);
                float shell = Shell(prims, p);
                if (MathF.Abs(shell) >= reach) continue;
                // Along the shell's gradient with the part across the cut taken out, so the point stays on the cut.
                var s = Gradient(q => Shell(prims, q), p, reach * 0.1f);
                s -= g * Vector3.Dot(s, g);
                float len2 = s.LengthSquared();
                // Where shell and cut nearly touch (a neckline down a steep chest) the step would run far along
                // the cut: it is held within reach, and such a vertex stays near where the grid put it.
                if (len2 > 0.25f) p -= s * (shell / len2);
            }
            pos[v] = p;
        });
        SplitAlongCreases(surface, prims, cuts, reach);
    }

    /// <summary>
    /// Snapping alone leaves the crease zigzagging wherever it runs across the grid's layers (a neckline rising
    /// over the shoulders): the cells it crosses hold one vertex each, on either face, and the triangles between
    /// them cut the corner. Every edge that runs from the shell's face to a cut's face is split where it crosses
    /// the crease, the new vertex put on both, and its triangles split with it, so the crease becomes a line of
    /// the mesh. Edges with an end already within a sliver of the crease are left whole.
    /// </summary>
    static void SplitAlongCreases(RawSurface surface, SdfPrimitive[] prims, List<int> cuts, float reach)
    {
        var pos = surface.Positions;
        // Positive on the shell's face, negative on a cut's, zero on the crease between them.
        var side = new float[pos.Length];
        Parallel.For(0, pos.Length, v => side[v] = Shell(prims, pos[v]) - Carved(prims, cuts, pos[v], reach));
        float sliver = reach * 0.08f;
        var idx = surface.Indices;
        var newPos = new List<Vector3>(pos);
        var split = new Dictionary<long, int>();
        var ends = new List<(int A, int B)>();
        int Crossing(int a, int b)
        {
            float ga = side[a], gb = side[b];
            if (MathF.Abs(ga) < sliver || MathF.Abs(gb) < sliver || ga > 0 == gb > 0) return -1;
            long key = a < b ? (long)a << 32 | (uint)b : (long)b << 32 | (uint)a;
            if (split.TryGetValue(key, out int m)) return m;
            m = pos.Length + ends.Count;
            ends.Add((a, b));
            split[key] = m;
            return m;
        }
        var tris = new List<int>(idx.Length + idx.Length / 8);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            int ab = Crossing(a, b), bc = Crossing(b, c), ca = Crossing(c, a);
            // Rotated so that the split edges, one or two, come first in the winding.
            if (ab < 0 && bc < 0 && ca < 0) { tris.AddRange([a, b, c]); continue; }
            if (ab < 0 && bc >= 0) (a, b, c, ab, bc, ca) = (b, c, a, bc, ca, ab);
            else if (ab < 0) (a, b, c, ab, bc, ca) = (c, a, b, ca, ab, bc);
            if (bc >= 0) tris.AddRange([ab, b, bc, a, ab, bc, a, bc, c]);
            else if (ca >= 0) tris.AddRange([a, ab, ca, ab, b, c, ab, c, ca]);
            else tris.AddRange([a, ab, c, ab, b, c]);
        }
        if (ends.Count == 0) return;
        var added = new Vector3[ends.Count];
        Parallel.For(0, ends.Count, i =>
        {
            var (a, b) = ends[i];
            float t = side[a] / (side[a] - side[b]);
            var start = Vector3.Lerp(pos[a], pos[b], t);
            var p = start;
            for (int round = 0; round < Rounds; round++) p = OntoCrease(prims, cuts, p, reach);
            // Where two cuts meet (a neckline's back under the collar's top) the nearest crease can lie cells away;
            // the point on the edge does there.
            added[i] = Vector3.DistanceSquared(p, start) < reach * reach ? p : start;
        });
        newPos.AddRange(added);
        var normals = new Vector3[newPos.Count];
        Array.Copy(surface.Normals, normals, surface.Normals.Length);
        for (int i = 0; i < ends.Count; i++)
            normals[pos.Length + i] = Vector3.Normalize(surface.Normals[ends[i].A] + surface.Normals[ends[i].B]);
        surface.Positions = newPos.ToArray();
        surface.Normals = normals;
        surface.Indices = tris.ToArray();
    }

    // The deepest carving at a point: the cuts joined as the field joins them.
    static float Carved(SdfPrimitive[] prims, List<int> cuts, Vector3 p, float reach)
    {
        float d = -SdfField.Far;
        foreach (int i in cuts)
        {
            bool plane = prims[i].Kind is SdfKind.Plane or SdfKind.MirroredPlane;
            if (!plane && !prims[i].InBounds(p)) continue;
            float e = prims[i].Distance(p);
            if (prims[i].Op == SdfOp.Subtract) e = -e;
            // Only a cut that could be the deepest needs the test for what covers it.
            if (e > d && !Covered(prims, i, p, reach)) d = e;
        }
        return d;
    }

    // One step onto the nearest cut, then along it onto the shell.
    static Vector3 OntoCrease(SdfPrimitive[] prims, List<int> cuts, Vector3 p, float reach)
    {
        float k = Carved(prims, cuts, p, reach);
        var g = Gradient(q => Carved(prims, cuts, q, reach), p, reach * 0.1f);
        p -= g * k;
        float shell = Shell(prims, p);
        var s = Gradient(q => Shell(prims, q), p, reach * 0.1f);
        s -= g * Vector3.Dot(s, g);
        float len2 = s.LengthSquared();
        if (len2 > 0.25f) p -= s * (shell / len2);
        return p;
    }

    // Whether something added after a cut stands at a point (a collar rolled over a neckline's edge): there the
    // surface is that part's, and pulling it onto the cut would tear it.
    static bool Covered(SdfPrimitive[] prims, int cut, Vector3 p, float reach)
    {
        for (int j = cut + 1; j < prims.Length; j++)
            if (prims[j].Op == SdfOp.Union && prims[j].InBounds(p) && prims[j].Distance(p) < reach) return true;
        return false;
    }

    // The garment before it is cut: its union primitives alone.
    static float Shell(SdfPrimitive[] prims, Vector3 p)
    {
        float d = SdfField.Far;
        foreach (ref readonly var pr in prims.AsSpan())
            if (pr.Op == SdfOp.Union && pr.InBounds(p)) d = SdfField.SmoothMin(d, pr.Distance(p), pr.Blend);
        return d;
    }

    static Vector3 Gradient(Func<Vector3, float> f, Vector3 p, float h)
    {
        var g = new Vector3(
            f(p + new Vector3(h, 0, 0)) - f(p - new Vector3(h, 0, 0)),
            f(p + new Vector3(0, h, 0)) - f(p - new Vector3(0, h, 0)),
            f(p + new Vector3(0, 0, h)) - f(p - new Vector3(0, 0, h)));
        float len = g.Length();
        return len > 1e-9f ? g / len : Vector3.Zero;
    }
}
