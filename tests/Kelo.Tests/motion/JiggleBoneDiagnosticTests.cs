/*
 * Checks the diagnostic jiggle bone alone, without an avatar: a parent object carries one bone
 * whose spring point chases a target 2 units along the bone's axis. The tests follow the point
 * from waking, through settling under its own sag, to trailing a moving parent, and check that the
 * debug rays do not alter the motion.
 */
using System.Numerics;
using Kelo.Engine.Scene;
using Kelo.Motion;

namespace Kelo.Tests.Motion;

public class JiggleBoneDiagnosticTests
{
    static (World World, Kelo_JiggleBoneDiagnostic Bone) Rig(Vector3 boneAxis, bool debugMode = true)
    {
        var world = new World();
        var rig = world.CreateObject("Rig");
        rig.Transform.Position = new Vector3(0, 1, 0);
        var boneObject = world.CreateObject("Bone", rig.Transform);
        boneObject.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        boneObject.SetActive(false); // scene data first: the point is placed when the bone wakes
        var bone = boneObject.AddComponent<Kelo_JiggleBoneDiagnostic>();
        bone.boneAxis = boneAxis;
        bone.upDirection = new Vector3(0, 1, 0);
        bone.debugMode = debugMode;
        // Waking comes last because it places the point from boneAxis, which must be set by then.
        // The bone is then at (0, 0.7, 0), so an axis of +z puts the point at (0, 0.7, 2).
        boneObject.SetActive(true);
        return (world, bone);
    }

    [Fact]
    public void It_places_its_point_on_the_target_when_it_wakes()
    {
        var (_, bone) = Rig(new Vector3(0, 0, 1));
        Assert.Equal(bone.Transform.Position + new Vector3(0, 0, 2), bone.DynamicPosition);
    }

    [Theory]
    [InlineData(0f, 0.25f, 0.9625f, 0.9625f)]
    [InlineData(1f, 0.25f, 0.9625f, 1.05f)]
    public void A_still_bone_settles_its_point_below_the_target_with_the_resting_scale(float axisZ, float drop, float across, float along)
    {
        var (world, bone) = Rig(new Vector3(0, 0, axisZ));
        // The parent never moves here, so 400 frames leave only the resting sag and the scale that
        // goes with it.
        for (int i = 0; i < 400; i++) world.Step(1 / 60f);

        // 0.75 / (10 x 0.3) = 0.25 below the target, which is the bone itself when the axis is zero.
        var target = bone.Transform.Position + new Vector3(0, 0, 2 * axisZ);
        // With an axis of 1 the target is (0, 0.7, 2) and the point rests at (0, 0.45, 2); with an
        // axis of 0 it rests at (0, 0.45, 0).
        Assert.True(Vector3.Distance(target - new Vector3(0, drop, 0), bone.DynamicPosition) < 1e-4f, $"{bone.DynamicPosition}");
        Assert.True(Vector3.Distance(new Vector3(across, across, along), bone.Transform.LocalScale) < 1e-4f, $"{bone.Transform.LocalScale}");
    }

    [Fact]
    public void It_draws_its_four_rays_only_in_debug_mode_and_moves_the_same_either_way()
    {
        // Each bone has a world of its own, so the rays of one cannot turn up in the other's debug
        // lines.
        var (on, withRays) = Rig(new Vector3(0, 0, 1));
        var (off, without) = Rig(new Vector3(0, 0, 1), debugMode: false);
        for (int i = 0; i < 20; i++)
        {
            // Moving the parent carries the bone along and leaves its local position alone. Both
            // rigs get identical moves, so their results can be compared exactly.
            withRays.Transform.Parent!.Position += new Vector3(0.02f, 0, 0);
            without.Transform.Parent!.Position += new Vector3(0.02f, 0, 0);
            on.Step(1 / 60f);
            off.Step(1 / 60f);
        }

        Assert.Equal(without.DynamicPosition, withRays.DynamicPosition);
        Assert.Equal(without.Transform.Rotation, withRays.Transform.Rotation);
        Assert.Empty(off.Debug.Lines);
        var lines = on.Debug.Lines;
        // Four lines after 20 frames means that the list holds one frame's rays and does not pile
        // up. The colour check then fixes their order, which the indices 0 and 3 rely on.
        Assert.Equal(4, lines.Count);
        Assert.Equal(new[] { Kelo_JiggleBoneDiagnostic.AxisRayColor, Kelo_JiggleBoneDiagnostic.UpRayColor, Kelo_JiggleBoneDiagnostic.TargetRayColor, Kelo_JiggleBoneDiagnostic.DynamicRayColor },
            lines.Select(l => l.Color));
        var position = withRays.Transform.Position;
        Assert.True(Vector3.Distance(position + new Vector3(0, 0, 2), lines[0].To) < 1e-5f);
        Assert.True(Vector3.Distance(withRays.DynamicPosition + new Vector3(0, 0.2f, 0), lines[3].To) < 1e-5f);
    }
}
