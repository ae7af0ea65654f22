/*
 * Checks mesh processing on small analytic shapes and on whole generated bodies: refinement,
 * smoothing, colouring and the splicing of two meshes. Most tests build an SdfField from Ball
 * primitives, turn it into a RawSurface through SurfaceNets, run one step and measure the outcome
 * with EdgeUse, MeanEdge, Roughness or Volume. Refine and Apply change the surface they are given,
 * so figures for comparison are taken before the call. The body test reads meshes cached by
 * TestBodies instead. The plain sphere is centred on the origin, which lets a position's length
 * stand for its radius.
 */
using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Sdf;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Tests.Bodies;

public class SurfaceProcessingTests
{
    const float Radius = 0.1f, Step = 0.02f;
    static readonly Color32 White = new(255, 255, 255, 255);
    static readonly Color32 Red = new(220, 40, 40, 255);

    static SdfPrimitive Ball(Vector3 centre, Vector3 radii, float blend, Color32 color) => new()
    {
        Kind = SdfKind.Ellipsoid, Op = SdfOp.Union, A = centre, Size = radii, InverseRotation = Quaternion.Identity,
        Blend = blend, Bone = 0, Color = color,
    };

    static SdfField Sphere() => new(new[] { Ball(Vector3.Zero, new Vector3(Radius), 0, White) });

    static RawSurface Mesh(SdfField field) => SurfaceNets.Mesh(field, field.BoundsMin, field.BoundsMax, Step);

    /// <summary>How many triangles use each undirected edge.</summary>
    static Dictionary<(int, int), int> EdgeUse(int[] indices)
    {
        // The smaller index goes first in the key, so the two triangles beside an edge, which run
        // along it in opposite directions, count towards one entry. Triangle (4, 7, 2) adds one to
        // (4, 7), (2, 7) and (2, 4). On a closed surface each count ends at 2; a count of 1 marks
        // a hole's rim.
        var use = new Dictionary<(int, int), int>();
        for (int t = 0; t < indices.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                int a = indices[t + e], b = indices[t + (e + 1) % 3];
                var key = a < b ? (a, b) : (b, a);
                use[key] = use.GetValueOrDefault(key) + 1;
            }
        return use;
    }

    /// <summary>
    /// Averages over the keys of EdgeUse, so an edge shared by two triangles weighs once, and picks
    /// edges by their midpoint. If no edge matches, the result is 0 / 0, which is NaN; the
    /// comparisons made with it are then false and the assertion fails rather than passing on
    /// nothing.
    /// </summary>
    static float MeanEdge(RawSurface s, Func<Vector3, bool> where)
    {
        float sum = 0;
        int n = 0;
        foreach (var ((a, b), _) in EdgeUse(s.Indices))
            if (where((s.Positions[a] + s.Positions[b]) * 0.5f)) { sum += Vector3.Distance(s.Positions[a], s.Positions[b]); n++; }
        return sum / n;
    }

    [Fact]
    public void Refining_half_a_sphere_keeps_it_closed_and_puts_the_new_vertices_on_the_surface()
    {
        var field = Sphere();
        var surface = Mesh(field);
        Assert.All(EdgeUse(surface.Indices).Values, n => Assert.Equal(2, n));
        int before = surface.Positions.Length;
        float coarse = MeanEdge(surface, _ => true);

        // The box runs from x = 0 to 1 and covers the sphere's whole extent in y and z, so only
        // the half with positive x is refined.
        SurfaceRefinement.Refine(surface, field, new Vector3(0, -1, -1), new Vector3(1, 1, 1), Step);

        // Every edge still has a triangle on each side: the triangles along the box edge were split to match.
        Assert.All(EdgeUse(surface.Indices).Values, n => Assert.Equal(2, n));
        Assert.True(surface.Positions.Length > before * 1.5f, $"{before} -> {surface.Positions.Length} vertices");
        Assert.Equal(surface.Positions.Length, surface.Normals.Length);
        // Starting at the old count relies on Refine appending new vertices behind the existing
        // ones. The tolerance is tight: the plain midpoint of a 0.02 edge on this sphere sits
        // about 0.0005 inside it, so new vertices have to be moved out to the field's surface.
        for (int v = before; v < surface.Positions.Length; v++)
            Assert.InRange(surface.Positions[v].Length(), Radius - 0.0005f, Radius + 0.0005f);
        // Splitting edges in two would bring the mean to about half, hence the 0.6 limit, while
        // the far half has to stay near its old length. The strip within 0.01 of x = 0 is left out
        // because triangles there are split to fit both sides.
        Assert.True(MeanEdge(surface, p => p.X > 0.01f) < coarse * 0.6f);
        Assert.True(MeanEdge(surface, p => p.X < -0.01f) > coarse * 0.9f);
    }

    [Fact]
    public void Smoothing_takes_out_ripples_but_keeps_the_volume_and_outward_normals()
    {
        var surface = Mesh(Sphere());
        // Radial ripples of up to 3 mm, as grid noise and blend creases would leave.
        var rng = new Random(7);
        // The factor lies between 0.97 and 1.03 and moves each vertex along its own radius, so 0.1
        // becomes at most 0.103. The fixed seed makes the ripples repeat from run to run.
        for (int v = 0; v < surface.Positions.Length; v++)
            surface.Positions[v] *= 1f + (float)(rng.NextDouble() - 0.5) * 0.06f;
        float roughBefore = Roughness(surface), volumeBefore = Volume(surface);

        SurfaceSmoothing.Apply(surface, 4);

        Assert.True(Roughness(surface) < roughBefore * 0.6f, $"roughness {roughBefore} -> {Roughness(surface)}");
        // Volume goes with the cube of the radius, so a shrink of only 1% in radius already uses
        // up the 3% allowed here.
        Assert.InRange(Volume(surface) / volumeBefore, 0.97f, 1.03f);
        for (int v = 0; v < surface.Positions.Length; v++)
        {
            Assert.InRange(surface.Normals[v].Length(), 0.999f, 1.001f);
            Assert.True(Vector3.Dot(surface.Normals[v], Vector3.Normalize(surface.Positions[v])) > 0.95f, $"normal {v} does not point out");
        }
    }

    /// <summary>Spread of the vertex radii about their mean (a uniform shrink is the volume check's business).</summary>
    static float Roughness(RawSurface s)
    {
        // The standard deviation of the distances from the origin, so it means roughness only for
        // a sphere centred there.
        double mean = s.Positions.Average(p => p.Length());
        return (float)Math.Sqrt(s.Positions.Average(p => Math.Pow(p.Length() - mean, 2)));
    }

    static float Volume(RawSurface s)
    {
        // Sums the signed volumes of the tetrahedra between the origin and each triangle; corners
        // (1,0,0), (0,1,0), (0,0,1) give 1/6. The parts outside the body cancel only if the
        // surface is closed and wound one way.
        double v = 0;
        for (int t = 0; t < s.Indices.Length; t += 3)
            v += Vector3.Dot(s.Positions[s.Indices[t]], Vector3.Cross(s.Positions[s.Indices[t + 1]], s.Positions[s.Indices[t + 2]])) / 6.0;
        return (float)v;
    }

    [Fact]
    public void A_feature_paints_only_the_skin_it_raises_not_the_wide_blend_it_sits_in()
    {
        // Two masses joined by a wide blend, whose surface at the middle lies 15 mm off both, and a red bump standing
        // 2 mm out of that middle: by nearness alone the bump would claim a wide patch of the blend.
        float front = MathF.Sqrt(0.095f * 0.095f - 0.05f * 0.05f);
        // With front at about 0.0808, the point (0, 0, front) is 0.095 from either white centre,
        // which is 0.015 beyond their radius of 0.08. The bump's centre lies 0.002 behind that
        // point and its half depth is 0.004, so its tip stands 0.002 in front.
        var field = new SdfField(new[]
        {
            Ball(new Vector3(-0.05f, 0, 0), new Vector3(0.08f), 0, White),
            Ball(new Vector3(0.05f, 0, 0), new Vector3(0.08f), 0.06f, White),
            Ball(new Vector3(0, 0, front - 0.002f), new Vector3(0.01f, 0.01f, 0.004f), 0.004f, Red),
        });
        var surface = SurfaceNets.Mesh(field, field.BoundsMin, field.BoundsMax, 0.004f);
        var (_, colors) = SkinWeighting.Compute(field, surface, 1, BodyGenerator.WeightFalloff, 0);
        int red = 0, nearby = 0;
        for (int v = 0; v < colors.Length; v++)
        {
            var p = surface.Positions[v];
            float across = new Vector2(p.X, p.Y).Length();
            // White has a green of 255 and Red one of 40, so 150 is close to halfway: a vertex
            // counts as painted once about half of its colour is red.
            bool painted = colors[v].G < 150;
            if (painted) red++;
            // Counts vertices on the blend just outside the bump, so the check that none of them
            // is painted can't pass merely because none were there.
            if (p.Z > 0 && across > 0.016f && across < 0.03f) nearby++;
            if (p.Z < 0.03f || across > 0.016f) Assert.False(painted, $"vertex at {p} painted");
        }
        Assert.True(red > 10, $"only {red} vertices painted on the bump");
        Assert.True(nearby > 20, "the blend round the bump was not meshed");
    }

    [Theory]
    [InlineData(BodyKind.HumanMale)]
    [InlineData(BodyKind.HumanFemale)]
    public void The_finest_skin_is_finer_round_the_face_and_lip_colour_stays_on_the_mouth(BodyKind kind)
    {
        var info = BodyKindInfo.Of(kind);
        var mesh = TestBodies.Get(kind).Pieces[0].Levels[0];
        // TestBodies hands the same cached body to other tests, so this surface is for measuring
        // only and must not be passed to a step that writes to it.
        var surface = new RawSurface { Positions = mesh.Positions, Indices = mesh.Indices };
        var (fMin, fMax) = BodyGenerator.FaceDetail(info)[0];
        var (mMin, mMax) = BodyGenerator.FeatureDetail(info)[0];
        // Inclusive on the box's faces: the component-wise minimum of p and min equals min only
        // when no component of p falls below it, and likewise for max.
        bool In(Vector3 p, Vector3 min, Vector3 max) => Vector3.Min(p, min) == min && Vector3.Max(p, max) == max;
        float step = BodyGenerator.LevelSteps[0] * info.Scale;
        Assert.True(MeanEdge(surface, p => p.Y < info.Proportions.HipY * info.Scale) > step * 0.8f);
        // One halving of the grid step gives about 0.5 and two give 0.25, which the limits of 0.65
        // and 0.4 leave room for. The mouth box is cut out of the face so its shorter edges don't
        // pull the face's mean down.
        Assert.True(MeanEdge(surface, p => In(p, fMin, fMax) && !In(p, mMin, mMax)) < step * 0.65f);
        Assert.True(MeanEdge(surface, p => In(p, mMin, mMax)) < step * 0.4f);
        int lips = 0;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            var c = mesh.Colors![v];
            if (c.R - c.G < 40) continue;
            lips++;
            Assert.True(In(mesh.Positions[v], mMin, mMax), $"lip colour at {mesh.Positions[v]}");
        }
        Assert.True(lips > 50, $"only {lips} lip-coloured vertices");
    }

    // A sphere meshed at a step as a skinned mesh of one colour, every vertex on one bone.
    static Kelo.Engine.Rendering.Mesh Skinned(float step, Color32 color, int bone)
    {
        var field = Sphere();
        var s = SurfaceNets.Mesh(field, field.BoundsMin, field.BoundsMax, step);
        // Both bind poses are present whichever bone is used, so bone 0 and bone 1 are valid
        // indices in either mesh and in their splice.
        return new Kelo.Engine.Rendering.Mesh
        {
            Positions = s.Positions, Normals = s.Normals, Indices = s.Indices,
            Colors = Enumerable.Repeat(color, s.Positions.Length).ToArray(),
            BoneWeights = Enumerable.Repeat(new Kelo.Engine.Rendering.BoneWeight4 { Bone0 = bone, Weight0 = 1 }, s.Positions.Length).ToArray(),
            BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.Identity },
        };
    }

    [Fact]
    public void A_splice_is_one_closed_surface_each_side_of_the_cut_from_its_own_mesh()
    {
        // Colour and bone mark where a vertex came from: white on bone 0 is coarse, red on bone 1
        // is fine. Both are checked for open edges first, so any found after the splice come from
        // the splice.
        var coarse = Skinned(Step, White, 0);
        var fine = Skinned(Step * 0.5f, Red, 1);
        Assert.Empty(MeshChecks.OpenEdges(coarse, _ => true));
        Assert.Empty(MeshChecks.OpenEdges(fine, _ => true));
        var m = MeshSplice.Splice(coarse, fine, p => p.X, Step);

        MeshChecks.AssertWellFormed(m, 2);
        Assert.Empty(MeshChecks.OpenEdges(m, _ => true));
        var used = new bool[m.VertexCount];
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            var from = m.Colors![m.Indices[t]];
            // Past the cut only the fine mesh, short of it only the coarse one; colours and weights go with their vertices.
            if (MathF.Min(a.X, MathF.Min(b.X, c.X)) > 1e-6f) Assert.Equal(Red, from);
            if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < -1e-6f) Assert.Equal(White, from);
            for (int k = 0; k < 3; k++) used[m.Indices[t + k]] = true;
        }
        // Vertices on the cut itself are skipped, since either mesh may supply them.
        for (int v = 0; v < m.VertexCount; v++)
            if (MathF.Abs(m.Positions[v].X) > 1e-6f) Assert.Equal(m.Positions[v].X > 0 ? 1 : 0, m.BoneWeights![v].Bone0);
        Assert.All(used, Assert.True);
        Assert.True(m.Colors!.Count(c => c == Red) > fine.VertexCount / 3, "too little of the fine mesh");

        // Rays from the centre through the cut and either side of it, all the way round: each meets the surface
        // once, neither a hole nor two shells.
        for (int i = 0; i < 24; i++)
            for (float x = -0.0401f; x <= 0.04f; x += 0.0025f)
            {
                // The x values start at -0.0401 so that they pass the cut at about -0.0001 and
                // 0.0024, close to it on both sides but not along it, where a hit on a shared edge
                // would be ambiguous.
                float angle = i * MathF.PI / 12f;
                var dir = Vector3.Normalize(new Vector3(x, MathF.Cos(angle) * Radius, MathF.Sin(angle) * Radius));
                Assert.True(MeshChecks.RayHits(m, Vector3.Zero, dir) == 1, $"{MeshChecks.RayHits(m, Vector3.Zero, dir)} hits at x {x:F4}, {i * 15} degrees round");
            }
    }
}
