using System.Numerics;
using Kelo.Crowd;
using Kelo.Engine.Animation;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Scenes.Crowd;
using Kelo.Testing;

namespace Kelo.Scenes.Tests.Crowd;

public class CrowdImpostorTests
{
    // One frame of no input for every step: a frame made per step would be the test's own allocation.
    static readonly InputFrame Input = new();

    // Every member with its avatar: these tests follow whole members across the distances.
    static (World World, CrowdGenerator Generator) Crowd(int count)
    {
        var world = new World();
        SceneRegistry.Load(world, "crowd");
        var generator = world.FindFirst<CrowdGenerator>()!;
        generator.lightMembers = false;
        generator.crowdCount = count;
        generator.columns = CrowdScene.ColumnsFor(count);
        // Members are planned on workers; waiting for each plan makes the crowd the same however the threads run.
        generator.waitForPlans = true;
        for (int i = 0; i < 100_000 && (generator.IsGenerating || generator.Avatars.Count == 0); i++) world.Step(1 / 60f, Input);
        return (world, generator);
    }

    // Steps until the bakes running on workers have landed (or a few seconds have passed).
    static void StepUntil(World world, Func<bool> done)
    {
        for (int i = 0; i < 400 && !done(); i++)
        {
            world.Step(1 / 60f, Input);
            if (!done()) Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_member_becomes_a_picture_past_the_impostor_distance_and_a_mesh_again_only_well_inside_it()
    {
        var (world, generator) = Crowd(12);
        var avatar = generator.Avatars[0];
        // A member that stays where it is, so the camera's distance to it is the one the test sets.
        if (avatar.GetComponent<CrowdWalker>() is { } walker) walker.Enabled = false;
        var level = avatar.GetComponent<CrowdProxyLevel>()!;
        var animator = avatar.GetComponent<Animator>()!;
        var camera = world.MainCamera!.Transform;
        void At(float metres)
        {
            camera.Position = avatar.Transform.Position + new Vector3(0f, 0f, metres);
            for (int i = 0; i < 3; i++) world.Step(1 / 60f, Input);
        }

        float edge = level.impostorDistance, band = level.hysteresis;
        At(edge + 5f);
        StepUntil(world, () => level.IsImpostor);
        Assert.True(level.IsImpostor);
        var impostors = world.GetSystem<CrowdImpostors>()!;
        Assert.False(animator.Enabled);
        Assert.All(Enumerable.Range(0, avatar.RendererCount), i => Assert.False(avatar.RendererAt(i).Visible));
        var quad = impostors.Quads[level.ImpostorSlot];
        Assert.InRange((quad.Position - avatar.Transform.Position).Length(), 0f, 0.2f);
        Assert.InRange(quad.Height, 1.4f, 2.4f);
        // Its coarse mesh is no longer in the batch: a far member is drawn once.
        Assert.Equal(impostors.MemberCount + world.GetSystem<CrowdProxyBatch>()!.MemberCount, generator.Avatars.Count(a => a.GetComponent<CrowdProxyLevel>()!.IsProxy));

        // Inside the edge but within the hysteresis stays a picture; past it, a mesh until beyond the edge again.
        var expected = new[] { (edge - band + 0.5f, true), (edge - band - 0.5f, false), (edge - 0.5f, false), (edge + 0.5f, true), (edge - band + 0.5f, true) };
        foreach (var (metres, picture) in expected)
        {
            At(metres);
            Assert.True(picture == level.IsImpostor, $"at {metres} m the member should {(picture ? "" : "not ")}be a picture");
            Assert.True(level.IsProxy);
        }
        At(edge - band - 0.5f);
        // Back on the mesh the motion plays again.
        Assert.Contains(Enumerable.Range(0, 4).Select(_ => { world.Step(1 / 60f, Input); return animator.Enabled; }), e => e);
    }

    [Fact]
    public void A_thousand_far_members_cost_no_allocation_while_they_walk_and_cross_the_impostor_distance()
    {
        var (world, generator) = Crowd(1000);
        var levels = generator.Avatars.Select(a => a.GetComponent<CrowdProxyLevel>()!).ToArray();
        var camera = world.MainCamera!.Transform;
        camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        const int cycle = 60;
        // Straight above the plaza's middle, between 60 m (every member a picture) and a height where those under
        // the camera go back to their far coarse mesh (made the first time they were far), not nearer, so only
        // the switch to and from the picture is measured, however the walkers have moved round.
        var l0 = levels[0];
        float low = (l0.impostorDistance + l0.farDistance) * 0.5f - l0.hysteresis;
        void Dolly(int frame)
        {
            float t = 0.5f + 0.5f * MathF.Cos(frame * MathF.Tau / cycle);
            camera.Position = new Vector3(0f, low + (60f - low) * t, -11f);
        }
        Dolly(0);
        var impostors = CrowdImpostors.For(world);
        StepUntil(world, () => impostors.MemberCount == levels.Length);
        Assert.Equal(levels.Length, impostors.MemberCount);
        int frame = 0;
        for (; frame < 3 * cycle; frame++)
        {
            Dolly(frame);
            world.Step(1 / 60f, Input);
        }
        StepUntil(world, () => impostors.BakingCount == 0);
        var was = levels.Select(l => l.IsImpostor).ToArray();
        int switches = 0;

        long bytes = AllocationProbe.Min(() =>
        {
            for (int end = frame + cycle; frame < end; frame++)
            {
                Dolly(frame);
                world.Step(1 / 60f, Input);
                for (int k = 0; k < levels.Length; k++)
                {
                    if (levels[k].IsImpostor != was[k]) switches++;
                    was[k] = levels[k].IsImpostor;
                }
            }
        });

        Assert.True(switches >= 20, $"only {switches} switches");
        Assert.Equal(0, bytes);
        // Never a missing member: every one is a picture, the coarse mesh or its own pieces.
        var batch = world.GetSystem<CrowdProxyBatch>()!;
        Assert.All(generator.Avatars, a =>
        {
            var l = a.GetComponent<CrowdProxyLevel>()!;
            Assert.True(l.IsImpostor || (l.IsProxy && l.ProxyMesh != null) || Enumerable.Range(0, a.RendererCount).Any(i => a.RendererAt(i).Visible));
        });
        Assert.Equal(impostors.MemberCount, levels.Count(l => l.IsImpostor));
        Assert.True(batch.MemberCount >= levels.Count(l => l.IsProxy && !l.IsImpostor));
    }
}
