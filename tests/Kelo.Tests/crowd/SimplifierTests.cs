/*
 * Exercises CrowdMeshSimplifier.Simplify on two generated meshes, a closed sphere and a flat open
 * sheet. Simplify takes positions, triangle indices and a triangle budget, and returns the numbers
 * of the kept vertices plus indices that point into that kept list. The tests therefore map
 * results back through Kept to the source positions before measuring shape. Budgets may also come
 * as a list, which has to run from large to small.
 */
using System.Numerics;
using Kelo.Crowd;

namespace Kelo.Tests.Crowd;

public class SimplifierTests
{
    // A UV sphere of radius 1 with rings x segments quads (poles as fans), wound outwards.
    static (List<Vector3> Positions, List<int> Indices) Sphere(int rings, int segments)
    {
        // Vertex 0 is the top pole, then come rings - 1 rings of segments vertices each, then the
        // bottom pole. Sphere(40, 60) has 39 * 60 + 2 = 2342 vertices and 4680 triangles.
        var p = new List<Vector3> { new(0, 1, 0) };
        for (int r = 1; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                float theta = MathF.PI * r / rings, phi = MathF.Tau * s / segments;
                p.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)));
            }
        p.Add(new Vector3(0, -1, 0));
        // The modulo closes each ring: with 60 segments, Ring(1, 60) is vertex 1 again, so no seam
        // of doubled vertices opens the surface.
        int Ring(int r, int s) => 1 + (r - 1) * segments + (s % segments);
        var ix = new List<int>();
        for (int s = 0; s < segments; s++) ix.AddRange(new[] { 0, Ring(1, s + 1), Ring(1, s) });
        for (int r = 1; r < rings - 1; r++)
            for (int s = 0; s < segments; s++)
                ix.AddRange(new[] { Ring(r, s), Ring(r, s + 1), Ring(r + 1, s), Ring(r, s + 1), Ring(r + 1, s + 1), Ring(r + 1, s) });
        int last = p.Count - 1;
        for (int s = 0; s < segments; s++) ix.AddRange(new[] { last, Ring(rings - 1, s), Ring(rings - 1, s + 1) });
        return (p, ix);
    }

    [Fact]
    public void A_fine_sphere_comes_down_to_its_budget_still_round_and_facing_out()
    {
        var (positions, indices) = Sphere(40, 60);

        var (kept, result) = CrowdMeshSimplifier.Simplify(positions, indices, 200);

        // The lower bound catches a simplifier that overshoots and throws away far more than the
        // budget demands.
        Assert.InRange(result.Length / 3, 150, 200);
        Assert.All(result, i => Assert.InRange(i, 0, kept.Length - 1));
        // Only original vertices are kept, so all still lie on the sphere; the hull keeps its reach every way.
        var points = kept.Select(k => positions[k]).ToArray();
        foreach (var axis in new[] { Vector3.UnitX, new Vector3(0f, 1f, 0f), Vector3.UnitZ, -Vector3.UnitX, new Vector3(0f, -1f, 0f), -Vector3.UnitZ })
            Assert.True(points.Max(q => Vector3.Dot(q, axis)) > 0.85f, $"the sphere shrank along {axis}");
        for (int t = 0; t < result.Length; t += 3)
        {
            var (a, b, c) = (points[result[t]], points[result[t + 1]], points[result[t + 2]]);
            // The sphere is centred on the origin, so a + b + c points outwards from the triangle
            // and a positive dot product means its normal does too.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) > 0f, "a triangle turned inwards");
        }
    }

    [Fact]
    public void Several_budgets_in_one_pass_give_each_what_that_budget_alone_gives()
    {
        var (positions, indices) = Sphere(24, 32);
        // A closed surface needs at least four triangles, so the budget of 1 also compares the two
        // ways of calling at the far end of the reduction.
        var budgets = new[] { 900, 450, 160, 1 };

        var together = CrowdMeshSimplifier.Simplify(positions, indices, budgets);

        Assert.Equal(budgets.Length, together.Length);
        for (int i = 0; i < budgets.Length; i++)
        {
            var alone = CrowdMeshSimplifier.Simplify(positions, indices, budgets[i]);
            Assert.Equal(alone.Kept, together[i].Kept);
            Assert.Equal(alone.Indices, together[i].Indices);
        }
        // Ascending budgets are refused with an exception rather than sorted.
        Assert.Throws<ArgumentException>(() => CrowdMeshSimplifier.Simplify(positions, indices, new[] { 160, 450 }));
    }

    [Fact]
    public void An_open_sheet_keeps_its_hem()
    {
        // A flat 20 x 20 grid of one metre: its inside can all go, its border must stay where it was.
        var p = new List<Vector3>();
        var ix = new List<int>();
        for (int y = 0; y <= 20; y++) for (int x = 0; x <= 20; x++) p.Add(new Vector3(x / 20f, y / 20f, 0));
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
            {
                // Each row holds 21 vertices, so a + 21 is the neighbour one row up; both
                // triangles of a cell wind the same way.
                int a = y * 21 + x;
                ix.AddRange(new[] { a, a + 21, a + 1, a + 1, a + 21, a + 22 });
            }

        var (kept, result) = CrowdMeshSimplifier.Simplify(p, ix, 20);

        Assert.InRange(result.Length / 3, 2, 20);
        var points = kept.Select(k => p[k]).ToArray();
        Assert.Equal((0f, 1f, 0f, 1f), (points.Min(q => q.X), points.Max(q => q.X), points.Min(q => q.Y), points.Max(q => q.Y)));
        // Its area is whole: no corner was cut off.
        float area = 0f;
        for (int t = 0; t < result.Length; t += 3)
            area += Vector3.Cross(points[result[t + 1]] - points[result[t]], points[result[t + 2]] - points[result[t]]).Length() / 2f;
        // The extents alone would miss a lost corner: the triangle (0,0), (1,0), (0,1) spans the
        // same range but has area 0.5.
        Assert.Equal(1f, area, 3);
    }
}
