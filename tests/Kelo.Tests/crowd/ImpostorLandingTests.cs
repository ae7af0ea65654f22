/*
 * Checks how CrowdImpostors takes finished bakes into use over successive frames. Bakes run in the
 * background, and each call to Run lands as many as LandingBudgetMs allows, but at least one.
 */
using System.Numerics;
using Kelo.Crowd;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Tests.Crowd;

public class ImpostorLandingTests
{
    /// <summary>
    /// Builds an upright triangle bound wholly to bone 0, so a pose of one matrix is enough to bake
    /// it.
    /// </summary>
    static CoarseGeometry Triangle(float height)
    {
        var g = new CoarseGeometry(3, new[] { 0, 1, 2 });
        g.Positions[0] = new Vector3(-0.2f, 0f, 0f);
        g.Positions[1] = new Vector3(0.2f, 0f, 0f);
        g.Positions[2] = new Vector3(0f, height, 0f);
        for (int i = 0; i < 3; i++)
        {
            g.Normals[i] = Vector3.UnitZ;
            g.Colors[i] = new Vector4(200f, 200f, 200f, 0f);
            g.Weights[i] = new BoneWeight4 { Bone0 = 0, Weight0 = 1f };
        }
        return g;
    }

    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(1000.0, 5)]
    public async Task Finished_bakes_land_within_the_frames_budget_and_at_least_one_a_frame(double budgetMs, int firstFrame)
    {
        var world = new World();
        var impostors = CrowdImpostors.For(world);
        impostors.LandingBudgetMs = budgetMs;
        var figures = Enumerable.Range(0, 5)
            .Select(i => impostors.Request(Triangle(1f + i * 0.1f), "", Triangle(1f).Weights, new[] { new[] { Matrix4x4.Identity } }, 1f))
            .ToList();
        // Waiting for all five bakes first leaves the budget as the only limit on what the first
        // Run lands: one at 0 ms, all five at 1000 ms.
        await Task.WhenAll(figures.Select(f => f.Baking!));

        impostors.Run(world);
        Assert.Equal(firstFrame, figures.Count(f => f.Ready));
        // At one landing a frame the four left over need four more runs, so five are enough in
        // both cases.
        for (int frame = 0; frame < 5; frame++) impostors.Run(world);
        Assert.All(figures, f => Assert.True(f.Ready));
        Assert.Equal(0, impostors.BakingCount);
    }
}
