/*
 * Runs the creator scene through EngineSide and inspects the Draw data it gathers for the
 * renderer. Each test builds its own EngineSide, opens the scene and steps it, choosing CPU or GPU
 * skinning by the constructor flag.
 */
using Kelo.Desktop.Host;
using Kelo.Desktop.Rendering;
using Kelo.Engine.Input;

namespace Kelo.Scenes.Tests.Desktop;

public class EngineSideTests
{
    [Fact]
    public void TheCreatorFrameGathersItsMeshesTextAndSkinnedArm()
    {
        var engine = new EngineSide(null, gpuSkinning: false);
        engine.Open("creator");
        engine.Step(1 / 60f, new InputFrame());

        var d = engine.Draw;
        Assert.True(d.HasCamera);
        Assert.NotNull(d.Sky);
        Assert.Single(d.Texts);
        // Single fails on two as well as on none, so the arm must be gathered exactly once.
        Assert.Single(d.Items, i => i.Kind == DrawKind.CpuSkinned);
        Assert.True(d.Items.Count(i => i.Kind == DrawKind.Static) >= 10);
        // The camera looks along engine +Z, which is raylib's -Z.
        Assert.True(d.CameraTarget.Z < d.CameraPosition.Z);
    }

    [Fact]
    public void WithGpuSkinningOnlyBoneMatricesAreComputed()
    {
        var engine = new EngineSide(null, gpuSkinning: true);
        engine.Open("creator");
        engine.Step(1 / 60f, new InputFrame());
        var item = Assert.Single(engine.Draw.Items, i => i.Kind == DrawKind.GpuSkinned);
        var arm = (Kelo.Engine.Rendering.SkinnedMeshRenderer)item.Renderer;
        Assert.NotNull(arm.BoneMatrices);
        // SkinVersion still at zero shows that no vertices were skinned on the CPU, although the
        // bone matrices are there.
        Assert.Equal(0, arm.SkinVersion);
    }

    [Fact]
    public void AfterWarmingUpAnEngineFrameAllocatesNothing()
    {
        var engine = new EngineSide(null, gpuSkinning: false);
        engine.Open("creator");
        // One InputFrame serves the whole run, so the test adds no allocations of its own to the
        // count.
        var input = new InputFrame();
        for (int i = 0; i < 5; i++) engine.Step(1 / 60f, input);
        // The counter covers the current thread only; memory allocated on another thread would go
        // unnoticed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) engine.Step(1 / 60f, input);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
