/*
 * Pins down when the animator looks up its bones and records their rest pose, and that evaluating
 * it allocates nothing. The first step binds the bones by name under the root; after that,
 * replacing a bone or reshaping the skeleton takes effect only through Rebind, whereas a new
 * controller keeps the recorded rest. Expected rotations are the rest rotation times the clip's
 * key, in that order.
 */
using System.Numerics;
using Kelo.Engine.Animation;
using Kelo.Engine.Math;
using static Kelo.Engine.Tests.Animation.AnimationFixture;

namespace Kelo.Engine.Tests.Animation;

public class AnimatorBindingTests
{
    [Fact]
    public void Bones_are_found_once_so_a_rebuilt_skeleton_needs_a_rebind()
    {
        var f = new AnimationFixture(Locomotion());
        f.Step();
        // The clips key "Arm" and "Hips"; the spine has no key and is not counted.
        Assert.Equal(2, f.Animator.BoundBoneCount);

        // The arm is rebuilt as a new object with the same name and a new rest rotation.
        var oldArm = f.Arm;
        f.World.Destroy(oldArm.SceneObject);
        var newArm = f.World.CreateObject("Arm", f.Spine).Transform;
        var newRest = Conventions.FromEuler(0, 0, -30);
        newArm.LocalRotation = newRest;
        f.Step();
        // Exact equality, because nothing may have written to the new arm: the animator is still
        // bound to the destroyed one.
        Assert.Equal(newRest, newArm.LocalRotation);

        f.Animator.Rebind();
        f.Step();
        AssertRotation(newRest * AboutX(20), newArm.LocalRotation);
    }

    [Fact]
    public void Rest_poses_are_kept_when_the_controller_changes_and_taken_anew_on_rebind()
    {
        var f = new AnimationFixture(Locomotion());
        f.Step();
        AssertRotation(ArmRest * AboutX(20), f.Arm.LocalRotation);

        // Another controller over the same bones poses relative to the same rest, not to the animated pose.
        var (_, walk) = IdleAndWalk();
        var c = new AnimatorController("Walk only");
        c.AddLayer("Base").AddState("Walk", walk);
        f.Animator.Controller = c;
        f.Step();
        // With the animated pose wrongly taken as rest, the arm would end at 100 degrees about X,
        // the old 20 plus the new 80.
        AssertRotation(ArmRest * AboutX(80), f.Arm.LocalRotation);

        // A rebind takes the current pose as rest: reshape the skeleton first, as the avatar layer does.
        var reshaped = Conventions.FromEuler(0, 0, 45);
        f.Arm.LocalRotation = reshaped;
        f.Hips.LocalPosition = new Vector3(0, 1.2f, 0);
        // The order matters: the new pose must be in place before Rebind, since that call records
        // it as rest.
        f.Animator.Rebind();
        f.Step();
        AssertRotation(reshaped * AboutX(80), f.Arm.LocalRotation);
        // The reshaped height of 1.2 plus walk's offset of 0.1 gives 1.3; the old rest height
        // would have given 1.1.
        AssertVector(new Vector3(0, 1.3f, 0), f.Hips.LocalPosition);
    }

    [Fact]
    public void A_root_set_elsewhere_binds_bones_under_it_and_missing_bones_are_skipped()
    {
        var f = new AnimationFixture(Locomotion());
        var other = f.World.CreateObject("Other");
        var otherArm = f.World.CreateObject("Arm", other.Transform).Transform;
        f.Animator.Root = other.Transform;
        f.Step();
        Assert.Equal(1, f.Animator.BoundBoneCount); // no "Hips" under the other root
        // This arm rests at the identity, so the key alone is the expected result.
        AssertRotation(AboutX(20), otherArm.LocalRotation);
        // The arm under the avatar is outside the chosen root and must keep its rest rotation
        // untouched.
        Assert.Equal(ArmRest, f.Arm.LocalRotation);
    }

    [Fact]
    public void A_frame_of_evaluation_allocates_nothing()
    {
        var (idle, walk) = IdleAndWalk();
        var wave = new PoseClip("Wave", 0.7f).AddRotationKey("Arm", 0f, AboutX(-40)).AddRotationKey("Arm", 0.3f, AboutX(10));
        var c = new AnimatorController("C").AddParameter("Speed").AddParameter("Direction");
        var baseLayer = c.AddLayer("Base");
        baseLayer.AddBlendState("Move", "Speed", new BlendMotion(0f, idle), new BlendMotion(1f, walk));
        baseLayer.AddState("Idle", idle);
        c.AddLayer("Arms", 0.5f).AddState("Wave", wave);
        var f = new AnimationFixture(c);
        f.Step();
        f.Animator.SetFloat("Speed", 0.3f);
        // A fade of 10 seconds outlasts the 2 seconds evaluated in the loop (200 times 0.01), so
        // both states are blended throughout.
        f.Animator.CrossFade("Idle", 10f);
        var animator = f.Animator;
        // One evaluation during the fade comes first, so that any set-up it needs is not counted.
        animator.Evaluate(0.01f);

        // The counter covers this thread only, so tests running on others cannot disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            animator.SetFloat("Direction", 1f, 0.25f, 0.01f);
            // Sweeps "Speed" from 0 to 0.995, so the blend between idle and walk changes on every
            // pass.
            animator.SetFloat("Speed", i / 200f);
            animator.Evaluate(0.01f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the loop really measured a fade and not just a settled state.
        Assert.True(animator.IsFading());
        Assert.Equal(0, allocated);
    }
}
