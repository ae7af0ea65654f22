/*
 * Tests the reduction of detailed avatar meshes to coarse crowd geometry. Sheet builds flat grids
 * that stand in for skin, garments and eyes, and CrowdCoarseMesh.Build merges their vertices by
 * cells of a given size, moves weights to kept bones through Target and holds to a triangle
 * budget. The tests read the result by piece index, which is the position in the array passed in,
 * and by Tinted, which gives a vertex colour under a tint.
 */
using System.Numerics;
using Kelo.Crowd;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.Tests.Crowd;

public class CoarseMeshTests
{
    // Bones: 0 root (kept), 1 arm (kept), 2 finger under the arm (not kept).
    static readonly int[] Target = { 0, 1, 1 };

    // A grid of quads in the plane z = depth, from (x0, 0) to (x0 + n * step, n * step), weighted to a bone.
    static Mesh Sheet(float x0, float depth, int n, float step, int bone, Color32 color)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        // Vertices go row by row, n + 1 to a row, so vertex (x, y) has index y * (n + 1) + x. The
        // eye test relies on this order to find the middle of a patch.
        for (int y = 0; y <= n; y++)
            for (int x = 0; x <= n; x++)
                positions.Add(new Vector3(x0 + x * step, y * step, depth));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // a and b are neighbours in one row, c and d lie above them; for n = 40 the first
                // quad is 0, 1, 41, 42. Both triangles wind the same way, which the facing check
                // in the eye test needs.
                int a = y * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                indices.AddRange(new[] { a, c, b, b, c, d });
            }
        return new Mesh
        {
            Positions = positions.ToArray(),
            Normals = positions.Select(_ => Vector3.UnitZ).ToArray(),
            Colors = positions.Select(_ => color).ToArray(),
            Indices = indices.ToArray(),
            BoneWeights = positions.Select(_ => new BoneWeight4 { Bone0 = bone, Weight0 = 1f }).ToArray(),
            BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity },
        };
    }

    [Fact]
    public void A_fine_sheet_collapses_to_a_few_triangles_keeping_its_extent_colour_and_kept_bone()
    {
        // The sheet has 40 × 40 × 2 = 3200 triangles over 0.4 units, and cells of 0.1 leave about
        // four across.
        var sheet = Sheet(0f, 0f, 40, 0.01f, bone: 2, new Color32(200, 100, 50, 255));

        var g = CrowdCoarseMesh.Build(new[] { new CrowdCoarseMesh.Piece(sheet, IsSkin: false) }, Target, new Vector3(0.1f));

        Assert.InRange(g.TriangleCount, 8, 60);
        Assert.True(sheet.TriangleCount > 40 * g.TriangleCount);
        // The sheet hangs on bone 2, which Target maps to bone 1, so the full weight must arrive
        // there.
        Assert.All(g.Weights, w => Assert.Equal((1, 1f), (w.Bone0, w.Weight0)));
        Assert.All(g.Positions, p => Assert.InRange(p.X, 0f, 0.4f));
        // Merged vertices may lie inside the old border, so the width may shrink from 0.4, but by
        // no more than 0.15.
        Assert.InRange(g.Positions.Max(p => p.X) - g.Positions.Min(p => p.X), 0.25f, 0.4f);
        Assert.Equal(new Color32(200, 100, 50, 255), g.Tinted(0, ColorF.White));
        // Every corner of every triangle is a distinct cluster.
        for (int t = 0; t < g.Indices.Length; t += 3)
            Assert.Equal(3, new[] { g.Indices[t], g.Indices[t + 1], g.Indices[t + 2] }.Distinct().Count());
    }

    [Fact]
    public void Skin_under_a_garment_is_dropped_and_the_bare_skin_beside_it_stays()
    {
        // Skin from x 0 to 0.8; a shirt 1 cm in front of its left half only.
        var skin = Sheet(0f, 0f, 80, 0.01f, bone: 0, new Color32(230, 190, 160, 255));
        var shirt = Sheet(0f, 0.01f, 40, 0.01f, bone: 0, new Color32(255, 255, 255, 255));

        var g = CrowdCoarseMesh.Build(new[] { new CrowdCoarseMesh.Piece(skin, IsSkin: true), new CrowdCoarseMesh.Piece(shirt, IsSkin: false) }, Target, new Vector3(0.1f));

        var skinVertices = Enumerable.Range(0, g.Positions.Length).Where(k => g.Piece[k] == 0).Select(k => g.Positions[k]).ToArray();
        Assert.NotEmpty(skinVertices);
        // The shirt covers 0.4 units in height as well as in width, while the skin is 0.8 both
        // ways, so skin above the shirt may stay too.
        Assert.All(skinVertices, p => Assert.True(p.X > 0.4f || p.Y > 0.4f, $"skin left under the shirt at {p}"));
        // The shirt takes the piece's tint (its colour alpha says how much): a blue shirt is blue.
        int shirtVertex = Array.IndexOf(g.Piece, 1);
        Assert.Equal(new Color32(0, 0, 255, 255), g.Tinted(shirtVertex, new ColorF(0f, 0f, 1f)));
    }

    [Fact]
    public void Each_eye_keeps_a_disc_of_its_iris_in_front_of_the_face_within_the_budget()
    {
        var skin = Sheet(-0.2f, 0f, 40, 0.01f, bone: 0, new Color32(230, 190, 160, 255));
        // Two eyeballs a hand apart, each a small patch on a bone of its own: iris (tinted) in the middle.
        var left = Sheet(-0.06f, 0.01f, 4, 0.006f, bone: 1, new Color32(236, 232, 226, 0));
        var right = Sheet(0.03f, 0.01f, 4, 0.006f, bone: 2, new Color32(236, 232, 226, 0));
        // Alpha says how far a vertex takes the tint. The patches have alpha 0 and keep their
        // colour; vertex 12 = 2 * 5 + 2 is the centre of the 5 × 5 grid and becomes a white, fully
        // tinted iris.
        foreach (var eye in new[] { left, right }) eye.Colors![12] = new Color32(255, 255, 255, 255);
        // Both eyes go into one mesh, as a single piece. The right eye's indices are shifted by
        // the left eye's 25 vertices, or its triangles would use the left eye's points.
        var eyes = new Mesh
        {
            Positions = left.Positions.Concat(right.Positions).ToArray(),
            Normals = left.Normals.Concat(right.Normals).ToArray(),
            Colors = left.Colors!.Concat(right.Colors!).ToArray(),
            Indices = left.Indices.Concat(right.Indices.Select(i => i + left.VertexCount)).ToArray(),
            BoneWeights = left.BoneWeights!.Concat(right.BoneWeights!).ToArray(),
        };
        const int Budget = 60;

        // This map keeps bones 1 and 2 apart, unlike Target, so the two eyes can be told by their
        // bone. A cell of 0.05 is wider than a whole eye patch of 0.024, so plain merging could
        // not keep an iris.
        var g = CrowdCoarseMesh.Build(new[] { new CrowdCoarseMesh.Piece(skin, IsSkin: true), new CrowdCoarseMesh.Piece(eyes, IsSkin: false, IsEyes: true) },
            new[] { 0, 1, 2 }, new Vector3(0.05f), triangleBudget: Budget);

        // The lower bound demands at least one triangle besides the two eye discs, so the eyes may
        // not use up the whole budget.
        Assert.InRange(g.TriangleCount, 2 * CrowdCoarseMesh.EyeTriangles + 1, Budget);
        var eyeVertices = Enumerable.Range(0, g.Positions.Length).Where(k => g.Piece[k] == 1).ToArray();
        // A disc is a fan: one centre vertex and as many rim vertices as it has triangles.
        Assert.Equal(2 * (CrowdCoarseMesh.EyeTriangles + 1), eyeVertices.Length);
        var blue = new ColorF(0.2f, 0.4f, 1f);
        // White times the tint gives 0.2 * 255 = 51, 0.4 * 255 = 102 and 255. Rim vertices do not
        // take the tint, so one match per eye is expected.
        var irises = eyeVertices.Where(k => g.Tinted(k, blue) == new Color32(51, 102, 255, 255)).ToArray();
        Assert.Equal(2, irises.Length);
        Assert.Equal(new[] { 1, 2 }, irises.Select(k => g.Weights[k].Bone0).Order());
        Assert.All(eyeVertices, k => Assert.True(g.Positions[k].Z > 0.005f, $"eye vertex {g.Positions[k]} behind the face"));
        // The discs face the front as the rest of the mesh does.
        static float Facing(Vector3[] p, int[] ix, int t) => Vector3.Cross(p[ix[t + 1]] - p[ix[t]], p[ix[t + 2]] - p[ix[t]]).Z;
        // Takes the sign from the source skin's first triangle and not from its normals, because
        // Sheet winds its triangles so that the cross product points along -Z while the normals
        // point along +Z.
        float skinFacing = MathF.Sign(Facing(skin.Positions, skin.Indices, 0));
        for (int t = 0; t < g.Indices.Length; t += 3)
            if (g.Piece[g.Indices[t]] == 1) Assert.Equal(skinFacing, MathF.Sign(Facing(g.Positions, g.Indices, t)));
    }

    [Fact]
    public void A_cell_that_is_not_larger_than_zero_every_way_is_refused()
    {
        // One zero side is enough for the refusal, even with the other two valid.
        var sheet = Sheet(0f, 0f, 2, 0.1f, 0, default);
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            CrowdCoarseMesh.Build(new[] { new CrowdCoarseMesh.Piece(sheet, false) }, Target, new Vector3(0.1f, 0f, 0.1f)));
    }

    [Fact]
    public void Builds_that_reuse_one_scratch_give_what_fresh_builds_give_larger_or_smaller()
    {
        var skin = Sheet(0f, 0f, 80, 0.01f, bone: 0, new Color32(230, 190, 160, 255));
        var shirt = Sheet(0f, 0.01f, 40, 0.01f, bone: 2, new Color32(255, 255, 255, 255));
        var small = Sheet(0.2f, 0f, 12, 0.02f, bone: 1, new Color32(90, 90, 90, 255));
        // A large set, a small one, then the large pieces in reverse order: buffers left over from
        // a bigger build, or from another piece order, would show as a difference.
        var sets = new[]
        {
            new[] { new CrowdCoarseMesh.Piece(skin, IsSkin: true), new CrowdCoarseMesh.Piece(shirt, IsSkin: false) },
            new[] { new CrowdCoarseMesh.Piece(small, IsSkin: false) },
            new[] { new CrowdCoarseMesh.Piece(shirt, IsSkin: false), new CrowdCoarseMesh.Piece(skin, IsSkin: true) },
        };
        var scratch = new CoarseScratch();
        // With several budgets Build returns one geometry per budget, and the comparison below
        // covers them in order.
        int[] budgets = { 120, 30 };
        static string Describe(CoarseGeometry g) => string.Join(";", g.Positions.Select(p => p.ToString())) + "|" + string.Join(",", g.Indices)
            + "|" + string.Join(",", g.Weights.Select(w => (w.Bone0, w.Weight0, w.Bone1, w.Weight1))) + "|" + string.Join(",", g.Piece);

        // Goes through the sets twice, so the first one is also built on a scratch that others
        // have already used.
        foreach (var pieces in sets.Concat(sets))
        {
            var fresh = CrowdCoarseMesh.Build(pieces, Target, budgets, new Vector3(0.03f));
            // The scratch has to be taken before a build and released after it; without the
            // release, TryTake would fail on the next round.
            Assert.True(scratch.TryTake());
            var reused = CrowdCoarseMesh.Build(pieces, Target, budgets, scratch, new Vector3(0.03f));
            scratch.Release();
            Assert.Equal(fresh.Select(Describe), reused.Select(Describe));
        }
        // Takes the scratch and keeps it, so the second attempt must be refused: one holder at a
        // time.
        Assert.True(scratch.TryTake());
        Assert.False(scratch.TryTake());
    }
}
