/*
 * Runs the engine half of the desktop program without a window and checks what it prepares for
 * drawing. OpenSmallScene loads a small scene and steps it once, after which Draw holds the
 * gathered frame and the tests compare skinning on the CPU with skinning on the GPU. Other tests
 * measure allocation in a running scene and check that a scene that fails to build leaves the
 * engine able to open another.
 */
using System.Numerics;
using Kelo.Desktop.Host;
using Kelo.Desktop.Rendering;
using Kelo.Engine.Input;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Scenes.Shared;
using Kelo.Testing;

namespace Kelo.Desktop.Tests;

public class EngineSideTests
{
    // A scene of its own, so the tests do not follow the demo scenes as they change: a camera, the first sky,
    // a floor, a sign and a one-bone skinned box.
    static EngineSide OpenSmallScene(bool gpuSkinning)
    {
        var engine = new EngineSide(null, gpuSkinning);
        engine.World.LoadScene("engine side", world =>
        {
            world.RenderSettings.Skybox = world.Resources.Load<Material>(SkyLibrary.PathOf(1));
            var camera = world.CreateObject("Main Camera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = new Vector3(0, 1, -3);
            camera.AddComponent<Camera>();
            world.CreateObject("Floor").AddComponent<MeshRenderer>().Mesh =
                new MeshBuilder().TiledFloor(4, 4, new Color32(120, 120, 120), new Color32(90, 90, 90)).ToMesh("Floor");
            world.CreateObject("Sign").AddComponent<Text3D>().Text = "Kelo";
            var bone = world.CreateObject("Bone");
            var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, new Color32(200, 150, 120)).ToMesh("Box");
            // Every vertex follows bone 0 at full weight, and the bind pose is the identity, so
            // the box simply moves with the bone object.
            box.BoneWeights = new BoneWeight4[box.VertexCount];
            for (int i = 0; i < box.VertexCount; i++) box.BoneWeights[i] = new BoneWeight4 { Bone0 = 0, Weight0 = 1 };
            box.BindPoses = new[] { Matrix4x4.Identity };
            var skinned = world.CreateObject("Skinned Box").AddComponent<SkinnedRenderer>();
            skinned.Mesh = box;
            skinned.Bones = new[] { bone.Transform };
        });
        // Draw is filled by stepping, so without this the tests would look at a list with nothing
        // gathered.
        engine.Step(1 / 60f, new InputFrame());
        return engine;
    }

    [Fact]
    public void TheFrameGathersItsMeshesTextAndSkinnedMesh()
    {
        var d = OpenSmallScene(gpuSkinning: false).Draw;
        Assert.True(d.HasCamera);
        Assert.NotNull(d.Sky);
        Assert.Single(d.Texts);
        Assert.Single(d.Items, i => i.Kind == DrawKind.CpuSkinned);
        // The floor alone: the skinned box has a kind of its own and the sign is counted among the
        // texts.
        Assert.Single(d.Items, i => i.Kind == DrawKind.Static);
        // The camera looks along engine +Z, which is raylib's -Z.
        Assert.True(d.CameraTarget.Z < d.CameraPosition.Z);
    }

    [Fact]
    public void WithGpuSkinningOnlyBoneMatricesAreComputed()
    {
        var engine = OpenSmallScene(gpuSkinning: true);
        var item = Assert.Single(engine.Draw.Items, i => i.Kind == DrawKind.GpuSkinned);
        var skinned = (SkinnedRenderer)item.Renderer;
        Assert.NotNull(skinned.BoneMatrices);
        // Version 0 means no skinned vertices were produced on the CPU; the matrices above are all
        // this mode computes.
        Assert.Equal(0, skinned.SkinVersion);
    }

    [Fact]
    public void AfterWarmingUpAnEngineFrameAllocatesNothing()
    {
        var engine = new EngineSide(null, gpuSkinning: false);
        engine.Open("creator");
        var input = new InputFrame();
        // The first frames may fill caches and grow buffers, so they run before measuring.
        for (int i = 0; i < 5; i++) engine.Step(1 / 60f, input);
        Assert.Equal(0, AllocationProbe.Min(() =>
        {
            // The input frame is made once outside, so that its own allocation is not counted.
            for (int i = 0; i < 10; i++) engine.Step(1 / 60f, input);
        }));
    }
}

public class EngineSideOpenTests
{
    [Fact]
    public void A_scene_whose_build_throws_is_reported_and_closed_and_the_next_one_opens()
    {
        var engine = new EngineSide(null, gpuSkinning: false);
        var broken = new Kelo.Scenes.SceneDefinition("broken", "", world =>
        {
            // Made before the throw, so that its absence later proves the half-built world was
            // cleared.
            world.CreateObject("Half built");
            throw new InvalidOperationException("no floor today");
        });

        var reason = engine.TryOpen(broken);

        Assert.NotNull(reason);
        // The reason must carry both the scene's name and the exception's message.
        Assert.Contains("broken", reason);
        Assert.Contains("no floor today", reason);
        Assert.Null(engine.Scene);
        Assert.Null(engine.World.Find("Half built"));
        // Null means success here, and the same engine is used to show that the failure left
        // nothing in the way.
        Assert.Null(engine.TryOpen("jiggle-bone"));
        Assert.Equal("jiggle-bone", engine.Scene!.Name);
        // An unknown name is also reported as text, not thrown.
        Assert.Contains("nowhere", engine.TryOpen("nowhere"));
    }
}
