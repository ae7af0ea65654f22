/*
 * Checks the motion of physics bodies in worlds stepped at a fixed 0.02 seconds. Shapes and bodies
 * are built through the fixture, the world is run for a known time, and positions, velocities and
 * logged contacts are compared with values worked out by hand. The cases go from resting contact
 * through momentum, kinematic pushing and forces to rotation.
 */
using System.Numerics;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;
using static Kelo.Engine.Tests.Physics.PhysicsFixture;

namespace Kelo.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The box is 1 high and centred at y = -0.5, which puts its top at y = 0. A resting shape's
    /// centre height is therefore its own distance down to its lowest point.
    /// </summary>
    static BoxCollider Floor(World world) =>
        Shape<BoxCollider>(world, "Floor", new Vector3(0, -0.5f, 0), c => c.Size = new Vector3(10, 1, 10));

    public static TheoryData<string, float> FallingShapes => new()
    {
        // Shape, height of its centre above its lowest point when upright.
        { "sphere", 0.5f },
        { "box", 0.5f },
        { "capsule", 1f },
        { "capsule lying", 0.5f },
        { "box turned", 0.5f },
    };

    [Theory]
    [MemberData(nameof(FallingShapes))]
    public void A_body_dropped_on_a_floor_box_comes_to_rest_on_its_top(string shape, float restHeight)
    {
        var world = NewWorld();
        var floor = Floor(world);
        var start = new Vector3(1, 3, -2);
        Collider c = shape switch
        {
            "sphere" => Shape<SphereCollider>(world, "Faller", start),
            "box" => Shape<BoxCollider>(world, "Faller", start),
            "box turned" => Shape<BoxCollider>(world, "Faller", start, b => b.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), 0.7f)),
            "capsule lying" => Shape<CapsuleCollider>(world, "Faller", start, k => k.Axis = CapsuleAxis.X),
            _ => Shape<CapsuleCollider>(world, "Faller", start),
        };
        var body = Body(c);
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();

        Run(world, 150); // 3 s: about 0.7 s of fall, then resting

        var p = c.Transform.Position;
        // The range is lopsided: a resting body may sink up to 0.01 into the floor but may hover
        // at most 0.001 above it.
        Assert.InRange(p.Y, restHeight - 0.01f, restHeight + 0.001f);
        Assert.Equal(start.X, p.X, 4);
        Assert.Equal(start.Z, p.Z, 4);
        Assert.InRange(body.Velocity.Length(), 0f, 0.2f);
        // One enter followed by stays and no exit, so the contact must not break and start again
        // while the body settles.
        Assert.Equal(new[] { "CollisionEnter:Faller", "CollisionStay:Faller" }, floorLog.Folded());
        // The floor sees the faller pushed up, out of it: the normal points from the faller to the floor.
        Assert.True(floorLog.LastNormal.Y < -0.99f, $"normal {floorLog.LastNormal}");
        Assert.Same(body, floorLog.LastCollision!.Body);
    }

    [Fact]
    public void A_stack_of_boxes_settles_on_the_floor_one_on_another()
    {
        var world = NewWorld();
        Floor(world);
        // Both boxes start in the air: the lower one 0.1 above the floor, the upper one 0.2 above
        // the lower. The sideways shift of 0.2 must survive the landing.
        var lower = Shape<BoxCollider>(world, "Lower", new Vector3(0, 0.6f, 0));
        var upper = Shape<BoxCollider>(world, "Upper", new Vector3(0.2f, 1.8f, 0));
        Body(lower);
        Body(upper);

        Run(world, 100);

        Assert.InRange(lower.Transform.Position.Y, 0.49f, 0.501f);
        Assert.InRange(upper.Transform.Position.Y, 1.49f, 1.501f);
        Assert.Equal(0.2f, upper.Transform.Position.X, 4);
    }

    /// <summary>
    /// The common speed is moving mass * 2 / total mass: 1 * 2 / 2 = 1 and 3 * 2 / 4 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(3f, 1f, 1.5f)]
    public void Bodies_meeting_head_on_move_on_together_keeping_their_momentum(float movingMass, float restingMass, float commonSpeed)
    {
        var world = NewWorld();
        var moving = Body(Shape<SphereCollider>(world, "Moving", new Vector3(-1, 0, 0)), new Vector3(2, 0, 0), gravity: false);
        var resting = Body(Shape<SphereCollider>(world, "Resting", new Vector3(0.5f, 0, 0)), gravity: false);
        moving.Mass = movingMass;
        resting.Mass = restingMass;

        // The surfaces start 0.5 apart and close at 2 units a second, so they meet after about
        // 0.25 of the 0.6 seconds run here.
        Run(world, 30);

        // No bounce: after the contact both share one speed, with the momentum of the moving ball kept.
        Assert.Equal(commonSpeed, moving.Velocity.X, 3);
        Assert.Equal(commonSpeed, resting.Velocity.X, 3);
        // Two balls of radius 0.5 touch with their centres 1 apart; an overlap of 0.01 is allowed.
        Assert.True(resting.Transform.Position.X - moving.Transform.Position.X >= 0.99f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_pushes_a_dynamic_body_without_being_pushed()
    {
        var world = NewWorld();
        var pusher = Shape<BoxCollider>(world, "Pusher", Vector3.Zero);
        Body(pusher, kinematic: true);
        var ball = Shape<SphereCollider>(world, "Ball", new Vector3(1.2f, 0, 0));
        var ballBody = Body(ball, gravity: false);

        for (int i = 0; i < 20; i++)
        {
            // The pusher is moved through its transform, 20 * 0.05 = 1 unit in all. Its face
            // starts 0.2 short of the ball, so pushing begins after about four steps.
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            world.Step(Step);
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 4);
        Assert.Equal(0f, pusher.Transform.Position.Y);
        // The ball stays just ahead of the pusher's face (x = 1.5) plus its radius.
        Assert.InRange(ball.Transform.Position.X, 1.99f, 2.01f);
        Assert.Equal(0f, ball.Transform.Position.Y, 5);
        // The ball has been carried along without gaining speed, so it would not slide on once the
        // pusher stopped.
        Assert.Equal(Vector3.Zero, ballBody.Velocity);
    }

    [Fact]
    public void Forces_add_up_until_the_next_step_which_applies_them_once()
    {
        var world = NewWorld();
        var body = Body(Shape<SphereCollider>(world, "Ball", Vector3.Zero), gravity: false);
        body.Mass = 2f;
        body.AddForce(new Vector3(3, 0, 0));
        body.AddForce(new Vector3(1, 0, 2));
        Assert.Equal(new Vector3(4, 0, 2), body.PendingForce);

        world.Step(Step);
        // A force kept for this second step would double the velocities checked below.
        world.Step(Step);

        // a = F/m = (2, 0, 1) for one step of 0.02 s only.
        Assert.Equal(0.04f, body.Velocity.X, 5);
        Assert.Equal(0.02f, body.Velocity.Z, 5);
        Assert.Equal(Vector3.Zero, body.PendingForce);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_spinning_body_upright()
    {
        var world = NewWorld();
        var free = Body(Shape<SphereCollider>(world, "Free", Vector3.Zero), gravity: false);
        var frozen = Body(Shape<SphereCollider>(world, "Frozen", new Vector3(5, 0, 0)), gravity: false);
        frozen.FreezeRotation = true;
        free.AngularVelocity = frozen.AngularVelocity = new Vector3(0, MathF.PI, 0);
        // Drag would slow the spin and leave the turn short of a quarter.
        free.AngularDrag = 0;

        Run(world, 25); // half a second at half a turn a second: a quarter turn

        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        // A quarter turn about y takes the forward direction from z to x, so its x component
        // becomes 1.
        var forward = free.Transform.Forward;
        Assert.Equal(1f, forward.X, 3);
    }
}
