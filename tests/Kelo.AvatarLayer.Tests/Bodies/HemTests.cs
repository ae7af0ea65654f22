using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Skeletons;

namespace Kelo.AvatarLayer.Tests.Bodies;

public class HemTests
{
    [Theory]
    [InlineData(BodyKind.HumanMale, 1)]
    [InlineData(BodyKind.HumanFemale, 0)]
    [InlineData(BodyKind.HumanFemale, 2)]
    [InlineData(BodyKind.HumanMale, 3)]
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

    /// <summary>
    /// A round neckline climbs over the shoulders across the grid's layers. Its collar must roll round it as one
    /// smooth bead: a band the grid cannot hold, or a crease left to the grid there, folds into a saw of sharp edges.
    /// </summary>
    [Theory]
    [InlineData(BodyKind.HumanMale, 1)]
    [InlineData(BodyKind.HumanFemale, 1)]
    [InlineData(BodyKind.HumanMale, 3)]
    public void A_round_neckline_rolls_its_collar_without_a_saw(BodyKind kind, int type)
    {
        var mesh = BodyStore.LoadClothing(kind, new ClothingStyle(ClothingRegion.Torso, type, 'a'), null).Piece.Levels[0];
        var b = BodyProportions.For(kind == BodyKind.HumanFemale);
        float neck = (b.Female ? 0.047f : 0.06f) + 0.03f;
        var p = mesh.Positions;
        bool Near(Vector3 q) => q.Y > b.NeckY - 0.1f && q.X * q.X + q.Z * q.Z < (neck + 0.03f) * (neck + 0.03f);
        float share = MeshChecks.SharpEdgeShare(p, mesh.Indices, 50f, Near);
        Assert.True(share < 0.02f, $"{share:P1} of the edges round the neckline are sharper than 50 degrees");
    }
}
