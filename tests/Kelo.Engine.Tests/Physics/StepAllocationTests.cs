/*
 * Warms up a scene with resting bodies, a trigger and a cloth, then requires that further steps
 * and line casts allocate no managed memory on the calling thread.
 */
using System.Numerics;
using Kelo.Engine.Physics;
using static Kelo.Engine.Tests.Physics.PhysicsFixture;

namespace Kelo.Engine.Tests.Physics;

public class StepAllocationTests
{
    [Fact]
    public void A_step_with_lasting_contacts_cloth_and_casts_allocates_nothing()
    {
        var world = NewWorld();
        Shape<BoxCollider>(world, "Floor", new Vector3(0, -0.5f, 0), c => c.Size = new Vector3(10, 1, 10));
        Body(Shape<SphereCollider>(world, "Ball", new Vector3(0, 0.5f, 0)));
        Body(Shape<CapsuleCollider>(world, "Pillar", new Vector3(2, 1, 0)));
        Shape<BoxCollider>(world, "Zone", new Vector3(2, 1, 0), c => { c.IsTrigger = true; c.Size = new Vector3(2, 4, 2); });
        var cloth = world.CreateObject("Cloth").AddComponent<Cloth>();
        cloth.RandomAcceleration = new Vector3(1, 1, 1);
        // Lets buffers grow and first-use allocations happen before the measurement starts.
        for (int i = 0; i < 20; i++) world.Physics.Step(world, Step);
        // The three pairs are ball and floor, pillar and floor, and pillar and zone. Trigger pairs
        // count too, while zone and floor are both static and do not.
        Assert.Equal(3, world.Physics.ContactCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            world.Physics.Step(world, Step);
            world.Physics.Linecast(new Vector3(0, 5, 0), new Vector3(0, -5, 0), out _);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(3, world.Physics.ContactCount);
    }
}
