/*
 * Checks which contact callbacks arrive, in what order and on which side. The tests attach a
 * ContactLog to the colliders' objects, run whole frames and compare the recorded lines, folded
 * where a stay repeats on every step. They also cover contacts that end by deactivation, callbacks
 * that throw, and pairs that must never touch.
 */
using System.Numerics;
using Kelo.Engine.Core;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;
using static Kelo.Engine.Tests.Physics.PhysicsFixture;

namespace Kelo.Engine.Tests.Physics;

public class ContactEventTests
{
    /// <summary>
    /// Throws on trigger enter only, so one contact yields one error however many stay steps
    /// follow.
    /// </summary>
    sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_body_moving_through_a_trigger_enters_stays_and_exits_once_on_both_sides()
    {
        var world = NewWorld();
        var gate = Shape<BoxCollider>(world, "Gate", Vector3.Zero, c => { c.IsTrigger = true; c.Size = new Vector3(1, 4, 1); });
        var ball = Shape<SphereCollider>(world, "Ball", new Vector3(-2, 0, 0), c => c.Radius = 0.25f);
        Body(ball, velocity: new Vector3(5, 0, 0), gravity: false);
        var gateLog = gate.SceneObject.AddComponent<ContactLog>();
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();

        // 5 units/s for 1.2 s carries the ball from x = -2 to x = 4, right through the gate.
        Run(world, 60);

        Assert.Equal(new[] { "TriggerEnter:Ball", "TriggerStay:Ball", "TriggerExit:Ball" }, gateLog.Folded());
        Assert.Equal(new[] { "TriggerEnter:Gate", "TriggerStay:Gate", "TriggerExit:Gate" }, ballLog.Folded());
        // Overlap from x = -0.75 to 0.75 (1.5 units at 0.1 per step): about 15 steps, one of them the enter.
        int stays = gateLog.Lines.Count(l => l.StartsWith("TriggerStay"));
        Assert.InRange(stays, 13, 16);
        Assert.Equal(new Vector3(5, 0, 0), ball.AttachedBody!.Velocity); // triggers never push
        // The ball is at x = 4 by now, clear of the gate, so no pair may be left over.
        Assert.Equal(0, world.Physics.ContactCount);
    }

    [Fact]
    public void Deactivating_an_object_ends_its_contacts_and_a_throwing_callback_is_logged_while_others_still_run()
    {
        using var log = Log.Capture();
        var world = NewWorld();
        var zone = Shape<SphereCollider>(world, "Zone", Vector3.Zero, c => { c.IsTrigger = true; c.Radius = 2; });
        var walker = Shape<CapsuleCollider>(world, "Walker", new Vector3(0.5f, 0, 0));
        // The body is needed because two colliders without one never touch; being kinematic, the
        // walker stays inside the zone until it is deactivated.
        Body(walker, kinematic: true);
        // Added before the ContactLog on the same object, so the log's enter line shows that the
        // exception did not stop the remaining callbacks.
        zone.SceneObject.AddComponent<Thrower>();
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();

        Run(world, 3);
        // The walker never moves out, so the exit event can only come from the deactivation.
        walker.SceneObject.SetActive(false);
        Run(world, 2);

        Assert.Equal(new[] { "TriggerEnter:Walker", "TriggerStay:Walker", "TriggerExit:Walker" }, zoneLog.Folded());
        var error = Assert.Single(log.Texts(LogLevel.Error));
        Assert.Equal("Thrower on 'Zone' threw in trigger enter: InvalidOperationException: boom", error);
    }

    [Fact]
    public void Two_static_colliders_never_touch_and_parts_of_one_body_never_touch_each_other()
    {
        var world = NewWorld();
        var a = Shape<BoxCollider>(world, "WallA", Vector3.Zero);
        var b = Shape<BoxCollider>(world, "WallB", new Vector3(0.5f, 0, 0));
        var aLog = a.SceneObject.AddComponent<ContactLog>();
        var hull = Shape<SphereCollider>(world, "Hull", new Vector3(10, 0, 0));
        Body(hull, gravity: false);
        // The child sits at the hull's own position, so the two spheres overlap fully. It has no
        // body of its own and resolves to the hull's, which is what rules the pair out.
        var part = world.CreateObject("Part", hull.Transform);
        part.AddComponent<SphereCollider>();

        Run(world, 3);

        Assert.Empty(aLog.Lines);
        Assert.Equal(0, world.Physics.ContactCount);
        Assert.Same(hull.AttachedBody, part.GetComponent<SphereCollider>()!.AttachedBody);
    }
}
