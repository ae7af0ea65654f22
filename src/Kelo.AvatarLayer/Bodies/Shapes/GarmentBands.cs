using System.Numerics;
using Kelo.AvatarLayer.Bodies.Sdf;

namespace Kelo.AvatarLayer.Bodies.Shapes;

/// <summary>
/// Rolled bands along a garment's cut edges: collars, cuffs, waistbands, boot tops. A band is a ring of short
/// capsules laid along the edge where the cut meets the garment's shell, added before that cut so the cut halves
/// it. What is left is a bead standing out of the cloth by the band's radius, which meets the cut square on, so
/// the edge reads as a hem, and which swallows the shallow crease of a cut running nearly along the shell (a
/// neckline down the chest), which no grid draws cleanly. Positions are at real size; the edge is found on what
/// was added so far, so a band must be added after the shell and the other cuts it borders.
/// </summary>
public static class GarmentBands
{
    const int Segments = 40;
    const float March = 0.001f;

    /// <summary>
    /// Carves an opening with a capsule standing upright (a neckline) and rolls a band round its edge. The edge
    /// is found along each meridian of the capsule, walked down its side and round its lower cap, as the first
    /// point inside the shell. Unlike the other bands this one is added after the cut and left whole: the edge of
    /// an opening climbs across the grid's layers, where no grid draws a crease cleanly, and a whole bead wider
    /// than the grid step covers it with a round, smooth roll.
    /// </summary>
    public static IReadOnlyList<Vector3> UprightOpening(ShapeBuilder sh, string bone, Vector3 low, Vector3 high, float radius, float band)
    {
        var shell = Shell(sh);
        var axis = Vector3.Normalize(high - low);
        var (u, w) = Across(axis);
        float length = Vector3.Distance(low, high);
        var ring = new List<Vector3>(Segments);
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            var dir = u * MathF.Cos(a) + w * MathF.Sin(a);
            // Arc length down the side, then round the quarter of the cap below the low end.
            float side = length, cap = radius * MathF.PI * 0.5f;
            Vector3? found = null;
            for (float s = 0; s <= side + cap; s += March)
            {
                Vector3 p;
                if (s <= side) p = high - axis * s + dir * radius;
                else
                {
                    float phi = (s - side) / radius;
                    p = low + (dir * MathF.Cos(phi) - axis * MathF.Sin(phi)) * radius;
                }
                if (shell.Evaluate(p) < 0) { found = p; break; }
            }
            if (found is { } f) ring.Add(f);
        }
        sh.Capsule(null, low, high, radius, radius, 0f, SdfOp.Subtract);
        return AddRing(sh, bone, ring, band);
    }

    /// <summary>
    /// A band where a cutting plane crosses one limb or the trunk: from the middle of the shell's cross-section
    /// near <paramref name="near"/> (within <paramref name="reach"/>), walked out along the plane to the surface.
    /// </summary>
    public static IReadOnlyList<Vector3> AlongPlane(ShapeBuilder sh, string bone, Vector3 near, Vector3 normal, float reach, float band)
    {
        var shell = Shell(sh);
        var n = Vector3.Normalize(normal);
        var (u, w) = Across(n);
        // The middle of the cross-section: the mean of the points inside it, on a coarse grid.
        var sum = Vector3.Zero;
        int count = 0;
        const float Grid = 0.004f;
        for (float x = -reach; x <= reach; x += Grid)
            for (float y = -reach; y <= reach; y += Grid)
            {
                var p = near + u * x + w * y;
                if (shell.Evaluate(p) < 0) { sum += p; count++; }
            }
        if (count == 0) return Array.Empty<Vector3>();
        var centre = sum / count;
        var ring = new List<Vector3>(Segments);
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            var dir = u * MathF.Cos(a) + w * MathF.Sin(a);
            for (float s = 0; s <= reach * 2; s += March)
                if (shell.Evaluate(centre + dir * s) >= 0)
                {
                    if (s > 0) ring.Add(centre + dir * (s - March * 0.5f));
                    break;
                }
        }
        return AddRing(sh, bone, ring, band);
    }

    // The ring's points, or none where the edge was not found nearly all round: a broken ring would read as a
    // stray lump, and the garment keeps its plain cut there.
    static IReadOnlyList<Vector3> AddRing(ShapeBuilder sh, string bone, List<Vector3> ring, float band)
    {
        if (ring.Count < Segments * 3 / 4) return Array.Empty<Vector3>();
        for (int i = 0; i < ring.Count; i++)
            sh.Capsule(bone, ring[i], ring[(i + 1) % ring.Count], band, band, band * 0.5f);
        return ring;
    }

    /// <summary>The distance from a point to a ring's line (a closed polyline).</summary>
    public static float DistanceToRing(IReadOnlyList<Vector3> ring, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < ring.Count; i++)
        {
            Vector3 a = ring[i], ab = ring[(i + 1) % ring.Count] - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
            best = MathF.Min(best, Vector3.DistanceSquared(p, a + ab * t));
        }
        return MathF.Sqrt(best);
    }

    // The garment as built so far, cuts and all: the band follows the edge the cloth really has.
    static SdfField Shell(ShapeBuilder sh) => new(sh.Entries.Select(e => e.Primitive).ToList());

    static (Vector3 U, Vector3 W) Across(Vector3 axis)
    {
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? new Vector3(0f, 1f, 0f) : Vector3.UnitX));
        return (u, Vector3.Cross(axis, u));
    }
}
