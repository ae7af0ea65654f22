using Kelo.Crowd;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Scenes.Crowd;

namespace Kelo.Scenes.Tests.Crowd;

public class CrowdSceneTests
{
    static (World World, CrowdGenerator Generator) Crowd(int count)
    {
        var world = new World();
        SceneRegistry.Load(world, "crowd");
        var generator = world.FindFirst<CrowdGenerator>()!;
        generator.crowdCount = count;
        generator.waitForPlans = true;
        return (world, generator);
    }

    static void StepUntilBuilt(World world, CrowdGenerator generator)
    {
        for (int i = 0; i < 100_000 && (generator.IsGenerating || generator.Avatars.Count == 0); i++) world.Step(1 / 60f, new InputFrame());
        world.Step(1 / 60f, new InputFrame());
    }

    static int Wearing(CrowdGenerator g, string kind) =>
        g.Avatars.Count(a => a.AvatarData.recipe.slotDataList.Any(s => s != null && s.slotName.Contains("/" + kind, StringComparison.Ordinal)));

    [Fact]
    public void The_plaza_fills_with_dressed_avatars_and_the_far_ones_draw_as_batches_of_merged_coarse_people()
    {
        var (world, generator) = Crowd(48);

        StepUntilBuilt(world, generator);

        Assert.Equal(48, generator.Avatars.Count);
        Assert.All(generator.Avatars, a => Assert.True(a.IsCreated));
        Assert.Equal(48, Wearing(generator, "Torso"));
        Assert.InRange(Wearing(generator, "Helm"), 1, 47);
        Assert.Equal(0, Wearing(generator, "Gloves"));
        var batch = world.GetSystem<CrowdProxyBatch>()!;
        Assert.InRange(batch.MemberCount, 24, 47);
        Assert.Contains(batch.Renderers, r => r.Visible);
        // Each far avatar is its own dressed person of a few hundred triangles, on the
        // bones animation turns, and the bare skin (face, hands) is still there.
        var far = generator.Avatars.Select(a => a.GetComponent<CrowdProxyLevel>()!).Where(l => l.IsProxy).ToArray();
        Assert.All(far, l => Assert.InRange(l.ProxyMesh!.TriangleCount, 150, CrowdCoarseMesh.TriangleBudget));
        Assert.All(far, l => Assert.InRange(l.ProxyBones!.Length, 8, 30));
        Assert.All(far, l => Assert.Contains(l.ProxyMesh!.Colors!, c => c.R > c.B + 20));
        // The generator's workers made every coarse mesh these members asked for: none was made in a frame.
        Assert.Equal(0, world.Services.Get<CrowdCoarseCache>().Misses);
    }

    [Fact]
    public void Moving_the_seed_slider_makes_the_new_crowd_once_the_slider_stands_still()
    {
        var (world, generator) = Crowd(12);
        StepUntilBuilt(world, generator);
        var first = generator.Avatars[0];
        var seed = world.FindAll<Kelo.Engine.UI.SliderWidget>().Single(s => s.Transform.Parent?.SceneObject.Name == "Seed");

        for (int i = 0; i < 10; i++)
        {
            seed.Value = 40 + i; // a drag: a new value every frame
            world.Step(1 / 60f, new InputFrame());
        }
        Assert.Same(first, generator.Avatars[0]);
        for (int i = 0; i < 30; i++) world.Step(1 / 60f, new InputFrame()); // half a second still
        StepUntilBuilt(world, generator);

        Assert.Equal(49, generator.seed);
        Assert.NotSame(first, generator.Avatars[0]);
        Assert.True(first.IsDestroyed);
        Assert.Equal(12, generator.Avatars.Count);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(200)]
    public void The_whole_crowd_stands_in_the_picture_whatever_its_size(int count)
    {
        var world = new World();
        SceneRegistry.Load(world, "crowd");
        var generator = world.FindFirst<CrowdGenerator>()!;
        // The whole crowd in one frame, before the walkers have gone round.
        generator.waitForPlans = true;
        generator.frameBudgetMs = 0;
        generator.avatarsPerFrame = count;
        // As a user sets it: the count slider, then Regenerate.
        world.FindAll<Kelo.Engine.UI.SliderWidget>().Single(s => s.Transform.Parent?.SceneObject.Name == "Count").Value = count;
        generator.Generate();

        // Far members are shown once their pictures are baked, by when the walkers have walked: placed is enough.
        for (int i = 0; i < 100 && generator.MemberCount < count; i++) world.Step(1 / 60f, new InputFrame());

        var camera = world.MainCamera!;
        Assert.Equal(count, generator.MemberCount);
        Assert.All(Enumerable.Range(0, count).Select(generator.MemberAt), a =>
        {
            var p = camera.WorldToScreenPoint(a.Transform.Position, 1280, 720);
            Assert.InRange(p.X, 0f, 1280f);
            Assert.InRange(p.Y, 0f, 720f);
            Assert.True(p.Z > 0f);
        });
    }

    [Fact]
    public void The_keyword_toggles_take_the_helmets_off_and_put_gloves_on()
    {
        var (world, generator) = Crowd(32);
        generator.keywords.Add(CrowdSets.NoHelmets);
        generator.keywords.Add(CrowdSets.Winter);

        StepUntilBuilt(world, generator);

        Assert.Equal(0, Wearing(generator, "Helm"));
        Assert.InRange(Wearing(generator, "Gloves"), 1, 32);
    }
}
