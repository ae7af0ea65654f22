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
                    if (d < best) { best = d; cut = i; }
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
