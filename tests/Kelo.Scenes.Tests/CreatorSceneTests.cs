/*
 * Checks the staging of the "creator" scene: camera, light, sky, the figure's place in view, a
 * moving skinned arm and the sky panel. Each test takes a new world from Creator, already stepped
 * once, and then steps it further by hand in frames of 1/60 second. Skinning is run explicitly
 * where vertex positions are read, and the panel is operated with a raw mouse press at a computed
 * point, not through a widget.
 */
using System.Numerics;
using Kelo.Engine.Input;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Scenes.Creator;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Tests;

public class CreatorSceneTests
{
    static World Creator()
    {
        var world = new World();
        SceneRegistry.Load(world, "creator");
        world.Step(1 / 60f, new InputFrame());
        return world;
    }

    [Fact]
    public void HasTheTaggedMainCameraALightAndTheFirstSky()
    {
        var world = Creator();
        Assert.Equal("Main Camera", world.MainCamera!.SceneObject.Name);
        Assert.Equal("MainCamera", world.MainCamera.SceneObject.Tag);
        Assert.NotNull(world.FindFirst<Light>());
        Assert.Same(world.Resources.Load<Material>("Skybox2_1/Skybox2_1"), world.RenderSettings.Skybox);
    }

    [Fact]
    public void TheFigureStandsInTheMiddleOfTheCameraView()
    {
        var world = Creator();
        // Takes a point 1.6 above the Head object's origin in its own space, so the object's
        // position and rotation count too.
        var head = world.Find("Head")!.Transform.TransformPoint(new Vector3(0, 1.6f, 0));
        var onScreen = world.MainCamera!.WorldToScreenPoint(head, 1280, 720);
        // Allows 40 pixels either side of 640, the middle of a 1280 wide screen; the next checks
        // want the point in the upper half and in front of the camera.
        Assert.InRange(onScreen.X, 600, 680);
        Assert.InRange(onScreen.Y, 0, 360);
        Assert.True(onScreen.Z > 0);
    }

    [Fact]
    public void TheSkinnedArmBendsOverTime()
    {
        var world = Creator();
        var arm = world.FindFirst<SkinnedMeshRenderer>()!;
        var skinning = new SkinningSystem();
        skinning.Run(world);
        // Cloned because the second run may write into the same array, and the comparison would
        // then find no movement at all.
        var first = (Vector3[])arm.SkinnedPositions!.Clone();
        for (int i = 0; i < 30; i++) world.Step(1 / 60f, new InputFrame());
        skinning.Run(world);
        // The capsule's rings run from the wrist (first vertex) up to the shoulder (last vertex).
        int last = first.Length - 1;
        Assert.True(Vector3.Distance(first[0], arm.SkinnedPositions![0]) > 0.2f, "the wrist end should move");
        Assert.True(Vector3.Distance(first[last], arm.SkinnedPositions[last]) < 0.05f, "the shoulder end should stay");
    }

    [Fact]
    public void ThePanelDrawsAndItsNextButtonChangesTheSky()
    {
        var world = Creator();
        Assert.Contains(world.Ui.Commands, c => c.Text == "Character Creator");

        // The ">" button sits at the right end of the sky row.
        var panel = world.FindFirst<CreatorPanel>()!;
        var area = panel.Area(720);
        // The point lies 32 pixels in from the panel's right edge and 116 below its top. The sums
        // follow the panel's layout, so a change to its rows must be repeated here.
        var press = new InputFrame { MousePosition = new Vector2(area.Right - 16 - 16, area.Y + 14 + 30 + 34 + 24 + 14) };
        press.MouseButtons[0] = true;
        world.Step(1 / 60f, press);
        Assert.Same(world.Resources.Load<Material>(SkyLibrary.PathOf(2)), world.RenderSettings.Skybox);
        Assert.Equal(2, panel.skyNumber);
    }

    [Fact]
    public void TheSkyTurnsWithTime()
    {
        var world = Creator();
        var sky = world.RenderSettings.Skybox!;
        float before = sky.GetFloat("_Rotation");
        for (int i = 0; i < 60; i++) world.Step(1 / 60f, new InputFrame());
        // Sixty frames make one second, so the sky must turn by about 3 in that time.
        Assert.InRange(sky.GetFloat("_Rotation") - before, 2.5f, 3.5f);
    }
}
