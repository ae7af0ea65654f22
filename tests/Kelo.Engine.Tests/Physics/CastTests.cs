/*
 * Checks line casts, ray casts and ball queries against colliders at known places. The expected
 * distances follow from the shapes' geometry, so a wrong surface, scale or rotation shows up as a
 * wrong number. Later cases put several colliders on one line or around one point and vary the
 * layer mask and the trigger option to see which are reported.
 */
using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;
using static Kelo.Engine.Tests.Physics.PhysicsFixture;

namespace Kelo.Engine.Tests.Physics;

public class CastTests
{
    static readonly Vector3 Target = new(0, 0, 5);

    // Each case puts one collider near (0, 0, 5) and casts the line from the origin to (0, 0, 10).
    public static TheoryData<string, float, Vector3> LineCases => new()
    {
        { "sphere", 4.5f, -Vector3.UnitZ },
        { "sphere scaled 2", 4f, -Vector3.UnitZ },
        { "box", 4f, -Vector3.UnitZ },
        // A 2-unit box pitched 30 degrees: its near face lies 1 / cos 30 further back along the line.
        { "box pitched 30", 5f - 1f / MathF.Cos(30f * Conventions.Deg2Rad), Vector3.Transform(-Vector3.UnitZ, Conventions.FromEuler(30, 0, 0)) },
        { "capsule side", 4.5f, -Vector3.UnitZ },
        { "capsule end", 3.5f, -Vector3.UnitZ },
    };

    /// <summary>
    /// The shape's name selects its setup, and any name without a case of its own, here "capsule
    /// end", takes the default branch. A new entry in LineCases therefore needs a branch as well.
    /// </summary>
    static Collider Place(World world, string shape)
    {
        switch (shape)
        {
            case "sphere": return Shape<SphereCollider>(world, shape, Target);
            case "sphere scaled 2":
                var s = Shape<SphereCollider>(world, shape, Target);
                // The line runs along z, where the scale is 1, yet the surface is expected at 4:
                // the largest scale sets the radius, 0.5 * 2 = 1, and the collider stays a sphere.
                s.Transform.LocalScale = new Vector3(1, 2, 1);
                return s;
            case "box": return Shape<BoxCollider>(world, shape, Target, c => c.Size = new Vector3(2, 2, 2));
            case "box pitched 30":
                var b = Shape<BoxCollider>(world, shape, Target, c => c.Size = new Vector3(2, 2, 2));
                // 1 / cos 30 is about 1.155, so the tilted face is met at about 3.845 instead of
                // 4.
                b.Transform.Rotation = Conventions.FromEuler(30, 0, 0);
                return b;
            // Upright, the capsule shows the line its side, one radius before the centre: 5 - 0.5
            // = 4.5. Laid along z below, it shows its end, half the height before it: 5 - 1.5 =
            // 3.5.
            case "capsule side": return Shape<CapsuleCollider>(world, shape, Target, c => c.Height = 3);
            default: return Shape<CapsuleCollider>(world, shape, Target, c => { c.Height = 3; c.Axis = CapsuleAxis.Z; });
        }
    }

    [Theory]
    [MemberData(nameof(LineCases))]
    public void A_line_cast_hits_each_shape_at_its_surface(string shape, float distance, Vector3 normal)
    {
        var world = NewWorld();
        var target = Place(world, shape);

        Assert.True(world.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out var hit));

        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(distance, hit.Point.Z, 4);
        Assert.Equal(normal.X, hit.Normal.X, 4);
        Assert.Equal(normal.Y, hit.Normal.Y, 4);
        Assert.Equal(normal.Z, hit.Normal.Z, 4);
        // A line that stops short of the surface does not hit.
        Assert.False(world.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, distance - 0.01f), out _));
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)] // passes beside the capsule's side (radius 0.5)
    public void A_ray_down_onto_an_upright_capsule_meets_its_top_end(float offsetX, bool hits)
    {
        var world = NewWorld();
        Shape<CapsuleCollider>(world, "Pillar", Target, c => c.Height = 3);

        // At offset 0.4 the end's surface lies sqrt(0.25 - 0.16) = 0.3 above the ball's centre, at
        // y = 1.3, so a ray starting at y = 10 travels 8.7.
        bool hit = world.Physics.Raycast(new Vector3(offsetX, 10, 5), -new Vector3(0f, 1f, 0f), out var h, 20f);

        Assert.Equal(hits, hit);
        // The top end is a ball of radius 0.5 centred at y = 1.
        if (hits) Assert.Equal(10f - (1f + MathF.Sqrt(0.25f - offsetX * offsetX)), h.Distance, 4);
    }

    [Fact]
    public void Casts_take_the_nearest_solid_collider_skipping_triggers_masked_layers_and_shapes_around_the_start()
    {
        var world = NewWorld();
        // The casts start inside this sphere, which must not count as a hit in any of them.
        var around = Shape<SphereCollider>(world, "Around", Vector3.Zero, c => c.Radius = 1);
        var trigger = Shape<BoxCollider>(world, "Trigger", new Vector3(0, 0, 2), c => c.IsTrigger = true);
        var masked = Shape<BoxCollider>(world, "Masked", new Vector3(0, 0, 4), layer: 9);
        var far = Shape<SphereCollider>(world, "Far", new Vector3(0, 0, 8));
        var end = new Vector3(0, 0, 20);

        Assert.True(world.Physics.Linecast(Vector3.Zero, end, out var hit));
        Assert.Same(masked, hit.Collider);
        // The mask has a bit for every layer but 9, so the cast passes the nearer box and reaches
        // the far sphere.
        Assert.True(world.Physics.Linecast(Vector3.Zero, end, out hit, layerMask: ~(1 << 9)));
        Assert.Same(far, hit.Collider);
        Assert.True(world.Physics.Linecast(Vector3.Zero, end, out hit, hitTriggers: true));
        Assert.Same(trigger, hit.Collider);
        // The trigger is one unit deep and centred at z = 2, so its near face is at 1.5.
        Assert.Equal(1.5f, hit.Distance, 4);
        // The collision matrix reaches casts through the mask of the caster's layer.
        world.Physics.Layers.IgnoreLayerCollision(0, 9);
        Assert.True(world.Physics.Linecast(Vector3.Zero, end, out hit, world.Physics.Layers.CollisionMask(0)));
        Assert.Same(far, hit.Collider);

        var all = new List<RayHit>();
        // No layer mask is given, so "Masked" is reported even though layers 0 and 9 now ignore
        // each other. The hits are expected nearest first.
        world.Physics.RaycastAllHits(Vector3.Zero, Vector3.UnitZ, all, hitTriggers: true);
        Assert.Equal(new[] { "Trigger", "Masked", "Far" }, all.Select(h => h.Collider.SceneObject.Name));
        Assert.DoesNotContain(all, h => h.Collider == around);
        far.SceneObject.SetActive(false);
        // With the far sphere inactive, layer 9 masked and triggers skipped, nothing is left on
        // the line.
        Assert.False(world.Physics.Linecast(Vector3.Zero, end, out _, ~(1 << 9)));
    }

    [Fact]
    public void A_ball_query_finds_the_colliders_it_overlaps_within_the_mask()
    {
        var world = NewWorld();
        Shape<BoxCollider>(world, "Near", new Vector3(1.4f, 0, 0));           // face at x = 0.9
        Shape<CapsuleCollider>(world, "Far", new Vector3(0, 0, 1.6f));        // side at z = 1.1
        Shape<SphereCollider>(world, "Zone", new Vector3(0, 1, 0), c => c.IsTrigger = true);
        Shape<SphereCollider>(world, "Other layer", new Vector3(-1, 0, 0), layer: 3);

        var found = new List<Collider>();
        // Mask 1 selects layer 0, which leaves out "Other layer" on layer 3. "Zone" is a trigger,
        // and the capsule's side at 1.1 is beyond the radius of 1.
        world.Physics.CollidersInBall(Vector3.Zero, 1f, found, layerMask: 1);
        Assert.Equal(new[] { "Near" }, found.Select(c => c.SceneObject.Name));

        found.Clear();
        // A radius of 1.2 now reaches the capsule, and without a mask layer 3 counts too. The
        // expected order is the order of creation, not of distance.
        world.Physics.CollidersInBall(Vector3.Zero, 1.2f, found, hitTriggers: true);
        Assert.Equal(new[] { "Near", "Far", "Zone", "Other layer" }, found.Select(c => c.SceneObject.Name));
    }
}
