/*
 * Checks how Locomotion turns held keys into the Speed and Direction parameters of an Animator,
 * and how it logs collisions. Walker builds an avatar with one bone, an animator and the
 * behaviour; tests hold keys on the fixture's input, step frames and read the parameters back.
 * Keys stay held until released, so a long run of steps shows where a damped value settles.
 */
using Kelo.Engine.Animation;
using Kelo.Engine.Core;
using Kelo.Engine.Input;
using Kelo.Engine.Physics;
using Kelo.SceneBehaviours;

namespace Kelo.Tests.SceneBehaviours;

public class LocomotionTests
{
    static AnimatorController Controller(int layers)
    {
        var c = new AnimatorController("Walk").AddParameter("Speed").AddParameter("Direction");
        var clip = new PoseClip("Still", 1f);
        clip.AddRotationKey("Bone", 0f, System.Numerics.Quaternion.Identity);
        // Layers after the first start at weight 0, so a weight of 1 read from layer 1 later must
        // have been set by Locomotion.
        for (int i = 0; i < layers; i++) c.AddLayer("Layer " + i, i == 0 ? 1f : 0f).AddState("Still", clip);
        return c;
    }

    static (HelperFixture F, Locomotion Loco, Animator Animator) Walker(int layers = 2)
    {
        var f = new HelperFixture();
        var o = f.World.CreateObject("Avatar");
        f.World.CreateObject("Bone", o.Transform);
        var animator = o.AddComponent<Animator>();
        animator.Controller = Controller(layers);
        var loco = o.AddComponent<Locomotion>();
        return (f, loco, animator);
    }

    [Fact]
    public void Full_right_and_forward_make_speed_two_and_direction_eases_towards_one()
    {
        var (f, _, animator) = Walker();
        f.Input.Hold(Key.RightArrow).Hold(Key.W);
        f.Step();
        // Each of the two held directions adds 1 to Speed, which arrives in full in the first
        // frame, while Direction covers only part of the way to 1.
        Assert.Equal(2f, animator.GetFloat("Speed"));
        float first = animator.GetFloat("Direction");
        Assert.InRange(first, 0.001f, 0.5f);
        f.Steps(120);
        Assert.Equal(1f, animator.GetFloat("Direction"), 2);

        f.Input.Hold(Key.RightArrow, false).Hold(Key.W, false).Hold(Key.A);
        f.Step();
        Assert.Equal(1f, animator.GetFloat("Speed"));
        // A alone pulls Direction towards -1, but one frame of damping leaves it well on the
        // positive side.
        Assert.True(animator.GetFloat("Direction") > 0.5f, "direction turns round gradually, not at once");
    }

    [Theory]
    [InlineData(2, 1f)]
    [InlineData(1, -1f)]
    public void The_second_layer_gets_full_weight_when_there_is_one(int layers, float expected)
    {
        var (f, _, animator) = Walker(layers);
        f.Step();
        // With a single layer there is no index 1 to read, so the test uses -1 and that case shows
        // only that the frame runs without throwing.
        float weight = layers > 1 ? animator.GetLayerWeight(1) : -1f;
        Assert.Equal(expected, weight);
    }

    [Fact]
    public void An_animator_that_comes_later_is_taken_on_a_later_frame_and_driven_from_the_next()
    {
        var f = new HelperFixture();
        var o = f.World.CreateObject("Avatar");
        var loco = o.AddComponent<Locomotion>();
        f.Input.Hold(Key.UpArrow);
        f.Steps(2);
        Assert.Null(loco.animator);

        var animator = o.AddComponent<Animator>();
        animator.Controller = Controller(2);
        f.Step();
        Assert.Same(animator, loco.animator);
        // The frame that finds the animator sets the layer weight but not yet the parameters, so
        // Speed is still 0 although the key has been down all along.
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.Equal(1f, animator.GetLayerWeight(1));
        f.Step();
        Assert.Equal(1f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void Speed_can_be_eased_when_asked_and_is_set_at_once_by_default()
    {
        var (f, loco, animator) = Walker();
        loco.SpeedDampTime = 0.2f;
        f.Input.Hold(Key.W);
        f.Step();
        // Damping makes the first frame cover only part of the way to 1; without it Speed would be
        // 1 here already.
        Assert.InRange(animator.GetFloat("Speed"), 0.001f, 0.5f);
        f.Steps(120);
        Assert.Equal(1f, animator.GetFloat("Speed"), 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bumping_into_something_is_logged_in_debug_builds_only(bool debug)
    {
        var (f, _, _) = Walker();
        var avatar = f.World.Find("Avatar")!;
        avatar.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = avatar.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.Velocity = new System.Numerics.Vector3(0, 0, 3);
        var wall = f.World.CreateObject("Wall");
        // The wall's near face is at z 1.75 and the sphere reaches 0.4 ahead, so the gap of 1.35
        // closes in 0.45 s at speed 3.
        wall.Transform.Position = new System.Numerics.Vector3(0, 0, 2);
        wall.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(4, 4, 0.5f);

        // Capturing starts after the scene is built, so the exact list below covers only what the
        // stepped frames log.
        using var log = Log.Capture(debugBuild: debug);
        f.Steps(60);
        Assert.Equal(debug ? new[] { "Wall:Avatar" } : Array.Empty<string>(), log.Texts(LogLevel.Info));
    }
}
