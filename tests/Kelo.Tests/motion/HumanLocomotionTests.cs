/*
 * Runs the human locomotion animation on a full avatar and reads bone positions from the posed
 * skeleton. The first test checks the idle pose and two opposite phases of the walk, and that the
 * animation leaves the breast bone alone. The second adds the breast jiggle and checks that
 * walking alone makes its spring point trail the body.
 */
using System.Numerics;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.AvatarLayer.Content;
using Kelo.Engine.Math;
using Kelo.Motion;

namespace Kelo.Tests.Motion;

public class HumanLocomotionTests
{
    [Fact]
    public void A_human_avatar_plays_the_locomotion_blend_idle_at_rest_and_a_walk_with_speed()
    {
        var f = new JiggleFixture(_ => HumanSkeleton.Build(true), locomotion: true);
        var avatar = f.Avatar("HumanFemaleDCS");
        var animator = avatar.AvatarData.animator!;
        var breast = JiggleFixture.Bone(avatar, "LeftOuterBreast");
        // Taken before the 30 frames run, so any turn the animation gave this bone would show as
        // an angle.
        var breastRest = breast.LocalRotation;
        f.Step(30);

        Assert.Same(HumanLocomotion.Controller, animator.Controller);
        Assert.Equal("Locomotion", animator.CurrentStateName());
        Assert.True(Conventions.Angle(breastRest, breast.LocalRotation) < 1e-3f, "soft parts are left to the jiggle regions");
        // Idle: the arms hang, the feet stay side by side.
        var hand = JiggleFixture.Bone(avatar, "LeftHand").Position;
        var shoulder = JiggleFixture.Bone(avatar, "LeftArm").Position;
        Assert.True(shoulder.Y - hand.Y > 0.35f, $"arm hangs: shoulder {shoulder}, hand {hand}");
        // Positive when the left foot is ahead along +Z, negative when the right one is.
        float FootGap() => JiggleFixture.Bone(avatar, "LeftFoot").Position.Z - JiggleFixture.Bone(avatar, "RightFoot").Position.Z;
        Assert.InRange(FootGap(), -0.08f, 0.08f);

        // Walking: a quarter of a cycle in, the left leg is the forward one; half a cycle on, the right one.
        animator.SetFloat("Speed", 1f);
        // Play jumps straight to the given fraction of the cycle, so a single step is enough to
        // pose the legs there.
        animator.Play("Locomotion", 0, 0.25f);
        f.Step();
        Assert.True(FootGap() > 0.15f, $"left foot ahead by {FootGap()}");
        animator.Play("Locomotion", 0, 0.75f);
        f.Step();
        Assert.True(FootGap() < -0.15f, $"right foot ahead by {-FootGap()}");
    }

    [Fact]
    public void Walking_keeps_the_soft_parts_moving_after_the_body()
    {
        var f = new JiggleFixture(_ => HumanSkeleton.Build(true), locomotion: true);
        var avatar = f.Avatar("HumanFemaleDCS");
        var breasts = avatar.SceneObject.AddComponent<Kelo_JiggleBreasts>();
        avatar.AvatarData.animator!.SetFloat("Speed", 1f);
        f.Step(120);
        float maxLag = 0f;
        for (int i = 0; i < 66; i++)
        {
            f.Step();
            var e = breasts._jigglers[0];
            // The target is worked out anew after each step, since the chest moves. Taking 0.5 off
            // its height gives the point's resting place, so the steady sag does not count as lag.
            var rest = JiggleSpring.ClearedTarget(e.Bone!, e.BoneAxis, 2f) - new Vector3(0, 0.5f, 0);
            maxLag = MathF.Max(maxLag, Vector3.Distance(rest, e.DynamicPosition));
        }
        Assert.True(maxLag > 0.02f, $"the breast point should lag the walking chest, lag {maxLag}");
    }
}
