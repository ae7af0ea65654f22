/*
 * Checks how an Animator holds its parameters: values start at the controller's defaults, are read
 * by name or by index, and are rebuilt together with the layers when another controller is
 * assigned. The damped SetFloat is run side by side with MathUtil.SmoothDamp, so the two must
 * agree frame by frame.
 */
using Kelo.Engine.Animation;
using Kelo.Engine.Math;

namespace Kelo.Engine.Tests.Animation;

public class AnimatorParameterTests
{
    [Fact]
    public void Parameters_start_at_their_defaults_and_reset_when_the_controller_changes()
    {
        var c = new AnimatorController("C").AddParameter("Speed", 0.5f).AddParameter("Direction");
        c.AddLayer("Base");
        c.AddLayer("Arms", 0f);
        var f = new AnimationFixture(c);
        Assert.Equal(0.5f, f.Animator.GetFloat("Speed"));
        Assert.Equal(2, f.Animator.LayerCount);
        f.Animator.SetFloat("Speed", 2f);
        f.Animator.SetLayerWeight(1, 1f);
        Assert.Equal(2f, f.Animator.GetFloat(f.Animator.ParameterIndex("Speed")));

        // The 2 set above must not survive the swap under the same name, and layer 0 of the new
        // controller starts at full weight.
        f.Animator.Controller = AnimationFixture.Locomotion();
        Assert.Equal(0f, f.Animator.GetFloat("Speed"));
        Assert.Equal(1, f.Animator.LayerCount);
        Assert.Equal(1f, f.Animator.GetLayerWeight(0));
        Assert.Equal(-1, f.Animator.ParameterIndex("Missing"));
    }

    [Fact]
    public void Damped_set_approaches_the_target_like_a_critically_damped_spring()
    {
        var f = new AnimationFixture(AnimationFixture.Locomotion());
        const float dt = 1 / 60f;
        float previous = 0f;
        float expected = 0f, velocity = 0f;
        for (int frame = 1; frame <= 60; frame++)
        {
            // SetFloat takes no velocity argument, so the animator has to remember one between
            // calls, as the local velocity does for the reference curve.
            f.Animator.SetFloat("Direction", 1f, 0.25f, dt);
            float now = f.Animator.GetFloat("Direction");
            expected = MathUtil.SmoothDamp(expected, 1f, ref velocity, 0.25f, dt);
            Assert.Equal(expected, now, 5);
            Assert.True(now >= previous && now <= 1f, $"frame {frame}: {previous} -> {now}");
            if (frame == 15) Assert.InRange(now, 0.4f, 0.85f); // a quarter second: well on the way, not there
            previous = now;
        }
        Assert.InRange(previous, 0.99f, 1f);

        // A plain set jumps and forgets the velocity, so the next damped step starts from rest.
        f.Animator.SetFloat("Direction", -1f);
        Assert.Equal(-1f, f.Animator.GetFloat("Direction"));
        // Value and target are both -1 here, so leftover velocity is the one thing that could move
        // the result.
        f.Animator.SetFloat("Direction", -1f, 0.25f, dt);
        Assert.Equal(-1f, f.Animator.GetFloat("Direction"), 5);
    }
}
