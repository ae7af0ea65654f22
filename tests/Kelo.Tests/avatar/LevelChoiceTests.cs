using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Input;
using Kelo.Engine.Rendering;
using Kelo.Tests.Bodies;

namespace Kelo.Tests.Avatar;

/// <summary>
/// Which body level a real avatar draws: by screen height every level, the whole-figure one included; by distance,
/// as crowds choose, from the middle level straight to the coarse one.
/// </summary>
public class LevelChoiceTests
{
    [Theory]
    // metres from the camera, by screen height or by distance, the level drawn
    [InlineData(4.4f, true, BodyGenerator.WholeFigureLevel)]   // about 390 pixels tall, as in the bodies scene
    [InlineData(3f, true, 1)]                                  // about 580 pixels
    [InlineData(8f, true, BodyGenerator.CoarseLevel)]          // about 215 pixels
    [InlineData(7f, false, 1)]                                 // by distance: 4 to 10 metres is the middle level
    [InlineData(15f, false, BodyGenerator.CoarseLevel)]        // past 10 metres the coarse one, never the whole-figure one
    [InlineData(40f, false, BodyGenerator.CoarseLevel)]
    public void The_drawn_level_follows_the_way_it_is_chosen(float distance, bool byScreenHeight, int drawn)
    {
        var f = new BodyFixture("HumanMaleDCS", 0);
        var cam = f.World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.Transform.Position = new Vector3(0f, 1.2f, distance);
        var lod = f.Avatar.SceneObject.AddComponent<AvatarLevelOfDetail>();
        if (byScreenHeight) lod.ScreenHeights = new[] { 680f, 500f, 270f };
        lod.MeasureHeight = lod.FigureHeight = 1.75f;
        f.World.Step(1 / 60f, new InputFrame { ScreenWidth = 1280, ScreenHeight = 720 });
        var skin = f.Avatar.Renderers.First(r => r.Mesh!.Name.Contains("Skin"));
        Assert.EndsWith($"L{drawn}", skin.Mesh!.Name);
    }
}
