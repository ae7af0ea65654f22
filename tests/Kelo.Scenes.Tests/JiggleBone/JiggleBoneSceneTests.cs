/*
 * Runs the jiggle-bone scene through SceneDriver. One test hands the scene's sliders to
 * SpringRanges, which tries the spring at each corner of their ranges. The other holds an arrow
 * key and compares the stand's movement with the camera's view, then with the rig's reach.
 */
using System.Numerics;
using Kelo.Engine.Input;
using Kelo.Engine.UI;
using Kelo.Scenes.JiggleBone;
using Kelo.Scenes.Tests.Motion;

namespace Kelo.Scenes.Tests.JiggleBone;

public class JiggleBoneSceneTests
{
    [Fact]
    public void Every_mix_the_sliders_allow_settles_with_the_bone_in_shape()
    {
        var scene = new SceneDriver("jiggle-bone");
        scene.Step();
        SliderWidget Slider(string row) => scene.World.Find(row)!.GetComponentInChildren<SliderWidget>()!;
        SpringRanges.AssertEveryCornerSettles(Slider("Stiffness"), Slider("Mass"), Slider("Damping"), Slider("Gravity"),
            Slider("Front stretch"), Slider("Side stretch"));
    }

    [Theory]
    [InlineData(Key.RightArrow, 1, 0)]
    [InlineData(Key.LeftArrow, -1, 0)]
    [InlineData(Key.UpArrow, 0, 1)]
    [InlineData(Key.DownArrow, 0, -1)]
    public void The_arrow_keys_move_the_stand_as_the_camera_sees_it_and_not_out_of_reach(Key key, int screenRight, int away)
    {
        var scene = new SceneDriver("jiggle-bone");
        var rig = scene.World.FindFirst<JiggleBoneRig>()!;
        // With the automatic motion off, only the key can move the stand.
        rig.autoMove = false;
        scene.Step();
        var start = rig.Transform.Position;
        var camera = scene.World.MainCamera!;
        var screenStart = camera.WorldToScreenPoint(start, 1280, 720);
        scene.Input.Hold(key);
        scene.Step(10);

        var moved = rig.Transform.Position - start;
        var screenMove = camera.WorldToScreenPoint(rig.Transform.Position, 1280, 720) - screenStart;
        // The sign test passes trivially when screenRight is 0, and the second half then demands a
        // sideways move of at most 20 pixels. For the left arrow, a move of -50 gives -50 x -1 =
        // 50 and passes both halves.
        Assert.True(screenMove.X * screenRight >= 0f && MathF.Abs(screenMove.X) > 20f == (screenRight != 0), $"the stand went {screenMove.X} pixels across the picture");
        if (screenRight != 0) Assert.True(MathF.Abs(screenMove.Z) < 1e-3f, "and kept its distance from the camera");
        else
        {
            Assert.True(screenMove.Z * away > 0.2f, $"the stand went {screenMove.Z} away from the camera");
            Assert.True(MathF.Abs(Vector3.Dot(moved, camera.Transform.Right)) < 1e-3f, "and not across the picture");
        }

        // The key stays held, so the stand is pushed against its limit. The two-sided range below
        // checks that it gets there and goes no farther.
        scene.Step(600);
        var flat = rig.Transform.Position - start;
        flat.Y = 0;
        Assert.InRange(flat.Length(), rig.reach - 0.01f, rig.reach + 0.01f);
        Assert.Equal(start.Y, rig.Transform.Position.Y);
    }
}
