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
        bool HeadOrHand(Vector3 c) => BodyShape.AboveNeck(b, c) > 0 || BodyShape.BeyondWrists(b, c) > 0;
        var kept = Triangles(levels[Whole - 1], HeadOrHand);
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
    [InlineData(ClothingRegion.Torso, 1, 'a')]    // round neck, short sleeves
    [InlineData(ClothingRegion.Torso, 1, 'b')]    // V-neck
    [InlineData(ClothingRegion.Torso, 2, 'b')]    // the high collar
    [InlineData(ClothingRegion.Torso, 3, 'a')]    // the padded shoulders
    public void A_shirt_keeps_the_middle_levels_collar(ClothingRegion region, int type, char variant)
    {
        var b = BodyProportions.For(false);
        var levels = BodyLibrary.Clothing(BodyKind.HumanMale, new ClothingStyle(region, type, variant)).Levels;
        var collar = Triangles(levels[Whole - 1], c => BodyShape.NearNeck(b, c) > 0);
        var whole = Triangles(levels[Whole], _ => true);
        Assert.True(collar.Count > 200, $"only {collar.Count} triangles round the neck");
        Assert.All(collar, t => Assert.Contains(t, whole));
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
