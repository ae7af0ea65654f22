using System.Numerics;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;
using Kelo.Motion;
using Kelo.Testing;

namespace Kelo.Tests.Motion;

public class GlobalForceApplierTests
{
    // A tracker bone, a weightless body and the applier between them. One frame of 1/60 s runs no physics step
    // (the fixed step is 1/50 s), so the body's pending force after a frame is exactly what the update added.
    static (World World, Transform Tracker, PhysicsBody Body, KeloGlobalForceApplier Applier) Rig(Vector3 start)
    {
        var world = new World();
        var tracker = world.CreateObject("Tracker").Transform;
        tracker.Position = start;
        var body = world.CreateObject("Bag").AddComponent<PhysicsBody>();
        body.UseGravity = false;
        var applier = world.CreateObject("Applier").AddComponent<KeloGlobalForceApplier>();
        applier.MovementTracker = tracker;
        applier.AttachedRigidBody = body;
        applier.parentPosLastFrame = start;
        return (world, tracker, body, applier);
    }

    [Theory]
    [InlineData(0.0005f, 0f)]      // |F| = 0.05, not above the minimum of 0.1
    [InlineData(0.005f, -0.5f)]    // |F| = 0.5, applied as it is
    [InlineData(0.05f, -1f)]       // |F| = 5, cut to the maximum of 1
    public void A_frame_pushes_the_body_against_the_trackers_displacement(float moved, float expectedX)
    {
        var (world, tracker, body, applier) = Rig(new Vector3(0, 1, 2));
        tracker.Position += new Vector3(moved, 0, 0);
        world.Step(1 / 60f);

        Assert.True(Vector3.Distance(new Vector3(expectedX, 0, 0), body.PendingForce) < 1e-4f, $"{body.PendingForce}");
        Assert.Equal(tracker.Position, applier.parentPosLastFrame);
    }

    [Fact]
    public void The_first_frame_from_the_default_stored_position_pushes_at_full_size_towards_the_origin()
    {
        var (world, _, body, applier) = Rig(new Vector3(3, 0, 4));
        applier.parentPosLastFrame = Vector3.Zero;
        world.Step(1 / 60f);

        Assert.True(Vector3.Distance(new Vector3(-0.6f, 0, -0.8f), body.PendingForce) < 1e-5f, $"{body.PendingForce}");
    }

    [Fact]
    public void Frames_switched_off_keep_the_stored_position_so_switching_on_measures_the_whole_pause()
    {
        var (world, tracker, body, applier) = Rig(Vector3.Zero);
        applier.ApplyGlobalForces = false;
        applier.MaxGlobalForce = 100f;
        for (int i = 0; i < 4; i++)
        {
            tracker.Position += new Vector3(0, 0, 0.01f);
            world.Step(1 / 60f);
        }
        Assert.Equal(Vector3.Zero, applier.parentPosLastFrame);
        body.Stop();

        applier.ApplyGlobalForces = true;
        tracker.Position += new Vector3(0, 0, 0.01f);
        world.Step(1 / 60f);

        // Five frames of 0.01 each, times 100.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -5f), body.PendingForce) < 1e-4f, $"{body.PendingForce}");
    }

    [Fact]
    public void Without_a_body_the_tracker_is_still_followed_and_without_a_tracker_nothing_happens()
    {
        var (world, tracker, body, applier) = Rig(Vector3.Zero);
        applier.AttachedRigidBody = null;
        tracker.Position = new Vector3(0, 0, 0.05f);
        world.Step(1 / 60f);
        Assert.Equal(tracker.Position, applier.parentPosLastFrame);

        applier.MovementTracker = null;
        applier.AttachedRigidBody = body;
        applier.parentPosLastFrame = new Vector3(9, 9, 9);
        world.Step(1 / 60f);
        Assert.Equal(Vector3.Zero, body.PendingForce);
        Assert.Equal(new Vector3(9, 9, 9), applier.parentPosLastFrame);
    }

    [Fact]
    public void A_body_held_by_a_spring_trails_behind_a_tracker_moving_at_a_steady_speed()
    {
        var (world, tracker, body, applier) = Rig(Vector3.Zero);
        applier.MaxGlobalForce = 50f;
        applier.ForceMultiplier = 600f;
        var spring = body.SceneObject.AddComponent<TestSpring>();
        spring.Anchor = tracker;
        for (int i = 0; i < 240; i++)
        {
            tracker.Position += new Vector3(0.02f, 0, 0); // 1.2 m/s
            world.Step(1 / 60f);
        }
        // The push of about 0.02 x 600 = 12 N against a spring of 40 N/m keeps the body some 0.3 m behind.
        float lag = tracker.Position.X - body.Transform.Position.X;
        Assert.InRange(lag, 0.2f, 0.4f);
    }

    [Fact]
    public void A_frame_update_allocates_nothing()
    {
        var (world, tracker, _, _) = Rig(Vector3.Zero);
        world.Step(1 / 60f);
        long bytes = AllocationProbe.Min(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                tracker.Position += new Vector3(0.01f, 0, 0);
                world.Step(1 / 60f);
            }
        });
        Assert.Equal(0, bytes);
    }

    // Pulls its body towards an anchor with a spring, damped against the anchor's own speed, so a body that
    // keeps up with a steadily moving anchor feels no pull at all.
    sealed class TestSpring : Behaviour
    {
        public Transform? Anchor;
        Vector3 _lastAnchor;
        bool _started;

        protected override void PhysicsStep()
        {
            if (Anchor == null) return;
            var body = GetComponent<PhysicsBody>()!;
            var anchor = Anchor.Position;
            var anchorVelocity = _started ? (anchor - _lastAnchor) / 0.02f : Vector3.Zero;
            _lastAnchor = anchor;
            _started = true;
            body.AddForce((anchor - body.Transform.Position) * 40f - (body.Velocity - anchorVelocity) * 12f);
        }
    }
}
