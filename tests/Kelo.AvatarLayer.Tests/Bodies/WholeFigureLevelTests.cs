using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Shapes;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Tests.Bodies;

/// <summary>
/// The whole-figure level is the middle level where a coarser grid shows (faces, fingers, gloves, hats, collars)
/// and a coarser grid everywhere else.
/// </summary>
public class WholeFigureLevelTests
{
    const int Whole = BodyGenerator.WholeFigureLevel;

    // A triangle by its corners, so the same triangle is found in another mesh whatever its vertex numbers.
    static HashSet<(Vector3, Vector3, Vector3)> Triangles(Mesh m, Func<Vector3, bool> where)
    {
        var set = new HashSet<(Vector3, Vector3, Vector3)>();
        var p = m.Positions;
        for (int t = 0; t + 2 < m.Indices.Length; t += 3)
        {
            Vector3 a = p[m.Indices[t]], b = p[m.Indices[t + 1]], c = p[m.Indices[t + 2]];
            if (where((a + b + c) / 3f)) set.Add((a, b, c));
        }
        return set;
    }

    [Theory]
    [InlineData(BodyKind.HumanMale)]
    [InlineData(BodyKind.HumanFemale)]
    [InlineData(BodyKind.QevMale)]
    public void The_skin_keeps_the_middle_levels_head_and_hands_on_a_coarser_trunk(BodyKind kind)
    {
        var levels = TestBodies.Get(kind).Pieces[0].Levels;
        var b = BodyProportions.For(kind is BodyKind.HumanFemale or BodyKind.QevFemale);
        // Triangles crossing the cut are split; those wholly past it are kept as they are.
        float margin = BodyGenerator.LevelSteps[Whole];
        var kept = Triangles(levels[Whole - 1], c => BodyShape.AboveNeck(b, c) > margin || BodyShape.BeyondWrists(b, c) > margin);
        var whole = Triangles(levels[Whole], _ => true);
        Assert.True(kept.Count > 3000, $"only {kept.Count} triangles on the middle level's head and hands");
        Assert.All(kept, t => Assert.Contains(t, whole));
        // Below the splice band the trunk and limbs are the coarser grid's.
        float band = BodyGenerator.SpliceBand * BodyGenerator.LevelSteps[Whole];
        bool Trunk(Vector3 c) => BodyShape.AboveNeck(b, c) < -band && BodyShape.BeyondWrists(b, c) < -band;
        int middleTrunk = Triangles(levels[Whole - 1], Trunk).Count, wholeTrunk = Triangles(levels[Whole], Trunk).Count;
        Assert.InRange(wholeTrunk, middleTrunk * 0.4f, middleTrunk * 0.7f);
    }

    [Theory]
    [InlineData(BodyKind.HumanMale)]
    [InlineData(BodyKind.HumanFemale)]
    [InlineData(BodyKind.QevMale)]
    [InlineData(BodyKind.QevFemale)]
    public void The_spliced_skin_is_one_closed_surface_across_its_cuts(BodyKind kind)
    {
        var info = BodyKindInfo.Of(kind);
        var b = info.Proportions;
        float inv = 1f / info.Scale;
        var levels = TestBodies.Get(kind).Pieces[0].Levels;
        float Wrists(Vector3 p) => BodyShape.BeyondWrists(b, p * inv);
        float Neck(Vector3 p) => BodyShape.AboveNeck(b, p * inv);
        float HeadAndHands(Vector3 p) => MathF.Max(Wrists(p) + BodyGenerator.WholeFigureWristShift, Neck(p));
        foreach (var (level, cut) in new (int, Func<Vector3, float>)[] { (Whole - 1, Wrists), (Whole, HeadAndHands) })
        {
            float band = 2 * BodyGenerator.SpliceBand * BodyGenerator.LevelSteps[level];
            // Past the cut the finer mesh is taken as it is, with the odd fold its grid made.
            var finer = MeshChecks.OpenEdges(levels[level - 1], _ => true).ToHashSet();
            var open = MeshChecks.OpenEdges(levels[level], p => MathF.Abs(cut(p)) < band).Where(e => !finer.Contains(e)).ToList();
            Assert.True(open.Count == 0, $"level {level}: {open.Count} open edges by the cuts, first at {string.Join(" ", open.Take(4))}");
        }

        // Rays out from the neck's axis to the front and the back, just under and over the cut and on it: each meets
        // the skin as often as it meets the middle level's one shell, neither a crack nor a second shell. (Sideways
        // a man's rays graze his shoulders, where the two grids' surfaces part.)
        var ring = levels[Whole].Positions.Where(p => MathF.Abs(Neck(p)) < 0.002f).ToArray();
        var axis = ring.Aggregate(Vector3.Zero, (s, p) => s + p) / ring.Length;
        float step = BodyGenerator.LevelSteps[Whole] * info.Scale;
        for (float dy = -step / 2; dy <= step / 2; dy += step / 16f)
            for (int i = 0; i < 36; i++)
            {
                float angle = i * MathF.PI / 18f;
                if (MathF.Abs(MathF.Sin(angle)) < 0.6f) continue;
                var (from, dir) = (axis + new Vector3(0, dy, 0), new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)));
                int hits = MeshChecks.RayHits(levels[Whole], from, dir), one = MeshChecks.RayHits(levels[Whole - 1], from, dir);
                Assert.True(hits == one, $"{hits} hits for the middle level's {one}, {dy:F4} over the cut, {i * 10} degrees round");
            }
    }

    [Theory]
    [InlineData(ClothingRegion.Torso, 1, 'a')]    // round neck, short sleeves
    [InlineData(ClothingRegion.Torso, 1, 'b')]    // V-neck
    [InlineData(ClothingRegion.Torso, 2, 'b')]    // the high collar
    [InlineData(ClothingRegion.Torso, 3, 'a')]    // the padded shoulders
    public void A_shirt_keeps_the_middle_levels_collar(ClothingRegion region, int type, char variant)
    {
        var b = BodyProportions.For(false);
        var levels = BodyLibrary.Clothing(BodyKind.HumanMale, new ClothingStyle(region, type, variant)).Levels;
        // Triangles crossing the cut are split; those wholly past it are kept as they are.
        float margin = BodyGenerator.LevelSteps[Whole];
        var collar = Triangles(levels[Whole - 1], c => BodyShape.NearNeck(b, c) > margin);
        var whole = Triangles(levels[Whole], _ => true);
        Assert.True(collar.Count > 200, $"only {collar.Count} triangles round the neck");
        Assert.All(collar, t => Assert.Contains(t, whole));
        // Stitched to the coarser cloth, closed across the cut.
        var finer = MeshChecks.OpenEdges(levels[Whole - 1], _ => true).ToHashSet();
        Assert.All(MeshChecks.OpenEdges(levels[Whole], p => MathF.Abs(BodyShape.NearNeck(b, p)) < 2 * margin), e => Assert.Contains(e, finer));
        Assert.True(levels[Whole].TriangleCount < levels[Whole - 1].TriangleCount * 0.8f,
            $"the whole-figure shirt has {levels[Whole].TriangleCount} triangles, the middle one {levels[Whole - 1].TriangleCount}");
    }

    [Theory]
    [InlineData(ClothingRegion.Hands, 1)]
    [InlineData(ClothingRegion.Hands, 2)]
    [InlineData(ClothingRegion.Head, 1)]
    [InlineData(ClothingRegion.Head, 3)]
    public void Gloves_and_hats_are_the_middle_levels(ClothingRegion region, int type)
    {
        var levels = BodyLibrary.Clothing(BodyKind.HumanFemale, new ClothingStyle(region, type, 'a')).Levels;
        Assert.Same(levels[Whole - 1], levels[Whole]);
    }
}
