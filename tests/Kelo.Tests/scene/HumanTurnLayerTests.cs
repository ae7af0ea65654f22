/*
 * Checks the human controller and Locomotion together: holding D and then A must swing the neck to
 * opposite sides through the animator's layer 1.
 */
using Kelo.Engine.Animation;
using Kelo.Engine.Input;
using Kelo.SceneBehaviours;

namespace Kelo.Tests.SceneBehaviours;

public class HumanTurnLayerTests
{
    [Fact]
    public void The_human_controller_turns_the_neck_into_the_turn_once_locomotion_weights_its_turn_layer()
    {
        var f = new HelperFixture();
        var o = f.World.CreateObject("Avatar");
        var neck = f.World.CreateObject("Neck", o.Transform).Transform;
        var animator = o.AddComponent<Animator>();
        animator.Controller = Kelo.AvatarLayer.Content.HumanLocomotion.Build();
        // Zero before Locomotion is added, so the weight of 1 at the end is its doing.
        Assert.Equal(0f, animator.GetLayerWeight(1));
        o.AddComponent<Locomotion>();

        f.Input.Hold(Key.D);
        f.Steps(90);
        var right = neck.LocalRotation;
        // D is released first so that the two turns do not mix; 90 frames give 1.5 seconds to
        // swing over.
        f.Input.Hold(Key.D, false).Hold(Key.A);
        f.Steps(90);
        var left = neck.LocalRotation;
        Assert.Equal(1f, animator.GetLayerWeight(1));
        // About eighteen degrees each way.
        Assert.InRange(Kelo.Engine.Math.Conventions.Angle(right, left), 30f, 45f);
    }
}
