/*
 * Covers the rules for building a controller and what happens when one is edited while an animator
 * is playing it. Mistakes throw at the call that makes them, motions are put in order and weights
 * limited on the way in, and adding a parameter later restarts the animators that use the
 * controller.
 */
using Kelo.Engine.Animation;
using Kelo.Engine.Core;

namespace Kelo.Engine.Tests.Animation;

public class AnimatorControllerTests
{
    [Fact]
    public void Misbuilt_controllers_throw_where_they_are_built()
    {
        var clip = new PoseClip("Idle", 1f);
        var c = new AnimatorController("C").AddParameter("Speed");
        Assert.Throws<EngineUsageException>(() => c.AddParameter("Speed"));
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", clip);
        Assert.Throws<EngineUsageException>(() => layer.AddState("Idle", clip));
        // "Direction" was never declared; a parameter must be added before a blend state can name
        // it.
        Assert.Throws<EngineUsageException>(() => layer.AddBlendState("Move", "Direction", new BlendMotion(0, clip)));
        // A blend state without a single motion is refused too.
        Assert.Throws<EngineUsageException>(() => layer.AddBlendState("Move", "Speed"));
    }

    [Fact]
    public void Blend_motions_are_sorted_by_threshold_and_layer_weights_clamped()
    {
        var a = new PoseClip("A", 1f);
        var b = new PoseClip("B", 1f);
        var c = new AnimatorController("C").AddParameter("Speed");
        // The motions are passed in falling order and the weight of 3 is above the range, so both
        // have to be corrected.
        var state = c.AddLayer("Base", 3f).AddBlendState("Move", "Speed", new BlendMotion(1f, b), new BlendMotion(0f, a));
        Assert.Same(a, state.Motions[0].Clip);
        Assert.Equal(1f, c.Layers[0].DefaultWeight);
    }

    [Fact]
    public void Editing_a_controller_in_play_restarts_its_animators_and_late_curves_never_break_a_frame()
    {
        var f = new AnimationFixture(AnimationFixture.Locomotion());
        f.Animator.SetFloat("Speed", 1f);
        f.Step();
        // Index 1 is walk, since motions are ordered by threshold and walk's is 1.
        var walk = f.Animator.Controller!.Layers[0].States[0].Motions[1].Clip;
        walk.AddRotationKey("Spine", 0f, AnimationFixture.AboutX(10)); // a bone first keyed after play
        f.Step();
        // The spine had no key when the bones were bound, so the new curve has no effect yet and
        // the frame runs on without it.
        Assert.Equal(System.Numerics.Quaternion.Identity, f.Spine.LocalRotation);

        f.Animator.Controller.AddParameter("Lean");
        // The restart put "Speed" back to 0, so it must be set again before walk, and with it the
        // spine key, shows at full weight.
        Assert.Equal(0f, f.Animator.GetFloat("Speed"));
        f.Animator.SetFloat("Speed", 1f);
        f.Step();
        AnimationFixture.AssertRotation(AnimationFixture.AboutX(10), f.Spine.LocalRotation);
    }
}
