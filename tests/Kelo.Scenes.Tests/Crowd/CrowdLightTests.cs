using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Crowd;
using Kelo.Engine.Core;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Scenes.Crowd;
using Kelo.Testing;

namespace Kelo.Scenes.Tests.Crowd;

// Far members made light (a picture from their plan, no avatar) and given their avatars as they come near.
public class CrowdLightTests
{
    static readonly InputFrame Input = new();

    static (World World, CrowdGenerator Generator) Crowd(int count, bool light = true, int seed = 1)
    {
        var world = new World();
        SceneRegistry.Load(world, "crowd");
        var generator = world.FindFirst<CrowdGenerator>()!;
        generator.lightMembers = light;
        generator.seed = seed;
        generator.crowdCount = count;
        generator.columns = CrowdScene.ColumnsFor(count);
        // Every member in the first frame, so the walkers of two runs have walked alike.
        generator.waitForPlans = true;
        generator.frameBudgetMs = 0;
        generator.avatarsPerFrame = count;
        return (world, generator);
    }

    static void StepUntil(World world, Func<bool> done, int most = 2_000)
    {
        for (int i = 0; i < most && !done(); i++)
        {
            world.Step(1 / 60f, Input);
            if (!done()) Thread.Sleep(2);
        }
        Assert.True(done(), "the crowd never got there");
    }

    static CrowdProxyLevel[] Levels(CrowdGenerator g) =>
        Enumerable.Range(0, g.MemberCount).Select(i => g.MemberAt(i).GetComponent<CrowdProxyLevel>()!).ToArray();

    // Drawn as itself: a picture, its coarse mesh, or its own pieces.
    static bool Seen(CrowdProxyLevel level)
    {
        if (level.IsImpostor) return true;
        if (level.GetComponent<AvatarComponent>() is not { IsCreated: true } avatar) return false;
        return level.IsProxy && level.ProxyMesh != null || Enumerable.Range(0, avatar.RendererCount).Any(i => avatar.RendererAt(i).Visible);
    }

    static byte[] Tints(CrowdImpostors impostors, CrowdProxyLevel level)
    {
        int row = impostors.Quads[level.ImpostorSlot].Row, width = ImpostorAtlas.PaletteWidth * 4;
        return impostors.Atlas.Palettes.AsSpan(row * width, width).ToArray();
    }

    [Fact]
    public void Far_members_start_light_and_are_pictured_as_the_same_people_their_avatars_give()
    {
        var (lightWorld, light) = Crowd(300);
        var (wholeWorld, whole) = Crowd(300, light: false);
        var lightImpostors = CrowdImpostors.For(lightWorld);
        var wholeImpostors = CrowdImpostors.For(wholeWorld);
        StepUntil(lightWorld, () => light.MemberCount == 300 && !light.IsGenerating && lightImpostors.BakingCount == 0);
        // The whole crowd's far members turn into pictures after their first frames; then both have the same pictures.
        StepUntil(wholeWorld, () => whole.MemberCount == 300 && wholeImpostors.MemberCount == lightImpostors.MemberCount && wholeImpostors.BakingCount == 0);

        var lightLevels = Levels(light);
        var wholeLevels = Levels(whole);
        int pictured = lightLevels.Count(l => l.IsLight);
        Assert.InRange(pictured, 100, 299);
        // Light members have no avatar; the near ones are made whole as before.
        Assert.Equal(300 - pictured, light.Avatars.Count);
        Assert.Equal(300 - pictured, lightWorld.FindAll<AvatarComponent>().Count());
        for (int k = 0; k < 300; k++)
        {
            var (l, w) = (lightLevels[k], wholeLevels[k]);
            Assert.Equal(w.SceneObject.Name, l.SceneObject.Name);
            Assert.Equal(w.IsImpostor, l.IsImpostor);
            if (!l.IsLight) continue;
            Assert.True(l.IsImpostor);
            var (lq, wq) = (lightImpostors.Quads[l.ImpostorSlot], wholeImpostors.Quads[w.ImpostorSlot]);
            Assert.Equal(Tints(wholeImpostors, w), Tints(lightImpostors, l));
            // The same figure (an idler's single pose is taken where its motion stood, so within a few centimetres).
            Assert.InRange(lq.Height - wq.Height, -0.05f, 0.05f);
            Assert.InRange(lq.Width - wq.Width, -0.08f, 0.08f);
        }
        Assert.Equal(wholeImpostors.FigureCount, lightImpostors.FigureCount);
    }

    [Fact]
    public void Members_coming_near_get_their_avatars_and_nobody_is_missing_on_the_way_in_or_out()
    {
        var (world, generator) = Crowd(300);
        generator.frameBudgetMs = 8f;
        var impostors = CrowdImpostors.For(world);
        StepUntil(world, () => generator.MemberCount == 300 && !generator.IsGenerating);
        var levels = Levels(generator);
        int wholeAtStart = generator.Avatars.Count;
        Assert.True(levels.Count(l => l.IsLight) > 100);
        Assert.All(levels, l => Assert.True(Seen(l), $"{l.SceneObject.Name} is missing"));

        // Along the crowd at its height and back: the back rows come near, then go far again.
        var camera = world.MainCamera!.Transform;
        var start = camera.Position;
        const int frames = 360;
        for (int f = 0; f <= frames; f++)
        {
            float t = 0.5f - 0.5f * MathF.Cos(f * MathF.Tau / frames);
            camera.Position = start + new Vector3(0f, 0f, -30f * t);
            world.Step(1 / 60f, Input);
            foreach (var l in levels) Assert.True(Seen(l), $"{l.SceneObject.Name} is missing at frame {f}");
        }
        StepUntil(world, () => generator.WaitingForAvatars == 0);

        Assert.True(generator.Avatars.Count > wholeAtStart + 100, $"only {generator.Avatars.Count - wholeAtStart} avatars made on the way");
        // Back at the start, the ones that came near and went far again are pictures with their avatars kept.
        StepUntil(world, () => impostors.BakingCount == 0 && levels.All(Seen));
        Assert.Contains(levels, l => !l.IsLight && l.IsImpostor && l.GetComponent<AvatarComponent>()!.IsCreated);
        Assert.Equal(generator.Avatars.Count, world.FindAll<AvatarComponent>().Count());
    }

    [Fact]
    public void Avatars_for_members_coming_near_are_made_nearest_first_within_the_frame_budget()
    {
        var (world, generator) = Crowd(300);
        StepUntil(world, () => generator.MemberCount == 300 && !generator.IsGenerating);
        double work = 0;
        generator.workClock = () => work;
        generator.frameBudgetMs = 8f;
        var sceneSpawned = generator.Spawned!;
        // Each avatar costs 3 ms of counted work.
        generator.Spawned = (avatar, i) =>
        {
            sceneSpawned(avatar, i);
            work += 3;
        };
        // Over the middle of the crowd: a hundred members ask for their avatars at once.
        world.MainCamera!.Transform.Position += new Vector3(0f, 0f, -14f);
        var perFrame = new List<double>();
        var nearest = new List<float>();
        world.Step(1 / 60f, Input);
        Assert.True(generator.WaitingForAvatars > 20, $"only {generator.WaitingForAvatars} asked");
        while (generator.WaitingForAvatars > 0)
        {
            int before = generator.Avatars.Count;
            double was = work;
            world.Step(1 / 60f, Input);
            perFrame.Add(work - was);
            if (generator.Avatars.Count > before) nearest.Add(generator.Avatars[before].GetComponent<CrowdProxyLevel>()!.Distance);
            Assert.True(perFrame.Count < 200, "the avatars never came");
        }

        Assert.All(perFrame, w => Assert.InRange(w, 3, 8));
        // Each frame starts with the nearest of those still waiting, which is further than the last frame's.
        Assert.True(nearest.Zip(nearest.Skip(1), (a, b) => b >= a - 1.5f).All(x => x), string.Join(", ", nearest));
    }

    [Fact]
    public void Regenerating_while_light_members_wait_for_their_avatars_drops_them_cleanly()
    {
        var (world, generator) = Crowd(300);
        generator.frameBudgetMs = 8f;
        double work = 0;
        generator.workClock = () => work;
        var sceneSpawned = generator.Spawned!;
        generator.Spawned = (avatar, i) =>
        {
            sceneSpawned(avatar, i);
            work += 7;
        };
        using var log = Log.Capture();
        StepUntil(world, () => generator.MemberCount == 300 && !generator.IsGenerating);
        var old = Levels(generator);
        world.MainCamera!.Transform.Position += new Vector3(0f, 0f, -14f);
        world.Step(1 / 60f, Input);
        world.Step(1 / 60f, Input);
        Assert.True(generator.WaitingForAvatars > 10);

        generator.seed = 2;
        generator.Generate();
        StepUntil(world, () => generator.MemberCount == 300 && !generator.IsGenerating && generator.WaitingForAvatars == 0);
        world.Step(1 / 60f, Input);

        Assert.All(old, l => Assert.True(l.IsDestroyed));
        Assert.Equal(generator.Avatars.Count, world.FindAll<AvatarComponent>().Count());
        Assert.Equal(300, world.FindAll<CrowdProxyLevel>().Count());
        Assert.Empty(log.Texts(LogLevel.Error));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_thousand_light_members_walking_far_away_cost_no_allocation()
    {
        var (world, generator) = Crowd(1000);
        var camera = world.MainCamera!.Transform;
        // High above the plaza: nobody comes within the picture distance however the walkers go.
        camera.Position = new Vector3(0f, 60f, -20f);
        camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var impostors = CrowdImpostors.For(world);
        StepUntil(world, () => generator.MemberCount == 1000 && !generator.IsGenerating && impostors.BakingCount == 0);
        var levels = Levels(generator);
        Assert.All(levels, l => Assert.True(l.IsLight && l.IsImpostor));
        for (int i = 0; i < 30; i++) world.Step(1 / 60f, Input);
        var before = levels.Select(l => l.Transform.Position).ToArray();

        long bytes = AllocationProbe.Min(() =>
        {
            for (int i = 0; i < 60; i++) world.Step(1 / 60f, Input);
        });

        Assert.Equal(0, bytes);
        Assert.Contains(Enumerable.Range(0, levels.Length), k => levels[k].Transform.Position != before[k]);
        Assert.Empty(generator.Avatars);
    }
}
