/*
 * Checks the bone poses an Animator writes after a step of the fixture's world. Clip rotations are
 * applied on top of a bone's rest pose, which is why expected arms read ArmRest * AboutX(angle)
 * and expected hips are the rest position plus a lift. The idle pose turns the arm 20 degrees, the
 * walk pose turns it 80 and lifts the hips by 0.1, and the expected numbers for blends, layer
 * weights and fades are mixes of these. Bones that no playing clip keys must keep what they had.
 */
using System.Numerics;
using Kelo.Engine.Animation;
using Kelo.Engine.Core;
using static Kelo.Engine.Tests.Animation.AnimationFixture;

namespace Kelo.Engine.Tests.Animation;

public class AnimatorPoseTests
{
    [Theory]
    [InlineData(0f, 20f, 0f)]
    [InlineData(0.5f, 50f, 0.05f)]
    [InlineData(1f, 80f, 0.1f)]
    [InlineData(-1f, 20f, 0f)]  // below the lowest threshold: idle alone
    [InlineData(2f, 80f, 0.1f)] // above the highest: walk alone
    public void Blend_by_speed_poses_bones_on_top_of_their_rest_pose(float speed, float armDegrees, float hipsLift)
    {
        var f = new AnimationFixture(Locomotion());
        // Idle sits at 0 and walk at 1, so 0.5 gives 20 + 0.5 * (80 - 20) = 50 degrees and half of
        // the 0.1 lift.
        f.Animator.SetFloat("Speed", speed);
        f.Step();

        AssertRotation(ArmRest * AboutX(armDegrees), f.Arm.LocalRotation);
        AssertVector(HipsRestPosition + new Vector3(0, hipsLift, 0), f.Hips.LocalPosition);
        // Hips are keyed for position only and the spine not at all: their rotations stay as they were.
        AssertRotation(HipsRest, f.Hips.LocalRotation, 1e-4f);
        Assert.Equal(Quaternion.Identity, f.Spine.LocalRotation);
    }

    [Fact]
    public void Layers_blend_in_order_by_weight_and_weight_zero_leaves_bones_alone()
    {
        var (idle, walk) = IdleAndWalk();
        var wave = new PoseClip("Wave", 1f).AddRotationKey("Arm", 0f, AboutX(-40));
        var c = new AnimatorController("Layered");
        c.AddLayer("Base").AddState("Walk", walk);
        c.AddLayer("Arms", 0f).AddState("Wave", wave);
        var f = new AnimationFixture(c);

        // With both layers at zero the bones must equal their rest values exactly, hence the
        // comparison without tolerance.
        f.Animator.SetLayerWeight(0, 0f);
        f.Step();
        Assert.Equal(ArmRest, f.Arm.LocalRotation);
        Assert.Equal(HipsRestPosition, f.Hips.LocalPosition);

        // Half weight mixes from the rest pose: half of 80 degrees is 40, and half of the 0.1 lift
        // is 0.05.
        f.Animator.SetLayerWeight(0, 0.5f);
        f.Step();
        AssertRotation(ArmRest * AboutX(40), f.Arm.LocalRotation);
        AssertVector(HipsRestPosition + new Vector3(0, 0.05f, 0), f.Hips.LocalPosition);

        // The override layer replaces the arm but leaves the hips, which it does not key, to the base layer.
        f.Animator.SetLayerWeight(0, 1f);
        f.Animator.SetLayerWeight(1, 1f);
        f.Step();
        AssertRotation(ArmRest * AboutX(-40), f.Arm.LocalRotation);
        AssertVector(HipsRestPosition + new Vector3(0, 0.1f, 0), f.Hips.LocalPosition);

        // A quarter of the way from the base layer's 80 degrees to the wave's -40 is 80 - 30 = 50.
        f.Animator.SetLayerWeight(1, 0.25f);
        f.Step();
        AssertRotation(ArmRest * AboutX(80 - 0.25f * 120), f.Arm.LocalRotation);
    }

    [Fact]
    public void Playback_advances_by_frame_time_times_speed_and_one_shot_states_hold_their_end()
    {
        var sweep = new PoseClip("Sweep", 2f, looping: false)
            .AddRotationKey("Arm", 0f, AboutX(0))
            .AddRotationKey("Arm", 2f, AboutX(90));
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Sweep", sweep).Speed = 0.5f;
        var f = new AnimationFixture(c);
        f.Animator.Speed = 4f;

        f.Step(0.25f); // 0.25 s x 4 x 0.5 = half a second of a two-second clip
        Assert.Equal(0.25f, f.Animator.NormalizedTime(), 4);
        AssertRotation(ArmRest * AboutX(22.5f), f.Arm.LocalRotation);

        // Ten more steps add five seconds of clip time, far past the two-second end, so the state
        // has to clamp at exactly 1 rather than wrap.
        for (int i = 0; i < 10; i++) f.Step(0.25f);
        Assert.Equal(1f, f.Animator.NormalizedTime());
        AssertRotation(ArmRest * AboutX(90), f.Arm.LocalRotation);
    }

    [Fact]
    public void Play_switches_at_once_and_cross_fade_mixes_over_its_duration()
    {
        var (idle, walk) = IdleAndWalk();
        var c = new AnimatorController("C");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", idle);
        layer.AddState("Walk", walk);
        var f = new AnimationFixture(c);
        f.Step();
        AssertRotation(ArmRest * AboutX(20), f.Arm.LocalRotation);

        f.Animator.CrossFade("Walk", 0.4f);
        // The fade counts as running from the call itself, before a step has been taken.
        Assert.True(f.Animator.IsFading());
        // 0.1 of 0.4 seconds is a quarter of the fade: 20 + 0.25 * 60 = 35 degrees.
        f.Step(0.1f);
        AssertRotation(ArmRest * AboutX(35), f.Arm.LocalRotation);
        // Idle does not key the hips: they fade from rest towards the walk's lift.
        AssertVector(HipsRestPosition + new Vector3(0, 0.025f, 0), f.Hips.LocalPosition);
        f.Step(0.3f);
        Assert.False(f.Animator.IsFading());
        AssertRotation(ArmRest * AboutX(80), f.Arm.LocalRotation);
        Assert.Equal("Walk", f.Animator.CurrentStateName());

        f.Animator.Play("Idle");
        // A step of zero length still evaluates the pose, so the full idle angle shows that Play
        // leaves no fade behind.
        f.Step(0);
        AssertRotation(ArmRest * AboutX(20), f.Arm.LocalRotation);
    }

    [Fact]
    public void Unknown_states_and_parameters_log_one_warning_each_and_change_nothing()
    {
        using var log = Log.Capture();
        var f = new AnimationFixture(Locomotion());
        // Three rounds but two warnings expected: a repeated unknown name must not log again on
        // later calls.
        for (int i = 0; i < 3; i++)
        {
            f.Animator.SetFloat("Sped", 1f);
            f.Animator.Play("Run");
            f.Step();
        }
        var warnings = log.Texts(LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'Sped'") && w.Contains("'Locomotion'"));
        Assert.Contains(warnings, w => w.Contains("'Run'"));
        Assert.Equal("Move", f.Animator.CurrentStateName());
        Assert.Equal(0f, f.Animator.GetFloat("Sped"));
        // This controller has a single layer, so 1 is the first index out of range. Bad indices
        // throw, whereas the unknown names above are logged and ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Animator.SetLayerWeight(1, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Animator.GetFloat(5));
    }

    [Fact]
    public void Without_a_controller_the_animator_leaves_bones_alone_and_reports_no_layers()
    {
        var f = new AnimationFixture();
        // An angle set by hand, so the check would also notice an animator that put the bone back
        // to some other pose.
        f.Arm.LocalRotation = AboutX(5);
        f.Step();
        Assert.Equal(AboutX(5), f.Arm.LocalRotation);
        Assert.Equal(0, f.Animator.LayerCount);
        Assert.Null(f.Animator.CurrentStateName());
    }

    [Fact]
    public void A_disabled_animator_is_not_evaluated()
    {
        var f = new AnimationFixture(Locomotion());
        f.Animator.Enabled = false;
        f.Step();
        // An evaluated animator would have turned the arm by the idle pose's 20 degrees, since
        // Speed is still 0.
        Assert.Equal(ArmRest, f.Arm.LocalRotation);
    }
}
