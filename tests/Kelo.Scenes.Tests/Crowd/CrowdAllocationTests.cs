using System.Numerics;
using Kelo.Crowd;
using Kelo.Engine.Input;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Testing;

namespace Kelo.Scenes.Tests.Crowd;

public class CrowdAllocationTests
{
    const int Cycle = 90;

    // The camera straight above the plaza, rising from 6.8 m to 19 m and back once a cycle: the members under it
    // cross the proxy's 9 m (7.5 m on the way in), the far mesh's and the picture's distances both ways while the
    // walkers go round, and none comes near enough to change the pieces of its avatar.
    static void Dolly(World world, int frame)
    {
        float t = 0.5f - 0.5f * MathF.Cos(frame * MathF.Tau / Cycle);
        var camera = world.MainCamera!.Transform;
        camera.Position = new Vector3(0f, 6.8f + 12.2f * t, -4.9f);
        camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
    }

    [Fact]
    public void Members_crossing_the_proxy_and_far_distances_rebuild_their_batches_without_allocating()
    {
        var world = new World();
        SceneRegistry.Load(world, "crowd");
        var generator = world.FindFirst<CrowdGenerator>()!;
        generator.crowdCount = 48;
        generator.waitForPlans = true;
        var input = new InputFrame();
        for (int i = 0; i < 100_000 && (generator.IsGenerating || generator.Avatars.Count == 0); i++) world.Step(1 / 60f, input);
        var levels = generator.Avatars.Select(a => a.GetComponent<CrowdProxyLevel>()!).ToArray();
        int frame = 0;
        // Warm-up: every member's near and far proxy made once, every chunk at its largest.
        for (; frame < 3 * Cycle; frame++)
        {
            Dolly(world, frame);
            world.Step(1 / 60f, input);
        }
        var builds = generator.Avatars.Select(a => a.BuildCount).ToArray();
        var proxies = levels.Select(l => l.IsProxy).ToArray();
        int switches = 0;

        long bytes = AllocationProbe.Min(() =>
        {
            for (int end = frame + Cycle; frame < end; frame++)
            {
                Dolly(world, frame);
                world.Step(1 / 60f, input);
                for (int k = 0; k < levels.Length; k++)
                {
                    if (levels[k].IsProxy != proxies[k]) switches++;
                    proxies[k] = levels[k].IsProxy;
                }
            }
        });

        Assert.True(switches >= 10, $"only {switches} proxy switches");
        Assert.Equal(builds, generator.Avatars.Select(a => a.BuildCount).ToArray());
        Assert.Equal(0, bytes);
        // The kept arrays' unused tail draws nothing: the batches hold exactly the drawn members' triangles.
        var batch = world.GetSystem<CrowdProxyBatch>()!;
        int drawn = batch.Renderers.Where(r => r.Visible).Sum(r => RealTriangles(r.Mesh!.Indices));
        Assert.Equal(levels.Where(l => l.IsProxy && !l.IsImpostor).Sum(l => l.ProxyMesh!.TriangleCount), drawn);
    }

    [Fact]
    public void Members_crossing_the_near_levels_are_skinned_without_allocating()
    {
        var world = new World();
        SceneRegistry.Load(world, "crowd");
        var generator = world.FindFirst<CrowdGenerator>()!;
        generator.crowdCount = 48;
        generator.waitForPlans = true;
        var skinning = new SkinningSystem { SkinVertices = true };
        var input = new InputFrame();
        void Frame(int frame)
        {
            // At eye height, from in front of the crowd to its back and out again: members near the path go
            // through every level of their bodies, each a mesh of another size, and back.
            float t = 0.5f - 0.5f * MathF.Cos(frame * MathF.Tau / Cycle);
            world.MainCamera!.Transform.Position = new Vector3(0f, 1.7f, 4f - 16f * t);
            world.MainCamera!.Transform.Rotation = Quaternion.Identity;
            world.Step(1 / 60f, input);
            skinning.Run(world);
        }
        for (int i = 0; i < 100_000 && (generator.IsGenerating || generator.Avatars.Count == 0); i++) world.Step(1 / 60f, input);
        // Pictures the back rows asked for while the crowd came in land once baked, and a landing may open an
        // atlas page, once: on a busy machine the bakes finish during the walk, so they all land before it.
        // Bodies and garments other tests started in this process may still be loading on workers; one landing in
        // the walk rebuilds a member's pieces, once.
        for (int i = 0; i < 2_000 && (world.GetSystem<CrowdImpostors>() is { BakingCount: > 0 } || Kelo.AvatarLayer.Bodies.BodyLibrary.Loading().Running > 0); i++)
        {
            world.Step(1 / 60f, input);
            Thread.Sleep(1);
        }
        // Only the near levels: the far coarse mesh and the pictures start within this walk's reach of the back
        // rows, and their switches are measured by tests of their own.
        // The walkers keep their walk cycle but hold their places: a lap of the plaza takes half a minute, so a
        // walker would meet a level first in the measured cycle, and that first meeting makes its arrays, once.
        foreach (var member in generator.Avatars)
        {
            var level = member.GetComponent<CrowdProxyLevel>()!;
            level.farDistance = level.impostorDistance = 1000f;
            if (member.GetComponent<Kelo.Scenes.Crowd.CrowdWalker>() is { } walker) walker.speed = 0f;
        }
        int frame = 0;
        for (; frame < 3 * Cycle; frame++) Frame(frame);
        var levels = generator.Avatars.Select(a => a.LevelOfDetail).ToArray();
        int changes = 0;

        long bytes = AllocationProbe.Min(() =>
        {
            for (int end = frame + Cycle; frame < end; frame++)
            {
                Frame(frame);
                for (int k = 0; k < levels.Length; k++)
                {
                    if (generator.Avatars[k].LevelOfDetail != levels[k]) changes++;
                    levels[k] = generator.Avatars[k].LevelOfDetail;
                }
            }
        });

        Assert.True(changes >= 100, $"only {changes} level changes");
        Assert.Equal(0, bytes);
    }

    static int RealTriangles(int[] indices)
    {
        int n = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
            if (indices[t] != indices[t + 1] || indices[t] != indices[t + 2]) n++;
        return n;
    }
}
