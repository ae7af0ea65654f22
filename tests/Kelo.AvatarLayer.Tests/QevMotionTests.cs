/*
 * Checks that human clips carried over to the qev skeleton move its joints to the same places, and
 * that the qev races use the controller made for them. Play sets up a skeleton with an animator
 * that has a single clip. The motion test runs a human and a qev skeleton side by side in one
 * world, steps both together and compares matching joints after taking off each one's own offset.
 * The other test only reads the registered default content.
 */
using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.AvatarLayer.Content;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Animation;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Tests;

public class QevMotionTests
{
    // A skeleton under its own root, played by an animator with one clip.
    static Skeleton Play(World world, SkeletonDefinition definition, PoseClip clip, float x)
    {
        var root = world.CreateObject(definition.Name);
        root.Transform.Position = new Vector3(x, 0, 0);
        var skeleton = new Skeleton(definition, root.Transform);
        var controller = new AnimatorController(clip.Name + " only");
        // One layer with one state, so nothing is blended in and the pose comes from this clip
        // alone.
        controller.AddLayer("Base").AddState("Play", clip);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Root = skeleton.Root;
        return skeleton;
    }

    /// <summary>
    /// Takes off the offset the skeleton was placed at, so two standing apart can be compared: a
    /// bone at X 3.1 on a skeleton at 3 gives 0.1.
    /// </summary>
    static Vector3 Local(Skeleton skeleton, string bone, float x) =>
        skeleton.GetBoneTransform(BoneHash.Of(bone))!.Position - new Vector3(x, 0, 0);

    [Theory]
    [InlineData("Idle", 10)]
    [InlineData("Idle", 200)]
    [InlineData("Walk", 7)]
    [InlineData("Walk", 40)]
    public void The_carried_over_clips_put_the_qev_joints_where_the_human_clips_put_the_human_ones(string clip, int frames)
    {
        var human = clip == "Idle" ? HumanLocomotion.Idle() : HumanLocomotion.Walk();
        var world = new World();
        var h = Play(world, HumanSkeleton.Male(), human, 0f);
        var q = Play(world, QevSkeleton.Male(), QevRetarget.Clip(human, 48), 3f);
        // At 60 steps a second, 10 and 200 frames reach about 0.17 s and 3.3 s into Idle, 7 and 40
        // about 0.12 s and 0.67 s into Walk. Each clip is thus compared at two moments.
        for (int i = 0; i < frames; i++) world.Step(1 / 60f);
        foreach (var (humanBone, qevBone) in new[]
        {
            ("Head", "Head"), ("LeftHand", "hand_L"), ("RightForeArm", "Lowerarm_R"), ("LeftFoot", "Foot_L"),
            ("RightToeBase", "Toe_R"), ("LeftHandFinger1", "Fingers_L"), ("Hips", "Hips"),
        })
        {
            var expected = Local(h, humanBone, 0f);
            var actual = Local(q, qevBone, 3f);
            // Each joint may be at most 2 mm from its human counterpart.
            Assert.True(Vector3.Distance(expected, actual) < 0.002f, $"{qevBone} at {actual}, {humanBone} at {expected}");
        }
        // And the hands point the same way (the rest rolls of the qev hands are not added to the turn).
        var hand = h.GetBoneTransform(BoneHash.Of("LeftHand"))!.Rotation;
        var qevHand = q.GetBoneTransform(BoneHash.Of("hand_L"))!.Rotation;
        // Both vectors have length 1, so a distance below 0.01 means the hands' X axes differ by
        // less than about 0.6 degrees.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, hand), Vector3.Transform(Vector3.UnitX, qevHand)) < 0.01f);
    }

    [Fact]
    public void The_qev_races_play_the_qev_controller_with_the_roll_layer_at_rest_weight_zero()
    {
        var index = new Context.AssetIndex();
        DefaultContent.Register(index);
        foreach (var name in new[] { "qev Male", "qev Female" })
        {
            var race = index.Get<Races.RaceData>(Context.AssetKind.Race, name)!;
            Assert.Equal(QevMotion.ControllerName, race.DefaultAnimatorController);
            Assert.Equal("Spine_03", race.MapHumanoidBone("Chest"));
            Assert.Equal("Hips", race.MapHumanoidBone("Hips"));
        }
        var controller = index.Get<Assets.AnimatorControllerAsset>(Context.AssetKind.AnimatorController, QevMotion.ControllerName)!.Controller as AnimatorController;
        // At weight 0 the roll layer adds nothing to the pose until something raises it. The cast
        // gives null for another controller type, and the test then fails here.
        Assert.Equal(0f, controller!.Layers[QevMotion.RollLayer].DefaultWeight);
    }
}
