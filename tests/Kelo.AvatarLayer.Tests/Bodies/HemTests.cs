using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Skeletons;

namespace Kelo.AvatarLayer.Tests.Bodies;

public class HemTests
{
    [Theory]
    [InlineData(BodyKind.HumanMale, 1)]
    [InlineData(BodyKind.HumanFemale, 0)]
    [InlineData(BodyKind.HumanFemale, 2)]
    public void A_cut_hem_runs_along_its_plane_instead_of_the_grid(BodyKind kind, int level)
    {
        // The trousers of type 2a end in a level hem a little above the knee.
        var piece = BodyStore.LoadClothing(kind, new ClothingStyle(ClothingRegion.Legs, 2, 'a'), null).Piece;
        var mesh = piece.Levels[level];
        var b = BodyProportions.For(kind == BodyKind.HumanFemale);
        float hem = b.KneeY + 0.07f, step = BodyGenerator.LevelSteps[level];
        int near = 0, off = 0;
        foreach (var p in mesh.Positions)
        {
            float d = MathF.Abs(p.Y - hem);
            if (d > step * 0.4f) continue;
            near++;
            if (d > 0.001f) off++;
        }
        Assert.True(near > 10, $"only {near} vertices by the hem");
        Assert.True(off <= near / 20, $"{off} of the {near} vertices by the hem stand off it");
    }
}
