using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Skeletons;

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

    public static IEnumerable<object[]> Gloves() =>
        from kind in new[] { BodyKind.HumanMale, BodyKind.HumanFemale }
        from type in new[] { 1, 2, 3 }
        from level in new[] { 0, 1 }
        select new object[] { kind, type, level };

    // Every bit of skin past the wrists, the round end of the forearm's skin included, lies inside the glove's
    // shape by a millimetre at least: no skin shows through at the knuckles, the thumb or the cuff. The coarser
    // grid's skin bridges the narrow gap between thumb and palm a little outside the shape; the glove's mesh on
    // the same grid bridges it further out, so there the skin may reach a couple of millimetres past it.
    [Theory]
    [MemberData(nameof(Gloves))]
    public void Gloves_cover_the_whole_hand(BodyKind kind, int type, int level)
    {
        var skin = TestBodies.Get(kind).Pieces[0].Levels[level];
        var b = BodyProportions.For(kind == BodyKind.HumanFemale);
        var wrist = b.Wrist(false);
        foreach (char variant in "ab")
        {
            var glove = BodyStore.ClothingField(kind, new ClothingStyle(ClothingRegion.Hands, type, variant), level).Field;
            int hand = 0;
            float worst = float.MinValue;
            var at = System.Numerics.Vector3.Zero;
            foreach (var p in skin.Positions)
            {
                if (MathF.Abs(p.X) < wrist.X + 0.003f || MathF.Abs(p.Y - wrist.Y) > 0.1f) continue;
                hand++;
                float d = glove.Evaluate(p);
                if (d > worst) (worst, at) = (d, new System.Numerics.Vector3(MathF.Abs(p.X) - wrist.X, p.Y - wrist.Y, p.Z - wrist.Z));
            }
            Assert.True(hand > 100, $"only {hand} vertices past the wrists");
            Assert.True(worst < (level == 0 ? -0.001f : 0.002f), $"{kind} type {type}{variant} L{level}: skin {worst * 1000:F1} mm from the glove's surface at {at} from the wrist");
        }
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
