using Kelo.AvatarLayer.Bodies;

namespace Kelo.AvatarLayer.Tests.Bodies;

public class ClothingTests
{
    public static IEnumerable<object[]> Styles() =>
        from region in Enum.GetValues<ClothingRegion>()
        from type in new[] { 1, 2, 3 }
        select new object[] { region, type };

    [Theory]
    [MemberData(nameof(Styles))]
    public void Both_variants_of_every_garment_are_skinned_shells_that_differ(ClothingRegion region, int type)
    {
        var kind = type == 2 ? BodyKind.HumanMale : BodyKind.HumanFemale;
        int bones = BodyLibrary.Skeleton(kind).Bones.Count;
        var a = BodyStore.GenerateClothing(kind, new ClothingStyle(region, type, 'a'));
        var b = BodyStore.GenerateClothing(kind, new ClothingStyle(region, type, 'b'));
        foreach (var piece in new[] { a, b })
        {
            Assert.StartsWith("Clothing", piece.ColorName);
            Assert.Equal(BodyGenerator.LevelSteps.Length, piece.Levels.Length);
            foreach (var m in piece.Levels) MeshChecks.AssertWellFormed(m, bones);
        }
        // Visibly different: another shape (vertex count) or another colour pattern.
        var ma = a.Levels[0];
        var mb = b.Levels[0];
        bool shape = Math.Abs(ma.VertexCount - mb.VertexCount) > ma.VertexCount / 50;
        double darkA = ma.Colors!.Count(c => c.R < 200) / (double)ma.VertexCount;
        double darkB = mb.Colors!.Count(c => c.R < 200) / (double)mb.VertexCount;
        Assert.True(shape || Math.Abs(darkA - darkB) > 0.1, $"{region} {type}: a and b look alike");
    }

    [Theory]
    [InlineData(0, 'a')]
    [InlineData(4, 'a')]
    [InlineData(1, 'c')]
    public void An_unknown_style_is_refused(int type, char variant)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => BodyLibrary.Clothing(BodyKind.HumanMale, new ClothingStyle(ClothingRegion.Torso, type, variant)));
    }
}
